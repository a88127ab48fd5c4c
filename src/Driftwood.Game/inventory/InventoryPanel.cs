using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// A place in the interface that shows items: at most one entry per kind, each shown as stack cells laid out
/// in <see cref="itemContainer"/>, with placeholders for the free capacity and an optional fill level.
/// Capacity is counted in cells.
/// </summary>
public abstract class InventoryPanel : Behaviour, IDropHandler
{
    public static readonly Color FullColor = new(1f, 0.3f, 0.3f, 1f);

    private int storedMaxSize;
    private Dictionary<ItemType, InventoryItemParent>? items;
    private GridLayout? grid;

    public List<SceneObject> emptyList = new();
    public UiText? countText;
    public ObjectTemplate? entryTemplate;
    public ObjectTemplate? cellTemplate;
    public ObjectTemplate? placeholderTemplate;
    public SceneObject? itemContainer;
    /// <summary>Cells are named this, an underscore and their kind, so scripts can tap them ("BoxCell_Wood").</summary>
    public string cellName = "Cell";

    /// <summary>The first panel the scene search finds; only its shared cell template is read through it.</summary>
    public static InventoryPanel Instance =>
        GameRuntime.Current.Instance<InventoryPanel>() ?? throw new InvalidOperationException("The scene has no inventory panel.");

    /// <summary>Capacity in cells.</summary>
    public virtual int maxSize
    {
        get => storedMaxSize;
        set => storedMaxSize = value;
    }

    /// <summary>Cells in use, over all entries.</summary>
    public virtual int currentSize
    {
        get
        {
            int n = 0;
            foreach (var e in itemsDictionary.Values) n += e.parts.Count;
            return n;
        }
    }

    /// <summary>One entry per kind; on first read it takes in the entries already laid out under the container.</summary>
    public Dictionary<ItemType, InventoryItemParent> itemsDictionary => items ??= CollectEntries();

    /// <summary>The container's grid, looked up once.</summary>
    public GridLayout? gridLayoutGroup => grid ??= itemContainer?.GetComponent<GridLayout>();

    private Dictionary<ItemType, InventoryItemParent> CollectEntries()
    {
        var map = new Dictionary<ItemType, InventoryItemParent>();
        if (itemContainer == null) return map;
        foreach (var e in itemContainer.GetComponentsInChildren<InventoryItemParent>(true))
            map.TryAdd(e.type, e);
        return map;
    }

    protected override void OnCreate()
    {
        // wiring mistakes show when the scene is built, not at the first loot
        if (itemContainer == null) Log.Error($"{Name}: {GetType().Name} has no item container");
        if (entryTemplate == null) Log.Error($"{Name}: {GetType().Name} has no entry template");
        if (cellTemplate == null) Log.Error($"{Name}: {GetType().Name} has no cell template");
    }

    protected override void OnStart() => UpdateUI();

    /// <summary>
    /// A drop on the panel. A cell carried by the mouse goes to <see cref="TakeDrop"/> when the panel takes it;
    /// any other entry being dragged is offered to <see cref="AddItem"/>.
    /// </summary>
    public virtual void OnDrop(PointerEventData e)
    {
        var drag = ItemDragLayer.Instance;
        if (drag?.DraggedCell is { } cell)
        {
            if (!TakesDrop(cell, e.Position))
            {
                if (cell.parentInventory != this)
                    Log.Info($"{Name}: {EnumNames<ItemType>.NameOf(cell.type)} from {cell.parentInventory?.Name ?? "nowhere"} is not taken here");
                return;
            }
            drag.Accepted = true;
            TakeDrop(cell, e.Position);
            return;
        }
        var dragged = InventoryItem.itemBeingDragged;
        if (dragged != null) AddItem(dragged);
    }

    /// <summary>Whether a cell carried from another panel (or this one) would be taken when let go at <paramref name="at"/>.</summary>
    public virtual bool TakesDrop(InventoryItemPart cell, Vector2 at) => false;

    /// <summary>What a cell let go over this panel does; called only when <see cref="TakesDrop"/> said yes.</summary>
    public virtual void TakeDrop(InventoryItemPart cell, Vector2 at) { }

    /// <summary>The live cell of this panel at a screen point (y up), or null over a placeholder or a gap.</summary>
    public InventoryItemPart? CellAt(Vector2 at)
    {
        if (itemContainer == null) return null;
        foreach (var child in itemContainer.Transform.Children)
        {
            var p = child.Object.GetComponent<InventoryItemPart>();
            if (p == null || p.parent == null || !p.parent.parts.Contains(p)) continue;
            if (UiRect.Of(child.Object).ScreenRect.Contains(at)) return p;
        }
        return null;
    }

    /// <summary>The entries in the order their cells are shown.</summary>
    public List<InventoryItemParent> EntriesInOrder()
    {
        var list = itemsDictionary.Values.Where(e => e.parts.Count > 0).ToList();
        list.Sort((a, b) => a.parts[0].Transform.SiblingIndex.CompareTo(b.parts[0].Transform.SiblingIndex));
        return list;
    }

    /// <summary>Lays the entries' cells out in this order, each kind's cells together, placeholders after.</summary>
    protected void Arrange(IReadOnlyList<InventoryItemParent> order)
    {
        int i = 0;
        foreach (var e in order)
            foreach (var p in e.parts) p.Transform.SiblingIndex = i++;
        UpdateEmptyButtons();
    }

    public virtual void UpdateUI()
    {
        UpdateCountText();
        UpdateEmptyButtons();
        UpdateBars();
    }

