/*
 * Tests a scroll view with 100 button rows: clipping, wheel, drag and scrollbar. Build nests the
 * content in a masked viewport, and its VerticalLayout fits the height to the rows, 5000 against
 * 500 in view. Offset.Y is the distance scrolled down, from 0 to 4500; the normalized position and
 * the scrollbar's value run the other way, from 1 at the top to 0 at the bottom. Pointer positions
 * are window pixels with y down.
 */
using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

public class ScrollViewTests
{
    // A 400×500 viewport at window (100..500, 100..600) over 100 rows of 50 (content 5000 high).
    private static (UiHarness h, ScrollView view, List<UiButton> rows, List<int> clicked) Build()
    {
        var h = new UiHarness();
        var root = UiFactory.Rect(h.Root, "Scroll", new(0, 1), new(100, -100), new(400, 500), pivot: new(0, 1));
        var view = root.Object.AddComponent<ScrollView>();
        var viewport = UiFactory.FillImage(root.Object, "Viewport", Color.Black);
        viewport.Object.AddComponent<UiMask>();
        var content = UiFactory.Rect(viewport.Object, "Content", new(0, 1), Vector2.Zero, new(0, 0));
        var list = content.Object.AddComponent<VerticalLayout>();
        list.FitToContent = true; list.ControlChildAcross = true;
        view.Viewport = viewport.Rect;
        view.Content = content;
        view.ScrollSensitivity = 50;
        var clicked = new List<int>();
        var rows = new List<UiButton>();
        for (int i = 0; i < 100; i++)
        {
            // Copied per pass because a lambda captures the variable: handlers sharing i would all
            // add 100 after the loop.
            int n = i;
            var b = UiFactory.Button(content.Object, $"Row{i:000}", $"Row {i}", new(0.5f), Vector2.Zero, new(10, 50), Color.Gray, Color.White);
            b.OnClick.Add(() => clicked.Add(n));
            rows.Add(b);
        }
        h.Frame();
        return (h, view, rows, clicked);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_from_drawing_and_from_the_pointer()
    {
        var (h, view, rows, clicked) = Build();
        using var _ = h;
        Assert.Equal(new Vector2(0, 4500), view.ScrollRange);
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        var list = h.Ui.BuildDrawList();
        var clips = list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Clip && c.HasClip).ToList();
        // Clip rectangles have y down like the pointer; in ScreenRect terms the same area would
        // start at y 480.
        Assert.Contains(clips, c => c.ClipRect == new RectF(100, 100, 400, 500));
        var texts = list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("Row 0", texts);
        // Row 9 covers y 550 to 600, the last one inside the viewport.
        Assert.Contains("Row 9", texts);
        Assert.DoesNotContain("Row 10", texts); // wholly below the viewport: not even sent to the renderer

        // row 12 lies at window y 700..750, under the viewport's bottom edge
        h.Click(300, 725);
        Assert.Empty(clicked);
        h.Click(300, 125);
        Assert.Equal(new[] { 0 }, clicked);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_within_the_content_and_a_drag_does_not_click()
    {
        var (h, view, _, clicked) = Build();
        using var _ = h;
        h.MoveTo(300, 300);
        h.Scroll(-3); // three notches down: 150 units
        Assert.Equal(150, view.Offset.Y, 3);
        h.Ui.Layout();
        // y 125 is 25 into the viewport, plus 150 scrolled: 175 / 50 falls in row 3.
        Assert.Equal("Row003", h.Ui.RaycastWindow(new(300, 125))?.Name);

        h.Drag(new(300, 500), new(300, 200)); // pull the content up by 300
        Assert.Equal(450, view.Offset.Y, 3);
        Assert.Empty(clicked);

        // Each pull moves 390 down: 450 goes to 60, and the second would pass 0 but is clamped.
        h.Drag(new(300, 200), new(300, 590));
        h.Drag(new(300, 200), new(300, 590));
        Assert.Equal(0, view.Offset.Y, 3); // clamped at the top
        view.VerticalNormalizedPosition = 0;
        h.Frame();
        Assert.Equal(4500, view.Offset.Y, 3);
        // 475 + 4500 = 4975 lies in row 99, and its entry alone in the list shows that the drags
        // clicked nothing.
        h.Click(300, 575);
        Assert.Equal(new[] { 99 }, clicked);
    }

    [Fact]
    public void A_scrollbar_shows_the_view_and_dragging_its_handle_scrolls()
    {
        var (h, view, _, _) = Build();
        using var _ = h;
        // a 20-wide bar just right of the viewport: window x 500..520, y 100..600
        var bar = UiFactory.Image(view.Object, "Bar", Color.Gray, new(1, 0.5f), Vector2.Zero, new(20, 500));
        bar.Rect.Pivot = new(0, 0.5f);
        var handle = UiFactory.Image(bar.Object, "Handle", Color.White, new(0.5f), Vector2.Zero, Vector2.Zero);
        handle.RaycastTarget = false;
        var sb = bar.Object.AddComponent<UiScrollbar>();
        sb.HandleRect = handle.Rect;
        view.VerticalScrollbar = sb;
        h.Frame();
        h.Ui.Layout();
        Assert.Equal(0.1f, sb.Size, 3); // 500 of 5000 in view
        // A tenth of the 500-high bar is 50, starting at the top: window y 100 to 150, so the
        // lower edge is 930 with y up.
        Assert.Equal(new RectF(500, 1080 - 150, 20, 50), handle.Rect.ScreenRect);

        h.MoveTo(300, 300);
        h.Scroll(-9); // 450 down: a tenth of the way
        h.Ui.Layout();
        Assert.Equal(0.9f, sb.Value, 3);

        // The handle has 450 of travel, so a tenth put it at 145. The pull of 424 exceeds the 405
        // left and stops at the end.
        h.Drag(new(510, 175), new(510, 599)); // the handle (now at 145..195) pulled past the bottom
        Assert.Equal(4500, view.Offset.Y, 1);
        Assert.Equal(0, sb.Value, 3);
    }
}
