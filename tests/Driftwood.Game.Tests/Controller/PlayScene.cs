using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>
/// The game scene as the player gets it: the real scenes and content, a real data folder with its
/// prefs.json, stepped frame by frame. <see cref="Restart"/> quits and starts again on the same folder,
/// the way a player comes back to a saved game.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool ownsFolder;
    private DataFolders folders = null!;
    private GameRuntime.EnterScope entered;

    public PlayScene(Action<PrefsData>? beforeStart = null, string? dataDir = null, int seed = 11)
    {
        Dir = dataDir ?? Path.Combine(Path.GetTempPath(), "driftwood-play-" + Guid.NewGuid().ToString("N"));
        ownsFolder = dataDir == null;
        Start(beforeStart, seed);
    }

    public string Dir { get; }
    public GameRuntime Rt { get; private set; } = null!;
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
        Rt = new GameRuntime { RethrowExceptions = true };
        Rt.UseDataFolders(folders);
        entered = Rt.Enter();
        GameRandom.Use(Rt, seed);
        GameSetup.Configure(Rt);
        beforeStart?.Invoke(Rt.Prefs);
        GameSetup.StartIn(Rt, "game");
        Step(2);
    }

    /// <summary>Quits (the store is written as on a real exit) and starts again on the same data folder.</summary>
    public void Restart(Action<PrefsData>? beforeStart = null)
    {
        Quit();
        Start(beforeStart, 12);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Step(Frame);
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public void Press(Key key)
    {
        Rt.Input.SetKey(key, true);
        Step();
        Rt.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Clicks the shown UI object of that name, the way the script runner's tap does.</summary>
    public void Tap(string name)
    {
        UiSystem.Of(Rt).Layout();
        if (!UiSystem.Of(Rt).Tap(name, out var reason)) throw new InvalidOperationException($"tap {name}: {reason}");
        Step();
    }

    public int Count(ItemType kind) => Backpack.HaveItem(kind) ? Backpack.GetItemCount(kind) : 0;

    public Transform Player => Gm.pltr!;

    public void StandAt(Vector3 position) => IslandAutomation.Teleport(Player.Object, position);

    public string[] Lines(LogLevel level) => Rt.Log.Recent.Where(e => e.Level == level).Select(e => e.Text).ToArray();

    public int LogCount(string text) => Rt.Log.Recent.Count(e => e.Text == text);

    private void Quit()
    {
        entered.Dispose();
        Rt.Dispose();
        folders.Dispose();
    }

    public void Dispose()
    {
        Quit();
        if (ownsFolder)
            try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
