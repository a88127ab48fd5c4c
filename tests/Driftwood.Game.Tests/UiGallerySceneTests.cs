/*
 * Drives the UI gallery scene with a simulated mouse and checks what the widgets did with it. Each
 * test builds its own Gallery, whose constructor configures the game, fixes the screen size, loads
 * the scene and steps once, so objects can be looked up straight away. CentreOf turns an object's
 * name into window pixels, which the drag and click calls take as their target.
 */
using System.Numerics;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Tests;

public class UiGallerySceneTests
{
    /// <summary>The gallery at 1280×720 on the test host, driven with the mouse as a player would.</summary>
    private sealed class Gallery : TestHost
    {
        public Gallery()
        {
            GameSetup.Configure(Rt);
            UiSystem.ScreenSize = new Vector2(1280, 720);
            Rt.Scenes.LoadImmediate(UiGalleryScene.Name);
            Step();
        }

        public UiSystem Ui => UiSystem;

        /// <summary>Window pixels of an object's centre.</summary>
        public Vector2 CentreOf(string name)
        {
            Ui.Layout();
            var r = Rt.FindObject(name)!.GetComponent<UiRect>()!;
            // Screen rectangles count Y up from the bottom and the mouse counts down from the top,
            // so Y is flipped against the height set in the constructor: a centre 700 up becomes
            // window Y 20.
            return new Vector2(r.ScreenCenter.X, 720 - r.ScreenCenter.Y);
        }
    }

    [Fact]
    public void The_item_is_dragged_into_the_empty_slot_and_a_row_tap_and_the_dialog_work()
    {
        using var g = new Gallery();
        var from = g.CentreOf("DragItem");
        var to = g.CentreOf("SlotB");
        g.Drag(from, to, steps: 8);
        Assert.Equal("SlotB", g.Rt.FindObject("DragItem")!.Transform.Parent!.Name);
        Assert.Equal(to, g.CentreOf("DragItem"));

        // Row names count from 0 and the label from 1, so Row002 reads as row 3.
        g.Click(g.CentreOf("Row002"));
        Assert.Equal("Selected: row 3", g.Rt.FindObject("SelectedRow")!.GetComponent<UiText>()!.Text);

        g.Click(g.CentreOf("ButtonDialog"));
        Assert.Equal(new[] { "DialogWindow" }, g.Ui.OpenWindows().Select(o => o.Name));
        g.Click(g.CentreOf("Row005")); // under the dialog's dimmer: nothing happens
        Assert.Equal("Selected: row 3", g.Rt.FindObject("SelectedRow")!.GetComponent<UiText>()!.Text);
        g.Click(g.CentreOf("DialogNo"));
        Assert.Empty(g.Ui.OpenWindows());
    }

    [Fact]
    public void The_gallery_shows_every_widget_with_its_sample_content()
    {
        using var g = new Gallery();
        var list = g.Ui.BuildDrawList();
        var texts = list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text!).ToHashSet();
        Assert.Contains("Привет, мир! Ёлка, щука, ЪЫЬ — №5, 20°C • готово", texts);
        Assert.Contains("Bold", texts);
        Assert.Contains("gold", texts);
        Assert.Equal(30, Enumerable.Range(0, 30).Count(i => g.Rt.FindObject($"Cell{i:00}") != null));
        Assert.Equal(100, g.Rt.FindObject("Content")!.Transform.ChildCount);
        Assert.Equal(0.25f, g.Rt.FindObject("CraftDial")!.GetComponent<UiImage>()!.FillAmount);
        Assert.NotNull(g.Rt.FindObject("Joystick")!.GetComponent<Joystick>());
        Assert.NotNull(g.Rt.FindObject("VolumeSlider")!.GetComponent<UiSlider>());
        Assert.NotNull(g.Rt.FindObjectIncludingInactive("DialogWindow")!.GetComponent<UiWindow>());
        Assert.Equal(0, g.Rt.Log.Errors);
    }

    [Fact]
    public void A_thousand_frames_of_random_presses_drags_and_wheel_turns_break_nothing()
    {
        using var g = new Gallery();
        // The fixed seed replays the same input on each run, so a failure can be repeated.
        var random = new Random(7);
        bool held = false;
        for (int i = 0; i < 1000; i++)
        {
            // Next excludes its upper bound, so X runs from -20 to 1299 and Y from -20 to 739: the
            // pointer also strays just outside the window.
            g.MouseTo(random.Next(-20, 1300), random.Next(-20, 740));
            if (random.Next(6) == 0) { held = !held; if (held) g.MouseDown(); else g.MouseUp(); }
            if (random.Next(20) == 0) g.Scroll(random.Next(-3, 4));
            g.Step();
            if (i % 50 == 0) g.Ui.BuildDrawList();
        }
        // Ends a drag the loop may have left in progress, so that the item has to be in a slot and
        // the axis back at zero when they are checked.
        g.MouseUp();
        g.Step();
        Assert.Equal(0, g.Rt.Log.Exceptions);
        var itemParent = g.Rt.FindObjectIncludingInactive("DragItem")!.Transform.Parent!.Name;
        Assert.Contains(itemParent, new[] { "SlotA", "SlotB" });
        Assert.InRange(g.Rt.Input.GetAxis("Horizontal"), -0f, 0f);
    }
}
