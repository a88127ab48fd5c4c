using Driftwood.Game.Ads;
using Driftwood.Game.AdvertisingPack;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Ads;

/// <summary>
/// Two rewarded-video buttons on the menu, A and B, each counting what it paid. A button listens to the
/// advertising layer only while its own video runs, so what it pays follows the videos it showed.
/// </summary>
public class RewardButtonTests
{
    private sealed class TwoButtons
    {
        public readonly ZenkaraRewardBtn A, B;
        public int paidA, paidB;

        public TwoButtons()
        {
            var canvas = UiFactory.Canvas("RewardTestCanvas", sortOrder: 40).Object;
            A = ZenkaraRewardBtn.AddTo(WindowLook.Button(canvas, "RewardA", "A", new(0.3f, 0.2f), default, new(300, 90), WindowLook.Tone.Go));
            B = ZenkaraRewardBtn.AddTo(WindowLook.Button(canvas, "RewardB", "B", new(0.7f, 0.2f), default, new(300, 90), WindowLook.Tone.Go));
            A.onShow.Add(() => paidA++);
            B.onShow.Add(() => paidB++);
        }
    }

    /// <summary>
    /// Steps, space-separated: A or B presses that button (a click while no ad covers the window, else a call
    /// as a second press would be), "load" waits for a video to load, "end" watches the video to its end,
    /// "close" clicks the close control.
    /// </summary>
    [Theory]
    [InlineData("A load B end close", 0, 1)]                  // pressed while not ready: B's video does not pay A
    [InlineData("A load A end close", 1, 0)]                  // a not-ready press, then a ready one: one video, one reward
    [InlineData("load A A end close", 1, 0)]                  // pressed again while its video runs
    [InlineData("load A close", 0, 0)]                        // closed before its end
    [InlineData("load A close load B end close", 0, 1)]       // closed early, and a later video of another button
    [InlineData("load A end close load A end close", 2, 0)]   // two videos, two rewards
    [InlineData("load A end close load B end close", 1, 1)]
    public void A_button_pays_once_for_each_of_its_own_videos_watched_to_the_end(string steps, int expectA, int expectB)
    {
        using var s = new AdsScene();
        var buttons = new TwoButtons();
        s.Step();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "A": Press(s, buttons.A, "RewardA"); break;
                case "B": Press(s, buttons.B, "RewardB"); break;
                case "load": s.UntilVideoLoaded(); break;
                case "end": s.RunUntil(() => s.Network.ShowingEnded, s.Network.VideoSeconds + 1); break;
                case "close": s.Tap(AdOverlay.CloseName); break;
                default: throw new ArgumentException(step);
            }
        }
        s.Step(5);

        Assert.Equal((expectA, expectB), (buttons.paidA, buttons.paidB));
        Assert.False(buttons.A.IsWaiting || buttons.B.IsWaiting, "no button waits once its video has closed");
        Assert.Equal(0, AdsManager.RewardedVideo.SuccessListeners);
        Assert.Equal(0, AdsManager.RewardedVideo.ClosedListeners);
    }

    private static void Press(AdsScene s, ZenkaraRewardBtn button, string name)
    {
        if (s.Network.Showing == null) s.Tap(name);
        else button.ShowRewardedVideo();
    }

    [Fact]
    public void A_press_before_the_video_has_loaded_says_so_asks_for_one_and_leaves_nothing_waiting()
    {
        using var s = new AdsScene();
        var buttons = new TwoButtons();
        s.Step();
        Assert.False(AdsManager.RewardedVideo.IsReady);

        s.Tap("RewardA");

        Assert.Equal(1, s.Count("Reward based video ad is not ready yet"));
        Assert.Null(s.Network.Showing);
        Assert.False(buttons.A.IsWaiting);
        s.UntilVideoLoaded();
    }

    [Fact]
    public void A_button_destroyed_while_its_video_runs_lets_go_of_the_layer()
    {
        using var s = new AdsScene();
        var buttons = new TwoButtons();
        s.UntilVideoLoaded();
        s.Tap("RewardA");
        Assert.True(buttons.A.IsWaiting);

        SceneObject.Destroy(buttons.A.Object);
        s.RunUntil(() => s.Network.ShowingEnded, s.Network.VideoSeconds + 1);
        s.Tap(AdOverlay.CloseName);

        Assert.Equal(0, buttons.paidA);
        Assert.Equal(0, AdsManager.RewardedVideo.SuccessListeners);
    }

    [Fact]
    public void Offline_the_button_says_so_and_a_press_shows_the_alert_and_no_video()
    {
        using var s = new AdsScene();
        s.Rt.Services.Set<NetworkStatus>(new Offline());
        var buttons = new TwoButtons();
        s.UntilVideoLoaded();

        Assert.Equal(ZenkaraRewardBtn.NoInternetText, buttons.A.btnText!.Text);
        s.Tap("RewardA");

        Assert.Null(s.Network.Showing);
        Assert.True(Driftwood.Game.Data.AlertWindow.Instance.IsOpen);
        Assert.False(buttons.A.IsWaiting);
    }

    private sealed class Offline : NetworkStatus
    {
        public override NetworkReachability Reachability => NetworkReachability.NotReachable;
    }
}
