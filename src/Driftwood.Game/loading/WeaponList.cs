using System.Text.Json;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;

namespace Driftwood.Game.Loading;

/// <summary>How a held kind acts: a melee blow, a melee blow that never wears, carried with no blow of its own, the bow or the fishing rod.</summary>
public enum WeaponClass { Melee, UnbreakableMelee, Held, Bow, FishingRod }

/// <summary>One held kind's settings, as content/weapons.json gives them.</summary>
public sealed record WeaponDefinition(
    ItemType Type, WeaponClass Class, AnimationType Animation, Skills SkillRecipe,
    float BaseDamage, float DamageCoefA, float DamageCoefW, float DamageCoefS, float DamageCoefB,
    float ActionDistance, float ActionTime, float ActionDelay,
    float DurabilityOnUse, float DurabilityOnCraft, float DurabilityMax,
    IReadOnlyList<string> SoundActions, IReadOnlyList<string> SoundMiss);

/// <summary>
/// content/weapons.json: a "weapons" list, one record per held kind, in save order. A kind named twice, a
/// timing that cannot run (no time, a blow outside the action), a negative wear or damage, or an empty
/// durability stops the start with the file, record and field named.
/// </summary>
public static class WeaponList
{
    public const string FileName = "weapons.json";
    public const string DisplayName = "content/weapons.json";

    public static IReadOnlyList<WeaponDefinition> Load(string path, string displayName = DisplayName) => ContentFile.Load(path, displayName, Read);

    public static IReadOnlyList<WeaponDefinition> Parse(string json, string displayName = DisplayName) => ContentFile.LoadText(json, displayName, Read);

    private static IReadOnlyList<WeaponDefinition> Read(JsonElement root, string displayName)
    {
        var errors = new ContentErrors(displayName);
        var seen = new Dictionary<ItemType, string>();
        var list = ContentFile.ReadList(root, "weapons", errors, r =>
        {
            var type = r.Enum<ItemType>("type");
            r.Label = type.ToString();
            if (r.Has("type") && r.IsValid)
            {
                if (seen.TryGetValue(type, out var first)) r.Problem("type", $"{type} is listed already, first at {first}");
                else seen[type] = r.Path;
            }
            var cls = r.Enum<WeaponClass>("class");
            var anim = r.Enum<AnimationType>("animationType");
            var skill = r.Enum<Skills>("skillRecipe");
            var def = new WeaponDefinition(type, cls, anim, skill,
                r.Float("baseDamage", 1f, 0f), r.Float("damageCoefA", 1f, 0f), r.Float("damageCoefW", 1f, 0f),
                r.Float("damageCoefS", 1f, 0f), r.Float("damageCoefB", 1f, 0f),
                r.Float("actionDistance", 2.6f, 0.1f, 100f), r.Float("actionTime", 1f, 0.05f, 60f), r.Float("actionDelay", 0.5f, 0f, 1f),
                r.Float("durabilityOnUse", 1f, 0f), r.Float("durabilityOnCraft", 5f, 0f), r.Float("durabilityMax", 100f, 1f),
                Names(r, "soundActions"), Names(r, "soundMiss"));
            r.RejectUnknownFields();
            return def;
        });
        ContentFile.RejectUnknownTopLevel(root, errors, "weapons");
        errors.ThrowIfAny();
        return list;
    }

    private static IReadOnlyList<string> Names(RecordReader r, string field)
    {
        var names = r.StringList(field);
        foreach (var n in names)
            if (n.Length == 0) r.Problem(field, "holds an empty sound name");
        return names;
    }
}
