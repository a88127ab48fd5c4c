using Driftwood.Game.Ads;
using Driftwood.Game.AdvertisingPack;
using Driftwood.Game.Core;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Ads;

/// <summary>The machine is online as far as the game asks (the reward button checks before it shows a video).</summary>
internal sealed class Online : NetworkStatus
{
    public override NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;
}

/// <summary>
/// The game as a player opens it: the menu with the advertising layer set up, a real data folder (prefs,
/// analytics.jsonl), the start button leading to the island. Keeps the times of the interstitials that opened
/// and every line the game logged.
/// </summary>
internal sealed class AdsScene : TestHost, IDisposable
{
    private readonly DataFolders folders;

    public AdsScene(float frame = 1f / 20f, GameSettings? settings = null)
        : this(frame, settings, MakeFolders()) { }

    private AdsScene(float frame, GameSettings? settings, DataFolders folders) : base(frame, folders: folders)
    {
        this.folders = folders;
        Dir = folders.PersistentPath;
        GameRandom.Use(Rt, 5);
        Rt.Services.Set<NetworkStatus>(new Online());
        if (settings != null) Rt.Services.Set(settings);
        GameSetup.Configure(Rt);
        Rt.Log.MessageLogged += e => Logged.Add(e.Text);
        GameSetup.StartIn(Rt, null);
        AdsManager.Interstitial.OnImpression += () => Impressions.Add(Rt.TimeState.UnscaledTime);
        Step();
    }

    private static DataFolders MakeFolders()
    {
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-ads-" + Guid.NewGuid().ToString("N"));
        var f = new DataFolders(dir, DataFolders.DefaultReadOnlyPath(), Path.Combine(dir, "config"));
        var problem = f.Prepare();
        if (problem != null) throw new InvalidOperationException(problem);
        return f;
    }

    public string Dir { get; }
    public List<string> Logged { get; } = new();
    /// <summary>Unscaled time of each interstitial that opened.</summary>
    public List<float> Impressions { get; } = new();
    public SimulatedAdNetwork Network => SimulatedAdNetwork.For(Rt);
    public GameController? Gm => Rt.Instance<GameController>();
    public AdsHelper Helper => AdsHelper.Instance!;
    public string Scene => Rt.Scenes.ActiveScene?.Name ?? "";

    /// <summary>The menu's start button, clicked, and the island loaded.</summary>
    public void StartFromMenu()
    {
        Tap(MenuManager.StartButtonName);
        RunUntil(() => Scene == IslandScene.Name && Gm != null, 5f);
        Step();
        // a player who skips the opening: no tutorial pauses the long play these tests make
        IntroPages.SkipOpening(Rt);
    }

    /// <summary>Plays on, closing each full-window ad with its close control a second after it opened.</summary>
    public void PlayClosingAds(float seconds)
    {
        float shownFor = 0;
        RunFor(seconds, () =>
        {
            if (Network.Showing == null) { shownFor = 0; return; }
            shownFor += FrameSeconds;
            if (shownFor >= 1f) Tap(AdOverlay.CloseName);
        });
    }

    /// <summary>Steps until the rewarded video has loaded.</summary>
    public void UntilVideoLoaded() => RunUntil(() => AdsManager.RewardedVideo.IsReady, 10f);

    public int Count(string line) => Logged.Count(l => l == line);

    public new void Dispose()
    {
        base.Dispose();
        folders.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
