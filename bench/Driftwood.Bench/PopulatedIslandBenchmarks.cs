using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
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
        if (Populated) AddCreatures();
        else
        {
            SceneObject.Destroy(rt.FindObject(IslandSpawns.RootName));
            SceneObject.Destroy(rt.FindObject(IslandSpawns.ShallowsName));
        }
        Step(600);
        if (Populated && BotSpawnPoint.AllBotsOf(rt).Count < Creatures) throw new InvalidOperationException("the creatures did not stay");
    }

    /// <summary>Twenty creatures of every kind in a fan in front of the player, 8 to 30 m off, counted in the world's list.</summary>
    private void AddCreatures()
    {
        var gm = rt.Instance<GameController>() ?? throw new InvalidOperationException("no game controller");
        var player = gm.pltr ?? throw new InvalidOperationException("no player");
        var kinds = CreatureKinds.Names.Where(k => k != "fish").ToArray();
        var terrain = rt.Services.Get<IslandTerrain>()!;
        var world = BotSpawnPoint.AllBotsOf(rt);
        var holder = rt.FindObject(IslandSpawns.RootName)!.Transform.GetChild(0);
        for (int i = 0; i < Creatures; i++)
        {
            float a = (i / (float)(Creatures - 1) - 0.5f) * 1.2f;
            float d = 8f + 22f * (i % 5) / 4f;
            var dir = Vector3.Transform(player.Forward with { Y = 0 }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
            var at = player.Position + Vector3.Normalize(dir) * d;
            at.Y = terrain.SurfaceHeight(at.X, at.Z) + 1f;
            var bot = rt.Instantiate(gm.creatureTemplates[kinds[i % kinds.Length]], at, Quaternion.Identity, holder);
            BotHealthBar.AttachTo(bot.GetComponent<BotController>()!);
            world.Add(bot);
        }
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
