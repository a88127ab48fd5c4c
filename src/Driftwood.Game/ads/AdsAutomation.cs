/*
 * Register hangs one dump section and two script commands on the runtime's automation; the lambdas
 * run later and look their state up from the runtime each time. Section reads the manager's state,
 * the network and the helper's timer into one object. The commands change things: one puts a
 * reward on a button and asks it for a video, the other sets the flag the network reads when a
 * load's wait ends.
 */
using System.Text.Json.Nodes;
using Driftwood.Game.AdvertisingPack;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Ads;

/// <summary>
/// The state dump's "ads" (what has loaded, what shows, when the next interstitial comes) and the script
/// commands that drive the ad network from a script: a rewarded video that pays coins, and a failing network.
/// </summary>
public static class AdsAutomation
{
    public const string VideoButtonName = "ScriptRewardButton";

    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("ads", Section);
        rt.Automation.AddCommand("ad-video", "ad-video COINS", ScriptArgs.Numbers("COINS"), ctx =>
        {
            int coins = (int)ctx.FloatArg(0);
            var button = ctx.Runtime.FindObject(VideoButtonName)?.GetComponent<ZenkaraRewardBtn>();
            if (button == null)
            {
                button = new SceneObject(VideoButtonName).AddComponent<ZenkaraRewardBtn>();
            }
            // The button is found again by name on later calls, so the old handler must go first:
            // after 20 and then 50, both would stay and add up to 70.
            button.onShow.Clear();
            button.onShow.Add(() => ctx.Runtime.Instance<GameController>()?.GimmeMoney(coins));
            button.ShowRewardedVideo();
        });
        // A load already waiting fails too once this is on, while an ad that has loaded stays
        // ready to show.
        rt.Automation.AddCommand("ads-fail", "ads-fail on|off", a =>
            a.Count == 1 && a[0] is "on" or "off" ? null : "expects on or off", ctx =>
            SimulatedAdNetwork.For(ctx.Runtime).Fails = ctx.StringArg(0) == "on");
    }

    private static JsonNode? Section(GameRuntime rt)
    {
        var s = AdsManager.For(rt);
        // Until Init has run the section is null, and the dump does not create the network.
        if (!s.isInited) return null;
        var net = SimulatedAdNetwork.For(rt);
        var ctl = s.adsController;
        var helper = s.helper is { IsAlive: true } h ? h : null;
        // Due times are kept in unscaled time: due at 91.5, read at 60, gives 31.5, and an overdue
        // ad gives 0. Out of focus the figure keeps falling, until the return adds the time away.
        double now = rt.TimeState.UnscaledTime;
        return new JsonObject
        {
            ["loaded"] = new JsonObject
            {
                ["interstitial"] = ctl?.IsInterstitialReady() ?? false,
                ["rewardedVideo"] = ctl?.IsRewardedVideoReady() ?? false,
                ["banner"] = ctl?.IsBannerReady() ?? false,
            },
            ["showing"] = net.Showing switch
            {
                SimRewardBasedVideoAd => "rewardedVideo",
                SimInterstitialAd => "interstitial",
                _ => "none",
            },
            ["showingLeft"] = Math.Round(net.ShowingLeft, 2),
            ["showingEnded"] = net.ShowingEnded,
            ["banner"] = net.Banner != null,
            ["isBannerShowed"] = s.isBannerShowed,
            ["gameStarted"] = s.isGameStarted,
            ["timerStay"] = s.isTimerStay,
            ["nextInterstitialIn"] = helper == null || !s.isGameStarted ? null : Math.Round(Math.Max(0, helper.nextTimeToShowAds - now), 2),
            ["lastAdTime"] = helper == null ? null : Math.Round(helper.lastAdTime, 2),
            ["failing"] = net.Fails,
            ["pausedTheGame"] = rt.FindObjectOfType<AdOverlay>(includeInactive: true)?.PausedTheGame ?? false,
        };
    }
}
