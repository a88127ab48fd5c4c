/*
 * Feeds several button or key changes to the input before one frame and checks that the frame
 * reports both edges, and that a UI button sees them as well. The tests call SetMouseButton
 * directly for this, since the harness's Press and Release run a frame of their own. The first
 * test covers the input state itself, the others the button's callbacks and pressed state.
 */
using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

/// <summary>Presses and releases that reach the game between two frames are never lost.</summary>
public class QuickClickTests
{
    [Theory]
    // events since the last frame (true = press), then what the frame reports: down, up, held
    [InlineData(false, new[] { true, false }, true, true, true)]      // a quick click
    [InlineData(true, new[] { false, true }, true, true, true)]       // let go and pressed again
    [InlineData(false, new[] { true }, true, false, true)]
    [InlineData(true, new[] { false }, false, true, false)]
    [InlineData(true, new bool[0], false, false, true)]
    public void A_frame_reports_every_edge_its_events_made(bool heldBefore, bool[] events, bool down, bool up, bool held)
    {
        using var h = new UiHarness();
        var input = h.Runtime.Input;
        input.SetMouseButton(MouseButton.Left, heldBefore);
        input.SetKey(Key.Space, heldBefore);
        // Uses up the edge of the starting state, so the next frame reports only what the events
        // add.
        h.Frame();
        foreach (var e in events) { input.SetMouseButton(MouseButton.Left, e); input.SetKey(Key.Space, e); }
        h.Frame();
        // Held is true if the button is down at the end or went down during the frame, so a press
        // then release still reads as held for that frame. A lone release gives false.
        Assert.Equal((down, up, held), (input.GetMouseButtonDown(MouseButton.Left), input.GetMouseButtonUp(MouseButton.Left), input.GetMouseButton(MouseButton.Left)));
        Assert.Equal((down, up, held), (input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space), input.GetKey(Key.Space)));
        // the next frame brings no edge again
        h.Frame();
        Assert.False(input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void A_press_and_release_in_one_frame_clicks_a_button_with_down_up_and_click()
    {
        using var h = new UiHarness();
        var b = UiFactory.Button(h.Root, "B", "Go", new(0.5f), Vector2.Zero, new(200, 100), Color.White, Color.Black);
        var seen = new List<string>();
        b.OnPress.Add(() => seen.Add("down"));
        b.OnRelease.Add(() => seen.Add("up"));
        b.OnClick.Add(() => seen.Add("click"));
        h.MoveTo(960, 540);

        h.Runtime.Input.SetMouseButton(MouseButton.Left, true);
        h.Runtime.Input.SetMouseButton(MouseButton.Left, false);
        h.Frame();
        Assert.Equal(new[] { "down", "up", "click" }, seen);
        Assert.False(b.IsPressed);
        h.Frame();
        // Still three: a frame without events does not replay the click.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_click_once_and_hold_the_new_press()
    {
        using var h = new UiHarness();
        var b = UiFactory.Button(h.Root, "B", "Go", new(0.5f), Vector2.Zero, new(200, 100), Color.White, Color.Black);
        int clicks = 0;
        b.OnClick.Add(() => clicks++);
        h.MoveTo(960, 540);
        h.Press();
        // The release completes the first press and gives the click; the press after it then
        // stands as a new one, which Release below turns into the second click.
        h.Runtime.Input.SetMouseButton(MouseButton.Left, false);
        h.Runtime.Input.SetMouseButton(MouseButton.Left, true);
        h.Frame();
        Assert.Equal(1, clicks);
        Assert.True(b.IsPressed);
        h.Release();
        Assert.Equal(2, clicks);
    }
}
