using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// A steady-state frame of the populated island, headless: every resource spot, every spawn point, the fish
/// of the shallows, the weapon controller and 20 creatures standing around the player in view, each with its
/// health bar worked out every frame. The world is at its cap, so the points roll and find no room, as they do
/// most of a game. Against it, the same island with its points, fish and creatures taken away: the difference
/// is what the creatures and their spawning cost. Targets: at most 1 ms of update a frame, no byte allocated.
/// </summary>
[MemoryDiagnoser]
public class PopulatedIslandBenchmarks
{
    public const int Creatures = 20;

    [Params(false, true)]
    public bool Populated { get; set; }

    private GameRuntime rt = null!;
    private BenchIsland island = null!;

    [GlobalSetup]
    public void Setup()
    {
        island = new BenchIsland(11);
        rt = island.Rt;
        using var entered = rt.Enter();
        Step(2);
        if (Populated) IslandSpawns.AddAhead(rt, Creatures);
        else
        {
            SceneObject.Destroy(rt.FindObject(IslandSpawns.RootName));
            SceneObject.Destroy(rt.FindObject(IslandSpawns.ShallowsName));
        }
        Step(600);
        if (Populated && BotSpawnPoint.AllBotsOf(rt).Count < Creatures) throw new InvalidOperationException("the creatures did not stay");
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    [Benchmark(Description = "one frame of the island")]
    public void Frame() => rt.Step(1 / 60f);

    [GlobalCleanup]
    public void End() => island.Dispose();
}
