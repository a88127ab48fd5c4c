using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>Base of a panel's entries and cells: the kind, the units and the panel they belong to.</summary>
public abstract class InventoryItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private sealed class DragState { public InventoryItemParent? item; }

    private InventoryPanel? owner;
    private int units;
    private bool countShown = true;

    public ItemType type;
    public ItemStats itemStats = null!;

    /// <summary>The owning panel; when unset, the nearest panel up the tree, kept once found.</summary>
    public InventoryPanel? parentInventory
    {
        get => owner ??= GetComponentInParent<InventoryPanel>();
        set => owner = value;
    }

    public virtual int count
    {
        get => units;
        set => units = value;
    }

    public virtual bool showCount
    {
        get => countShown;
        set => countShown = value;
    }

    /// <summary>The entry being dragged onto a panel, or none: the entry of the cell the mouse carries (<see cref="ItemDragLayer"/>).</summary>
    public static InventoryItemParent? itemBeingDragged
    {
        get => GameRuntime.Current.Services.GetOrAdd(() => new DragState()).item;
        set => GameRuntime.Current.Services.GetOrAdd(() => new DragState()).item = value;
    }

    // an entry itself is never dragged; its cells are (InventoryItemPart), and plain objects go into slots by InventoryDragHandler
    public virtual void OnBeginDrag(PointerEventData e) { }
    public virtual void OnDrag(PointerEventData e) { }
    public virtual void OnEndDrag(PointerEventData e) { }
}

/// <summary>One kind in one panel: the total units, shown as cells of at most a stack each.</summary>
public sealed class InventoryItemParent : InventoryItem
{
    private ItemUsingType use = ItemUsingType.NotSet;

    public Sprite? itemSprite;
    /// <summary>Where the cells are laid out: the owning panel's container.</summary>
    public SceneObject? contentParent;
    public readonly List<InventoryItemPart> parts = new();

    /// <summary>What a tap on the cells does; unset, it is the kind's own use, and a new use goes to every cell.</summary>
    public ItemUsingType usingType
    {
        get
        {
            if (use == ItemUsingType.NotSet && itemStats != null) use = itemStats.usingType;
            return use;
        }
        set
        {
            use = value;
            foreach (var p in parts) p.usingType = value;
        }
    }

    /// <summary>Brings the cells in line with the count: ceil(count / stack) cells, all full but the last.</summary>
    public void UpdateChildrens()
    {
        int n = count;
        int s = Math.Max(1, itemStats?.countInStack ?? 1);
        int needed = n <= 0 ? 0 : (n + s - 1) / s;
        int have = parts.Count;

        for (int i = have; i > needed; i--)
        {
            var last = parts[^1];
            parts.RemoveAt(parts.Count - 1);
            SceneObject.Destroy(last.Object);
        }

        if (needed > have)
        {
            var template = InventoryPanel.Instance.cellTemplate
                ?? throw new InvalidOperationException("The inventory panel has no cell template.");
            for (int i = have; i < needed; i++)
            {
                var obj = SceneObject.Instantiate(template, contentParent?.Transform);
                obj.Transform.LocalScale = Vector3.One;
                var cell = obj.GetComponent<InventoryItemPart>()
                    ?? throw new InvalidOperationException($"The cell template '{template.Name}' makes no InventoryItemPart.");
                if (cell.itemImage != null) cell.itemImage.Sprite = itemSprite;
                cell.itemStats = itemStats!;
                cell.usingType = usingType;
                cell.type = type;
                cell.parent = this;
                cell.parentInventory = parentInventory;
                obj.Name = (parentInventory?.cellName ?? "Cell") + "_" + EnumNames<ItemType>.NameOf(type);
                // a kind's cells stay together: the next one goes right after the last
                if (parts.Count > 0) obj.Transform.SiblingIndex = parts[^1].Transform.SiblingIndex + 1;
                parts.Add(cell);
            }
        }

        for (int i = 0; i < parts.Count; i++)
        {
            parts[i].count = Math.Min(s, n - i * s);
            parts[i].UpdateInterface();
        }
    }
}
