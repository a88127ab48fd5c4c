/*
 * Plays sessions from the menu to the island with the simulated ad network and checks time, game
 * state, coins, log lines and analytics around the ads. Each test first runs 3 s in the menu,
 * where ads get their time to load, and then calls StartFromMenu, which asks for an interstitial.
 * PlayClosingAds then carries the game on past the ads that come up. The order matters: an ad that
 * has not loaded again cannot be shown, so tests wait for readiness before the next one.
 */
using System.Text.Json;
using Driftwood.Game.Ads;
using Driftwood.Game.AdvertisingPack;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Ads;

/// <summary>Ads in play on the island: the game stops under them, a failing network shows nothing, and analytics.jsonl keeps the events.</summary>
public class AdPlayTests
{
    /// <summary>
    /// Makes a new reward button on each call and starts its video from code. The 40 coins differ
    /// from the 1 coin the network itself reports, so the score shows which of the two paid.
    /// </summary>
    private static void ShowVideo(AdsScene s)
    {
        var b = new SceneObject("Reward").AddComponent<ZenkaraRewardBtn>();
        b.onShow.Add(() => s.Gm!.GimmeMoney(40));
        b.ShowRewardedVideo();
    }

    /// <summary>
    /// The cases with the pause window already open show that closing an ad brings back the earlier
    /// state instead of always setting Play and a time scale of 1.
    /// </summary>
    [Theory]
    [InlineData("interstitial", false)]
    [InlineData("video", false)]
    [InlineData("interstitial", true)]
    [InlineData("video", true)]
    public void The_game_stops_under_a_full_window_ad_and_goes_on_as_it_was_when_the_ad_closes(string kind, bool pauseWindowFirst)
    {
        using var s = new AdsScene(frame: 1f / 30f);
        s.RunFor(3); // both kinds have loaded in the menu
        s.StartFromMenu();
        s.PlayClosingAds(2); // the interstitial of the start
        var pause = s.Rt.Instance<PauseMenu>()!;
        if (pauseWindowFirst) pause.Open();
        // The interstitial of the start has been used up, so the next one has to load before
        // either kind can be shown.
        s.RunUntil(() => AdsManager.Interstitial.IsReady && AdsManager.RewardedVideo.IsReady, 5f);

        if (kind == "video") ShowVideo(s);
        else s.Helper.TryShowAds();
        s.Step();
        // Read one step after the ad was asked for, when the stop has taken hold; the 2 s that
        // follow must not move this clock.
        float worldTime = Time.TimeSinceStart;
        s.RunFor(2);

        Assert.NotNull(s.Network.Showing);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GameState.Pause, s.Gm!.playerData!.gameState);
        Assert.Equal(worldTime, Time.TimeSinceStart);
        Assert.False(s.Rt.Input.CursorLocked, "the cursor is free to reach the close control");
        Assert.Equal(s.Rt.FindObject(AdOverlay.WindowName), UiSystem.Of(s.Rt).TopWindow);

        s.Tap(AdOverlay.CloseName);
        s.Step();

