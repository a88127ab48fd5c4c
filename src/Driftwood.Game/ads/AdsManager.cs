using Driftwood.Game.Ads;
using Driftwood.Platform;

namespace Driftwood.Game.AdvertisingPack;

/// <summary>
/// The advertising layer's facade: creates the back-end on first use and turns its notifications into the
/// events the game listens to. Static in use, but its state belongs to the running game (see <see cref="State"/>),
/// so worlds that run side by side in one process never share a back-end or a listener.
/// </summary>
public static class AdsManager
{
    public const string InterstitialImpressionEvent = "Interstitial impression";
    public const string RewardedVideoSuccessEvent = "Rewarded Video Succes";

    /// <summary>Everything the facade and the interval helper keep, once per running game.</summary>
    public sealed class State
    {
        public AbstractAdsController? adsController;
        public bool isInited;
        public bool allowInitOnRequest = true;
        // each starts with one no-op entry, so raising one never fails
        public Action interstitialImpression = delegate { };
        public Action interstitialFinished = delegate { };
        public Action videoImpression = delegate { };
        public Action videoSuccess = delegate { };
        public Action videoClosed = delegate { };
        // the interval helper's switches
        public bool adsShowAllowed = true;
        public bool intervalAdsEnabled = true;
        public bool isBannerShowed;
        public bool isGameStarted;
        public bool isTimerStay;
        public bool helperSetUp;
        public AdsHelper? helper;
    }

    private static Action Without(Action list, Action handler) => (Action?)Delegate.Remove(list, handler) ?? delegate { };

    public static State For(GameRuntime rt) => rt.Services.GetOrAdd(() => new State());
    internal static State S => For(GameRuntime.Current);

    public static AbstractAdsController? adsController => S.adsController;
    public static bool isInited => S.isInited;
    public static bool allowInitOnRequest { get => S.allowInitOnRequest; set => S.allowInitOnRequest = value; }

    /// <summary>Once: the back-end is made and initialised, and its notifications wired; later calls return at once.</summary>
    public static void Init()
    {
        var rt = GameRuntime.Current;
        var s = For(rt);
        if (s.isInited) return;
        var controller = new AdMobController(SimulatedAdNetwork.For(rt));
        s.adsController = controller;
        controller.Init();
        controller.OnInterstitialImpression += () =>
        {
            Analytics.Report(InterstitialImpressionEvent);
            Raise(s.interstitialImpression, "Interstitial.OnImpression");
        };
        controller.OnInterstitialFinished += () => Raise(s.interstitialFinished, "Interstitial.OnFinished");
        controller.OnRewardedVideoImpression += () => Raise(s.videoImpression, "RewardedVideo.OnImpression");
        controller.OnRewardedVideoSuccess += () =>
        {
            Raise(s.videoSuccess, "RewardedVideo.OnSuccess");
            Analytics.Report(RewardedVideoSuccessEvent);
        };
        controller.OnRewardedVideoClosed += () => Raise(s.videoClosed, "RewardedVideo.OnClosed");
        controller.OnBannerFailedToLoad += () => { };
        s.isInited = true;
    }

    private static AbstractAdsController? Ready()
    {
        var s = S;
        if (!s.isInited && s.allowInitOnRequest) Init();
        return s.adsController;
    }

    // one listener that throws must not keep the others (a reward, the analytics line) from their turn
    private static void Raise(Action handlers, string what)
    {
        var rt = GameRuntime.Current;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception ex) when (!rt.RethrowExceptions) { rt.Log.Exception(ex, what); }
        }
    }

    public static class Interstitial
    {
        public static event Action OnImpression { add => S.interstitialImpression += value; remove => S.interstitialImpression = Without(S.interstitialImpression, value); }
        public static event Action OnFinished { add => S.interstitialFinished += value; remove => S.interstitialFinished = Without(S.interstitialFinished, value); }

        public static void Show() => Ready()?.ShowInterstitial();
        public static bool IsReady => S is { isInited: true, adsController: { } c } && c.IsInterstitialReady();
    }

    public static class RewardedVideo
    {
        public static event Action OnImpression { add => S.videoImpression += value; remove => S.videoImpression = Without(S.videoImpression, value); }
        public static event Action OnSuccess { add => S.videoSuccess += value; remove => S.videoSuccess = Without(S.videoSuccess, value); }
        public static event Action OnClosed { add => S.videoClosed += value; remove => S.videoClosed = Without(S.videoClosed, value); }

        public static void Show() => Ready()?.ShowRewardedVideo();
        public static bool IsReady => S is { isInited: true, adsController: { } c } && c.IsRewardedVideoReady();
        /// <summary>Listeners of the success event beside the facade's own no-op entry (a leak shows here).</summary>
        public static int SuccessListeners => S.videoSuccess.GetInvocationList().Length - 1;
        public static int ClosedListeners => S.videoClosed.GetInvocationList().Length - 1;
    }

    public static class Banner
    {
        public static void Show() => Ready()?.ShowBannerTop();
        public static bool IsReady => S is { isInited: true, adsController: { } c } && c.IsBannerReady();
    }
}
