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

    public void Dispose()
    {
        Rt.Dispose();
        folders.Dispose();
        try { Directory.Delete(folders.PersistentPath, true); } catch (IOException) { }
    }
}
