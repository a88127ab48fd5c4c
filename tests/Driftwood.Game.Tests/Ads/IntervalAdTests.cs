using Driftwood.Game.Ads;
using Driftwood.Game.AdvertisingPack;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Ads;

/// <summary>
/// Interstitials on the timer: at the start from the menu (when one has loaded by then), then every 90 s of
/// in-focus time; time out of focus moves the next one back by as long. The player closes each ad after a second.
/// </summary>
public class IntervalAdTests
{
    /// <param name="menuSeconds">How long the menu stays before Start is clicked (negative: never).</param>
    /// <param name="lostAt">Unscaled time at which the window loses the focus (negative: never).</param>
    /// <param name="lostFor">How long it stays out of focus.</param>
    /// <param name="expected">Unscaled times at which interstitials open, in the first 300 s.</param>
    [Theory]
    [InlineData(10f, -1f, 0f, "10,100,190,280")]           // the one loaded in the menu shows at the start
    [InlineData(10f, 30f, 60f, "10,160,250")]              // 60 s away pushes the rest back 60 s
    [InlineData(10f, 101f, 60f, "10,100,250")]             // away right after an ad: the next one 60 s later
    [InlineData(0.5f, -1f, 0f, "92,182,272")]              // started at once: none loaded at 1.5 s, the first one a round later
    [InlineData(-1f, -1f, 0f, "")]                         // the menu only: never an interstitial
    public void Interstitials_come_every_90_seconds_of_in_focus_time_after_the_start(float menuSeconds, float lostAt, float lostFor, string expected)
    {
        using var s = new AdsScene();
        float startAt = menuSeconds < 0 ? float.MaxValue : menuSeconds;
        bool started = false, away = false;
        float shownFor = 0;
        s.RunFor(300, () =>
        {
            float now = s.Rt.TimeState.UnscaledTime;
            if (!started && now >= startAt) { started = true; s.StartFromMenu(); }
            if (lostAt >= 0 && !away && now >= lostAt && now < lostAt + lostFor) { away = true; s.Rt.SetApplicationFocus(false); }
            if (away && now >= lostAt + lostFor) { away = false; lostAt = -1; s.Rt.SetApplicationFocus(true); }
            if (s.Network.Showing == null) { shownFor = 0; return; }
            shownFor += s.FrameSeconds;
            if (shownFor >= 1f) s.Tap(AdOverlay.CloseName);
        });

        var want = expected.Length == 0 ? Array.Empty<float>() : expected.Split(',').Select(float.Parse).ToArray();
        Assert.Equal(want.Length, s.Impressions.Count);
        for (int i = 0; i < want.Length; i++)
            Assert.InRange(s.Impressions[i], want[i] - 0.6f, want[i] + 0.6f);
        Assert.Equal(want.Length, s.Count("HandleInterstitialOpened event received"));
        if (menuSeconds < 0) Assert.False(AdsManager.Banner.IsReady || s.Network.Banner != null, "no banner before the start either");
        Assert.Equal(0, s.Rt.Log.Errors + s.Rt.Log.Exceptions);
    }

    [Fact]
    public void The_banner_loads_at_the_first_round_shows_itself_and_is_asked_after_at_every_later_round()
    {
        using var s = new AdsScene();
        s.StartFromMenu();
        Assert.False(AdsManager.Banner.IsReady);
        s.RunUntil(() => s.Network.Banner != null, 5f);
        Assert.True(AdsManager.Banner.IsReady);
        Assert.False(AdsHelper.isBannerShowed);

        // round two shows it on request; rounds three and four only ask whether it is ready
        s.PlayClosingAds(3 * 90 + 5);

        Assert.True(AdsHelper.isBannerShowed);
        Assert.True(AdsManager.Banner.IsReady);
        Assert.NotNull(s.Network.Banner);
        Assert.Equal(1, s.Count("Banner View ad is not ready yet"));
        Assert.Equal(1, s.Count("HandleAdLoaded event received"));
        Assert.Equal(0, s.Rt.Log.Errors + s.Rt.Log.Exceptions);
    }

    [Fact]
    public void A_focus_that_comes_back_without_having_gone_gives_no_time_back()
    {
        using var s = new AdsScene();
        s.StartFromMenu();
        s.RunFor(20);
        float next = s.Helper.nextTimeToShowAds;
        s.Rt.SetApplicationFocus(true);
        Assert.Equal(next, s.Helper.nextTimeToShowAds);
        Assert.False(AdsHelper.isTimerStay);
    }

    [Fact]
    public void Two_games_side_by_side_keep_their_own_advertising()
    {
        using var started = new AdsScene();
        using var idle = new AdsScene();
        for (int i = 0; i < 20 * 33; i++)
        {
            if (i == 20 * 3) using (started.Rt.Enter()) started.StartFromMenu();
            using (started.Rt.Enter()) started.Step();
            using (idle.Rt.Enter()) idle.Step();
        }

        Assert.Single(started.Impressions);
        Assert.Empty(idle.Impressions);
        Assert.True(AdsManager.For(started.Rt).isGameStarted);
        Assert.False(AdsManager.For(idle.Rt).isGameStarted);
        Assert.NotSame(AdsManager.For(started.Rt).adsController, AdsManager.For(idle.Rt).adsController);
    }
}
