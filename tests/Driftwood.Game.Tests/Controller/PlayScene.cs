using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>
/// The game scene as the player gets it: the real scenes and content, a real data folder with its
/// prefs.json, stepped frame by frame. <see cref="Restart"/> quits and starts again on the same folder,
/// the way a player comes back to a saved game. Each start is a fresh <see cref="Driftwood.Testing.TestHost"/>
/// on the same folder; the scene's stepping and input go through it.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool ownsFolder;
    private DataFolders folders = null!;

    /// <param name="opening">
    /// Play the opening as a new player gets it (the intro pages, then the tutorial on a first run). Without it
    /// the scene starts past the opening, as a player who skips it, so play is not paused by the tutorial.
    /// </param>
    public PlayScene(Action<PrefsData>? beforeStart = null, string? dataDir = null, int seed = 11, bool opening = false)
    {
        Dir = dataDir ?? Path.Combine(Path.GetTempPath(), "driftwood-play-" + Guid.NewGuid().ToString("N"));
        ownsFolder = dataDir == null;
        this.opening = opening;
        Start(beforeStart, seed);
    }

    private readonly bool opening;

    public string Dir { get; }
    /// <summary>The host the game runs on now; a restart replaces it.</summary>
    public TestHost TestHost { get; private set; } = null!;
    public GameRuntime Rt => TestHost.Rt;
    public GameController Gm => Rt.Instance<GameController>()!;
    public InventoryBackpack Backpack => Rt.Instance<InventoryBackpack>()!;
    public InventoryHotPanel Hot => Rt.Instance<InventoryHotPanel>()!;
    public BoxPack Box => Rt.Instance<BoxPack>()!;
    public InventoryBackpackBox Mirror => Rt.Instance<InventoryBackpackBox>()!;
    public LootJournal Journal => Rt.Instance<LootJournal>()!;
    public InventoryWindows Windows => Rt.Instance<InventoryWindows>()!;
    public LootButton LootButton => Rt.Instance<LootButton>()!;
    public ItemsSetup Items => Rt.Instance<ItemsSetup>()!;

    private void Start(Action<PrefsData>? beforeStart, int seed)
    {
        folders = new DataFolders(Dir, DataFolders.DefaultReadOnlyPath(), Path.Combine(Dir, "config"));
        var problem = folders.Prepare();
        if (problem != null) throw new InvalidOperationException(problem);
        TestHost = new TestHost(Frame, folders: folders);
        GameRandom.Use(Rt, seed);
        GameSetup.Configure(Rt);
        beforeStart?.Invoke(Rt.Prefs);
        GameSetup.StartIn(Rt, "game");
        Step(2);
        if (!opening) Scenes.IntroPages.SkipOpening(Rt);
    }

    /// <summary>Quits (the store is written as on a real exit) and starts again on the same data folder.</summary>
    public void Restart(Action<PrefsData>? beforeStart = null)
    {
        Quit();
        Start(beforeStart, 12);
    }

    public void Step(int frames = 1) => TestHost.Step(frames);

    /// <summary>Steps whole frames until <paramref name="seconds"/> of play have passed.</summary>
    public void Run(float seconds) => TestHost.RunFor(seconds);

    /// <inheritdoc cref="TestHost.RunUntil"/>
    public int RunUntil(Func<bool> condition, float seconds, Func<string>? state = null,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = "") =>
        TestHost.RunUntil(condition, seconds, state, what);

    /// <summary>Holds a key down for one frame and lets it go the next.</summary>
    public void Press(Key key) => TestHost.Tap(key);

    /// <summary>Clicks the shown UI object of that name, the way the script runner's tap does.</summary>
    public void Tap(string name) => TestHost.Tap(name);

    public int Count(ItemType kind) => Backpack.HaveItem(kind) ? Backpack.GetItemCount(kind) : 0;

    public Transform Player => Gm.pltr!;

    public void StandAt(Vector3 position) => IslandAutomation.Teleport(Player.Object, position);

    public string[] Lines(LogLevel level) => TestHost.Lines(level);

    public int LogCount(string text) => TestHost.LogCount(text);

    private void Quit()
    {
        TestHost.Dispose();
        folders.Dispose();
    }

    public void Dispose()
    {
        Quit();
        if (ownsFolder)
            try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
