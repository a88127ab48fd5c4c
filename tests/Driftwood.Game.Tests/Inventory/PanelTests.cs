/*
 * Checks how a panel turns the units of each kind into cells and keeps its dictionary, cells,
 * placeholders and fill text in step. Each test builds its own scene, changes counts through Give,
 * AddItem or RemoveItem, and reads the outcome back from the cell counts, the layout string and
 * the fill text. The size of a panel is measured in cells, not in units or kinds. The last two
 * tests cover where entries come from: found in the scene, or added from another panel's entry.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>The common panel: cells per entry, removal, placeholders and the fill level.</summary>
public class PanelTests
{
    /// <summary>
    /// Units fill whole stacks first and the rest goes into one last cell: 25 Wood in stacks of 10
    /// gives 10, 10 and 5. An exact 10 must leave no empty cell behind it.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Wood, 25, new[] { 10, 10, 5 })]
    [InlineData(ItemType.Wood, 10, new[] { 10 })]
    [InlineData(ItemType.Axe, 4, new[] { 1, 1, 1, 1 })]
    [InlineData(ItemType.Banana, 11, new[] { 5, 5, 1 })]
    public void An_entry_shows_full_stacks_and_one_partial_cell(ItemType kind, int count, int[] cells)
    {
        using var s = new InventoryScene(backpackSize: 10);
        s.Give(kind, count);

        Assert.Equal(cells, InventoryScene.CellCounts(s.Backpack, kind));
        Assert.Equal(cells.Length, s.Backpack.currentSize);
        var texts = s.Backpack.itemsDictionary[kind].parts.Select(p => p.countText!.Text);
        Assert.Equal(cells.Select(c => c.ToString()), texts);
    }

    [Fact]
    public void Removing_units_drops_cells_from_the_end_and_the_entry_when_none_are_left()
    {
        using var s = new InventoryScene(backpackSize: 10);
        s.Give(ItemType.Wood, 25);
        s.Give(ItemType.Stone, 3);

        // The five units are exactly the partial last cell, so 25 becomes two full stacks and the
        // total cell count falls by one.
        s.Backpack.RemoveItem(ItemType.Wood, 5);
        Assert.Equal(new[] { 10, 10 }, InventoryScene.CellCounts(s.Backpack, ItemType.Wood));
        Assert.Equal("Wood Wood Stone _ _ _ _ _ _ _", s.Layout(s.Backpack));

        // This takes the last 20 units, so the entry itself goes and Stone moves up to the front.
        s.Backpack.RemoveItem(ItemType.Wood, 20);
        Assert.False(s.Backpack.HaveItem(ItemType.Wood));
        Assert.Equal(0, s.Backpack.GetItemCount(ItemType.Wood));
        Assert.Equal("Stone _ _ _ _ _ _ _ _ _", s.Layout(s.Backpack));
        Assert.Equal("1 / 10", s.Backpack.countText!.Text);
    }

    [Fact]
    public void Removing_a_kind_not_held_changes_nothing_but_refreshes_the_view()
    {
        using var s = new InventoryScene(backpackSize: 5);
        s.Give(ItemType.Stone, 3);
        // The larger size makes the refresh visible: one stone cell out of six leaves five
        // placeholders, where the old size left four.
        s.Backpack.maxSize = 6;

        s.Backpack.RemoveItem(ItemType.Wood, 4);

        Assert.Equal(3, s.Backpack.GetItemCount(ItemType.Stone));
        Assert.Equal("1 / 6", s.Backpack.countText!.Text);
        Assert.Equal(5, s.Backpack.emptyList.Count);
    }

    [Fact]
    public void A_kind_that_grows_keeps_its_cells_together_and_placeholders_stay_last()
    {
        using var s = new InventoryScene(backpackSize: 8);
        s.Give(ItemType.Wood, 10);
        s.Give(ItemType.Stone, 5);
        // Wood goes from 10 to 25 units and needs two more cells, which must stand beside its
        // first one, ahead of the Stone added earlier.
        s.Give(ItemType.Wood, 15);

        Assert.Equal("Wood Wood Wood Stone _ _ _ _", s.Layout(s.Backpack));
    }

    [Theory]
    // capacity, Wood units held, placeholders, fill level, full colour
    [InlineData(5, 30, 2, "3 / 5", false)]
    [InlineData(5, 50, 0, "5 / 5", true)]
    [InlineData(5, 70, 0, "7 / 5", true)]
    [InlineData(5, 0, 5, "0 / 5", false)]
    public void Placeholders_fill_the_free_cells_and_the_fill_level_turns_red_when_full(int capacity, int wood, int placeholders, string level, bool full)
    {
        // Give does not stop at the capacity: 70 Wood makes seven cells in a panel of five, and
        // the placeholders then stay at zero.
        using var s = new InventoryScene(backpackSize: capacity);
        s.Give(ItemType.Wood, wood);
        s.Step();

        Assert.Equal(placeholders, s.Backpack.emptyList.Count);
        // A placeholder is a child without an InventoryItemPart; counting the children shows that
        // emptyList matches what is in the container.
        Assert.Equal(placeholders, s.Backpack.itemContainer!.Transform.Children.Count(c => c.Object.GetComponent<InventoryItemPart>() == null));
        Assert.Equal(level, s.Backpack.countText!.Text);
        Assert.Equal(full ? InventoryPanel.FullColor : Color.White, s.Backpack.countText.Color);
    }

    [Fact]
    public void The_dictionary_takes_in_entries_already_laid_out_in_the_scene()
    {
        using var s = new InventoryScene();
        BoxPack panel;
        InventoryItemParent placed;
        using (s.Rt.BeginBuild())
        {
            var root = new SceneObject("AuthoredBox");
            var container = new SceneObject("Items", root);
            placed = new SceneObject("Rope", container).AddComponent<InventoryItemParent>();
            placed.type = ItemType.Rope;
            panel = root.AddComponent<BoxPack>();
            // The container is set after the component is added, so the placed entry has to be
            // picked up later than AddComponent.
            panel.itemContainer = container;
        }

        Assert.Same(placed, panel.itemsDictionary[ItemType.Rope]);
        Assert.True(panel.HaveItem(ItemType.Rope));
    }

    [Fact]
    public void An_entry_is_removed_only_by_the_panel_that_owns_it()
    {
        using var s = new InventoryScene(backpackSize: 10);
        s.Give(ItemType.Berries, 6);
        var inBackpack = s.Backpack.itemsDictionary[ItemType.Berries];
        // AddItem gives the hot panel an entry of its own for the kind, with its own count.
        s.Hot.AddItem(inBackpack);
        var onHot = s.Hot.itemsDictionary[ItemType.Berries];

        // Ownership goes by the entry, not by its kind: both panels hold Berries, yet the
        // backpack's entry takes nothing off the hot panel.
        s.Hot.RemoveItem(inBackpack, 6);
        Assert.Equal(6, s.Hot.GetItemCount(ItemType.Berries));

        s.Hot.RemoveItem(onHot, 2);
        Assert.Equal(4, s.Hot.GetItemCount(ItemType.Berries));
        Assert.Equal(6, s.Backpack.GetItemCount(ItemType.Berries));
    }
}
