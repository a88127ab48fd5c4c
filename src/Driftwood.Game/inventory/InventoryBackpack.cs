using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>The player's backpack: the one store of what the player owns, its capacity counted in cells.</summary>
public sealed class InventoryBackpack : InventoryPanel
{
    private int capacity;

    public static new InventoryBackpack Instance =>
        GameRuntime.Current.Instance<InventoryBackpack>() ?? throw new InvalidOperationException("The scene has no backpack.");

    public override int maxSize
    {
        get => capacity;
        set => capacity = value;
    }

    /// <summary>
    /// Units of a kind that still fit: the room left in the kind's own cells plus a full stack per free cell.
    /// Negative when the backpack is over capacity.
    /// </summary>
    public override int FreeSpaceForItem(ItemType type)
    {
        int free = maxSize - currentSize;
        if (itemsDictionary.TryGetValue(type, out var e))
        {
            int s = Math.Max(1, e.itemStats.countInStack);
            return s * e.parts.Count + free * s - e.count;
        }
        return free * Math.Max(1, ItemsSetup.Instance.GetStats(type).countInStack);
    }

    /// <summary>Adds units of a kind without a capacity check (callers ask <see cref="FreeSpaceForItem"/> first).</summary>
    public void UpdateItemCount(ItemType type, int count)
    {
        if (count > 0)
        {
            if (itemsDictionary.TryGetValue(type, out var e))
            {
                e.count += count;
                e.UpdateChildrens();
            }
            else
            {
                var entry = NewEntry(type, count);
                AddItemButton(entry);
                entry.UpdateChildrens();
                entry.usingType = entry.itemStats.usingType;
            }
        }
        UpdateUI();
    }

    /// <summary>A quick-access cell carried back onto the backpack leaves quick access; nothing else is dropped here.</summary>
    public override bool TakesDrop(InventoryItemPart cell, Vector2 at) => cell.parentInventory is InventoryHotPanel && cell.parent != null;

    public override void TakeDrop(InventoryItemPart cell, Vector2 at)
    {
        // the whole kind goes: a quick-access copy always shows all the backpack holds of it
        var entry = cell.parent!;
        entry.parentInventory!.RemoveItem(entry, entry.count);
    }

    public void CheckAllCrystals()
    {
        foreach (var e in itemsDictionary.Values)
            foreach (var p in e.parts) p.CheckCrystal();
    }
}

/// <summary>Quick access on the play screen: copies of a few backpack kinds that can be eaten, used or held.</summary>
public sealed class InventoryHotPanel : InventoryPanel
{
    public int maxHotItemsCount = 4;

    public static new InventoryHotPanel Instance =>
        GameRuntime.Current.Instance<InventoryHotPanel>() ?? throw new InvalidOperationException("The scene has no hot panel.");

    public override int maxSize
    {
        get => maxHotItemsCount;
        set => maxHotItemsCount = value;
    }

    /// <summary>Takes a copy of a backpack entry for quick access, when it can go to the hand and there is room for another kind.</summary>
    public override void AddItem(InventoryItemParent incomingItem)
    {
        var use = incomingItem.usingType;
        bool handy = use == ItemUsingType.Eat || use == ItemUsingType.Use || use == ItemUsingType.Equip;
        if (handy && incomingItem.parentInventory is InventoryBackpack
            && itemsDictionary.Count < maxSize && !itemsDictionary.ContainsKey(incomingItem.type))
        {
            var copy = NewEntry(incomingItem.type, incomingItem.count);
            AddItemButton(copy);
            copy.UpdateChildrens();
        }
        UpdateEmptyButtons();
    }

    private static bool Handy(ItemUsingType use) => use == ItemUsingType.Eat || use == ItemUsingType.Use || use == ItemUsingType.Equip;

    /// <summary>
    /// A backpack cell carried here puts its kind in the slot it is let go on: an empty slot takes it after the
    /// kinds shown (while there is room for another), a slot of another kind gives its place up to it (or
    /// trades places with it when it is shown already). A quick-access cell carried along the panel moves.
    /// Only kinds that can be eaten, used or held come here.
    /// </summary>
    public override bool TakesDrop(InventoryItemPart cell, Vector2 at)
    {
        if (cell.parentInventory == this) return cell.parent != null;
        var entry = BackpackEntryOf(cell);
        if (entry == null || !Handy(entry.usingType)) return false;
        if (CellAt(at) != null || itemsDictionary.ContainsKey(entry.type)) return true;
        return itemsDictionary.Count < maxSize;
    }

