using Driftwood.Game.AdvertisingPack;
using Driftwood.Platform;

namespace Driftwood.Game.Ads;

/// <summary>
/// Sets the advertising layer up at start-up and shows an interstitial (and the banner) on a timer once the
/// game has been started from the menu: at 1.5 s of the application's time, then every 90 s. Time out of
/// focus does not count: the timer stands still and the next ad moves back by the time away. One helper
/// outlives every scene load; a later one (the menu built again) removes itself.
/// </summary>
public sealed class AdsHelper : Behaviour
{
    public const string ObjectName = "AdsHelper";

    public static bool adsShowAllowed { get => AdsManager.S.adsShowAllowed; set => AdsManager.S.adsShowAllowed = value; }
    public static bool intervalAdsEnabled { get => AdsManager.S.intervalAdsEnabled; set => AdsManager.S.intervalAdsEnabled = value; }
    public static bool isBannerShowed { get => AdsManager.S.isBannerShowed; set => AdsManager.S.isBannerShowed = value; }
    public static bool isGameStarted { get => AdsManager.S.isGameStarted; set => AdsManager.S.isGameStarted = value; }
    public static bool isTimerStay { get => AdsManager.S.isTimerStay; set => AdsManager.S.isTimerStay = value; }

    /// <summary>The helper of the running game, if one was set up.</summary>
    public static AdsHelper? Instance => AdsManager.S.helper is { IsAlive: true } h ? h : null;

    public float nextTimeToShowAds = 1.5f;
    public float adsInterval = 90f;
    public float lastAdTime;
    public float lastInFocusTime;
    public float outOfFocusTime;

    /// <summary>Adds the helper to the menu each time the menu loads (the first one stays, later ones go).</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Scenes.SceneLoaded += s =>
        {
            if (s.BuildIndex == 0) new SceneObject(ObjectName).AddComponent<AdsHelper>();
        };
        AdsAutomation.Register(rt);
    }

    protected override void OnCreate()
    {
        var s = AdsManager.S;
        if (s.helperSetUp)
        {
            SceneObject.Destroy(Object);
            return;
        }
        s.helper = this;
        AdsManager.Init();
        s.helperSetUp = true;
        Object.KeepAcrossLoads = true;
    }

    protected override void OnUpdate()
    {
        if (AdsManager.S.helper != this || !isGameStarted) return;
        CheckIntervalAd();
    }

    public void CheckIntervalAd()
    {
        if (isTimerStay) return;
        // an advertisement that comes due while a picture is composed waits for the player to come back to play
        if (Photo.PhotoMode.Find(Object.Runtime) is { IsActive: true }) return;
        if (Time.UnscaledTime >= nextTimeToShowAds)
        {
            nextTimeToShowAds = Time.UnscaledTime + adsInterval;
            TryShowAds();
        }
    }

    public void TryShowAds()
    {
        if (!adsShowAllowed) return;
        AdsManager.Interstitial.Show();
        if (!isBannerShowed) AdsManager.Banner.Show();
        else if (!AdsManager.Banner.IsReady) AdsManager.Banner.Show();
        lastAdTime = Time.UnscaledTime;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (AdsManager.S.helper != this) return;
        // the time away is measured on the clock the interval runs on, so it is given back exactly
        float now = Time.UnscaledTime;
        if (!focused)
        {
            isTimerStay = true;
            lastInFocusTime = now;
            return;
        }
        // a second "focused" without a loss between adds no time away
        if (!isTimerStay) return;
        isTimerStay = false;
        outOfFocusTime = now - lastInFocusTime;
        lastInFocusTime = now;
        if (lastAdTime > 0) lastAdTime += outOfFocusTime;
        if (intervalAdsEnabled) nextTimeToShowAds += outOfFocusTime;
    }
}
