using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// A place where creatures enter the world. The point holds one or more spawn lists, each a weighted set
/// of creature kinds with distances, a timer, a chance and caps. On its timer the point rolls whether to
/// spawn; the time of day, the number of spawned creatures in the whole world, the player's distance and
/// the room around its own creatures must allow it, and then one creature of a kind drawn by weight comes
/// out a unit above the point. All live spawned creatures of a world are kept in one shared list that the
/// creatures use too.
/// </summary>
/// <remarks>
/// The authored lists may be shared by several points (the island gives every point of a rule the same
/// lists): at start each point turns its own copy of them into cumulative percentages and leaves the
/// authored lists as they were, so no list is converted twice.
/// </remarks>
public class BotSpawnPoint : Behaviour
{
    /// <summary>One kind of a spawn list: a weight as authored, after start the cumulative percentage.</summary>
    public sealed class Bot
    {
        public string name = "";
        public ObjectTemplate? creatureTemplate;
        public int chance;

        public Bot Copy() => new() { name = name, creatureTemplate = creatureTemplate, chance = chance };
    }

    /// <summary>A weighted set of kinds with the rules of its rolls.</summary>
    public sealed class BotList
    {
        public List<Bot> bots = new();
        /// <summary>The player must be nearer than this to the point.</summary>
        public float maxInstanceDistance = 180;
        /// <summary>The player must be farther than this from the point.</summary>
        public float minInstanceDistance = 70;
        /// <summary>Seconds between spawn rolls.</summary>
        public float timer = 3;
        /// <summary>Chance of a roll to spawn, in percent.</summary>
        public int randomInstancePercent = 50;
        /// <summary>Carried with the list; the spacing rule is what keeps a point's creatures few.</summary>
        public int maxBotsInSpawnPoint = 4;
        /// <summary>No spawn while this many spawned creatures live in the world.</summary>
        public int maxBotsInScene = 10;
        public int minPlayerLevel = 0;
        public int maxPlayerLevel = 1;

        /// <summary>The list's range takes in a player of level 0 (the range lists are chosen by).</summary>
        public bool CoversLevelZero => minPlayerLevel <= 0 && maxPlayerLevel >= 0;

        public BotList Copy() => new()
        {
            bots = bots.ConvertAll(b => b.Copy()),
            maxInstanceDistance = maxInstanceDistance,
            minInstanceDistance = minInstanceDistance,
            timer = timer,
            randomInstancePercent = randomInstancePercent,
            maxBotsInSpawnPoint = maxBotsInSpawnPoint,
            maxBotsInScene = maxBotsInScene,
            minPlayerLevel = minPlayerLevel,
            maxPlayerLevel = maxPlayerLevel,
        };
    }

    /// <summary>Metres: a point spawns nothing while one of its own creatures stands this near to it or nearer.</summary>
    public const float Spacing = 8f;
    /// <summary>How far above the point a creature comes out.</summary>
    public const float RiseOnSpawn = 1f;
    /// <summary>A creature's water height lies this far below the water's surface.</summary>
    public const float BelowWaterSurface = 2f;

    /// <summary>
    /// Every live spawned creature of the world, shared by all points of a runtime (tests run several
    /// worlds side by side, so the list lives in the runtime's services rather than in a static). It is made
    /// once, on first use; a point's start never replaces it, so what the points started before it spawned
    /// still counts toward the world cap.
    /// </summary>
    public static List<SceneObject> AllBotsOf(GameRuntime runtime) =>
        runtime.Services.GetOrAdd(runtime, static _ => new SpawnedBots());

    /// <summary>The shared list of the runtime stepping on this thread.</summary>
    public static List<SceneObject> allBots => AllBotsOf(GameRuntime.Current);

    public DayTime dayTimeSpawn = DayTime.AllDay;
    /// <summary>The point's lists; the first gives the first timer. After start, the point's own cumulative copies.</summary>
    public List<BotList> botLists = new();
    /// <summary>The creatures this point has spawned that still live.</summary>
    public List<SceneObject> currentBots = new();
    public float spawnTimer, lastTimer;

    /// <summary>The player and the water surface; the game controller's when not set.</summary>
    public Transform? playerTransform, waterTransform;

    private BotList? currentList;
    private bool started, warnedMissing;

    /// <summary>The list the point rolls on (the first whose level range takes in 0); null when there is none.</summary>
    public BotList? CurrentList => currentList;