        Assert.Null(s.Network.Showing);
        Assert.Equal(pauseWindowFirst ? GameState.Pause : GameState.Play, s.Gm.playerData.gameState);
        Assert.Equal(pauseWindowFirst ? 0f : 1f, Time.TimeScale);
        Assert.Equal(pauseWindowFirst, pause.IsOpen);
        Assert.Equal(0, s.Gm.playerData.scores); // closed after 2 of its 10 s: no coins
    }

    [Fact]
    public void A_world_slowed_by_a_craft_dial_runs_on_at_that_pace_after_the_ad()
    {
        using var s = new AdsScene(frame: 1f / 30f);
        s.RunFor(3);
        s.StartFromMenu();
        s.PlayClosingAds(2);
        s.RunUntil(() => AdsManager.RewardedVideo.IsReady, 5f);
        Time.TimeScale = 0.01f; // what the craft dial and the rough sleep do

        ShowVideo(s);
        s.Step();
        Assert.Equal(0f, Time.TimeScale);
        s.Tap(AdOverlay.CloseName);

        // The exact earlier pace has to come back; setting 1 on closing would end the slow motion
        // of a craft still under way.
        Assert.Equal(0.01f, Time.TimeScale);
        Assert.Equal(GameState.Play, s.Gm!.playerData!.gameState);
    }

    [Fact]
    public void The_advertising_layer_outlives_the_trip_to_the_menu_and_back()
    {
        using var s = new AdsScene(frame: 1f / 30f);
        s.RunFor(3);
        s.StartFromMenu();
        s.PlayClosingAds(2);
        var helper = s.Helper;

        s.Gm!.LoadMenu();
        s.RunUntil(() => s.Scene == "menu", 3f);
        s.Step(2);
        Assert.Same(helper, AdsHelper.Instance);
        // Coming back to the menu must not leave a second helper behind. Inactive objects are
        // searched too, so a duplicate that was only switched off is also found.
        Assert.Single(s.Rt.FindObjectsOfType<AdsHelper>(includeInactive: true));
        Assert.Equal(1, s.Rt.Prefs.GetInt(GameController.ExitsToMenuKey, 0));

        s.StartFromMenu();
        s.PlayClosingAds(95);
        // The count covers both sessions together, the ad of the first start included.
        Assert.Equal(2, s.Impressions.Count);
        Assert.NotNull(s.Network.Banner);
        Assert.Equal(0, s.Rt.Log.Errors + s.Rt.Log.Exceptions);
    }

    [Fact]
    public void Esc_closes_the_ad_on_top_and_does_not_open_the_pause_window()
    {
        using var s = new AdsScene(frame: 1f / 30f);
        s.RunFor(3);
        s.StartFromMenu();
        // PlayClosingAds is left out here, so the interstitial of the start is still open for Esc
        // to close.
        Assert.NotNull(s.Network.Showing);

        s.Tap(Key.Escape);
        s.Step();

        Assert.Null(s.Network.Showing);
        // One press may do only one thing: the ad uses it up, and the pause window must not see
        // the same key.
        Assert.False(s.Rt.Instance<PauseMenu>()!.IsOpen);
        Assert.Equal(GameState.Play, s.Gm!.playerData!.gameState);
    }

    [Fact]
    public void A_failing_network_shows_nothing_and_pays_nothing_and_the_game_plays_on_until_it_recovers()
    {
        using var s = new AdsScene(settings: new GameSettings { AdsNetworkFails = true });
        s.RunFor(3);
        s.StartFromMenu();
        int coins = s.Gm!.playerData!.scores;

        s.PlayClosingAds(100);
        ShowVideo(s);
        s.Step();

        Assert.True(s.Network.Fails);
        Assert.Empty(s.Impressions);
        Assert.Null(s.Network.Showing);
        Assert.Null(s.Network.Banner);
        Assert.Equal(GameState.Play, s.Gm.playerData.gameState);
        Assert.Equal(coins, s.Gm.playerData.scores);
        // The button's listener has to be gone after a show that failed; one left behind would pay
        // out on a later video.
        Assert.Equal(0, AdsManager.RewardedVideo.SuccessListeners);
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: " + SimulatedAdNetwork.FailMessage, s.Logged);
        Assert.Contains("HandleRewardBasedVideoFailedToLoad event received with message: " + SimulatedAdNetwork.FailMessage, s.Logged);
        Assert.Contains("HandleFailedToReceiveAd event received with message: " + SimulatedAdNetwork.FailMessage, s.Logged);
        // Two requests for an interstitial have failed by now. The next 90 s bring the third,
        // which is why the count below is 3.
        Assert.Equal(2, s.Count("Interstitial is not ready yet"));
        Assert.Contains("Reward based video ad is not ready yet", s.Logged);

        // a failed load is not retried by itself: the next round asks again, and the round after shows it
        s.Network.Fails = false;
        s.PlayClosingAds(90);
        Assert.Empty(s.Impressions);
        Assert.Equal(3, s.Count("Interstitial is not ready yet"));
        Assert.NotNull(s.Network.Banner);
        s.PlayClosingAds(90);
        Assert.Single(s.Impressions);
    }

    [Fact]
    public void Analytics_jsonl_holds_each_impression_and_each_video_watched_to_the_end_one_object_a_line()
    {
        using var s = new AdsScene(frame: 1f / 30f);
        s.RunFor(3);
        s.StartFromMenu();
        s.PlayClosingAds(2);                       // the interstitial of the start

        ShowVideo(s);                              // closed early
        s.RunFor(3);
        s.Tap(AdOverlay.CloseName);
        // The video closed early is used up as well, so another has to load before the button can
        // show one.
        s.UntilVideoLoaded();
        ShowVideo(s);                              // watched to the end
        // The limit of 12 s leaves room for the 10 s an ad lasts.
        s.RunUntil(() => s.Network.ShowingEnded, 12f);
        s.Tap(AdOverlay.CloseName);

        // Both buttons carried a 40 coin reward, so 40 and not 80 shows that the video closed
        // early paid nothing.
        Assert.Equal(40, s.Gm!.playerData!.scores);
        var lines = File.ReadAllLines(Path.Combine(s.Dir, FileAnalytics.FileName));
        var events = new List<string>();
        foreach (var line in lines)
        {
            // Each line is parsed by itself, so an object spread over two lines, or two objects on
            // one, throws here.
            using var doc = JsonDocument.Parse(line);
            Assert.True(DateTimeOffset.TryParse(doc.RootElement.GetProperty("time").GetString(), out _), line);
            events.Add(doc.RootElement.GetProperty("event").GetString()!);
        }
        // Event names are compared letter for letter, so they have to change together with the
        // code that writes them.
        Assert.Equal(1, events.Count(e => e == "Interstitial impression"));
        Assert.Equal(1, events.Count(e => e == "Rewarded Video Succes"));
        // the reward is logged as the network gave it; the coins follow the completed event alone
        Assert.Contains("HandleRewardBasedVideoRewarded event received for 1 coins", s.Logged);
        // Both videos report closing, but only the one watched to the end reports completion.
        Assert.Equal(2, s.Count("HandleRewardBasedVideoClosed event received"));
        Assert.Equal(1, s.Count("HandleRewardBasedVideoCompleted event received"));
    }
}
