using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
using Driftwood.Game.Vehicles;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// The real island with twenty creatures about and the player driving the car in a wide circle on the beach
/// (or the car parked): the scene both vehicle benchmarks measure.
/// </summary>
public abstract class CarOnTheIsland
{
    [Params(false, true)]
    public bool Driving { get; set; }

    protected GameRuntime rt = null!;
    private BenchIsland island = null!;
    private PlayerData? data;
    protected VehicleCar car = null!;
    private int laps;

    [GlobalSetup]
    public void Setup()
    {
        island = new BenchIsland(11);
        rt = island.Rt;
        using var entered = rt.Enter();
        Step(2);
        // past the intro pages and the tutorial card, which hold the world still: the frames measured are play
        Driftwood.Game.Scenes.IntroPages.SkipOpening(rt);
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
        car = rt.FindObjectsOfType<VehicleCar>().Single();
        if (Driving)
        {
            car.Board();
            // up and down the beach along its length, turning back 12 m on and again at the start, so it keeps
            // driving on the sand and never runs down to the sea and stalls there (reverse pushes at 70 %)
            // (or backing off, as a driver would, when a creature stands in the way and holds it; one held for
            // long, or knocked off its course, is put back at the start of the run, the next lap)
            var start = car.Transform.Position;
            var startTurn = car.Transform.Rotation;
            float way = 1, held = 0, stuck = 0;
            car.axes = () =>
            {
                float along = Vector3.Dot(car.Transform.Position - start, VehicleWater.LevelForward(car.Transform));
                held = car.CurrentSpeed < 0.3f ? held + rt.TimeState.FixedDeltaTime : 0;
                stuck = car.CurrentSpeed < 0.3f ? stuck + rt.TimeState.FixedDeltaTime : 0;
                var off = car.Transform.Position - start;
                if (stuck > 4f || new Vector2(off.X, off.Z).Length() > 20f)
                {
                    car.Transform.Position = start + Vector3.UnitY * 0.2f;
                    car.Transform.Rotation = startTurn;
                    car.rb!.Velocity = car.rb.AngularVelocity = Vector3.Zero;
                    way = 1; held = stuck = 0;
                    laps++;
                }
                else if (held > 1f) { way = -way; held = 0; }
                else if (along > 12f) way = -1;
                else if (along < 0f) way = 1;
                return new Vector2(0, way > 0 ? 0.6f : -0.6f / VehicleCar.ReverseShare);
            };
        }
        Step(240);
        if (rt.TimeState.TimeScale <= 0f) throw new InvalidOperationException("the world stands still (a window or the opening holds it)");
        if (Driving && (car.stalled || car.CurrentSpeed < 2f))
            throw new InvalidOperationException($"the car is not driving: {car.CurrentSpeed:0.0} m/s, stalled {car.stalled}");
    }

    protected void Step(int frames)
    {
        for (int i = 0; i < frames; i++) OneFrame();
    }

    protected void OneFrame()
    {
        if (data != null) data.healthCurrent = data.healthMax;
        rt.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void End()
    {
        Console.WriteLine($"// Driving={Driving}: the car at {car.CurrentSpeed:0.0} m/s at {car.Transform.Position}{(car.stalled ? ", stalled by the sea" : "")}, " +
            $"{rt.FindObjectsOfType<BotController>().Count} creatures; {rt.TimeState.FrameCount} frames and {rt.TimeState.FixedTime / rt.TimeState.FixedDeltaTime:0} fixed steps played, {laps} times put back at the start");
        island.Dispose();
    }
}

/// <summary>
/// A whole steady frame of the car on the island: the update of every behaviour and, in most frames, one
/// fixed step of the physics (50 steps a second under 60 frames). The update is this less the physics step
/// of <see cref="VehiclePhysicsBenchmarks"/> times 50/60; target: at most 1 ms of each for the drive.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks : CarOnTheIsland
{
    [Benchmark(Description = "one frame of the island with the car")]
    public void Frame() => OneFrame();
}

/// <summary>
/// The physics alone: one fixed step of the island's world (the driven car, twenty creatures, the terrain
/// and every collider), measured on its own after each real frame of play, so the scene it steps is the one
/// the game is in; target: at most 1 ms for the drive.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 20, iterationCount: 400, invocationCount: 1)]
public class VehiclePhysicsBenchmarks : CarOnTheIsland
{
    private PhysicsWorld world = null!;

    [IterationSetup]
    public void PlayAFrame()
    {
        world ??= PhysicsWorld.For(rt);
        using var entered = rt.Enter();
        OneFrame();
    }

    [Benchmark(Description = "one physics step of the island with the car")]
    public void PhysicsStep()
    {
        using var entered = rt.Enter();
        world.Step(rt.TimeState.FixedDeltaTime);
    }
}
