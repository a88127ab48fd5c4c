using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The crafting drop panel: entries dropped on it gather here, one more unit a drop of a kind it holds, never
/// more than the backpack holds of that kind.
/// </summary>
public class InventoryCraft : InventoryPanel
{
    public static new InventoryCraft? Instance => GameRuntime.Current.Instance<InventoryCraft>();

    public override void AddItem(InventoryItemParent incomingItem)
    {
        if (incomingItem == null || incomingItem.parentInventory == this) return;
        if (itemsDictionary.TryGetValue(incomingItem.type, out var held))
        {
            int inBackpack = GameRuntime.Current.Instance<InventoryBackpack>()?.GetItemCount(incomingItem.type) ?? 0;
            if (held.count < inBackpack)
            {
                held.count += 1;
                held.UpdateChildrens();
            }
            SceneObject.Destroy(incomingItem.Object);
            UpdateUI();
            return;
        }
        AddItemButton(incomingItem);
        if (incomingItem.Object.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = true;
        incomingItem.UpdateChildrens();
        UpdateUI();
    }

    public override void RemoveItem(InventoryItemParent item, int count)
    {
        if (item != null && item.parentInventory == this) RemoveItem(item.type, 1);
    }

    public override void RemoveItem(ItemType type, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!itemsDictionary.TryGetValue(type, out var e)) break;
            if (e.count > 1)
            {
                e.count -= 1;
                e.UpdateChildrens();
            }
            else RemoveEntry(e);
        }
        UpdateUI();
    }

    public override bool HaveItem(ItemType type) => itemsDictionary.ContainsKey(type);

    /// <summary>
    /// A cell of the player's items carried onto the table lays one unit of its kind here: a kind already
    /// laid out takes one more while the backpack holds more, a new kind needs a free place.
    /// </summary>
    public override bool TakesDrop(InventoryItemPart cell, Vector2 at)
    {
        if (cell.parentInventory is not (CraftBackpackView or InventoryBackpack)) return false;
        if (itemsDictionary.TryGetValue(cell.type, out var held))
            return held.count < (GameRuntime.Current.Instance<InventoryBackpack>()?.GetItemCount(cell.type) ?? 0);
        return maxSize - currentSize > 0;
    }

    public override void TakeDrop(InventoryItemPart cell, Vector2 at)
    {
        // the table shows the player's items, it never holds them: what is dropped is a one-unit copy
        var copy = NewEntry(cell.type, 1);
        copy.usingType = ItemUsingType.None;
        // it comes from the panel it was carried from (made under this one, it would pass for one of ours)
        copy.parentInventory = cell.parentInventory;
        AddItem(copy);
    }

    /// <summary>Leaving the crafting window clears the table.</summary>
    protected override void OnDisable()
    {
        if (itemsDictionary.Count > 0) RemoveAllItems();
    }
}
