using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// The island's whole save: a full backpack (every cell taken), 200 felled spots, the hot panel and the worn
/// clothes. <c>SaveAll</c> is timed with the store written to disk (temporary file, flush to disk, rename),
/// target ≤ 10 ms; <c>LoadAll</c> of the same into an emptied backpack, target ≤ 50 ms. A hundred placed
/// buildings (floors, walls, fires, boxes, beds) are saved with it and built again by the load.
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
        // past the frame the saved buildings come back on, then a hundred of them placed over the meadows
        for (int i = 0; i < 12; i++) island.Rt.Step(1 / 60f);
        var builds = Driftwood.Game.Crafting.BuildSaver.Find(island.Rt)!;
        ItemType[] kinds = { ItemType.BFloor, ItemType.BWall, ItemType.Campfire, ItemType.BBox, ItemType.BBed };
        for (int i = 0; i < 100; i++)
        {
            var kind = kinds[i % kinds.Length];
            var obj = SceneObject.Instantiate(items.GetStats(kind).objectTemplate!, new System.Numerics.Vector3(-40 + i % 10 * 4, 3, 100 + i / 10 * 4), System.Numerics.Quaternion.Identity);
            Driftwood.Game.Crafting.PlaceableParts.Equip(obj, kind);
            Driftwood.Game.Crafting.PlaceableParts.SwitchOn(obj, kind);
            builds.AddBuild(kind, obj);
        }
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

    [Benchmark(Description = "SaveAll of a full backpack, 200 felled spots and 100 buildings, store written to disk")]
    public int SaveAllAndFlush()
    {
        using var _ = island.Rt.Enter();
        // one coin more each time, so every write has a change to put on disk
        pd.scores++;
        saver.SaveNow();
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
    private Driftwood.Game.Crafting.BuildSaver builds = null!;

    [GlobalSetup]
    public void Setup()
    {
        (island, saver) = SaveScene.Fill();
        using var _ = island.Rt.Enter();
        saver.SaveNow();
        builds = Driftwood.Game.Crafting.BuildSaver.Find(island.Rt)!;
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
        foreach (var b in builds.builds) if (b.G_O != null) SceneObject.Destroy(b.G_O);
        builds.builds.Clear();
        island.Rt.Step(1 / 60f);
    }

    [Benchmark(Description = "LoadAll of a full backpack, 200 felled spots and 100 buildings")]
    public int LoadAll()
    {
        using var _ = island.Rt.Enter();
        saver.LoadAll();
        builds.LoadAllBuilds();
        return backpack.currentSize + builds.builds.Count;
    }
}
