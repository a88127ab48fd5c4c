using System.Text.Json;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Missions;

/// <summary>One step of a mission as the content gives it: the quest it counts, how many, what the panel says, and where it points.</summary>
public sealed record SubMissionDefinition(Quest Quest, int NeedChecks, string Text, string Target);

/// <summary>One mission of the chain as the content gives it.</summary>
public sealed record MissionDefinition(string Name, string Text, IReadOnlyList<SubMissionDefinition> SubMissions, int MoneyReward, int XpReward);

/// <summary>
/// content/missions.json: the mission chain in order ("missions"), each mission a name, a line of what it is
/// about, and its sub-missions: a quest, the count it needs, the panel's words and, where it has one, the name
/// of the place in content/world.json the pointer and the map show. An empty chain, a quest that is no quest,
/// a count below one, a name used twice or a target that names no place stops the start with the file,
/// record and field named.
/// </summary>
public static class MissionBook
{
    public const string FileName = "missions.json";
    public const string DisplayName = "content/missions.json";
    /// <summary>The most a sub-mission may ask for: more would be no lesson but a chore.</summary>
    public const int MaxNeedChecks = 1000;

    /// <summary>The running game's chain, read once; its targets checked against the island's places.</summary>
    public static IReadOnlyList<MissionDefinition> For(GameRuntime rt) => rt.Services.GetOrAdd(() =>
    {
        var folder = rt.Folders?.ReadOnlyPath ?? DataFolders.DefaultReadOnlyPath();
        return new Loaded(Load(SafePath.Inside(folder, FileName), PlacesOf(GameContent.For(rt).World)));
    }).Missions;

    private sealed record Loaded(IReadOnlyList<MissionDefinition> Missions);

    /// <summary>Every named place of the island a sub-mission may point at.</summary>
    public static HashSet<string> PlacesOf(WorldContent world)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in world.Chests) names.Add(c.Name);
        foreach (var c in world.Campfires) names.Add(c.Name);
        foreach (var s in world.SleepingPlaces) names.Add(s.Name);
        foreach (var w in world.Workbenches) names.Add(w.Name);
        foreach (var p in world.StarPoints) names.Add(p.Name);
        return names;
    }

    public static IReadOnlyList<MissionDefinition> Load(string path, ISet<string>? places = null, string displayName = DisplayName) =>
        ContentFile.Load(path, displayName, (root, name) => Read(root, name, places));

    public static IReadOnlyList<MissionDefinition> Parse(string json, ISet<string>? places = null, string displayName = DisplayName) =>
        ContentFile.LoadText(json, displayName, (root, name) => Read(root, name, places));

    private static IReadOnlyList<MissionDefinition> Read(JsonElement root, string displayName, ISet<string>? places)
    {
        var errors = new ContentErrors(displayName);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var list = ContentFile.ReadList(root, "missions", errors, r =>
        {
            var name = r.String("name");
            r.Label = name;
            if (name.Length == 0 && r.Has("name")) r.Problem("name", "is empty");
            else if (name.Length > 0 && !names.Add(name)) r.Problem("name", $"\"{name}\" is used by an earlier mission");
            var text = r.OptionalString("text") ?? "";
            var money = r.Int("moneyReward", 5, min: 0);
            var xp = r.Int("xpReward", 10, min: 0);
            var subs = r.Records("subMissions", s =>
            {
                var quest = s.Enum<Quest>("quest");
                if (quest == Quest.None && s.Has("quest")) s.Problem("quest", "None counts nothing; name the action the step stands for");
                var need = s.Int("needChecks", 1, min: 1, max: MaxNeedChecks);
                var words = s.String("text");
                var target = s.OptionalString("target") ?? "";
                if (target.Length > 0 && places != null && !places.Contains(target))
                    s.Problem("target", $"\"{target}\" is no chest, campfire, bed, workbench or star point of content/world.json");
                return new SubMissionDefinition(quest, need, words, target);
            });
            if (subs.Count == 0 && r.IsValid) r.Problem("subMissions", "a mission needs at least one sub-mission");
            return new MissionDefinition(name, text, subs, money, xp);
        });
        if (list.Count == 0 && errors.Problems.Count == 0) errors.Add("$", null, "missions", "the chain needs at least one mission");
        ContentFile.RejectUnknownTopLevel(root, errors, "missions");
        errors.ThrowIfAny();
        return list;
    }
}
