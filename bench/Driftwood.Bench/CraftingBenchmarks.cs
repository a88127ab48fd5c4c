using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// Opening the crafting window on the real island with the whole book loaded and a backpack of 100 kinds: the
/// rows of the longest list made, coloured and the first recipe shown, laid out, then closed again in one
/// frame. Target: the opening itself (OpenAndClose less IdleFrame) at most 2 ms.
/// </summary>
[MemoryDiagnoser]
public class CraftingBenchmarks
{
    private BenchIsland island = null!;
    private RecipesWindow window = null!;
    private UiSystem ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        island = new BenchIsland(seed: 5);
        var rt = island.Rt;
        using var entered = rt.Enter();
        ui = UiSystem.Of(rt);
        ui.ScreenSize = new Vector2(1280, 720);
        rt.Step(1 / 60f);
        var gm = rt.Instance<GameController>()!;
        var backpack = rt.Instance<InventoryBackpack>()!;
        backpack.maxSize = 400;
        int kinds = backpack.itemsDictionary.Count;
        foreach (var stats in rt.Instance<ItemsSetup>()!.itemsDictionary.Values)
        {
            if (kinds >= 100) break;
            if (stats.type == ItemType.None || backpack.HaveItem(stats.type)) continue;
            gm.LootTheItem(stats.type, 3, hidden: true);
            kinds++;
        }
        if (backpack.itemsDictionary.Count < 100) throw new InvalidOperationException($"only {backpack.itemsDictionary.Count} kinds in the backpack");
        window = rt.Instance<RecipesWindow>()!;
        // the longest list of the book opens
        window.changeReclist("Buildings");
        rt.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => island.Dispose();

    [Benchmark(Baseline = true)]
    public int IdleFrame()
    {
        using var entered = island.Rt.Enter();
        island.Rt.Step(1 / 60f);
        return window.recipeItems.Count;
    }

    [Benchmark]
    public int OpenAndClose()
    {
        using var entered = island.Rt.Enter();
        window.Open();
        ui.Layout();
        int rows = window.recipeItems.Count;
        window.Close();
        island.Rt.Step(1 / 60f);
        return rows;
    }
}
