using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// Dresses the player's hands (<see cref="GameController.hands"/>) in the skin kept under "currentSkin" when the
/// game scene starts, so the skin chosen in the menu is back after a restart. An unknown stored skin gives the
/// default one, with a log line.
/// </summary>
public sealed class PlayerHands : Behaviour
{
    /// <summary>How far up the grip the hand holds a tool; with empty hands it is the fist itself.</summary>
    public static readonly System.Numerics.Vector3 GripOffset = new(0, 0.15f, 0);

    public GameController? gm;

    protected override void OnStart() => Dress();

    protected override void OnLateUpdate()
    {
        var controller = gm;
        if (controller?.weaponController == null) return;
        var offset = controller.weaponController.currentWeaponType == ItemType.Fists ? System.Numerics.Vector3.Zero : GripOffset;
        foreach (var r in controller.hands)
            if (r != null && r.IsAlive && r.Transform.LocalPosition != offset) r.Transform.LocalPosition = offset;
    }

    public void Dress()
    {
        var controller = gm ?? Object.Runtime.Instance<GameController>();
        if (controller == null || controller.hands.Count == 0) return;
        int stored = PrefsStore.GetInt(DropDownMenu.SkinKey, (int)DropDownMenu.DefaultSkin);
        var material = DropDownMenu.SkinMaterial((ItemType)stored);
        if (material == null) return;
        foreach (var r in controller.hands)
            if (r != null && r.IsAlive) r.Material = material;
    }
}