    /// <summary>The backpack's entry behind a cell of the backpack, or of its view beside an open box; null for any other cell.</summary>
    private static InventoryItemParent? BackpackEntryOf(InventoryItemPart cell) => cell.parentInventory switch
    {
        InventoryBackpack => cell.parent,
        InventoryBackpackBox => GameRuntime.Current.Instance<InventoryBackpack>()?.itemsDictionary.GetValueOrDefault(cell.type),
        _ => null,
    };

    public override void TakeDrop(InventoryItemPart cell, Vector2 at)
    {
        var entry = cell.parentInventory == this ? cell.parent! : BackpackEntryOf(cell)!;
        var target = CellAt(at)?.parent;
        var order = EntriesInOrder();
        itemsDictionary.TryGetValue(entry.type, out var shown);
        if (target == shown && shown != null) return;
        if (shown != null)
        {
            // a kind already shown moves to the slot, trading places with the kind there
            int from = order.IndexOf(shown);
            if (target == null) { order.RemoveAt(from); order.Add(shown); }
            else { int to = order.IndexOf(target); order[to] = shown; order[from] = target; }
            Arrange(order);
            return;
        }
        int slot = order.Count;
        if (target != null)
        {
            slot = order.IndexOf(target);
            order.RemoveAt(slot);
            RemoveEntry(target);
        }
        AddItem(entry);
        if (!itemsDictionary.TryGetValue(entry.type, out var copy)) return;
        order.Insert(Math.Min(slot, order.Count), copy);
        Arrange(order);
        UpdateUI();
    }

    /// <summary>
    /// Gives the backpack's <paramref name="kind"/> quick access at <paramref name="slot"/> (counted over the
    /// kinds shown; past the end it goes last), the kinds after it moving one on. Nothing when the kind is
    /// shown already, is not in the backpack, or there is no room for another kind.
    /// </summary>
    public void PutInSlot(InventoryBackpack backpack, ItemType kind, int slot)
    {
        if (itemsDictionary.ContainsKey(kind) || !backpack.itemsDictionary.TryGetValue(kind, out var entry)) return;
        var order = EntriesInOrder();
        AddItem(entry);
        if (!itemsDictionary.TryGetValue(kind, out var copy)) return;
        order.Insert(Math.Clamp(slot, 0, order.Count), copy);
        Arrange(order);
        UpdateUI();
    }

    /// <summary>Keeps a quick-access copy in step with units just added to the backpack.</summary>
    public void UpdateItemCount(ItemType type, int count)
    {
        if (itemsDictionary.TryGetValue(type, out var e))
        {
            e.count += count;
            e.UpdateChildrens();
        }
        UpdateEmptyButtons();
    }
}

/// <summary>The contents of the open box, with the box's own capacity. Every entry's tap takes its units into the backpack.</summary>
public sealed class BoxPack : InventoryPanel
{
    /// <summary>The open container; set when it opens, read when it closes.</summary>
    public LootItem? loot;

    public static new BoxPack Instance =>
        GameRuntime.Current.Instance<BoxPack>() ?? throw new InvalidOperationException("The scene has no box panel.");

    /// <summary>
    /// Puts up to <paramref name="count"/> units of a kind into the box. A held kind fills its own cells, and
    /// takes new cells only when they are all free; a new kind needs one free cell and then takes everything.
    /// </summary>
    public bool UpdateItemCount(ItemType type, int count, ref int movedItems)
    {
        int max = maxSize, current = currentSize;
        bool accepted;
        if (itemsDictionary.TryGetValue(type, out var e))
        {
            movedItems = UnitsTaken(e, count, max, current);
            if (count <= 0) RemoveEntry(e);
            else
            {
                e.count += movedItems;
                e.usingType = ItemUsingType.Loot;
                e.UpdateChildrens();
            }
            accepted = true;
        }
        else if (max - current <= 0)
        {
            movedItems = 0;
            accepted = false;
        }
        else
        {
            var entry = NewEntry(type, count);
            AddItemButton(entry);
            entry.UpdateChildrens();
            entry.usingType = ItemUsingType.Loot;
            movedItems = count;
            accepted = true;
        }
        UpdateCountText();
        UpdateEmptyButtons();
        return accepted;
    }

