using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// Spreads the spawn points of content/spawns.json over the island by the ground each rule asks for (deep
/// woods, woods, meadows, beaches, the sea), read off the island's own layout: its heights and where its trees
/// stand. The same island always gets the same points. The fish that only swim to and fro go into the shallows.
/// </summary>
public static class IslandSpawns
{
    public const string RootName = "SpawnPoints";
    public const string ShallowsName = "Shallows";
    /// <summary>Metres between the candidate places looked at (each jittered inside its square).</summary>
    public const float Step = 9f;
    /// <summary>Metres any two points of different rules keep between them.</summary>
    public const float OtherRuleSpacing = 15f;
    /// <summary>Metres around a place in which its trees are counted.</summary>
    public const float WoodsRadius = 14f;
    /// <summary>Trees within <see cref="WoodsRadius"/> that make woods, deep woods, and the most a meadow may have.</summary>
    public const int WoodsTrees = 10, DeepWoodsTrees = 24, MeadowTrees = 1;
    /// <summary>Metres of water under the surface at a point of the sea: deep enough to swim in, near enough to see.</summary>
    public const float SeaMinDepth = 3f, SeaMaxDepth = 9f;
    /// <summary>How deep under the surface a point of the sea lies (its fish come out a unit above it).</summary>
    public const float SeaPointDepth = 3.5f;

    /// <summary>One planned point: its rule, its number within the rule and its place.</summary>
    public readonly record struct PlannedPoint(SpawnPointRule Rule, int Index, Vector3 Position)
    {
        public string Name => $"Spawn.{Rule.Name}.{Index:D2}";
    }

    /// <summary>
    /// The points of the rules on <paramref name="terrain"/> with trees at <paramref name="trees"/>: for each rule
    /// in order, places of its ground in a fixed shuffled order, taken while they keep the rule's spacing.
    /// A rule that finds fewer places than it asks for gets what there is.
    /// </summary>
    public static List<PlannedPoint> Plan(IslandTerrain terrain, IReadOnlyList<Vector3> trees, IReadOnlyList<SpawnPointRule> rules)
    {
        var density = new IslandTrees(trees);
        var noise = new ValueNoise((uint)terrain.Settings.Seed ^ 0x5B0A7u);
        var candidates = new List<(Vector3 at, SpawnGround ground, uint order)>();
        int n = (int)(2 * terrain.Extent / Step);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                uint h = noise.Hash(i, j, 1);
                float x = -terrain.Extent + (i + 0.2f + 0.6f * Unit(h)) * Step;
                float z = -terrain.Extent + (j + 0.2f + 0.6f * Unit(h >> 11)) * Step;
                float y = terrain.SurfaceHeight(x, z);
                if (GroundAt(terrain, density, x, y, z) is not { } ground) continue;
                var at = ground == SpawnGround.Sea ? new Vector3(x, Math.Max(y + 1f, -SeaPointDepth), z) : new Vector3(x, y, z);
                candidates.Add((at, ground, noise.Hash(i, j, 2)));
            }
        candidates.Sort((a, b) => a.order.CompareTo(b.order));

