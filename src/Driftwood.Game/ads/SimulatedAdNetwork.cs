using Driftwood.Platform;

namespace Driftwood.Game.Ads;

/// <summary>The banner's size class; the desktop strip is one size whatever is asked.</summary>
public enum AdSize { Banner, SmartBanner }

public enum AdPosition { Top, Bottom }

/// <summary>An ad request; the simulated network needs nothing in it.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty => new();
}

/// <summary>
/// The advertising network the game talks to. The desktop has no ads SDK, so the game carries its own
/// stand-in: ads "load" after a short wait of real time, can be told to fail, and show as the game's own
/// full-window card (<see cref="AdOverlay"/>) with a countdown and a close control. Nothing is fetched from
/// anywhere. Every event is raised on the main loop: a load when its wait is over, the rest when the player
/// (or a test) shows or closes an ad. One network per running game, so tests run worlds side by side.
/// </summary>
public sealed class SimulatedAdNetwork
{
    public const string FailMessage = "No fill: the simulated network is set to fail";
    public const string BusyMessage = "Ad network: another advertisement is showing; this one stays loaded";

    private readonly GameRuntime rt;
    private readonly List<SimAd> loading = new();
    private SimRewardBasedVideoAd? video;

    private SimulatedAdNetwork(GameRuntime rt)
    {
        this.rt = rt;
        Fails = rt.Services.Get<GameSettings>()?.AdsNetworkFails ?? false;
    }

    public static SimulatedAdNetwork For(GameRuntime rt) => rt.Services.GetOrAdd(() => new SimulatedAdNetwork(rt));

    /// <summary>Real seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 2f;
    /// <summary>Every load fails after its wait (the setting "adsNetworkFails", or a test).</summary>
    public bool Fails { get; set; }
    /// <summary>How long an interstitial runs before it says it can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 5f;
    /// <summary>How long a rewarded video runs; closed before its end it pays nothing.</summary>
    public float VideoSeconds { get; set; } = 10f;
    public string RewardType { get; set; } = "coins";
    public double RewardAmount { get; set; } = 1;

    public string? ApplicationId { get; private set; }
    public bool Initialized => ApplicationId != null;

    /// <summary>The full-window ad on screen now, if any.</summary>
    public SimFullScreenAd? Showing { get; private set; }
    /// <summary>Real seconds the ad on screen still runs (0 once it has ended).</summary>
    public float ShowingLeft { get; private set; }
    /// <summary>True once the ad on screen has run to its end (for a video: the reward is earned).</summary>
    public bool ShowingEnded { get; private set; }
    /// <summary>The banner on screen, if any.</summary>
    public SimBannerView? Banner { get; private set; }
    /// <summary>Raised when a full-window ad comes or goes, or the banner shows or hides.</summary>
    public event Action? ShowingChanged;

    public void Initialize(string applicationId)
    {
        ApplicationId = applicationId;
        rt.Log.Info($"Ad network: initialised for {applicationId} (simulated, nothing leaves the game)");
        AdOverlay.EnsureFor(rt);
    }

    public SimInterstitialAd NewInterstitial(string unitId) => new(this, unitId);

    /// <summary>The one rewarded-video object the network shares.</summary>
    public SimRewardBasedVideoAd RewardBasedVideo => video ??= new SimRewardBasedVideoAd(this);

    public SimBannerView NewBanner(string unitId, AdSize size, AdPosition position) => new(this, unitId, size, position);

    internal double Now => rt.TimeState.RealtimeSinceStartup;

    internal void StartLoad(SimAd ad)
    {
        if (ad.IsLoaded || ad.destroyed || loading.Contains(ad)) return;
        ad.loadDoneAt = Now + LoadSeconds;
        loading.Add(ad);
    }

    internal void Forget(SimAd ad)
    {
        loading.Remove(ad);
        if (Showing == ad) { Showing = null; ShowingEnded = false; ShowingLeft = 0; Changed(); }
        if (Banner == ad) { Banner = null; Changed(); }
    }

    private void Changed() => Raise(ShowingChanged, "shown");

    internal bool Open(SimFullScreenAd ad, float seconds)
    {
        if (Showing != null)
        {
            rt.Log.Warning(BusyMessage);
            return false;
        }
        Showing = ad;
        ShowingLeft = seconds;
        ShowingEnded = false;
        Changed();
        return true;
    }

    internal void ShowBanner(SimBannerView banner)
    {
        if (Banner == banner) return;
        Banner = banner;
        Changed();
    }

    internal void HideBanner(SimBannerView banner)
    {
        if (Banner != banner) return;
        Banner = null;
        Changed();
    }

