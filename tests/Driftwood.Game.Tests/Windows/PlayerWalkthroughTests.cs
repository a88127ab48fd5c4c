/*
 * Checks details a new player would notice, from the menu's start click to the look of the windows
 * in play. The menu test builds its own host on temporary data folders, while the others start a
 * PlayScene and bring up the window or button they need. Visual results are read from the draw
 * list, canvas sort orders and laid-out rectangles, so layout is refreshed before rectangles are
 * compared.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;
using Driftwood.Testing;

namespace Driftwood.Game.Tests.Windows;

/// <summary>
/// What a new player met on a walk from the menu through the windows of play: the menu's click, buttons
/// that light under the pointer, the crosshair over the context button, the whole controls card, and
/// a tooltip whose lines all fit.
/// </summary>
public class PlayerWalkthroughTests
{
    private static void PointAt(PlayScene play, SceneObject obj) => play.TestHost.PointAt(obj);

    [Fact]
    public void The_menu_start_click_sounds_and_the_dump_counts_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Locals declared with using are disposed in reverse order when the try block ends,
            // the host first and then the folders, so both are done before finally deletes the
            // directory.
            using var folders = new DataFolders(dir, DataFolders.DefaultReadOnlyPath(), Path.Combine(dir, "config"));
            Assert.Null(folders.Prepare());
            using var host = new TestHost(folders: folders);
            GameSetup.Configure(host.Rt);
            GameSetup.StartIn(host.Rt, null);
            host.Step(2);
            Assert.Equal(MenuScene.Name, host.Rt.Scenes.ActiveScene?.Name);
            Assert.NotNull(SoundManager.Instance);

            host.Click(host.WindowPointOf(host.Rt.FindObject(MenuManager.StartButtonName)!));
            host.Step(3);

            // The click must count exactly once, and the dump must agree with the counter,
            // although the active scene has changed from the menu to the island by now.
            Assert.Equal(1, PlayedSounds.For(host.Rt).Of(SoundManager.ClickName));
            Assert.Equal(1, StateDump.Build(host.Rt)["audio"]![SoundManager.ClickName]!.GetValue<int>());
            Assert.Equal(IslandScene.Name, host.Rt.Scenes.ActiveScene?.Name);
        }
        finally
        {
            // A failed clean-up should not fail the test, so IOException is swallowed; that also
            // covers a directory that was never created.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The colour a screen shows for the first vertex drawn from that texture: each channel held to 0…1.</summary>
    private static Vector3 DrawnColour(GameRuntime rt, Image texture)
    {
        var list = UiSystem.Of(rt).BuildDrawList();
        // The first triangle command with this texture decides the colour, so the button under
        // test has to be the first thing drawn from it.
        foreach (var cmd in list.Commands)
            if (cmd.Kind == UiDrawKind.Triangles && cmd.Texture == texture)
            {
                var c = list.Vertices[cmd.FirstVertex].Color;
                return new Vector3(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1));
            }
        throw new InvalidOperationException("nothing is drawn from that texture");
    }

    [Fact]
    public void A_pause_window_button_lights_up_under_the_pointer()
    {
        using var play = new PlayScene();
        play.Press(Key.Escape);
        var resume = play.Rt.FindObject("ButtonResume")!.GetComponent<UiButton>()!;
        var texture = ((UiImage)resume.TargetGraphic!).Sprite!.Texture;
        // Parks the pointer in the corner, away from the button, so the first colour is the
        // resting one.
        play.Rt.Input.MousePosition = Vector2.Zero;
        play.Step();
        var resting = DrawnColour(play.Rt, texture);

        PointAt(play, resume.Object);
        Assert.True(resume.IsHovered);
        var lit = DrawnColour(play.Rt, texture);
        // Channels are clamped to 1 before they get here, so the resting colour needs headroom:
        // 0.8 lit to 1.2 reads as 1 and passes, while 1.0 lit to 1.2 also reads as 1 and fails.
        Assert.True(lit.X > resting.X + 0.05f && lit.Y > resting.Y + 0.05f, $"lit {lit} is brighter than resting {resting}");
    }

    [Fact]
    public void The_crosshair_draws_over_the_context_button_it_aims_at()
    {
        using var play = new PlayScene();
        play.TestHost.Command("face-nearest", "Loot");
        play.Step(3);
        var button = play.Rt.FindObject(GameplayLayer.LootButtonName)!;
        Assert.True(button.ActiveSelf);
        var mark = play.Rt.FindObject(Crosshair.MarkName)!;
        Assert.True(mark.ActiveSelf);
        // Sort order belongs to the canvas, so each object is judged by the Canvas above it; the
        // higher number draws on top.
        int crosshair = mark.GetComponentInParent<Canvas>()!.SortOrder;
        int context = button.GetComponentInParent<Canvas>()!.SortOrder;
        Assert.True(crosshair > context, $"the crosshair's canvas ({crosshair}) sorts over the context button's ({context})");
    }

    [Fact]
    public void The_controls_card_lists_the_screenshot_key_from_the_live_binding()
    {
        using var play = new PlayScene();
        // Rebinding before the card opens means a row with fixed text could not pass by chance.
        play.Rt.Input.Bindings.Set("Screenshot", Key.F10);
        play.Press(Key.F1);
        var overlay = play.Rt.Instance<ControlsOverlay>()!;
        var row = overlay.rows!.Transform.Find("RowScreenshot")!;
        Assert.Equal("Screenshot", row.Find("Label")!.Object.GetComponent<UiText>()!.Text);
        Assert.Equal("<b>F10</b>", row.Find("Keys")!.Object.GetComponent<UiText>()!.Text);

        // every row stays inside the card
        var ui = UiSystem.Of(play.Rt);
        ui.Layout();
        var frame = UiRect.Of(play.Rt.FindObject("ControlsFrame")!).ScreenRect;
        foreach (var r in overlay.rows.Transform.Children)
        {
            var rect = UiRect.Of(r.Object).ScreenRect;
            Assert.True(frame.Contains(new Vector2(rect.X, rect.Y)) && frame.Contains(new Vector2(rect.XMax, rect.YMax)), $"{r.Object.Name} {rect} inside {frame}");
        }
    }

    [Fact]
    public void A_food_tooltip_keeps_each_line_whole()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Berries, 7, hidden: true);
        play.Press(Key.Tab);
        UiSystem.Of(play.Rt).Layout();
        PointAt(play, play.Backpack.itemsDictionary[ItemType.Berries].parts[0].Object);
        var tip = ItemTooltip.Instance!;
        Assert.True(tip.card!.ActiveSelf);
        Assert.Contains("Food +5", tip.text!.Text);

        var ui = UiSystem.Of(play.Rt);
        ui.Layout();
        ui.BuildDrawList();
        // Counts the lines as written, one more than the line breaks. If the card were too narrow,
        // a text with 2 breaks would wrap to 4 shown lines instead of 3 and the comparison would
        // fail.
        int lines = tip.text.Text.Count(ch => ch == '\n') + 1;
        Assert.Equal(lines, tip.text.LineCount);
        // and the card stays on the screen
        var card = UiRect.Of(tip.card).ScreenRect;
        Assert.True(card.X >= 0 && card.XMax <= ui.ScreenSize.X, $"card {card} on a screen {ui.ScreenSize.X} wide");
    }
}
