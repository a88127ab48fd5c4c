/*
 * Checks which UI element receives the pointer and which object gets the resulting events. Later
 * siblings lie over earlier ones, children over their parents, and a canvas with a higher sort
 * order over a lower one. Hidden elements, those with RaycastTarget off and those under a
 * CanvasGroup with BlocksRaycasts off are passed by. Each test builds a small tree, then either
 * asks RaycastWindow directly or sends pointer actions and compares what was recorded.
 */
using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

public class HitTestTests
{
    // Three overlapping panels at the screen centre: Back (400×400) under Middle (300×300) under Front (200×200).
    private static (UiHarness h, UiImage back, UiImage middle, UiImage front) Stack()
    {
        var h = new UiHarness();
        var back = UiFactory.Image(h.Root, "Back", Color.Gray, new(0.5f), Vector2.Zero, new(400, 400));
        // Middle is a child of Back, so a group set on Back covers it too, while Front is a
        // sibling and unaffected.
        var middle = UiFactory.Image(back.Object, "Middle", Color.Blue, new(0.5f), Vector2.Zero, new(300, 300));
        // Front spans window x 860 to 1060 and Middle 810 to 1110, so a probe at x 1100 misses the
        // first and hits the second.
        var front = UiFactory.Image(h.Root, "Front", Color.Red, new(0.5f), Vector2.Zero, new(200, 200));
        h.Frame();
        return (h, back, middle, front);
    }

    [Theory]
    [InlineData("none", "Front")]
    [InlineData("front-no-raycast", "Middle")]
    [InlineData("front-group-off", "Middle")]
    [InlineData("front-hidden", "Middle")]
    [InlineData("back-group-off", "Front")]
    [InlineData("front-and-back-group-off", "")]
    public void The_topmost_element_that_catches_the_pointer_is_hit(string change, string expected)
    {
        var (h, back, _, front) = Stack();
        using var _ = h;
        switch (change)
        {
            case "front-no-raycast": front.RaycastTarget = false; break;
            case "front-group-off": front.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "front-hidden": front.Object.SetActive(false); break;
            case "back-group-off": back.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Back's group takes Middle out as well, so nothing is left to hit and the expected
            // name is empty.
            case "front-and-back-group-off":
                back.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                front.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }
        h.Ui.Layout();
        var hit = h.Ui.RaycastWindow(new Vector2(960, 540));
        Assert.Equal(expected, hit?.Name ?? "");
        // outside the front panel but inside the back one the back's child is on top
        if (change == "none") Assert.Equal("Middle", h.Ui.RaycastWindow(new Vector2(960 + 140, 540))?.Name);
    }

    [Fact]
    public void Events_go_to_the_topmost_hit_and_bubble_to_the_nearest_handler()
    {
        using var h = new UiHarness();
        var journal = new List<string>();
        var panel = UiFactory.Image(h.Root, "Panel", Color.Gray, new(0.5f), Vector2.Zero, new(400, 400));
        panel.Object.AddComponent(new EventRecorder { Journal = journal });
        // a label with its own image but no handler: the panel above it takes its events
        UiFactory.Image(panel.Object, "Icon", Color.Red, new(0.5f), Vector2.Zero, new(100, 100));
        var other = UiFactory.Image(h.Root, "Other", Color.Blue, new(0, 1), new(10, -10), new(100, 100));
        other.Object.AddComponent(new EventRecorder { Journal = journal });

        h.Click(960, 540);
        // The hit is Icon, which covers x 910 to 1010, but it has no handler, so the events go up
        // to Panel.
        Assert.Equal(new[] { "Panel.enter", "Panel.down", "Panel.up", "Panel.click" }, journal);

        journal.Clear();
        h.MoveTo(50, 50);
        h.Press();
        h.MoveTo(960, 540); // released over another element: a drag that drops there, and no click
        h.Release();
        // Enter and exit follow the pointer, while begin, drag, up and end stay with Other, where
        // the press began. The drop goes to Panel, after the up and before the end.
        Assert.Equal(new[] { "Panel.exit", "Other.enter", "Other.down", "Other.exit", "Panel.enter", "Other.begin", "Other.drag", "Other.up", "Panel.drop", "Other.end" }, journal);
    }

    [Fact]
    public void A_higher_canvas_is_on_top_and_a_modal_window_takes_the_pointer_everywhere()
    {
        using var h = new UiHarness();
        var clicks = new List<string>();
        var hud = UiFactory.Button(h.Root, "HudButton", "HUD", new(0, 0), new(0, 0), new(200, 100), Color.Gray, Color.Black);
        hud.OnClick.Add(() => clicks.Add("hud"));

        var top = UiFactory.Canvas("Top", sortOrder: 5);
        var window = UiFactory.Rect(top.Object, "Dialog", new(0.5f), Vector2.Zero, new(600, 400));
        window.Object.AddComponent<UiWindow>().IsModal = true;
        UiFactory.Image(window.Object, "DialogBack", Color.White, new(0.5f), Vector2.Zero, new(600, 400)).RaycastTarget = true;
        var ok = UiFactory.Button(window.Object, "DialogOk", "OK", new(0.5f), Vector2.Zero, new(200, 80), Color.Green, Color.Black);
        ok.OnClick.Add(() => clicks.Add("ok"));
        window.Object.SetActive(false);
        h.Frame();

        h.Click(100, 1030);
        Assert.Equal(new[] { "hud" }, clicks);

        window.Object.SetActive(true);
        h.Click(100, 1030); // the HUD button is under the modal's reach
        Assert.True(h.Runtime.Input.UiTookPointer);
        h.Click(960, 540);
        Assert.Equal(new[] { "hud", "ok" }, clicks);
        // (5, 5) is far outside the 600 by 400 dialog, whose left edge is at 660; the modal window
        // is returned all the same.
        Assert.Equal("Dialog", h.Ui.RaycastWindow(new(5, 5))?.Name);
        Assert.Equal(new[] { "Dialog" }, h.Ui.OpenWindows().Select(o => o.Name));
    }

    [Fact]
    public void A_rotated_element_is_hit_by_its_turned_shape()
    {
        using var h = new UiHarness();
        var img = UiFactory.Image(h.Root, "Hand", Color.Red, new(0.5f), Vector2.Zero, new(400, 40));
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        h.Frame();
        // Turned by 90 degrees, the 400 by 40 image covers x 940 to 980 and y 340 to 740, so (960,
        // 390) is inside. The next probe, (1110, 540), would be a hit if the turn were ignored.
        Assert.Equal("Hand", h.Ui.RaycastWindow(new(960, 540 - 150))?.Name);
        Assert.Null(h.Ui.RaycastWindow(new(960 + 150, 540)));
    }
}
