using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// Looting one unit into a big backpack: 120 cells holding 100 kinds of the shipped catalogue, one cell each,
/// with the hot panel kept in step and the whole view refreshed (fill level, placeholders, every cell's count
/// and bar). Target: 0.2 ms. Invocations alternate one unit in and the same unit out, so the backpack stays
/// the same size however long the run; both halves refresh the whole view.
/// </summary>
[MemoryDiagnoser]
public class InventoryBenchmarks
{
    private GameRuntime rt = null!;
    private InventoryBackpack backpack = null!;
    private InventoryHotPanel hot = null!;
    private UiSystem ui = null!;
    private ItemType target;
    private bool taken;

    [GlobalSetup]
    public void Setup()
    {
        rt = new GameRuntime();
        using var _ = rt.Enter();
        var content = GameContent.Load(ItemCatalogueBenchmarks.FindContent(), new PlaceholderItemArt());
        InventoryUi inv;
        using (rt.BeginBuild())
        {
            content.AddCatalogue(new SceneObject("Items"));
            inv = InventoryUi.Build(backpackSize: 120);
        }
        backpack = inv.Backpack;
        hot = inv.HotPanel;
        var kinds = ItemsSetup.Instance.itemsDictionary.Values
            .Where(s => s.type != ItemType.None && s.type != ItemType.Fists && s.countInStack >= 10)
            .Take(100).ToList();
        if (kinds.Count != 100) throw new InvalidOperationException("the catalogue has fewer than 100 stackable kinds");
        foreach (var s in kinds) backpack.UpdateItemCount(s.type, s.countInStack / 2);
        target = kinds[0].type;
        backpack.UpdateItemCount(target, 0);
        inv.Windows.OpenBackpack();
        ui = UiSystem.Of(rt);
        ui.ScreenSize = new Vector2(1920, 1080);
        rt.Step(1 / 60f);
        if (backpack.currentSize != 100 || backpack.maxSize != 120) throw new InvalidOperationException($"backpack holds {backpack.currentSize} / {backpack.maxSize} cells");
    }

    [Benchmark(Description = "loot one unit into a 120-cell backpack of 100 kinds, view refreshed")]
    public int LootOneUnit()
    {
        using var _ = rt.Enter();
        if (taken) { backpack.RemoveItem(target, 1); hot.RemoveItem(target, 1); }
        else { backpack.UpdateItemCount(target, 1); hot.UpdateItemCount(target, 1); }
        taken = !taken;
        return backpack.currentSize;
    }

    [Benchmark(Description = "the same, and the open backpack window laid out again")]
    public int LootOneUnitAndLayout()
    {
        int n = LootOneUnit();
        ui.Layout();
        return n;
    }
}
