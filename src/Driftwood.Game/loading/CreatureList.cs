using System.Text.Json;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Game.World;

namespace Driftwood.Game.Loading;

/// <summary>One loot entry a creature's body holds: a kind, a count range and the chance of each unit above the minimum.</summary>
public sealed record CreatureLoot(ItemType Item, int Min, int Max, int Chance);

/// <summary>One creature kind's settings, as content/creatures.json gives them.</summary>
public sealed record CreatureDefinition(
    string Name, ItemType BotType, BotType Type, BotAggressiveness Behaviour,
    int Health, float MoveSpeed, float DistanceToFollow, float DistanceToAttack, float FarDistance,
    float Damage, float AttackTime, int ChanceToAttack, bool CanMoveInWater, bool CanShoot, bool Elite,
    string CryAttack, string CryGetHit, string CryDeath,
    IReadOnlyList<CreatureLoot> Loot, int HuntingSteps, int Scores, int Experience)
{
    /// <summary>Fresh loot entries for one body (a container resolves and so changes the entries it holds).</summary>
    public List<Loot> CopyLoot()
    {
        var list = new List<Loot>(Loot.Count);
        foreach (var l in Loot) list.Add(new Loot(l.Item, l.Min, l.Max, l.Chance));
        return list;
    }
}

/// <summary>
/// content/creatures.json: a "creatures" list, one record per creature kind. A name used twice, an item kind
/// given to two creatures or that is no creature's kind, a cry the game has no clip for, a loot range the
/// wrong way round, or distances that do not nest (the attack inside the follow range, the follow range
/// inside the removal distance) stop the start with the file, record and field named.
/// </summary>
public static class CreatureList
{
    public const string FileName = "creatures.json";
    public const string DisplayName = "content/creatures.json";

    public static IReadOnlyList<CreatureDefinition> Load(string path, string displayName = DisplayName) => ContentFile.Load(path, displayName, Read);

    public static IReadOnlyList<CreatureDefinition> Parse(string json, string displayName = DisplayName) => ContentFile.LoadText(json, displayName, Read);

    private static IReadOnlyList<CreatureDefinition> Read(JsonElement root, string displayName)
    {
        var errors = new ContentErrors(displayName);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var kinds = new Dictionary<ItemType, string>();
        var clips = new HashSet<string>(Sounds.Names, StringComparer.Ordinal);
        var list = ContentFile.ReadList(root, "creatures", errors, r =>
        {
            var name = r.String("name");
            r.Label = name;
            if (name.Length == 0 && r.Has("name")) r.Problem("name", "is empty");
            else if (name.Length > 0 && !names.Add(name)) r.Problem("name", $"\"{name}\" is used by an earlier creature");
            var botType = r.Enum<ItemType>("botType", ItemType.None);
            if (botType != ItemType.None)
            {
                if (Array.IndexOf(Creatures.Kinds, botType) < 0) r.Problem("botType", $"{botType} is not a creature's item kind");
                else if (kinds.TryGetValue(botType, out var first)) r.Problem("botType", $"{botType} is the kind of \"{first}\" already");
                else kinds[botType] = name;
            }
            var type = r.Enum<BotType>("type");
            var behaviour = r.Enum<BotAggressiveness>("behaviour");
            int health = r.Int("health", min: 1);
            float move = r.Float("moveSpeed", 1f, 0f, 20f);
            float follow = r.Float("distanceToFollow", 60f, 0f, 1000f);
            float attack = r.Float("distanceToAttack", 2.2f, 0.1f, 100f);
            float far = r.Float("farDistance", 180f, 1f, 5000f);
            if (r.IsValid && attack >= follow && follow > 0) r.Problem("distanceToAttack", $"{attack} is not inside the follow range ({follow})");
            if (r.IsValid && follow >= far) r.Problem("distanceToFollow", $"{follow} is not inside the removal distance ({far})");
            float damage = r.Float("damage", 2f, 0f, 1000f);
            float attackTime = r.Float("attackTime", 1.5f, 0.05f, 60f);
            int chance = r.Int("chanceToAttack", 100, 0, 100);
            bool inWater = r.Bool("canMoveInWater", type == BotType.Fish);
            bool shoot = r.Bool("canShoot", false);
            bool elite = r.Bool("elite", false);
            string cryAttack = "", cryHit = "", cryDeath = "";
            var cries = r.Object("cries");
            if (cries != null)
            {
                cryAttack = Cry(cries, "attack", clips);
                cryHit = Cry(cries, "getHit", clips);
                cryDeath = Cry(cries, "death", clips);
                cries.RejectUnknownFields();
            }
            var loot = r.Records("loot", entry =>
            {
                var item = entry.Enum<ItemType>("item");
                int min = entry.Int("min", min: 0, max: 1000);
                int max = entry.Int("max", min, 0, 1000);
                int lootChance = entry.Int("chance", 100, 0, 100);
                if (max < min) entry.Problem("max", $"{max} is below the minimum {min}");
                if (item == ItemType.None && entry.Has("item")) entry.Problem("item", "None is no loot");
                return new CreatureLoot(item, min, max, lootChance);
            });
            int steps = r.Int("huntingSteps", 1, 0, 100);
            int scores = r.Int("scores", 0, 0, 100000);
            int experience = r.Int("experience", 50, 0, 100000);
            return new CreatureDefinition(name, botType, type, behaviour, health, move, follow, attack, far,
                damage, attackTime, chance, inWater, shoot, elite, cryAttack, cryHit, cryDeath, loot, steps, scores, experience);
        });
        ContentFile.RejectUnknownTopLevel(root, errors, "creatures");
        errors.ThrowIfAny();
        return list;
    }

    private static string Cry(RecordReader cries, string field, HashSet<string> clips)
    {
        var name = cries.OptionalString(field) ?? "";
        if (name.Length > 0 && !clips.Contains(name)) cries.Problem(field, $"\"{name}\" is not a clip the game has");
        return name;
    }
}
