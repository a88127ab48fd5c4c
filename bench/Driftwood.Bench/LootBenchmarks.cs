using BenchmarkDotNet.Attributes;
using Driftwood.Game;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// Looting one unit into a backpack of 120 cells that holds 100 kinds, with the backpack's and the hot
/// panel's view refresh (fill level, placeholders, bars) that every loot runs. Target: under 0.2 ms.
/// </summary>
[MemoryDiagnoser]
public class LootBenchmarks
{
    private const int LootsPerIteration = 2000;

    private GameRuntime rt = null!;
    private BenchIsland island = null!;
    private GameController gm = null!;
    private InventoryBackpack backpack = null!;
    private ItemType[] targets = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        island = new BenchIsland();
        rt = island.Rt;
        using var _ = rt.Enter();
        rt.Step(1 / 60f);
        gm = rt.Instance<GameController>()!;
        backpack = rt.Instance<InventoryBackpack>()!;
        var items = rt.Instance<ItemsSetup>()!;

        foreach (var (kind, count) in backpack.Snapshot()) backpack.RemoveItem(kind, count);
        var kinds = items.itemsDictionary.Values.Where(s => s.type > ItemType.Fists).OrderByDescending(s => s.countInStack).Take(100).ToArray();
        backpack.maxSize = 120;
        foreach (var s in kinds) gm.LootTheItem(s.type, 1, hidden: true);
        // the units go to kinds whose one cell has room for a whole iteration's share, so the cell count stays 100
        targets = kinds.Where(s => s.countInStack >= 100).Select(s => s.type).ToArray();
        rt.Step(1 / 60f);
        if (backpack.currentSize != 100) throw new InvalidOperationException($"expected 100 cells in use, got {backpack.currentSize}");
    }

    [GlobalCleanup]
    public void End()
    {
        island.Dispose();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        using var _ = rt.Enter();
        foreach (var t in targets)
        {
            int extra = backpack.GetItemCount(t) - 1;
            if (extra > 0) backpack.RemoveItem(t, extra);
        }
        // placeholders replaced during the iteration go at the end of a frame, as in play
        rt.Step(1 / 60f);
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(LootsPerIteration)]
    public void LootOneUnit()
    {
        using var _ = rt.Enter();
        gm.LootTheItem(targets[next++ % targets.Length], 1, hidden: true);
    }
}