    /// <summary>One frame of the network: finished loads answer, the ad on screen counts down.</summary>
    public void Tick(float unscaledDelta)
    {
        if (loading.Count > 0)
        {
            var now = Now;
            foreach (var ad in loading.ToArray())
            {
                if (ad.loadDoneAt > now) continue;
                loading.Remove(ad);
                if (Fails) ad.RaiseFailed(FailMessage);
                else ad.RaiseLoaded();
            }
        }
        if (Showing != null && !ShowingEnded)
        {
            ShowingLeft = Math.Max(0f, ShowingLeft - Math.Max(0f, unscaledDelta));
            if (ShowingLeft <= 0f)
            {
                ShowingEnded = true;
                if (Showing is SimRewardBasedVideoAd v) v.RaiseFinished(RewardType, RewardAmount);
            }
        }
    }

    /// <summary>The close control: the ad on screen goes, early or not.</summary>
    public void CloseShowing()
    {
        var ad = Showing;
        if (ad == null) return;
        Showing = null;
        ShowingLeft = 0;
        ShowingEnded = false;
        Changed();
        ad.RaiseClosed();
    }

    /// <summary>Runs the game's handler of an ad event; one that throws is logged and play goes on.</summary>
    internal void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception ex) when (!rt.RethrowExceptions) { rt.Log.Exception(ex, "ad event " + what); }
        }
    }

    internal void Raise<T>(Action<T>? handlers, T arg, string what)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T>)h)(arg); }
            catch (Exception ex) when (!rt.RethrowExceptions) { rt.Log.Exception(ex, "ad event " + what); }
        }
    }

    internal void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, string what)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)h)(a, b); }
            catch (Exception ex) when (!rt.RethrowExceptions) { rt.Log.Exception(ex, "ad event " + what); }
        }
    }
}

/// <summary>What every ad of the network has: a load and its answer.</summary>
public abstract class SimAd
{
    internal readonly SimulatedAdNetwork network;
    internal double loadDoneAt;
    internal bool destroyed;

    protected SimAd(SimulatedAdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public string UnitId { get; protected set; }
    public bool IsLoaded { get; protected set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    internal void RaiseLoaded()
    {
        IsLoaded = true;
        network.Raise(OnAdLoaded, "loaded");
    }

    internal void RaiseFailed(string message) => network.Raise(OnAdFailedToLoad, message, "failed to load");
    protected void RaiseOpening() => network.Raise(OnAdOpening, "opening");
    internal virtual void RaiseClosed() => network.Raise(OnAdClosed, "closed");
    // the simulated ads lead nowhere outside the game, so this one is never raised; it is wired all the same
    protected void RaiseLeavingApplication() => network.Raise(OnAdLeavingApplication, "leaving application");
}

/// <summary>An ad that covers the window while it runs.</summary>
public abstract class SimFullScreenAd : SimAd
{
    protected SimFullScreenAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    public bool IsLoadedAd() => IsLoaded;
}

public sealed class SimInterstitialAd : SimFullScreenAd
{
    internal SimInterstitialAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    public void LoadAd(AdRequest request) => network.StartLoad(this);

    /// <summary>Shows a loaded interstitial once; an interstitial not loaded shows nothing.</summary>
    public void Show()
    {
        if (!IsLoaded || destroyed) return;
        if (!network.Open(this, network.InterstitialSeconds)) return;
        IsLoaded = false;
        RaiseOpening();
    }

    public void Destroy()
    {
        destroyed = true;
        IsLoaded = false;
        network.Forget(this);
    }
}

/// <summary>The shared rewarded video: loads, shows, counts down, and pays when it has run to its end.</summary>
public sealed class SimRewardBasedVideoAd : SimFullScreenAd
{
    internal SimRewardBasedVideoAd(SimulatedAdNetwork network) : base(network, "") { }

    public event Action? OnAdStarted;
    public event Action<string, double>? OnAdRewarded;
    public event Action? OnAdCompleted;

    public void LoadAd(AdRequest request, string unitId)
    {
        UnitId = unitId;
        network.StartLoad(this);
    }

    public void Show()
    {
        if (!IsLoaded) return;
        if (!network.Open(this, network.VideoSeconds)) return;
        IsLoaded = false;
        RaiseOpening();
        network.Raise(OnAdStarted, "started");
    }

    internal void RaiseFinished(string type, double amount)
    {
        network.Raise(OnAdRewarded, type, amount, "rewarded");
        network.Raise(OnAdCompleted, "completed");
    }
}

/// <summary>The banner: a strip along the top of the window once it has loaded and been shown.</summary>
public sealed class SimBannerView : SimAd
{
    internal SimBannerView(SimulatedAdNetwork network, string unitId, AdSize size, AdPosition position) : base(network, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool Visible => network.Banner == this;

    public void LoadAd(AdRequest request) => network.StartLoad(this);

    public void Show()
    {
        if (IsLoaded && !destroyed) network.ShowBanner(this);
    }

    public void Hide() => network.HideBanner(this);

    public void Destroy()
    {
        destroyed = true;
        IsLoaded = false;
        network.Forget(this);
    }
}