    /// <summary>Adopts a new entry: moves it under this panel and files it under its kind. No cells, no refresh.</summary>
    public virtual void AddItemButton(InventoryItemParent incomingItem)
    {
        incomingItem.Transform.SetParent(Transform, worldPositionStays: false);
        incomingItem.contentParent = itemContainer;
        incomingItem.parentInventory = this;
        itemsDictionary.Add(incomingItem.type, incomingItem);
    }

    public virtual int GetItemCount(ItemType type) =>
        itemsDictionary.TryGetValue(type, out var e) ? e.count : 0;

    /// <summary>Takes an entry sent or dropped from another panel; a plain panel takes nothing.</summary>
    public virtual void AddItem(InventoryItemParent incomingItem) { }

    public virtual void RemoveItem(InventoryItemParent item, int count)
    {
        if (item.parentInventory == this) RemoveItem(item.type, count);
    }

    public virtual bool HaveItem(ItemType type) => itemsDictionary.ContainsKey(type);

    public virtual void RemoveItem(ItemType type, int count)
    {
        if (itemsDictionary.TryGetValue(type, out var e))
        {
            if (count < e.count)
            {
                e.count = Math.Max(0, e.count - count);
                e.UpdateChildrens();
            }
            else RemoveEntry(e);
        }
        UpdateUI();
    }

    /// <summary>Takes every entry and its cells away, then refreshes the view once.</summary>
    public void RemoveAllItems()
    {
        foreach (var e in itemsDictionary.Values.ToArray()) RemoveEntry(e);
        UpdateUI();
    }

    /// <summary>Empties an entry, takes its cells away, and forgets and destroys it.</summary>
    protected void RemoveEntry(InventoryItemParent e)
    {
        e.count = 0;
        e.UpdateChildrens();
        itemsDictionary.Remove(e.type);
        SceneObject.Destroy(e.Object);
    }

    public virtual InventoryItemParent MakeEntry(ItemType type)
    {
        if (entryTemplate == null) throw new InvalidOperationException($"{Name} has no entry template.");
        var obj = SceneObject.Instantiate(entryTemplate, Transform);
        var entry = obj.GetComponent<InventoryItemParent>()
            ?? throw new InvalidOperationException($"The entry template '{entryTemplate.Name}' of {Name} makes no InventoryItemParent.");
        entry.type = type;
        entry.itemSprite = ItemsSetup.Instance.GetItemSprite(type);
        return entry;
    }

    /// <summary>A new entry of a kind with its count and record, not yet adopted.</summary>
    protected InventoryItemParent NewEntry(ItemType type, int count)
    {
        var entry = MakeEntry(type);
        entry.count = count;
        entry.itemStats = ItemsSetup.Instance.GetStats(type);
        return entry;
    }

    /// <summary>
    /// How many of <paramref name="count"/> incoming units a held entry takes: all of them, unless they spill
    /// past its own cells and the panel has too few free cells for the spill; then only the room left in
    /// its own cells. <paramref name="max"/> and <paramref name="current"/> are the panel's sizes before the move.
    /// </summary>
    protected static int UnitsTaken(InventoryItemParent e, int count, int max, int current)
    {
        int s = Math.Max(1, e.itemStats.countInStack);
        int room = s * e.parts.Count;
        if (room >= count + e.count) return count;
        int overflow = e.count + count - room;
        int need = (overflow + s - 1) / s;
        return max < need + current ? count - overflow : count;
    }

    /// <summary>Units of a kind the panel can still take; a plain panel takes none.</summary>
    public virtual int FreeSpaceForItem(ItemType type) => 0;

    public virtual void UpdateCountText()
    {
        if (countText == null) return;
        int current = currentSize, max = maxSize;
        countText.Text = string.Format("{0} / {1}", current, max);
        countText.Color = current < max ? Color.White : FullColor;
    }

    /// <summary>
    /// Shows one placeholder per free cell after all cells. Placeholders already shown are kept and moved to
    /// the end rather than made again, which keeps a refresh of a large backpack cheap.
    /// </summary>
    public virtual void UpdateEmptyButtons()
    {
        int max = maxSize, current = currentSize;
        int want = Math.Max(0, max - current);
        emptyList.RemoveAll(p => !p.IsAlive);
        while (emptyList.Count > want)
        {
            SceneObject.Destroy(emptyList[^1]);
            emptyList.RemoveAt(emptyList.Count - 1);
        }
        if (itemContainer == null) return;
        var container = itemContainer.Transform;
        int first = container.ChildCount - emptyList.Count;
        bool atEnd = first >= 0;
        for (int i = 0; atEnd && i < emptyList.Count; i++)
            atEnd = container.GetChild(first + i) == emptyList[i].Transform;
        if (!atEnd)
            foreach (var p in emptyList) p.Transform.SetAsLastSibling();
        if (placeholderTemplate == null) return;
        while (emptyList.Count < want)
        {
            var p = SceneObject.Instantiate(placeholderTemplate, container);
            p.Transform.SetAsLastSibling();
            p.Transform.LocalScale = System.Numerics.Vector3.One;
            emptyList.Add(p);
        }
    }

    public virtual void UpdateBars()
    {
        foreach (var e in itemsDictionary.Values) e.UpdateChildrens();
    }

    /// <summary>Kinds and counts in ascending kind order (the state dump and the box close read them this way).</summary>
    public List<KeyValuePair<ItemType, int>> Snapshot()
    {
        var list = new List<KeyValuePair<ItemType, int>>(itemsDictionary.Count);
        foreach (var (k, e) in itemsDictionary) list.Add(new(k, e.count));
        list.Sort((a, b) => a.Key.CompareTo(b.Key));
        return list;
    }
}