        var plan = new List<PlannedPoint>();
        foreach (var rule in rules)
        {
            int made = 0;
            foreach (var c in candidates)
            {
                if (made >= rule.Count) break;
                if (c.ground != rule.Ground) continue;
                bool tooNear = false;
                foreach (var p in plan)
                {
                    float limit = p.Rule == rule ? rule.Spacing : OtherRuleSpacing;
                    if (Vector2.DistanceSquared(new(p.Position.X, p.Position.Z), new(c.at.X, c.at.Z)) < limit * limit) { tooNear = true; break; }
                }
                if (tooNear) continue;
                plan.Add(new PlannedPoint(rule, made++, c.at));
            }
        }
        return plan;
    }

    /// <summary>What kind of ground a place is, or null for ground no rule wants (steep slopes, the surf, deep sea).</summary>
    public static SpawnGround? GroundAt(IslandTerrain terrain, IslandTrees density, float x, float y, float z)
    {
        var set = terrain.Settings;
        if (y <= -SeaMinDepth) return y >= -SeaMaxDepth ? SpawnGround.Sea : null;
        if (y < 0.5f) return null;
        int near = density.Count(x, z, WoodsRadius);
        if (y < set.BeachHeight + 0.3f) return near <= MeadowTrees ? SpawnGround.Beach : null;
        if (Up(terrain, x, z) < IslandScatter.MaxSlopeUp) return null;
        if (near >= DeepWoodsTrees && density.Count(x, z, WoodsRadius * 2f) >= DeepWoodsTrees * 3) return SpawnGround.DeepWoods;
        if (near >= WoodsTrees) return SpawnGround.Woods;
        if (near <= MeadowTrees) return SpawnGround.Meadow;
        return null;
    }

    /// <summary>
    /// Puts the island's spawn points and its shallow-water fish into the running scene. Each rule's lists are
    /// made once and handed to all of its points (each point rolls on its own copy); each kind's creature is the
    /// game controller's template of that name.
    /// </summary>
    public static SceneObject Add(GameRuntime rt, IslandTerrain terrain, GameController gm, SpawnContent? content = null)
    {
        content ??= GameContent.For(rt).Spawns;

        var trees = new List<Vector3>();
        var vegetation = rt.FindObject(IslandScatter.RootName);
        if (vegetation != null)
            foreach (var t in vegetation.Transform.Children)
                if (t.Object.Tag == IslandScatter.TreeSpotTag) trees.Add(t.Position);

        var root = new SceneObject(RootName);
        var listsOf = new Dictionary<SpawnPointRule, List<BotSpawnPoint.BotList>>();
        ObjectTemplate? Template(string kind) => gm.creatureTemplates.TryGetValue(kind, out var t) ? t : null;
        var plan = Plan(terrain, trees, content.Points);
        foreach (var rule in content.Points)
        {
            int placed = plan.Count(p => p.Rule == rule);
            if (placed < rule.Count) Log.Warning($"Spawn points \"{rule.Name}\": the island has room for {placed} of its {rule.Count} on {rule.Ground}");
        }
        foreach (var p in plan)
        {
            if (!listsOf.TryGetValue(p.Rule, out var lists))
                listsOf[p.Rule] = lists = p.Rule.Lists.Select(name => content.List(name)!.ToBotList(Template)).ToList();
            var o = new SceneObject(p.Name, root);
            o.Transform.Position = p.Position;
            // the marker a point is laid out with; the point takes it away when it starts
            var marker = o.AddComponent<MeshRenderer>();
            marker.Mesh = MarkerMesh.Value;
            marker.Material = ArtMaterials.VertexLit;
            o.AddComponent(new BotSpawnPoint { dayTimeSpawn = p.Rule.DayTimeSpawn, botLists = lists });
        }
        AddShallowsFish(terrain, content.SimpleFish);
        return root;
    }

    private static readonly Lazy<Mesh> MarkerMesh = new(() =>
    {
        var b = new MeshBuilder(77, 0f);
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 0.3f), new Color32(230, 60, 200));
        return b.ToMesh("SpawnPointMarker");
    });

    private static readonly Lazy<Model> FishModel = new(() => SmallItems.Build(ItemType.Fish));

    /// <summary>The fish of the shallows, spread over water of the rule's depths, each swimming to and fro.</summary>
    public static SceneObject AddShallowsFish(IslandTerrain terrain, SimpleFishRule rule)
    {
        var root = new SceneObject(ShallowsName);
        var noise = new ValueNoise((uint)terrain.Settings.Seed ^ 0xF15Bu);
        var places = new List<(Vector3 at, uint order)>();
        const float step = 6f;
        int n = (int)(2 * terrain.Extent / step);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = -terrain.Extent + (i + 0.5f) * step, z = -terrain.Extent + (j + 0.5f) * step;
                float y = terrain.SurfaceHeight(x, z);
                if (y <= -rule.MinDepth && y >= -rule.MaxDepth) places.Add((new Vector3(x, y * 0.5f, z), noise.Hash(i, j, 3)));
            }
        places.Sort((a, b) => a.order.CompareTo(b.order));
        var chosen = new List<Vector3>();
        foreach (var (at, order) in places)
        {
            if (chosen.Count >= rule.Count) break;
            bool near = false;
            foreach (var c in chosen) if (Vector3.DistanceSquared(c, at) < 30f * 30f) { near = true; break; }
            if (near) continue;
            chosen.Add(at);
            var fish = new SceneObject($"SimpleFish.{chosen.Count - 1:D2}", root) { Layer = LayerMask.Creature };
            fish.Transform.Position = at;
            fish.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (order % 360) * MathUtil.Deg2Rad);
            var look = new SceneObject("Model", fish);
            FishModel.Value.Build(look);
            // the kit's fish lies along X with its head at −X: turned about, it swims head first along +X
            look.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            look.Transform.LocalScale = new Vector3(1.6f);
            fish.AddComponent<BotSimpleFish>();
        }
        return root;
    }

    public const string ScriptedName = "CreaturesAhead";

    /// <summary>
    /// Puts <paramref name="count"/> creatures of the island's land and air kinds in a fan 8 to 30 m ahead of the
    /// player, standing on the ground, each with its bar and counted in the world's list of spawned creatures
    /// (so the points' caps count them). For looking at creatures and for the benchmarks.
    /// </summary>
    public static List<SceneObject> AddAhead(GameRuntime rt, int count)
    {
        var made = new List<SceneObject>();
        var gm = GameController.InstanceOrNull;
        var player = gm?.pltr;
        var terrain = rt.Services.Get<IslandTerrain>();
        if (gm == null || player == null || count <= 0) return made;
        var kinds = gm.creatureTemplates.Keys.Where(k => k != "fish").ToArray();
        if (kinds.Length == 0) return made;
        var holder = rt.FindObject(ScriptedName) ?? new SceneObject(ScriptedName);
        var world = BotSpawnPoint.AllBotsOf(rt);
        var forward = player.Forward with { Y = 0 };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        for (int i = 0; i < count; i++)
        {
            float a = count == 1 ? 0 : (i / (float)(count - 1) - 0.5f) * 1.2f;
            float d = 8f + 22f * (i % 5) / 4f;
            var at = player.Position + Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a)) * d;
            at.Y = (terrain?.SurfaceHeight(at.X, at.Z) ?? at.Y) + BotSpawnPoint.RiseOnSpawn;
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 37f * MathUtil.Deg2Rad);
            var bot = rt.Instantiate(gm.creatureTemplates[kinds[i % kinds.Length]], at, facing, holder.Transform);
            if (bot.GetComponent<BotController>() is { } creature) BotHealthBar.AttachTo(creature);
            world.Add(bot);
            made.Add(bot);
        }
        return made;
    }

    /// <summary>
    /// The script command "creatures-ahead N" (see <see cref="AddAhead"/>) and the state dump's "spawns": the points,
    /// the live spawned creatures by kind and each with its point and place, and the world cap.
    /// </summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddCommand("creatures-ahead", "creatures-ahead N", ScriptArgs.Numbers("N"), ctx =>
        {
            float n = ctx.FloatArg(0);
            if (!(n >= 1 && n <= 200) || n != MathF.Floor(n)) throw ctx.BadUsage("creatures-ahead takes a whole number from 1 to 200");
            if (AddAhead(ctx.Runtime, (int)n).Count == 0) throw ctx.BadUsage("creatures-ahead: there is no player or no creature to put here");
        });
        rt.Automation.AddDumpSection("spawns", Dump);
    }

    private static JsonNode? Dump(GameRuntime r)
    {
        var points = r.FindObjectsOfType<BotSpawnPoint>();
        if (points.Count == 0) return null;
        var live = BotSpawnPoint.AllBotsOf(r);
        var byKind = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var each = new JsonArray();
        int count = 0;
        foreach (var bot in live)
        {
            if (!bot.IsAlive) continue;
            count++;
            var kind = bot.GetComponent<BotController>()?.kindName is { Length: > 0 } k ? k : bot.Name;
            byKind[kind] = byKind.GetValueOrDefault(kind) + 1;
            var at = bot.Transform.Position;
            each.Add(new JsonObject
            {
                ["kind"] = kind,
                ["point"] = bot.Transform.Parent?.Object.Name,
                ["position"] = new JsonArray(Math.Round(at.X, 2), Math.Round(at.Y, 2), Math.Round(at.Z, 2)),
            });
        }
        int cap = 0, idle = 0;
        foreach (var p in points)
        {
            if (p.CurrentList is { } l) cap = Math.Max(cap, l.maxBotsInScene);
            else idle++;
        }
        var kinds = new JsonObject();
        foreach (var (k, c) in byKind) kinds[k] = c;
        return new JsonObject
        {
            ["points"] = points.Count,
            ["idlePoints"] = idle,
            ["live"] = count,
            ["byKind"] = kinds,
            ["spawned"] = each,
            ["worldCap"] = cap,
            ["simpleFish"] = r.FindObjectsOfType<BotSimpleFish>().Count,
        };
    }

    private static float Up(IslandTerrain t, float x, float z)
    {
        const float d = 1.5f;
        float hx = t.SurfaceHeight(x + d, z) - t.SurfaceHeight(x - d, z);
        float hz = t.SurfaceHeight(x, z + d) - t.SurfaceHeight(x, z - d);
        return Vector3.Normalize(new Vector3(-hx, 2 * d, -hz)).Y;
    }

    private static float Unit(uint h) => (h & 0xFFFFF) / (float)0x100000;
}

/// <summary>Where the island's trees stand, bucketed in squares so counting those around a place is quick.</summary>
public sealed class IslandTrees
{
    private const float Cell = 8f;
    private readonly Dictionary<(int, int), List<Vector2>> cells = new();

    public IslandTrees(IEnumerable<Vector3> trees)
    {
        foreach (var t in trees)
        {
            var key = ((int)MathF.Floor(t.X / Cell), (int)MathF.Floor(t.Z / Cell));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Vector2>();
            list.Add(new Vector2(t.X, t.Z));
        }
    }

    /// <summary>Trees within <paramref name="radius"/> metres of (x, z) across the ground.</summary>
    public int Count(float x, float z, float radius)
    {
        int n = 0;
        int i0 = (int)MathF.Floor((x - radius) / Cell), i1 = (int)MathF.Floor((x + radius) / Cell);
        int j0 = (int)MathF.Floor((z - radius) / Cell), j1 = (int)MathF.Floor((z + radius) / Cell);
        var at = new Vector2(x, z);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                if (cells.TryGetValue((i, j), out var list))
                    foreach (var p in list)
                        if (Vector2.DistanceSquared(p, at) <= radius * radius) n++;
        return n;
    }
}
