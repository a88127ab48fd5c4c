/*
 * Plays through the game's windows with simulated keys, pointer and clicks, and checks which
 * windows are open, whether the cursor is captured and whether time runs. Each test starts a fresh
 * PlayScene, acts on it through Press, QuickClick or PointAt, and reads the result from the UI
 * system, Time and the window instances. TurnBy tells whether mouse movement reaches the player's
 * view.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Windows;

/// <summary>The windows of play driven like a player: keys, a real pointer and mouse clicks, mouse-look.</summary>
public class PlayWindowScenarioTests
{
    private static FirstPersonController Look(PlayScene play) => play.Player.Object.GetComponent<FirstPersonController>()!;

    /// <summary>Points the mouse at the middle of a shown UI object and clicks with the press and release in one frame.</summary>
    private static void QuickClick(PlayScene play, string name)
    {
        PointAt(play, name);
        // Both changes are fed in before the single step, so the frame receives press and release
        // together; a button that only looked at the held state would miss this click.
        play.Rt.Input.SetMouseButton(MouseButton.Left, true);
        play.Rt.Input.SetMouseButton(MouseButton.Left, false);
        play.Step();
    }

    private static void PointAt(PlayScene play, string name) =>
        play.TestHost.PointAt(play.Rt.FindObject(name) ?? throw new InvalidOperationException($"no {name}"));

    /// <summary>
    /// Returns how far the view turned in degrees of yaw, without its direction; 0 means the look
    /// ignored the mouse.
    /// </summary>
    private static float TurnBy(PlayScene play, float pixels)
    {
        float before = Look(play).Yaw;
        play.Rt.Input.AddMouseDelta(new Vector2(pixels, 0));
        play.Step();
        return MathF.Abs(Look(play).Yaw - before);
    }

    /// <summary>
    /// Runs once with the Resume button and once with Escape, since a click and a key press reach
    /// the pause window by different routes and both must hand the mouse back to the view.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_pause_window_closes_the_mouse_turns_the_view_again(bool byResumeButton)
    {
        using var play = new PlayScene();
        Assert.True(play.Rt.Input.CursorLocked);
        Assert.True(TurnBy(play, 40) > 1);

        play.Press(Key.Escape);
        Assert.False(play.Rt.Input.CursorLocked);
        Assert.Equal(0f, TurnBy(play, 40));

        if (byResumeButton) QuickClick(play, "ButtonResume"); else play.Press(Key.Escape);
        play.Step();
        Assert.Empty(UiSystem.Of(play.Rt).OpenWindows());
        Assert.True(play.Rt.Input.CursorLocked);
        Assert.True(TurnBy(play, 40) > 1, "a mouse move turns the view without a click in the world first");
    }

    [Fact]
    public void Esc_on_the_new_game_question_answers_no_and_leaves_the_pause_window_open()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Wood, 12, hidden: true);
        play.Press(Key.Escape);
        QuickClick(play, "ButtonStartAgain");
        Assert.True(ModalWindow.Instance.IsOpen);

        play.Press(Key.Escape);
        Assert.False(ModalWindow.Instance.IsOpen);
        Assert.Equal(new[] { PauseMenu.WindowName }, UiSystem.Of(play.Rt).OpenWindows().Select(w => w.Name));
        Assert.Equal(0f, Time.TimeScale);
        // Yes would start a new game and lose the backpack. After another second the 12 wood are
        // still there, so Escape did not count as a yes.
        play.Run(1f);
        Assert.Equal(12, play.Count(ItemType.Wood));

        // the next Esc is the pause window's
        play.Press(Key.Escape);
        Assert.Empty(UiSystem.Of(play.Rt).OpenWindows());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_question_runs_the_answer_it_was_given_and_either_may_be_left_out()
    {
        using var play = new PlayScene();
        var answers = new List<string>();
        ModalWindow.Instance.ShowWindow("Sure?", () => answers.Add("yes"), () => answers.Add("no"));
        play.Step();
        QuickClick(play, ModalWindow.NoName);
        ModalWindow.Instance.ShowWindow("Sure?", () => answers.Add("yes"), null);
        play.Step();
        QuickClick(play, ModalWindow.YesName);
        // With both answers null, TakeResult must still close the window and call nothing, so the
        // list keeps just the two clicked answers.
        ModalWindow.Instance.ShowWindow("Sure?", null, null);
        ModalWindow.Instance.TakeResult(false);
        Assert.Equal(new[] { "no", "yes" }, answers);
        Assert.Equal("Sure?", ModalWindow.Instance.warningText!.Text);
        Assert.False(ModalWindow.Instance.IsOpen);
    }

    [Fact]
    public void Two_axes_and_three_knives_lay_six_hot_cells_out_in_one_row_on_screen()
    {
        using var play = new PlayScene();
        // The scene already starts with an axe in the hot bar, which the hover test relies on too,
        // so looting one more makes two.
        play.Gm.LootTheItem(ItemType.Axe, 1, hidden: true);
        play.Gm.LootTheItem(ItemType.Knife, 2, hidden: true);
        play.Step(2);
        var ui = UiSystem.Of(play.Rt);
        ui.Layout();
        var grid = play.Hot.itemContainer!.Transform;
        // Counts only active children that carry an InventoryItemPart, so hidden objects or
        // decoration under the container would not change the total.
        var cells = grid.Children.Select(c => c.Object).Where(o => o.ActiveSelf && o.GetComponent<InventoryItemPart>() != null).ToList();
        Assert.Equal(6, cells.Count);
        var bar = UiRect.Of(play.Rt.FindObject(InventoryUi.HotBarName)!).ScreenRect;
        var screen = new RectF(0, 0, ui.ScreenSize.X, ui.ScreenSize.Y);
        foreach (var c in cells)
        {
            var r = UiRect.Of(c).ScreenRect;
            // Two opposite corners are enough for an upright rectangle: if both lie on the screen,
            // the whole cell does.
            Assert.True(screen.Contains(new Vector2(r.X, r.Y)) && screen.Contains(new Vector2(r.XMax, r.YMax)), $"{c.Name} {r} is on the screen");
            Assert.True(bar.Contains(r.Center), $"{c.Name} {r} sits on the bar {bar}");
            Assert.Equal(UiRect.Of(cells[0]).ScreenRect.Y, r.Y, 1);
        }
    }

    [Fact]
    public void Hovering_a_cell_shows_its_name_and_numbers_in_the_backpack_and_the_hot_bar()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Wood, 7, hidden: true);
        play.Press(Key.Tab);
        var wood = play.Backpack.itemsDictionary[ItemType.Wood].parts[0];
        // the cells share names, so aim at this one directly
        play.TestHost.PointAt(wood.Object);
        var tip = ItemTooltip.Instance!;
        Assert.Same(wood, tip.Cell);
        Assert.True(tip.card!.ActiveSelf);
        Assert.StartsWith("<b>Wood</b>", tip.text!.Text);
        Assert.Contains("7 in this cell, stacks to", tip.text.Text);

        // The tooltip is one shared instance, so pointing at the axe must replace the wood cell it
        // was showing.
        var axe = play.Hot.itemsDictionary[ItemType.Axe].parts[0];
        play.TestHost.PointAt(axe.Object);
        Assert.Same(axe, tip.Cell);
        Assert.Contains("Durability 100 / 100", tip.text.Text);

        // The pointer is still where the axe was hovered, so it is closing the backpack, not
        // moving away, that has to hide the card.
        play.Press(Key.Tab);
        play.Step();
        Assert.False(tip.card.ActiveSelf);
    }

    [Fact]
    public void The_crosshair_shows_only_while_the_cursor_is_captured_in_play()
    {
        using var play = new PlayScene();
        // Looked up once while shown and then kept, so the later checks can read the same object
        // when it is inactive.
        var mark = play.Rt.FindObject(Crosshair.MarkName)!;
        Assert.True(mark.ActiveSelf);
        play.Press(Key.Escape);
        Assert.False(mark.ActiveSelf);
        play.Press(Key.Escape);
        play.Step();
        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public void F1_shows_the_controls_from_the_live_bindings_and_pauses_until_it_closes()
    {
        using var play = new PlayScene();
        // Jump gets two keys before the card opens, so its row has to be filled from the live
        // bindings and list both in the order given.
        play.Rt.Input.Bindings.Set("Jump", Key.J, Key.Space);
        play.Press(Key.F1);
        var overlay = play.Rt.Instance<ControlsOverlay>()!;
        Assert.True(overlay.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        var jump = overlay.rows!.Transform.Find("RowJump")!.Find("Keys")!.Object.GetComponent<UiText>()!;
        Assert.Equal("<b>J  /  Space</b>", jump.Text);

        play.Press(Key.Escape);
        Assert.False(overlay.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        play.Step();
        Assert.True(play.Rt.Input.CursorLocked);

        // from the pause window's button, and closing it leaves the pause window
        play.Press(Key.Escape);
        QuickClick(play, "ButtonControls");
        Assert.True(overlay.IsOpen);
        play.Press(Key.Escape);
        Assert.False(overlay.IsOpen);
        Assert.Equal(new[] { PauseMenu.WindowName }, UiSystem.Of(play.Rt).OpenWindows().Select(w => w.Name));
    }
}
