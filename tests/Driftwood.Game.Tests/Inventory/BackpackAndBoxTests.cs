/*
 * Checks the cell arithmetic of the inventory panels by driving a real backpack, box, hot panel
 * and box-side mirror inside an InventoryScene. Each test builds its own scene, puts units in with
 * Give or UpdateItemCount, then acts through a panel call or a tap on a named cell. Results are
 * read back as unit counts, log lines or the text from Layout, which steps a frame first. The
 * expected numbers rest on the scene's catalogue, where Wood, Stone and Berries stack by 10 and
 * Banana and Rope by 5.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>Capacity arithmetic of the backpack and the box panel, the hot panel's rules, and moves between box and backpack.</summary>
public class BackpackAndBoxTests
{
    /// <summary>
    /// The result is free cells times the stack size, plus the room left in cells the kind already
    /// holds. In the first row Wood fills 3 cells and Stone 6, so one free cell gives 10 and the
    /// third Wood cell gives 5, 15 in all. Free cells may go negative: 120 Stone need 12 cells of
    /// 10, hence -20.
    /// </summary>
    [Theory]
    // capacity, Wood held, Stone held, asked kind, expected units that still fit
    [InlineData(10, 25, 60, ItemType.Wood, 15)]      // 3 Wood cells + 6 Stone cells of 10: 10×3 + 1×10 − 25
    [InlineData(10, 25, 60, ItemType.Banana, 5)]     // not held, one free cell of a 5-stack
    [InlineData(10, 0, 120, ItemType.Wood, -20)]     // 12 cells in a backpack of 10
    [InlineData(10, 0, 0, ItemType.Rope, 50)]
    [InlineData(10, 100, 0, ItemType.Wood, 0)]
    public void Free_space_is_room_in_own_cells_plus_a_stack_per_free_cell(int capacity, int wood, int stone, ItemType kind, int expected)
    {
        using var s = new InventoryScene(backpackSize: capacity);
        // A zero count is skipped rather than given, so those rows ask about a kind the backpack
        // has never been handed.
        if (wood > 0) s.Give(ItemType.Wood, wood);
        if (stone > 0) s.Give(ItemType.Stone, stone);

        Assert.Equal(expected, s.Backpack.FreeSpaceForItem(kind));
    }

    /// <summary>
    /// Rows differ in whether the asked kind is already held and whether a cell is free. With 8
    /// Stone held and no free cell, 7 more move only 2, which fills the cell to 10; with one free
    /// cell all 7 go in as 2 + 5. A kind not yet held needs just one free cell and then goes in
    /// whole, so 50 Stone make five cells and the box ends at 7 cells of 3. Asking for 0 of a held
    /// kind clears it.
    /// </summary>
    public static TheoryData<int, (ItemType kind, int count)[], ItemType, int, bool, int, string> BoxCases => new()
    {
        // capacity, already in the box, asked kind, asked count → accepted, moved, box layout
        { 4, new[] { (ItemType.Wood, 40) }, ItemType.Stone, 3, false, 0, "Wood Wood Wood Wood" },
        { 4, new[] { (ItemType.Wood, 30), (ItemType.Stone, 8) }, ItemType.Stone, 7, true, 2, "Wood Wood Wood Stone" },
        { 5, new[] { (ItemType.Wood, 30), (ItemType.Stone, 8) }, ItemType.Stone, 7, true, 7, "Wood Wood Wood Stone Stone" },
        { 3, new[] { (ItemType.Wood, 20) }, ItemType.Stone, 50, true, 50, "Wood Wood Stone Stone Stone Stone Stone" },
        { 4, new[] { (ItemType.Wood, 20), (ItemType.Stone, 5) }, ItemType.Stone, 0, true, 0, "Wood Wood _ _" },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void The_box_fills_own_cells_first_and_takes_a_new_kind_whole_into_one_free_cell(
        int capacity, (ItemType kind, int count)[] before, ItemType kind, int count, bool accepted, int moved, string layout)
    {
        using var s = new InventoryScene();
        // Capacity is set before the contents, because what the box accepts depends on it.
        s.Box.maxSize = capacity;
        foreach (var (k, c) in before) s.Box.UpdateItemCount(k, c);

        // Starting at -1 proves that the call itself writes the moved count, even in the refused
        // row where the answer is 0.
        int got = -1;
        Assert.Equal(accepted, s.Box.UpdateItemCount(kind, count, ref got));
        Assert.Equal(moved, got);
        Assert.Equal(layout, s.Layout(s.Box));
        // Wood and Stone have the use None in the catalogue, so Loot here shows that the box sets
        // its own use on what it holds.
        foreach (var e in s.Box.itemsDictionary.Values) Assert.Equal(ItemUsingType.Loot, e.usingType);
    }

    [Fact]
    public void An_over_full_box_shows_no_placeholders_and_a_red_fill_level()
    {
        using var s = new InventoryScene();
        s.Box.maxSize = 1;
        // 50 Wood are a new kind and are taken whole: five cells in a box of one. The label counts
        // cells, not units.
        s.Box.UpdateItemCount(ItemType.Wood, 50);
        // The label, its colour and the placeholders are read only after a frame has run.
        s.Step();

        Assert.Equal("5 / 1", s.Box.countText!.Text);
        Assert.Equal(InventoryPanel.FullColor, s.Box.countText.Color);
        Assert.Empty(s.Box.emptyList);
    }

    [Fact]
    public void The_hot_panel_takes_four_handy_kinds_from_the_backpack_only()
    {
        using var s = new InventoryScene(backpackSize: 20);
        foreach (var k in new[] { ItemType.Axe, ItemType.PickAxe, ItemType.Knife, ItemType.Berries, ItemType.Sword, ItemType.Wood })
            s.Give(k, k == ItemType.Berries ? 3 : 1);
        // The live dictionary is kept, so the last assertion sees the entry as it stands after the
        // hot panel has taken its cells.
        var bp = s.Backpack.itemsDictionary;

        s.Hot.AddItem(bp[ItemType.Wood]);                // no use for the hand
        s.Hot.AddItem(bp[ItemType.Axe]);
        s.Hot.AddItem(bp[ItemType.Axe]);                 // already shown
        s.Box.maxSize = 5;
        // The box's Knife is offered before the backpack's own. Were it accepted, Knife would
        // stand ahead of PickAxe in the layout below.
        s.Box.UpdateItemCount(ItemType.Knife, 1);
        s.Hot.AddItem(s.Box.itemsDictionary[ItemType.Knife]); // not from the backpack
        s.Hot.AddItem(bp[ItemType.PickAxe]);
        s.Hot.AddItem(bp[ItemType.Knife]);
        s.Hot.AddItem(bp[ItemType.Berries]);
        s.Hot.AddItem(bp[ItemType.Sword]);               // a fifth kind

        Assert.Equal("Axe PickAxe Knife Berries", s.Layout(s.Hot));
        Assert.Equal(3, s.Hot.GetItemCount(ItemType.Berries));
        // The hot panel shows a copy: the backpack still holds its Axe, and the entry still names
        // the backpack as its parent.
        Assert.Equal(1, s.Backpack.GetItemCount(ItemType.Axe));
        Assert.Same(s.Backpack, bp[ItemType.Axe].parentInventory);
    }

    [Fact]
    public void Units_added_to_a_kind_on_quick_access_keep_the_copy_equal_to_the_backpack()
    {
        using var s = new InventoryScene(backpackSize: 20);
        s.Give(ItemType.Berries, 4);
        s.Hot.AddItem(s.Backpack.itemsDictionary[ItemType.Berries]);

        // The backpack goes first and reaches 4 + 3 = 7; the hot panel is then told of the same 3
        // units and must also end at 7.
        s.Give(ItemType.Berries, 3);
        s.Hot.UpdateItemCount(ItemType.Berries, 3);
        s.Hot.UpdateItemCount(ItemType.Wood, 3); // not on quick access: nothing to keep in step

        Assert.Equal(7, s.Hot.GetItemCount(ItemType.Berries));
        Assert.Equal(s.Backpack.GetItemCount(ItemType.Berries), s.Hot.GetItemCount(ItemType.Berries));
        Assert.False(s.Hot.HaveItem(ItemType.Wood));
        // Four places less the one for Berries leave three placeholders, so the refused Wood took
        // none.
        Assert.Equal(3, s.Hot.emptyList.Count);
    }

    [Fact]
    public void Tapping_cells_moves_stacks_both_ways_and_logs_each_move()
    {
        using var s = new InventoryScene(backpackSize: 10);
        s.Give(ItemType.Fists, 1);
        s.Give(ItemType.Wood, 15);
        // Everything is given before this call, because opening the box is what fills the mirror
        // from the backpack.
        s.OpenBox(capacity: 6, (ItemType.Stone, 8), (ItemType.Berries, 12));

        Assert.False(s.Mirror.HaveItem(ItemType.Fists));
        Assert.Equal(15, s.Mirror.GetItemCount(ItemType.Wood));

        // The backpack has 7 free cells (Fists use one, 15 Wood use two), so the whole stack of 8
        // moves, and the mirror must follow the backpack.
        s.Tap("BoxCell_Stone");
        Assert.Equal(8, s.Backpack.GetItemCount(ItemType.Stone));
        Assert.Equal(8, s.Mirror.GetItemCount(ItemType.Stone));
        Assert.False(s.Box.HaveItem(ItemType.Stone));
        Assert.Contains("Loot Stone 8", s.Lines(LogLevel.Info));

        // the last Wood cell holds 5: only those go back into the box
        s.Tap("BoxBackpackCell_Wood");
        Assert.Equal(10, s.Backpack.GetItemCount(ItemType.Wood));
        Assert.Equal(10, s.Mirror.GetItemCount(ItemType.Wood));
        Assert.Equal(5, s.Box.GetItemCount(ItemType.Wood));
        // Wood came from the backpack, yet in the box it carries the Loot use like the contents
        // the box was opened with.
        Assert.Equal(ItemUsingType.Loot, s.Box.itemsDictionary[ItemType.Wood].usingType);
        Assert.Contains("Poot Wood 5", s.Lines(LogLevel.Info));
        Assert.True(s.Host!.canloot);
    }

    [Fact]
    public void A_full_backpack_takes_no_new_kind_and_a_full_box_takes_nothing_back()
    {
        using var s = new InventoryScene(backpackSize: 2);
        s.Give(ItemType.Wood, 20);
        s.OpenBox(capacity: 2, (ItemType.Stone, 20));

        // 20 Wood fill both backpack cells, so Stone finds neither a cell of its own nor a free
        // one. The move is still logged, with 0 units, and canloot turns false.
        s.Tap("BoxCell_Stone");
        Assert.False(s.Host!.canloot);
        Assert.False(s.Backpack.HaveItem(ItemType.Stone));
        Assert.Equal(20, s.Box.GetItemCount(ItemType.Stone));
        Assert.Contains("Loot Stone 0", s.Lines(LogLevel.Info));

        // The same in the other direction: 20 Stone fill the box of two, so the Wood stays where
        // it is and the log again reads 0.
        s.Tap("BoxBackpackCell_Wood");
        Assert.Equal(20, s.Backpack.GetItemCount(ItemType.Wood));
        Assert.False(s.Box.HaveItem(ItemType.Wood));
        Assert.Contains("Poot Wood 0", s.Lines(LogLevel.Info));
    }

    [Fact]
    public void Looting_into_a_partly_free_kind_takes_only_the_room_in_its_own_cells()
    {
        using var s = new InventoryScene(backpackSize: 2);
        s.Give(ItemType.Wood, 10);
        s.Give(ItemType.Stone, 4);
        s.OpenBox(capacity: 4, (ItemType.Stone, 10));

        // Wood and Stone hold one cell each, so no cell is free. The Stone cell has 4 of 10 and
        // takes 6, which leaves 4 of the box's 10 behind.
        s.Tap("BoxCell_Stone");

        Assert.Equal(10, s.Backpack.GetItemCount(ItemType.Stone));
        Assert.Equal(4, s.Box.GetItemCount(ItemType.Stone));
        Assert.Contains("Loot Stone 6", s.Lines(LogLevel.Info));
    }
}