    protected override void OnStart()
    {
        // the marker is for laying points out; in play it is not seen
        var marker = Object.GetComponent<MeshRenderer>();
        if (marker != null) SceneObject.Destroy(marker);

        var gm = GameController.InstanceOrNull;
        playerTransform ??= gm?.pltr ?? Object.Runtime.FindWithTag("Player")?.Transform;
        waterTransform ??= gm?.wttr;
        currentBots.Clear();
        // the shared list of the world is made once on first use (AllBotsOf), never reset here

        if (botLists.Count == 0)
        {
            Log.Error($"Spawn point {Name}: it has no spawn lists and spawns nothing");
            Enabled = false;
            return;
        }
        botLists = botLists.ConvertAll(l => l.Copy());
        foreach (var list in botLists) MakeCumulative(list.bots);

        var random = GameRandom.For(Object.Runtime);
        lastTimer = botLists[0].timer;
        spawnTimer = random.Range(-3f, lastTimer - 3f);
        currentList = botLists.Find(l => l.CoversLevelZero);
        if (currentList == null)
            Log.Warning($"Spawn point {Name}: none of its lists takes in level 0, so it spawns nothing");
        started = true;
    }

    /// <summary>
    /// Turns the weights of a list into cumulative percentages in place: each kind gets the rounded-up share of
    /// its weight in the sum, plus the kind before it. Weights 1, 1, 1 give 34, 68, 102; 1, 3 give 25, 100.
    /// A list whose weights sum to 0 (content never ships one) is left as it is.
    /// </summary>
    public static void MakeCumulative(List<Bot> bots)
    {
        long sum = 0;
        foreach (var b in bots) sum += b.chance;
        if (sum <= 0) return;
        int previous = 0;
        foreach (var b in bots)
        {
            previous += (int)Math.Ceiling(b.chance * 100.0 / sum);
            b.chance = previous;
        }
    }

    protected override void OnUpdate()
    {
        if (!started) return;
        spawnTimer += Time.DeltaTime;
        if (spawnTimer <= lastTimer) return;
        spawnTimer = 0;
        var list = currentList;
        if (list == null) return;
        lastTimer = list.timer;

        int roll = GameRandom.For(Object.Runtime).Range(0, 100);
        if (list.randomInstancePercent < roll) return;
        if (!TimeAllows(dayTimeSpawn, DayNightSurvival.Instance?.time ?? 1f)) return;
        Spawn(list);
    }

    /// <summary>Night needs a light fraction below 0.3, day 0.3 or more; all day always passes.</summary>
    public static bool TimeAllows(DayTime rule, float lightFraction) => rule switch
    {
        DayTime.Night => lightFraction < DayNightSurvival.DayThreshold,
        DayTime.Day => lightFraction >= DayNightSurvival.DayThreshold,
        _ => true,
    };

    /// <summary>Creates one creature of <paramref name="list"/> if the world cap, the player's distance and the spacing allow; null otherwise.</summary>
    public SceneObject? Spawn(BotList list)
    {
        var world = AllBotsOf(Object.Runtime);
        PruneDead(world);
        if (world.Count >= list.maxBotsInScene) return null;

        var at = Transform.Position;
        if (playerTransform == null || !playerTransform.Object.IsAlive) return null;
        float toPlayer = Vector3.Distance(playerTransform.Position, at);
        if (!(toPlayer > list.minInstanceDistance && toPlayer < list.maxInstanceDistance)) return null;

        PruneDead(currentBots);
        float nearest = float.MaxValue;
        foreach (var b in currentBots)
        {
            float d = Vector3.Distance(b.Transform.Position, at);
            if (d > 0.001f && d < nearest) nearest = d;
        }
        if (nearest <= Spacing) return null;

        var random = GameRandom.For(Object.Runtime);
        int g = random.Range(0, 100);
        Bot? kind = null;
        foreach (var b in list.bots)
            if (b.chance >= g) { kind = b; break; }
        if (kind?.creatureTemplate == null)
        {
            // said once per point, not at every roll
            if (kind != null && !warnedMissing)
            {
                warnedMissing = true;
                Log.Warning($"Spawn point {Name}: the kind '{kind.name}' has no creature to make; its rolls spawn nothing");
            }
            return null;
        }

        int heading = random.Range(0, 359);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
        var bot = Object.Runtime.Instantiate(kind.creatureTemplate, at + new Vector3(0, RiseOnSpawn, 0), rotation, Transform);
        var creature = bot.GetComponent<BotController>();
        if (creature != null)
        {
            creature.WaterHeight = (waterTransform?.Position.Y ?? 0f) - BelowWaterSurface;
            BotHealthBar.AttachTo(creature);
        }
        currentBots.Add(bot);
        world.Add(bot);
        return bot;
    }

    private static void PruneDead(List<SceneObject> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i].IsAlive) list.RemoveAt(i);
    }

    /// <summary>Forgets <paramref name="bot"/>; nothing for an object this point never spawned.</summary>
    public void RemoveBot(SceneObject bot)
    {
        currentBots.Remove(bot);
        AllBotsOf(Object.Runtime).Remove(bot);
    }
}

/// <summary>The runtime's list of live spawned creatures (its own type, so it has its own service slot).</summary>
public sealed class SpawnedBots : List<SceneObject> { }