    public void UpdateItemCount(ItemType type, int count)
    {
        int moved = 0;
        UpdateItemCount(type, count, ref moved);
    }

    /// <summary>A backpack cell beside the box carried onto it goes in, as its tap would put it, when the box has room for the kind.</summary>
    public override bool TakesDrop(InventoryItemPart cell, Vector2 at) =>
        cell.parentInventory is InventoryBackpackBox && (itemsDictionary.ContainsKey(cell.type) || maxSize - currentSize > 0);

    public override void TakeDrop(InventoryItemPart cell, Vector2 at) => cell.Poot();

    /// <summary>Fills the box kind by kind, in order (a newly opened container's contents).</summary>
    public void UpdateItemCount(ItemType[] type, int[] count)
    {
        int n = Math.Min(type.Length, count.Length);
        if (type.Length != count.Length) Log.Warning($"Box contents: {type.Length} kinds but {count.Length} counts; the first {n} are used");
        for (int i = 0; i < n; i++)
        {
            int moved = 0;
            UpdateItemCount(type[i], count[i], ref moved);
        }
    }
}

/// <summary>The backpack shown beside an open box. A tap on one of its cells puts the cell's units into the box.</summary>
public sealed class InventoryBackpackBox : InventoryPanel
{
    public static new InventoryBackpackBox Instance =>
        GameRuntime.Current.Instance<InventoryBackpackBox>() ?? throw new InvalidOperationException("The scene has no backpack view beside the box.");

    /// <summary>Always the backpack's capacity.</summary>
    public override int maxSize
    {
        get => GameRuntime.Current.Instance<InventoryBackpack>()?.maxSize ?? 0;
        set { }
    }

    /// <summary>Moves up to <paramref name="count"/> units into the backpack and this view, by the same room rules as the box.</summary>
    public void UpdateItemCount(ItemType type, int count, ref int movedItems)
    {
        int max = maxSize, current = currentSize;
        bool fits;
        InventoryItemParent? entry;
        if (itemsDictionary.TryGetValue(type, out var e))
        {
            entry = e;
            movedItems = UnitsTaken(e, count, max, current);
            fits = true;
            e.count += movedItems;
            e.UpdateChildrens();
        }
        else if (max - current <= 0)
        {
            entry = null;
            movedItems = 0;
            fits = false;
        }
        else
        {
            entry = NewEntry(type, count);
            AddItemButton(entry);
            entry.UpdateChildrens();
            movedItems = count;
            fits = true;
        }
        InventoryHost.canloot = fits;
        if (fits)
        {
            InventoryBackpack.Instance.UpdateItemCount(type, movedItems);
            entry!.usingType = ItemUsingType.Poot;
        }
        UpdateUI();
    }

    public void UpdateItemCount(ItemType type, int count)
    {
        int moved = 0;
        UpdateItemCount(type, count, ref moved);
    }

    /// <summary>A box cell carried onto the backpack beside it comes in, as its tap would take it, when there is room for the kind.</summary>
    public override bool TakesDrop(InventoryItemPart cell, Vector2 at) =>
        cell.parentInventory is BoxPack && (itemsDictionary.ContainsKey(cell.type) || maxSize - currentSize > 0);

    public override void TakeDrop(InventoryItemPart cell, Vector2 at) => cell.Loot();

    /// <summary>Sets this view's count of a kind to match the backpack (the flag is not read).</summary>
    public void UpdateItemCount(ItemType type, int count, bool a)
    {
        if (itemsDictionary.TryGetValue(type, out var e))
        {
            if (count <= 0) { RemoveEntry(e); UpdateUI(); return; }
            e.count = count;
        }
        else
        {
            e = NewEntry(type, count);
            AddItemButton(e);
        }
        e.UpdateChildrens();
        e.usingType = ItemUsingType.Poot;
        UpdateUI();
    }

    /// <summary>Mirrors the backpack, bare hands left out.</summary>
    public void GatherAllitem()
    {
        foreach (var (kind, entry) in InventoryBackpack.Instance.itemsDictionary.ToArray())
            if (kind != ItemType.Fists) UpdateItemCount(kind, entry.count, false);
        UpdateUI();
    }
}
