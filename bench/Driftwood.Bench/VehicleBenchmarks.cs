using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
using Driftwood.Game.Vehicles;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// A steady frame of the real island with twenty creatures about and the player driving the car in a wide
/// circle on the beach, against the same frame with the car parked. The whole frame holds the update and the
/// physics step; target: at most 1 ms of each for the drive.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    [Params(false, true)]
    public bool Driving { get; set; }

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
        data = rt.Instance<GameController>()!.playerData;
        var needs = IslandAutomation.FindPlayer(rt)!.GetComponent<Driftwood.Game.Survival.SurvivalNeeds>();
        if (needs != null) needs.Enabled = false;
        var kinds = new[] { "tiger", "chicken", "lamb", "cat", "horse", "pony", "pig", "dog", "gull", "chicken" };
        for (int i = 0; i < 20; i++)
        {
            CreatureSetup.PlaceInFront(rt, kinds[i % kinds.Length], 3f + i * 1.5f);
            rt.Input.AddMouseDelta(new Vector2(97f, 0));
            Step(1);
        }
        var car = rt.FindObjectsOfType<VehicleCar>().Single();
        if (Driving)
        {
            car.Board();
            car.axes = () => new Vector2(0.35f, 0.6f);
        }
        Step(240);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    [Benchmark(Description = "one frame of the island with the car")]
    public void Frame()
    {
        if (data != null) data.healthCurrent = data.healthMax;
        rt.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void End() => island.Dispose();
}
