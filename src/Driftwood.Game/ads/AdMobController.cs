/*
 * Connects the ad network's events to the notifications declared by the base class and carries out
 * its show and readiness calls. Init must come first: it starts the network, hooks up the rewarded
 * video and begins loading that and an interstitial, whereas a banner is loaded only when
 * ShowBannerTop asks for one. From then on the handlers drive the cycle, reporting to the base
 * class's delegates and requesting the next ad after a close. Interstitials and banners get a new
 * object with new handlers per request, while the rewarded video object is kept and loaded again.
 */
using Driftwood.Game.AdvertisingPack;
using Driftwood.Platform;

namespace Driftwood.Game.Ads;

/// <summary>
/// The one ads back-end, over the game's own ad network. One interstitial and one rewarded video are kept
/// loading or loaded: a new one is asked for after each close and after each show that found none ready.
/// Every answer of the network is written to the log first.
/// </summary>
public sealed class AdMobController : AbstractAdsController
{
    // the network's publisher number with the game's application and unit numbers
    public string applicationIdAdmob = "ca-app-pub-2026000000000000~4207311001";
    public string unitIdInterstitial = "ca-app-pub-2026000000000000/4207311101";
    public string unitIdRewardedVideo = "ca-app-pub-2026000000000000/4207311201";
    public string unitIdBannerView = "ca-app-pub-2026000000000000/4207311301";

    public SimRewardBasedVideoAd? rewardBasedVideo;
    public SimInterstitialAd? interstitial;
    public SimBannerView? bannerView;
    /// <summary>
    /// Set by HandleAdLoaded; until then ShowBannerTop requests a banner instead of showing one.
    /// </summary>
    public bool isBannerLoaded;

    private readonly SimulatedAdNetwork network;

    public AdMobController(SimulatedAdNetwork network) => this.network = network;

    public override void Init()
    {
        // The network is initialized before any ad object is taken from it or any load is
        // requested.
        network.Initialize(applicationIdAdmob);
        rewardBasedVideo = network.RewardBasedVideo;
        RequestInterstitial();
        // Hooked up here once, not in RequestRewardBasedVideo, because that reuses the same object
        // and would add each handler again on every load, reporting one video several times.
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdCompleted += HandleRewardBasedVideoCompleted;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        RequestRewardBasedVideo();
    }

    private void RequestInterstitial()
    {
        // The previous interstitial is destroyed before its field is overwritten, as no other
        // reference to it is kept here. On the first call there is none, and the null check skips
        // this.
        interstitial?.Destroy();
        interstitial = network.NewInterstitial(unitIdInterstitial);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        // Loading starts only after the handlers are attached, so no answer can arrive unheard.
        interstitial.LoadAd(AdRequest.Empty);
    }

    /// <summary>
    /// Does nothing before Init, when there is no rewarded video object yet.
    /// </summary>
    private void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(AdRequest.Empty, unitIdRewardedVideo);

    private void RequestBanner()
    {
        // a banner asked for again replaces the one before, so two never answer
        bannerView?.Destroy();
        bannerView = network.NewBanner(unitIdBannerView, AdSize.Banner, AdPosition.Top);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(AdRequest.Empty);
    }

