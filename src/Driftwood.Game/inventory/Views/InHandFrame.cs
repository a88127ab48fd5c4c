using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>Frames the hot panel's cells of the kind in the player's hand, so a glance at the HUD tells what a click will use.</summary>
public sealed class InHandFrame : Behaviour
{
    public const string FrameName = "InHand";

    private InventoryHotPanel? panel;

    protected override void OnCreate() => panel = GetComponent<InventoryHotPanel>();

    protected override void OnLateUpdate()
    {
        var container = panel?.itemContainer?.Transform;
        if (container == null) return;
        var inHand = InventoryHost.Find()?.currentWeaponType;
        foreach (var child in container.Children)
        {
            var cell = child.Object.GetComponent<InventoryItemPart>();
            if (cell == null) continue;
            var frame = child.Find(FrameName)?.Object;
            bool on = cell.type == inHand;
            if (frame != null && frame.ActiveSelf != on) frame.SetActive(on);
        }
    }
}
