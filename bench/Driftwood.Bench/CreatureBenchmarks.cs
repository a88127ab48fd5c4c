using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// A steady frame of the real island with creatures about the player: none, or twenty of every kind wandering
/// within their follow ranges (a tiger among them biting the player, who cannot die here). The difference
/// between the two is what the creatures cost a frame: their behaviour, their bodies in the physics and their
/// gaits. Target: at most 1 ms for the twenty, and no byte allocated a frame.
/// </summary>
[MemoryDiagnoser]
public class CreatureBenchmarks
{
    [Params(0, 20)]
    public int Creatures { get; set; }

    private GameRuntime rt = null!;
    private BenchIsland island = null!;
    private PlayerData? data;

    [GlobalSetup]
    public void Setup()
    {
        island = new BenchIsland(11);
        rt = island.Rt;
        using var entered = rt.Enter();
        Step(2);
        var gm = rt.Instance<GameController>()!;
        data = gm.playerData!;
        var needs = IslandAutomation.FindPlayer(rt)!.GetComponent<Driftwood.Game.Survival.SurvivalNeeds>();
        if (needs != null) needs.Enabled = false;
        var kinds = new[] { "tiger", "chicken", "lamb", "cat", "horse", "pony", "pig", "dog", "gull", "chicken" };
        for (int i = 0; i < Creatures; i++)
        {
            if (CreatureSetup.PlaceInFront(rt, kinds[i % kinds.Length], 3f + i * 1.5f) == null) throw new InvalidOperationException("no creature placed");
            rt.Input.AddMouseDelta(new Vector2(97f, 0));
            Step(1);
        }
        Step(240);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    [Benchmark(Description = "one frame of the island with creatures")]
    public void Frame()
    {
        if (data != null) data.healthCurrent = data.healthMax;
        rt.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void End() => island.Dispose();
}