    /// <summary>
    /// When none is ready, this call shows nothing: it starts a load, and the caller has to ask
    /// again later, since HandleInterstitialLoaded only logs.
    /// </summary>
    public override void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoadedAd()) interstitial.Show();
        else
        {
            Log.Info("Interstitial is not ready yet");
            RequestInterstitial();
        }
    }

    public override void ShowRewardedVideo()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoadedAd()) rewardBasedVideo.Show();
        else
        {
            Log.Info("Reward based video ad is not ready yet");
            RequestRewardBasedVideo();
        }
    }

    /// <summary>
    /// Unlike the other two kinds, a banner that was not ready appears without a second call,
    /// because HandleAdLoaded shows it as soon as it arrives.
    /// </summary>
    public override void ShowBannerTop()
    {
        if (!isBannerLoaded || bannerView == null)
        {
            Log.Info("Banner View ad is not ready yet");
            RequestBanner();
            return;
        }
        bannerView.Show();
        Ads.AdsHelper.isBannerShowed = true;
    }

    /// <summary>
    /// False before Init, during loading and after a failed load, so it can be polled at any time.
    /// </summary>
    public override bool IsInterstitialReady() => interstitial != null && interstitial.IsLoadedAd();
    public override bool IsRewardedVideoReady() => rewardBasedVideo != null && rewardBasedVideo.IsLoadedAd();
    /// <summary>Whether a banner has loaded (and so can be shown).</summary>
    public override bool IsBannerReady() => isBannerLoaded && bannerView is { IsLoaded: true };

    // ---- interstitial

    private void HandleInterstitialLoaded() => Log.Info("HandleInterstitialLoaded event received");
    /// <summary>
    /// No retry happens here; the next request comes from a ShowInterstitial call that finds
    /// nothing ready.
    /// </summary>
    private void HandleInterstitialFailedToLoad(string message) => Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);

    private void HandleInterstitialOpened()
    {
        Log.Info("HandleInterstitialOpened event received");
        // Called without a null check: the base class fills its delegates with empty ones, so
        // whoever replaces them must not assign null.
        OnInterstitialImpression();
    }

    private void HandleInterstitialClosed()
    {
        Log.Info("HandleInterstitialClosed event received");
        // Listeners run before the replacement is requested, so during this call the field still
        // holds the interstitial that just closed.
        OnInterstitialFinished();
        RequestInterstitial();
    }

    private void HandleInterstitialLeftApplication() => Log.Info("HandleInterstitialLeftApplication event received");

    // ---- rewarded video

    private void HandleRewardBasedVideoLoaded() => Log.Info("HandleRewardBasedVideoLoaded event received");
    /// <summary>
    /// As with interstitials, a failed load waits for the next ShowRewardedVideo call to be tried
    /// again.
    /// </summary>
    private void HandleRewardBasedVideoFailedToLoad(string message) => Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    private void HandleRewardBasedVideoOpened() => Log.Info("HandleRewardBasedVideoOpened event received");

    /// <summary>
    /// The impression is reported when playback starts; the earlier opening of the ad is only
    /// logged.
    /// </summary>
    private void HandleRewardBasedVideoStarted()
    {
        Log.Info("HandleRewardBasedVideoStarted event received");
        OnRewardedVideoImpression();
    }

    private void HandleRewardBasedVideoClosed()
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        // Raised for every close, whether or not the video completed, so listeners must take
        // success from OnRewardedVideoSuccess alone.
        OnRewardedVideoClosed();
        RequestRewardBasedVideo();
    }

    /// <summary>
    /// This is what grants success to the listeners, separately from the close that requests the
    /// next video.
    /// </summary>
    private void HandleRewardBasedVideoCompleted()
    {
        Log.Info("HandleRewardBasedVideoCompleted event received");
        OnRewardedVideoSuccess();
    }

    // the reward itself follows the completed event; what the network says it is worth is only logged
    private void HandleRewardBasedVideoRewarded(string type, double amount) =>
        Log.Info("HandleRewardBasedVideoRewarded event received for " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + type);

    private void HandleRewardBasedVideoLeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    // ---- banner

    private void HandleAdLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        // Set before showing, so later ShowBannerTop calls go straight to Show without another
        // request.
        isBannerLoaded = true;
        bannerView?.Show();
    }

    private void HandleAdFailedToLoad(string message)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);
        // The loaded flag is untouched, so after a failed first load the next ShowBannerTop call
        // requests a banner again.
        OnBannerFailedToLoad();
    }

    private void HandleAdOpened() => Log.Info("HandleAdOpened event received");
    private void HandleAdClosed() => Log.Info("HandleAdClosed event received");
    private void HandleAdLeftApplication() => Log.Info("HandleAdLeavingApplication event received");
}
