using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// The equipped-item panel: at most one entry of each item class, taken from the backpack by dragging. A
/// new entry of a class takes the place of the one held, which goes back into the backpack; the entry
/// itself moves, it is not copied. Dropping an entry here also puts its kind in the player's hand.
/// </summary>
public sealed class InventoryEquipped : InventoryPanel, IEquippedItems
{
    public static new InventoryEquipped? Instance => GameRuntime.CurrentOrNull?.Instance<InventoryEquipped>();

    public override void AddItem(InventoryItemParent incomingItem)
    {
        if (incomingItem?.itemStats == null) return;
        if (incomingItem.usingType != ItemUsingType.Equip || incomingItem.parentInventory is not InventoryBackpack backpack) return;
        var cls = incomingItem.itemStats.itemClass;
        foreach (var held in itemsDictionary.Values.ToArray())
        {
            if (held.itemStats?.itemClass != cls) continue;
            // the entry it replaces goes back where it came from: the player's units are never dropped
            int units = held.count;
            var kind = held.type;
            RemoveEntry(held);
            if (units > 0) backpack.UpdateItemCount(kind, units);
        }
        backpack.itemsDictionary.Remove(incomingItem.type);
        AddItemButton(incomingItem);
        // the entry's cells come along into this panel's container
        foreach (var part in incomingItem.parts)
        {
            if (itemContainer != null) part.Transform.SetParent(itemContainer.Transform, worldPositionStays: false);
            part.parentInventory = this;
        }
        incomingItem.UpdateChildrens();
        backpack.UpdateUI();
        UpdateUI();
    }

    public override void OnDrop(PointerEventData e)
    {
        base.OnDrop(e);
        var dragged = InventoryItem.itemBeingDragged;
        if (dragged == null) return;
        var weapons = Object.Runtime.Instance<WeaponController>();
        if (weapons != null) weapons.ChangeWeaponTo(dragged.type);
        else Log.Warning($"Equip {dragged.type}: no weapon controller in the scene");
    }

    /// <summary>Takes the kind's entry away whole, whatever the count.</summary>
    public override void RemoveItem(ItemType type, int count)
    {
        if (itemsDictionary.TryGetValue(type, out var e)) RemoveEntry(e);
        UpdateUI();
    }

    public override void RemoveItem(InventoryItemParent item, int count)
    {
        if (item != null && item.parentInventory == this) RemoveItem(item.type, count);
    }

    /// <summary>Enchanting redraws the first entry's cells, so a weapon held here shows its crystal.</summary>
    public void RefreshFirstEntry()
    {
        foreach (var e in itemsDictionary.Values)
        {
            foreach (var part in e.parts)
            {
                part.UpdateInterface();
                part.CheckCrystal();
            }
            return;
        }
    }
}
