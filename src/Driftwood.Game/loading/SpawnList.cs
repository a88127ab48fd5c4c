using System.Text.Json;
using Driftwood.Game.Survival;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Loading;

/// <summary>One kind of a spawn list: the creature kind's content name and its weight.</summary>
public sealed record SpawnKind(string Kind, int Weight);

/// <summary>A named spawn list as content/spawns.json gives it; each point makes its own copy to roll on.</summary>
public sealed record SpawnListDefinition(
    string Name, IReadOnlyList<SpawnKind> Bots,
    float MaxInstanceDistance, float MinInstanceDistance, float Timer, int RandomInstancePercent,
    int MaxBotsInSpawnPoint, int MaxBotsInScene, int MinPlayerLevel, int MaxPlayerLevel)
{
    /// <summary>The list with its weights as authored, each kind's creature found by <paramref name="template"/>.</summary>
    public BotSpawnPoint.BotList ToBotList(Func<string, ObjectTemplate?> template) => new()
    {
        bots = Bots.Select(b => new BotSpawnPoint.Bot { name = b.Kind, creatureTemplate = template(b.Kind), chance = b.Weight }).ToList(),
        maxInstanceDistance = MaxInstanceDistance,
        minInstanceDistance = MinInstanceDistance,
        timer = Timer,
        randomInstancePercent = RandomInstancePercent,
        maxBotsInSpawnPoint = MaxBotsInSpawnPoint,
        maxBotsInScene = MaxBotsInScene,
        minPlayerLevel = MinPlayerLevel,
        maxPlayerLevel = MaxPlayerLevel,
    };
}

/// <summary>The kinds of ground spawn points are spread over.</summary>
public enum SpawnGround
{
    /// <summary>Inside a forest, far from its edge.</summary>
    DeepWoods,
    /// <summary>Among trees.</summary>
    Woods,
    /// <summary>Open grass with hardly a tree.</summary>
    Meadow,
    /// <summary>Dry sand above the surf.</summary>
    Beach,
    /// <summary>Open water off the shore, deep enough to swim in.</summary>
    Sea,
}

/// <summary>A rule that spreads <see cref="Count"/> points over one kind of ground, all rolling on the same lists.</summary>
public sealed record SpawnPointRule(string Name, SpawnGround Ground, int Count, float Spacing, DayTime DayTimeSpawn, IReadOnlyList<string> Lists);

/// <summary>The fish that only swim to and fro in the shallows: how many, and the depths they keep to.</summary>
public sealed record SimpleFishRule(int Count, float MinDepth, float MaxDepth);

/// <summary>content/spawns.json, read and checked.</summary>
public sealed record SpawnContent(IReadOnlyList<SpawnListDefinition> Lists, IReadOnlyList<SpawnPointRule> Points, SimpleFishRule SimpleFish)
{
    public SpawnListDefinition? List(string name) => Lists.FirstOrDefault(l => l.Name == name);
}

/// <summary>
/// content/spawns.json: the spawn lists ("lists": kinds by name with weights, distances, timer, chance, caps,
/// level range), the rules that spread points over the island ("points": ground, count, spacing, day rule,
/// the lists by name) and the fish of the shallows ("simpleFish"). A list whose weights sum to 0, a list
/// whose level range leaves out 0 (no point would ever roll on it), a point with no lists, a list or a
/// creature kind nobody knows stops the start with the file, record and field named.
/// </summary>
public static class SpawnList
{
    public const string FileName = "spawns.json";
    public const string DisplayName = "content/spawns.json";

    public static SpawnContent Load(string path, IReadOnlyCollection<string>? creatureKinds, string displayName = DisplayName) =>
        ContentFile.Load(path, displayName, (root, name) => Read(root, name, creatureKinds));

    public static SpawnContent Parse(string json, IReadOnlyCollection<string>? creatureKinds, string displayName = DisplayName) =>
        ContentFile.LoadText(json, displayName, (root, name) => Read(root, name, creatureKinds));

