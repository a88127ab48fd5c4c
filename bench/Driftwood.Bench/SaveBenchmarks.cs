using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// The island's whole save: a full backpack (every cell taken), 200 felled spots, the hot panel and the worn
/// clothes. <c>SaveAll</c> is timed with the store written to disk (temporary file, flush to disk, rename),
/// target ≤ 10 ms; <c>LoadAll</c> of the same into an emptied backpack, target ≤ 50 ms. The hundred
/// buildings join both once the buildings' saver is hooked in (<see cref="GameSaver.builds"/>): add them in
/// <see cref="SaveScene.Fill"/>.
/// </summary>
internal static class SaveScene
{
    public static (BenchIsland island, GameSaver saver) Fill()
    {
        var island = new BenchIsland(seed: 7);
        using var _ = island.Rt.Enter();
        for (int i = 0; i < 3; i++) island.Rt.Step(1 / 60f);
        var gm = island.Rt.Instance<GameController>()!;
        var backpack = island.Rt.Instance<InventoryBackpack>()!;
        var items = island.Rt.Instance<ItemsSetup>()!;
        foreach (var s in items.itemsDictionary.Values)
        {
            if (backpack.currentSize >= backpack.maxSize) break;
            if (s.type is ItemType.None or ItemType.Fists || backpack.HaveItem(s.type)) continue;
            gm.LootTheItem(s.type, Math.Max(1, s.countInStack), hidden: true);
        }
        if (backpack.currentSize != backpack.maxSize) throw new InvalidOperationException($"the backpack is not full: {backpack.currentSize} / {backpack.maxSize}");
        int felled = 0;
        foreach (var spot in island.Rt.FindObjectsOfType<ResourceObject>(includeInactive: true))
        {
            if (felled == 200) break;
            spot.Set(0);
            felled++;
        }
        if (felled != 200) throw new InvalidOperationException($"only {felled} spots to fell");
        island.Rt.Step(1 / 60f);
        return (island, gm.saver!);
    }
}

[MemoryDiagnoser]
public class SaveAllBenchmarks
{
    private BenchIsland island = null!;
    private GameSaver saver = null!;
    private PlayerData pd = null!;

    [GlobalSetup]
    public void Setup()
    {
        (island, saver) = SaveScene.Fill();
        using var _ = island.Rt.Enter();
        pd = island.Rt.Instance<PlayerData>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => island.Dispose();

    [Benchmark(Description = "SaveAll of a full backpack and 200 felled spots, store written to disk")]
    public int SaveAllAndFlush()
    {
        using var _ = island.Rt.Enter();
        // one coin more each time, so every write has a change to put on disk
        pd.scores++;
        saver.SaveAll();
        island.Rt.Prefs.Flush();
        return island.Rt.Prefs.Count;
    }
}

[MemoryDiagnoser]
[InvocationCount(1)]
public class LoadAllBenchmarks
{
    private BenchIsland island = null!;
    private GameSaver saver = null!;
    private InventoryBackpack backpack = null!;
    private InventoryHotPanel hot = null!;

    [GlobalSetup]
    public void Setup()
    {
        (island, saver) = SaveScene.Fill();
        using var _ = island.Rt.Enter();
        saver.SaveAll();
        island.Rt.Prefs.Flush();
        backpack = island.Rt.Instance<InventoryBackpack>()!;
        hot = island.Rt.Instance<InventoryHotPanel>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => island.Dispose();

    [IterationSetup]
    public void Empty()
    {
        using var _ = island.Rt.Enter();
        backpack.RemoveAllItems();
        hot.RemoveAllItems();
        island.Rt.Step(1 / 60f);
    }

    [Benchmark(Description = "LoadAll of a full backpack and 200 felled spots")]
    public int LoadAll()
    {
        using var _ = island.Rt.Enter();
        saver.LoadAll();
        return backpack.currentSize;
    }
}
