using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Survival;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.World;

/// <summary>
/// A small world for spawning: a player, a water surface, a clock whose light fraction the test sets, and spawn
/// points of small box creatures, all drawing from a random source that plays the numbers the test gives it.
/// Stepped at 20 frames a second.
/// </summary>
internal sealed class SpawnScene : TestHost
{
    public const float Frame = 0.05f;

    public SpawnScene(params int[] draws) : base(Frame)
    {
        Draws = new SetDraws(draws);
        Rt.Services.Set(new GameRandom(Draws, 1));
        using (Rt.BeginBuild())
        {
            Player = new SceneObject("Player") { Tag = "Player" };
            Water = new SceneObject("Water");
            Water.Transform.Position = new Vector3(0, 0.5f, 0);
            // the clock stands still: the test sets its light fraction
            Clock = new SceneObject("Clock").AddComponent(new DayNightSurvival { Enabled = false });
        }
        Step();
    }

    public SetDraws Draws { get; }
    public SceneObject Player { get; }
    public SceneObject Water { get; }
    public DayNightSurvival Clock { get; }
    public List<SceneObject> World => BotSpawnPoint.AllBotsOf(Rt);

    /// <summary>A box creature of a kind: a model with a renderer and a creature on it.</summary>
    public static ObjectTemplate Creature(string kind) => new("Bot_" + kind, root =>
    {
        root.AddComponent(new MeshRenderer { Mesh = BoxMesh.Value, Material = new Material("box") });
        root.AddComponent(new BotController { kindName = kind });
    });

    private static readonly Lazy<Mesh> BoxMesh = new(() => new Mesh("box")
    {
        Positions = new[] { new Vector3(-0.3f, 0, -0.5f), new Vector3(0.3f, 0, -0.5f), new Vector3(0, 0.8f, 0.5f) },
        Indices = new[] { 0, 1, 2 },
    });

    /// <summary>A list of the given kinds and weights, with the default distances, timer, chance and caps.</summary>
    public static BotSpawnPoint.BotList List(params (string kind, int weight)[] kinds) => new()
    {
        bots = kinds.Select(k => new BotSpawnPoint.Bot { name = k.kind, creatureTemplate = Creature(k.kind), chance = k.weight }).ToList(),
    };

    /// <summary>A point at <paramref name="at"/> with a marker mesh, started by the next frame.</summary>
    public BotSpawnPoint Point(Vector3 at, DayTime rule, params BotSpawnPoint.BotList[] lists)
    {
        BotSpawnPoint p;
        using (Rt.BeginBuild())
        {
            var o = new SceneObject("Point" + Rt.FindObjectsOfType<BotSpawnPoint>(true).Count);
            o.Transform.Position = at;
            o.AddComponent(new MeshRenderer { Mesh = BoxMesh.Value });
            p = o.AddComponent(new BotSpawnPoint { dayTimeSpawn = rule, botLists = lists.ToList(), waterTransform = Water.Transform });
        }
        Step();
        return p;
    }

    /// <summary>Lets the point's timer run out in the next frame, so it rolls once.</summary>
    public void Roll(BotSpawnPoint p)
    {
        p.spawnTimer = p.lastTimer;
        Step();
    }

    public void PlayerAt(Vector3 at) => Player.Transform.Position = at;
}

/// <summary>
/// A random source that plays the given whole numbers in order, one for each whole-number draw (the lowest of
/// the range once they run out), and the middle of the range for every fractional one.
/// </summary>
internal sealed class SetDraws : Random
{
    private readonly Queue<int> numbers;

    public SetDraws(IEnumerable<int> numbers) => this.numbers = new Queue<int>(numbers);

    public void Then(params int[] more)
    {
        foreach (var n in more) numbers.Enqueue(n);
    }

    public int Left => numbers.Count;

    public override int Next(int minValue, int maxValue) => numbers.Count > 0 ? numbers.Dequeue() : minValue;
    public override double NextDouble() => 0.5;
}
