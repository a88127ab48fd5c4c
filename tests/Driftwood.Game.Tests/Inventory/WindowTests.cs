/*
 * Drives the backpack window, the box window and the hot panel through an InventoryScene, which
 * supplies items, key presses and taps. Each test builds its own scene, acts on it, then compares
 * three views of the result: the open windows named by the automation dump, the input state
 * (cursor lock and world input) and what the panels hold or show. The last two tests also ask
 * UiSystem for screen positions and for whether a cell can be tapped.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>The backpack and box windows, driven with the keys and close controls a player uses.</summary>
public class WindowTests
{
    /// <summary>
    /// Reads the names from the automation dump section "openWindows" instead of from the windows
    /// themselves. Single makes the test fail if that section is absent or present twice.
    /// </summary>
    private static string[] OpenWindows(InventoryScene s)
    {
        var (_, build) = s.Rt.Automation.DumpSections.Single(d => d.key == "openWindows");
        return build(s.Rt)!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
    }

    [Theory]
    [InlineData(Key.Tab, Key.Tab)]
    [InlineData(Key.I, Key.Escape)]
    [InlineData(Key.Tab, Key.None)] // closed with its close control
    public void The_backpack_window_frees_the_cursor_while_open_and_gives_the_world_back_after(Key open, Key close)
    {
        using var s = new InventoryScene(backpackSize: 12);
        s.Give(ItemType.Wood, 25);
        // Locked by hand first, so that both the release on opening and the relock on closing show
        // up as changes.
        s.Rt.Input.CursorLocked = true;

        s.Press(open);
        Assert.Equal(new[] { InventoryUi.BackpackWindowName }, OpenWindows(s));
        Assert.False(s.Rt.Input.CursorLocked);
        Assert.False(s.Rt.Input.WorldInputEnabled);
        // 25 wood lie in three cells (10, 10 and 5), which leaves 9 of the 12 empty.
        Assert.Equal("3 / 12", s.Backpack.countText!.Text);
        Assert.Equal(9, s.Backpack.emptyList.Count);

        // Key.None stands in the test data for a tap on the close control.
        if (close == Key.None) s.Tap(InventoryUi.BackpackCloseName); else s.Press(close);
        Assert.Empty(OpenWindows(s));
        Assert.True(s.Rt.Input.CursorLocked);
        Assert.True(s.Rt.Input.WorldInputEnabled);
    }

    [Fact]
    public void Closing_the_box_window_hands_the_box_back_to_the_controller()
    {
        using var s = new InventoryScene();
        s.OpenBox(capacity: 4, (ItemType.Stone, 3));
        Assert.Equal(new[] { InventoryUi.BoxWindowName }, OpenWindows(s));

        s.Press(Key.Tab); // the backpack key does nothing over an open box
        Assert.Equal(new[] { InventoryUi.BoxWindowName }, OpenWindows(s));

        s.Tap(InventoryUi.BoxCloseName);
        Assert.Equal(new[] { "poot2backpack" }, s.Host!.calls);
        Assert.Empty(OpenWindows(s));
        Assert.True(s.Rt.Input.WorldInputEnabled);
    }

    [Fact]
    public void The_hot_panel_is_on_the_screen_with_four_cells_and_no_window()
    {
        using var s = new InventoryScene();
        s.Give(ItemType.Axe, 1);
        s.Hot.AddItem(s.Backpack.itemsDictionary[ItemType.Axe]);
        s.Step();

        Assert.Empty(OpenWindows(s));
        // The layout text has one word per cell, with an underscore for an empty one.
        Assert.Equal("Axe _ _ _", s.Layout(s.Hot));
        var ui = UiSystem.Of(s.Rt);
        ui.Layout();
        var cell = UiRect.Of(s.Hot.itemsDictionary[ItemType.Axe].parts[0].Object).ScreenRect;
        // screen rects count y up from the bottom edge
        Assert.True(cell.YMax < ui.ScreenSize.Y * 0.2f, $"the hot panel sits at the bottom of the screen, found y = {cell.Y}");
        // The axe is in the first of the four cells, so its centre lies left of the middle of the
        // screen.
        Assert.InRange(cell.Center.X, ui.ScreenSize.X * 0.3f, ui.ScreenSize.X * 0.5f);
    }

    [Fact]
    public void A_backpack_bigger_than_its_window_scrolls_to_its_last_cells()
    {
        using var s = new InventoryScene(backpackSize: 120);
        s.Give(ItemType.Wood, 900);  // 90 cells
        s.Give(ItemType.Rope, 50);   // 10 more, at the bottom
        s.Press(Key.Tab);

        var ui = UiSystem.Of(s.Rt);
        Assert.False(ui.Tap("BackpackCell_Rope", out var reason));
        Assert.Contains("scrolled out of view", reason);

        s.Rt.Input.MousePosition = ui.ScreenSize / 2;
        // Each scroll gets its own step, 50 units downwards in all.
        for (int i = 0; i < 10; i++)
        {
            s.Rt.Input.AddScroll(-5);
            s.Step();
        }
        Assert.True(ui.Tap("BackpackCell_Rope", out reason), reason);
        Assert.Equal("100 / 120", s.Backpack.countText!.Text);
    }
}
