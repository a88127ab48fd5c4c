using Driftwood.Game;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>The real island for a benchmark: a runtime on a scratch data folder, the game scene started as the menu's button would.</summary>
internal sealed class BenchIsland : IDisposable
{
    public GameRuntime Rt { get; } = new();
    private readonly DataFolders folders;

    public BenchIsland(int? seed = null)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "driftwood-bench-" + Guid.NewGuid().ToString("N"));
        folders = new DataFolders(scratch, ItemCatalogueBenchmarks.FindContent(), Path.Combine(scratch, "config"));
        if (folders.Prepare() is { } problem) throw new InvalidOperationException(problem);
        Rt.UseDataFolders(folders);
        using var entered = Rt.Enter();
        if (seed is { } s) GameRandom.Use(Rt, s);
        GameSetup.Configure(Rt);
        GameSetup.StartIn(Rt, "game");
    }

    /// <summary>
    /// Plays on until the spawn points have filled the world (to its cap, or until none has had room for
    /// another creature for half a minute), so a steady-state frame is not one where a creature comes out.
    /// </summary>
    public void SettleCreatures()
    {
        using var entered = Rt.Enter();
        var world = Driftwood.Game.World.BotSpawnPoint.AllBotsOf(Rt);
        int last = world.Count;
        float quiet = 0, played = 0;
        while (quiet < 30f && played < 600f && world.Count < 14)
        {
            Rt.Step(1 / 60f);
            played += 1 / 60f;
            if (world.Count != last) { last = world.Count; quiet = 0; }
            else quiet += 1 / 60f;
        }
    }

    public void Dispose()
    {
        Rt.Dispose();
        folders.Dispose();
        try { Directory.Delete(folders.PersistentPath, true); } catch (IOException) { }
    }
}
