using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Survival;

public class StatBarTests
{
    private static StatBar Bar(int min, int max, bool percent = true, bool pair = false) =>
        new() { pmin = min, pmax = max, inPercent = percent, isCurrentAndMax = pair, indicatorImage = new UiImage(), textIndicator = new UiText() };

    [Theory]
    // min, max, current set, current kept, fill, text in percent
    [InlineData(0, 8, 1f, 1, 0.125f, "12")]     // 12.5 rounds to the even neighbour
    [InlineData(0, 8, 3f, 3, 0.375f, "38")]     // 37.5 rounds to the even neighbour too
    [InlineData(0, 8, 2.9f, 2, 0.25f, "25")]    // a float is floored first
    [InlineData(0, 8, -5f, 0, 0f, "0")]
    [InlineData(0, 8, 11f, 8, 1f, "100")]       // above the maximum: clamped
    [InlineData(0, 0, 0f, 0, 0f, "0")]          // bounds that meet: an empty bar, not 0/0
    [InlineData(5, 5, 5f, 5, 0f, "0")]
    [InlineData(4, 8, 2f, 2, 0f, "0")]          // below the minimum: no negative fill
    public void The_fill_and_percent_text_follow_the_value_clamped_and_rounded_half_to_even(int min, int max, float set, int kept, float fill, string text)
    {
        var bar = Bar(min, max);
        bar.SetCurrent(set);
        Assert.Equal(kept, bar.pcur);
        Assert.Equal(fill, bar.dx, 5);
        Assert.False(float.IsNaN(bar.indicatorImage!.FillAmount));
        Assert.Equal(fill, bar.indicatorImage.FillAmount, 5);
        Assert.Equal(text, bar.textIndicator!.Text);
    }

    [Fact]
    public void SetMax_and_SetMin_ignore_values_not_above_zero_but_still_refresh_the_bar()
    {
        var bar = Bar(0, 10, percent: false);
        bar.SetCurrent(4);
        bar.pcur = 6; // written behind the bar's back
        bar.SetMax(0);
        Assert.Equal(10, bar.pmax);
        Assert.Equal("6", bar.textIndicator!.Text);
        bar.SetMin(-3);
        Assert.Equal(0, bar.pmin);
        bar.SetMin(2);
        Assert.Equal(2, bar.pmin);
        Assert.Equal(0.5f, bar.dx, 5);
    }

    [Fact]
    public void The_pair_text_shows_current_and_maximum()
    {
        var bar = Bar(0, 100, pair: true);
        bar.SetCurrent(37.8f);
        Assert.Equal("37/100", bar.textIndicator!.Text);
    }
}
