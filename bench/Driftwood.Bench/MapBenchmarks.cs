using BenchmarkDotNet.Attributes;
using Driftwood.Game.Map;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// What the map costs: the fog's update every five seconds of play (stamp, count, overlay), the mask's save, and
/// the island's picture rendered once at load.
/// </summary>
[MemoryDiagnoser]
public class MapBenchmarks
{
    private BenchIsland island = null!;
    private FogOfWar fog = null!;
    private IslandTerrain terrain = null!;
    private List<(System.Numerics.Vector3, ResourceType, float)> plants = null!;

    [GlobalSetup]
    public void Setup()
    {
        island = new BenchIsland(seed: 5);
        using var entered = island.Rt.Enter();
        island.Rt.Step(1f / 60f);
        fog = island.Rt.Instance<FogOfWar>()!;
        terrain = island.Rt.Services.Get<IslandTerrain>()!;
        plants = IslandMapPicture.PlantsOf(island.Rt);
    }

    [GlobalCleanup]
    public void Cleanup() => island.Dispose();

    [Benchmark]
    public float FogUpdate()
    {
        using var entered = island.Rt.Enter();
        fog.UpdateFog();
        return fog.fillValue;
    }

    [Benchmark]
    public void SaveMask()
    {
        using var entered = island.Rt.Enter();
        fog.SaveMask();
    }

    [Benchmark]
    public Image IslandPicture() => IslandMapPicture.Render(terrain, plants);
}
