using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// Carrying an item cell from one panel to another with the mouse: the cell's picture follows the pointer on
/// a canvas above every window, crossed out in red over a panel that would refuse it, and the panel under the
/// pointer at the release decides what the drop does (<see cref="InventoryPanel.TakesDrop"/>). A refused drop,
/// or one over nothing, glides the picture back to its cell. A right click on a cell uses it.
/// </summary>
public sealed class ItemDragLayer : Behaviour
{
    public const string CanvasName = "ItemDragCanvas";
    public const string IconName = "DraggedItem";
    public const string RefusedName = "DragRefused";
    /// <summary>Seconds (real time) a refused picture takes to glide back to its cell.</summary>
    public const float ReturnSeconds = 0.18f;
    public static readonly Color RefusedTint = new(1f, 0.45f, 0.45f, 0.9f);

    public UiImage? icon;
    public SceneObject? refusedMark;

    private InventoryItemPart? cell;
    private Color cellImageColor = Color.White;
    private bool returning;
    private Vector3 returnFrom, returnTo;
    private float returnTime;

    public static ItemDragLayer? Instance => GameRuntime.Current.Instance<ItemDragLayer>();

    /// <summary>The cell being carried now, or null.</summary>
    public InventoryItemPart? DraggedCell => cell;
    /// <summary>Whether the panel under the pointer would refuse the cell carried now.</summary>
    public bool ShowsRefusal { get; private set; }
    /// <summary>Whether the picture is on its way back after a refused drop.</summary>
    public bool Returning => returning;
    /// <summary>Set by a panel's drop when it took the cell; read when the drag ends.</summary>
    internal bool Accepted { get; set; }

    /// <summary>Builds the layer and its canvas; a game scene's inventory builder calls it once, inside its build scope.</summary>
    public static ItemDragLayer Build()
    {
        var canvas = UiFactory.Canvas(CanvasName, sortOrder: 60).Object;
        var img = UiFactory.Image(canvas, IconName, Color.White, new(0.5f), Vector2.Zero, new(96, 96));
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        var mark = UiFactory.Text(img.Object, RefusedName, "\u00D7", 110, RefusedTint);
        mark.Bold = true;
        mark.OutlineColor = Color.Black.WithAlpha(0.6f);
        mark.Object.SetActive(false);
        img.Object.SetActive(false);
        return new SceneObject("ItemDrag").AddComponent(new ItemDragLayer { icon = img, refusedMark = mark.Object });
    }

    public void Begin(InventoryItemPart part, PointerEventData e)
    {
        if (cell != null) Finish();
        cell = part;
        Accepted = false;
        returning = false;
        InventoryItem.itemBeingDragged = part.parent;
        if (part.itemImage != null)
        {
            cellImageColor = part.itemImage.Color;
            part.itemImage.Color = cellImageColor.WithAlpha(0.35f);
        }
        if (icon != null)
        {
            icon.Sprite = part.itemImage?.Sprite ?? part.parent?.itemSprite;
            icon.Color = Color.White;
            icon.Object.SetActive(true);
            icon.Transform.Position = new Vector3(e.Position, 0);
        }
        Move(part, e);
    }

    public void Move(InventoryItemPart part, PointerEventData e)
    {
        if (part != cell) return;
        if (icon != null) icon.Transform.Position = new Vector3(e.Position, 0);
        var over = PanelUnder(e.PointerEnter);
        ShowsRefusal = over != null && over != part.parentInventory && !over.TakesDrop(part, e.Position);
        if (icon != null) icon.Color = ShowsRefusal ? RefusedTint : Color.White;
        if (refusedMark != null && refusedMark.ActiveSelf != ShowsRefusal) refusedMark.SetActive(ShowsRefusal);
    }

    public void End(InventoryItemPart part)
    {
        if (part != cell) return;
        InventoryItem.itemBeingDragged = null;
        ShowsRefusal = false;
        refusedMark?.SetActive(false);
        if (Accepted || icon == null || !part.IsAlive || !part.Object.ActiveInHierarchy)
        {
            Finish();
            return;
        }
        // nothing took it: the picture goes back where it came from
        returning = true;
        returnTime = 0;
        returnFrom = icon.Transform.Position;
        returnTo = part.Transform.Position;
    }

    /// <summary>The panel a pointer hit belongs to, or null over anything else.</summary>
    public static InventoryPanel? PanelUnder(SceneObject? hit) => hit?.GetComponentInParent<InventoryPanel>();

    protected override void OnUpdate()
    {
        if (cell != null && !returning)
        {
            // a drag whose cell went away (its window closed, its units used up) ends here, with nothing dropped
            if (!cell.IsAlive || !cell.Object.ActiveInHierarchy || !UiSystem.Of(Object.Runtime).IsDragging)
            {
                InventoryItem.itemBeingDragged = null;
                ShowsRefusal = false;
                Finish();
            }
        }
        else if (returning && icon != null)
        {
            returnTime += Time.UnscaledDeltaTime;
            float k = Math.Clamp(returnTime / ReturnSeconds, 0f, 1f);
            icon.Transform.Position = Vector3.Lerp(returnFrom, returnTo, k * (2 - k));
            if (k >= 1f || cell == null || !cell.IsAlive) Finish();
        }
        if (cell == null) UseOnRightClick();
    }

    /// <summary>A right click on a cell uses it: eats, wears, equips or places it, or moves it between box and backpack.</summary>
    private void UseOnRightClick()
    {
        var rt = Object.Runtime;
        if (!rt.Input.GetMouseButtonDown(MouseButton.Right) || rt.Input.CursorLocked) return;
        var hovered = UiSystem.Of(rt).Hovered;
        var part = hovered?.GetComponentInParent<InventoryItemPart>();
        if (part == null || part.parent == null || !part.parent.parts.Contains(part)) return;
        part.UseItem();
    }

    private void Finish()
    {
        if (cell != null && cell.IsAlive && cell.itemImage != null) cell.itemImage.Color = cellImageColor;
        cell = null;
        returning = false;
        Accepted = false;
        ShowsRefusal = false;
        refusedMark?.SetActive(false);
        icon?.Object.SetActive(false);
    }
}
