/*
 * Checks the equipped-item panel, which takes entries out of the backpack instead of copying them
 * as the hot panel does. The test builds the panel by hand inside an InventoryScene, adds backpack
 * entries to it, and follows the same entry object and its cells from one panel to the other.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>The equipped-item panel: one entry a class, moved out of the backpack, never a unit dropped.</summary>
public class EquippedPanelTests
{
    private static InventoryEquipped Panel(InventoryScene s)
    {
        var root = new SceneObject("Equipped");
        var container = new SceneObject("EquippedContainer", root);
        // The templates are borrowed from the backpack, so cells look the same in both panels.
        return root.AddComponent(new InventoryEquipped
        {
            itemContainer = container,
            entryTemplate = s.Backpack.entryTemplate,
            cellTemplate = s.Backpack.cellTemplate,
        });
    }

    [Fact]
    public void Tools_move_in_from_the_backpack_one_a_class_and_the_one_they_replace_goes_back()
    {
        using var s = new InventoryScene();
        var panel = Panel(s);
        s.Give(ItemType.Axe, 1);
        s.Give(ItemType.PickAxe, 1);
        s.Give(ItemType.Berries, 3);

        // Held before the move, because the backpack no longer lists it afterwards. The checks
        // below need this very object to prove that the entry and its cells moved and were not
        // rebuilt.
        var axe = s.Backpack.itemsDictionary[ItemType.Axe];
        panel.AddItem(axe);
        s.Step();
        Assert.True(panel.HaveItem(ItemType.Axe));
        Assert.False(s.Backpack.HaveItem(ItemType.Axe));
        Assert.Same(axe, panel.itemsDictionary[ItemType.Axe]);
        Assert.All(axe.parts, p => Assert.Same(panel.itemContainer!.Transform, p.Transform.Parent));

        // Axe and PickAxe are both of the Weapon class, so the second pushes the first back into
        // the backpack.
        panel.AddItem(s.Backpack.itemsDictionary[ItemType.PickAxe]);
        s.Step();
        Assert.Equal(new[] { ItemType.PickAxe }, panel.itemsDictionary.Keys);
        Assert.Equal(1, s.Backpack.GetItemCount(ItemType.Axe));

        // food is not equipment, and what is not in the backpack is not taken
        panel.AddItem(s.Backpack.itemsDictionary[ItemType.Berries]);
        s.Give(ItemType.Stone, 2);
        // The Knife is a weapon and would qualify by class, so it is refused only because its
        // entry belongs to the box.
        s.OpenBox(5, (ItemType.Knife, 1));
        panel.AddItem(s.Box.itemsDictionary[ItemType.Knife]);
        Assert.Equal(new[] { ItemType.PickAxe }, panel.itemsDictionary.Keys);
        Assert.Equal(3, s.Backpack.GetItemCount(ItemType.Berries));

        // A count of 0 removes the whole entry, as the next assertion shows.
        panel.RemoveItem(ItemType.PickAxe, 0);
        Assert.False(panel.HaveItem(ItemType.PickAxe));
    }
}
