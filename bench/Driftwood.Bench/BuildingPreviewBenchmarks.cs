using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// A frame of the real island while a building is being placed: a floor's preview beside a standing floor,
/// its turn changing every frame so the pose, the tint and the overlap box are worked out afresh each time.
/// "placement tool" is the tool's own update; "whole frame" the island's frame around it, physics included.
/// Target: the tool's update at most 0.3 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class BuildingPreviewBenchmarks
{
    private GameRuntime rt = null!;
    private BenchIsland island = null!;
    private Creator creator = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        island = new BenchIsland(11);
        rt = island.Rt;
        using var entered = rt.Enter();
        Step(12);
        var gm = rt.Instance<GameController>()!;
        creator = rt.Instance<Creator>()!;
        var player = IslandAutomation.FindPlayer(rt)!;
        // one floor already standing a tile to the side of where the preview goes
        gm.LootTheItem(ItemType.BFloor, 5, hidden: true);
        gm.Equip(ItemType.BFloor);
        Step(3);
        var at = creator.Transform.Position + player.Transform.Right * 3f;
        var standing = SceneObject.Instantiate(rt.Instance<ItemsSetup>()!.GetStats(ItemType.BFloor).objectTemplate!, at, Quaternion.Identity);
        PlaceableParts.Equip(standing, ItemType.BFloor);
        Step(3);
        if (!creator.IsPlacing) throw new InvalidOperationException("no placement running");
        for (int i = 0; i < 240; i++) PlacementTool();
    }

    private void Step(int n)
    {
        for (int i = 0; i < n; i++) rt.Step(1 / 60f);
    }

    [Benchmark(Description = "placement tool, one frame")]
    public void PlacementTool()
    {
        using var entered = rt.Enter();
        creator.hSlide = frame++ % 30;
        creator.Step();
    }

    [Benchmark(Description = "whole frame while placing")]
    public void WholeFrame()
    {
        using var entered = rt.Enter();
        creator.hSlide = frame++ % 30;
        rt.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void End() => island.Dispose();
}
