namespace Driftwood.Game.AdvertisingPack;

/// <summary>
/// An ads network back-end as the advertising layer sees it: six notifications the facade fills with its
/// handlers, and the operations that show and ask after the three kinds of ad.
/// </summary>
public abstract class AbstractAdsController
{
    public Action OnInterstitialImpression = delegate { };
    public Action OnInterstitialFinished = delegate { };
    public Action OnRewardedVideoImpression = delegate { };
    public Action OnRewardedVideoSuccess = delegate { };
    public Action OnRewardedVideoClosed = delegate { };
    public Action OnBannerFailedToLoad = delegate { };

    public abstract void Init();
    public abstract void ShowInterstitial();
    public abstract void ShowRewardedVideo();
    public abstract void ShowBannerTop();
    public abstract bool IsInterstitialReady();
    public abstract bool IsRewardedVideoReady();
    public abstract bool IsBannerReady();
}
