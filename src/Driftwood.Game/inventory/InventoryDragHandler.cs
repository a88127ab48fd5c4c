using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// Lets the player pick an interface object up, carry it and let it go in an empty <see cref="InventorySlot"/>.
/// While carried it hangs under a holder near the top of its window, so it draws above the grid it came from,
/// and lets the pointer through so the slot below takes the drop. Let go anywhere else, it goes back.
/// </summary>
public sealed class InventoryDragHandler : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string FloatingParentName = "floatingParent";

    private sealed class Dragged { public SceneObject? item; }

    public Vector3 startPosition;
    public SceneObject? startParent;
    private CanvasGroup? group;
    private SceneObject? holder;

    /// <summary>The object being carried now, or none.</summary>
    public static SceneObject? itemBeingDragged
    {
        get => GameRuntime.Current.Services.GetOrAdd(() => new Dragged()).item;
        set => GameRuntime.Current.Services.GetOrAdd(() => new Dragged()).item = value;
    }

    /// <summary>The object's own pointer-hit switch, added on first use.</summary>
    public CanvasGroup canvasGroup => group ??= Object.GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    /// <summary>
    /// The holder the object is carried under: a child named "floatingParent" of its great-grandparent (or of
    /// the highest ancestor it has when it sits less deep), made on first use.
    /// </summary>
    public SceneObject floatingParent
    {
        get
        {
            if (holder != null && holder.IsAlive) return holder;
            var t = Transform.Parent;
            for (int i = 0; i < 2 && t?.Parent != null; i++) t = t.Parent;
            var top = t?.Object ?? Object;
            var found = top.Transform.Find(FloatingParentName);
            holder = found?.Object ?? UiFactory.Rect(top, FloatingParentName, new(0.5f), Vector2.Zero, Vector2.Zero).Object;
            // the holder lays nothing out and draws last among its siblings
            if (found == null) holder.AddComponent<UiLayoutIgnore>();
            holder.Transform.SetAsLastSibling();
            return holder;
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        itemBeingDragged = Object;
        startPosition = Transform.Position;
        startParent = Transform.Parent?.Object;
        Transform.SetParent(floatingParent.Transform, worldPositionStays: true);
        canvasGroup.BlocksRaycasts = false;
    }

    public void OnDrag(PointerEventData e) => Transform.Position = new Vector3(e.Position, 0);

    public void OnEndDrag(PointerEventData e)
    {
        itemBeingDragged = null;
        canvasGroup.BlocksRaycasts = true;
        // no slot took it: back where it started
        if (Transform.Parent?.Object == holder)
        {
            Transform.SetParent(startParent?.Transform, worldPositionStays: true);
            Transform.Position = startPosition;
        }
    }
}

/// <summary>A place an interface object can be dropped in: it takes one, and only while it is empty.</summary>
public sealed class InventorySlot : Behaviour, IDropHandler
{
    /// <summary>The object in the slot (its first child), or none.</summary>
    public SceneObject? item => Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;

    public void OnDrop(PointerEventData e)
    {
        var dragged = InventoryDragHandler.itemBeingDragged;
        if (dragged == null || dragged == Object) return;
        var held = item;
        if (held == null)
        {
            Log.Info("itemBeingDragged - " + dragged.Name);
            dragged.Transform.SetParent(Transform, worldPositionStays: false);
            dragged.Transform.LocalPosition = Vector3.Zero;
        }
        else JoinItems(held, dragged);
    }

    /// <summary>Two objects meeting in one slot: only noted; the one carried goes back when its drag ends.</summary>
    public void JoinItems(SceneObject first, SceneObject second) => Log.Info("Do join of " + first.Name + " + " + second.Name);
}
