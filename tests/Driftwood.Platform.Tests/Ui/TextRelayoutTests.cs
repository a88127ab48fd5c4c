/*
 * Measures the bytes this thread allocates while a label's text changes every frame, and requires
 * none after a warm-up.
 */
using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

public class TextRelayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // best fit measures several sizes on every change
    public void A_plain_text_that_changes_is_laid_out_again_without_garbage(bool bestFit)
    {
        using var h = new UiHarness();
        var text = UiFactory.Text(h.Root, "Value", "98", 40, Color.White, TextAnchor.MiddleCenter);
        text.Rect.SizeDelta = new Vector2(120, 60);
        text.BestFit = bestFit;
        string[] values = { "98", "97", "96", "100" };
        // Showing every value once keeps first-time costs, such as JIT compilation, out of the
        // measurement.
        foreach (var v in values) { text.Text = v; h.Frame(); h.Ui.BuildDrawList(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
        {
            // The warm-up ends on "100" and this starts at "98", so every pass really changes the
            // text.
            text.Text = values[i % values.Length];
            h.Frame();
            h.Ui.BuildDrawList();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