    private static SpawnContent Read(JsonElement root, string displayName, IReadOnlyCollection<string>? creatureKinds)
    {
        var errors = new ContentErrors(displayName);
        var listNames = new Dictionary<string, string>(StringComparer.Ordinal);
        var lists = ContentFile.ReadList(root, "lists", errors, r =>
        {
            var name = r.String("name");
            r.Label = name;
            if (name.Length == 0 && r.Has("name")) r.Problem("name", "is empty");
            else if (name.Length > 0 && !listNames.TryAdd(name, r.Path)) r.Problem("name", $"\"{name}\" is listed already, first at {listNames[name]}");
            var bots = ReadBots(r, creatureKinds);
            var d = new BotSpawnPoint.BotList();
            float max = r.Float("maxInstanceDistance", d.maxInstanceDistance, 0f, 10000f);
            float min = r.Float("minInstanceDistance", d.minInstanceDistance, 0f, 10000f);
            if (min >= max) r.Problem("minInstanceDistance", $"{min} is not below maxInstanceDistance ({max}), so no player could ever stand where it spawns");
            float timer = r.Float("timer", d.timer, 0.1f, 3600f);
            int percent = r.Int("randomInstancePercent", d.randomInstancePercent, 0, 100);
            int inPoint = r.Int("maxBotsInSpawnPoint", d.maxBotsInSpawnPoint, 0);
            int inScene = r.Int("maxBotsInScene", d.maxBotsInScene, 0);
            int minLevel = r.Int("minPlayerLevel", d.minPlayerLevel);
            int maxLevel = r.Int("maxPlayerLevel", d.maxPlayerLevel);
            if (!(minLevel <= 0 && maxLevel >= 0))
                r.Problem("minPlayerLevel", $"the level range {minLevel} to {maxLevel} leaves out level 0, the level lists are chosen for, so no point would ever roll on it");
            return new SpawnListDefinition(name, bots, max, min, timer, percent, inPoint, inScene, minLevel, maxLevel);
        });

        var ruleNames = new HashSet<string>(StringComparer.Ordinal);
        var points = ContentFile.ReadList(root, "points", errors, r =>
        {
            var name = r.String("name");
            r.Label = name;
            if (name.Length > 0 && !ruleNames.Add(name)) r.Problem("name", $"\"{name}\" is listed already");
            var ground = r.Enum<SpawnGround>("ground");
            int count = r.Int("count", null, 1, 500);
            float spacing = r.Float("spacing", 40f, 1f, 1000f);
            var day = r.Enum<DayTime>("dayTimeSpawn", DayTime.AllDay);
            var names = r.StringList("lists");
            if (names.Count == 0) r.Problem("lists", "names no spawn list: a point without lists cannot start");
            foreach (var n in names)
                if (!listNames.ContainsKey(n)) r.Problem("lists", $"\"{n}\" is not a spawn list of this file");
            return new SpawnPointRule(name, ground, count, spacing, day, names);
        });

        var fish = new SimpleFishRule(0, 1.5f, 4f);
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("simpleFish", out var f) && f.ValueKind != JsonValueKind.Null)
        {
            var r = new RecordReader(f, "$.simpleFish", errors);
            if (r.IsObject)
            {
                int count = r.Int("count", 0, 0, 500);
                float minDepth = r.Float("minDepth", fish.MinDepth, 0.5f, 100f);
                float maxDepth = r.Float("maxDepth", fish.MaxDepth, 0.5f, 100f);
                if (maxDepth <= minDepth) r.Problem("maxDepth", $"{maxDepth} is not deeper than minDepth ({minDepth})");
                r.RejectUnknownFields();
                fish = new SimpleFishRule(count, minDepth, maxDepth);
            }
        }
        ContentFile.RejectUnknownTopLevel(root, errors, "lists", "points", "simpleFish");
        errors.ThrowIfAny();
        return new SpawnContent(lists, points, fish);
    }

    private static List<SpawnKind> ReadBots(RecordReader list, IReadOnlyCollection<string>? creatureKinds)
    {
        var bots = list.Records("bots", b =>
        {
            var kind = b.String("kind");
            b.Label = kind;
            if (kind.Length > 0 && creatureKinds != null && !creatureKinds.Contains(kind))
                b.Problem("kind", $"\"{kind}\" is not a creature kind the game has ({string.Join(", ", creatureKinds)})");
            int weight = b.Int("weight", null, 0, 1000000);
            return new SpawnKind(kind, weight);
        }, required: true);
        if (list.Has("bots") && list.IsValid && bots.Sum(b => (long)b.Weight) <= 0)
            list.Problem("bots", "the weights sum to 0, so no kind could ever be drawn");
        return bots;
    }
}
