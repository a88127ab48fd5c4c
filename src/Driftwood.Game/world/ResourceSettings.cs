using System.Text.Json;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;

namespace Driftwood.Game.World;

/// <summary>What one kind of gatherable model is worth: its starting health, the coins and the loot of felling it.</summary>
public sealed record ResourceKindSettings(int Health, int Money, IReadOnlyList<Loot> Loot)
{
    /// <summary>Fresh entries for one model (each model resolves its own).</summary>
    public List<Loot> CopyLoot() => Loot.Select(l => new Loot(l.item, l.minCount, l.maxCount, l.chance)).ToList();
}

/// <summary>
/// The "resources" object of content/world.json: per kind ("tree", "rock", "bush", "flower") the starting
/// health (used until the balance book writes its own under "treeH", "rockH" and "leafH"), coins and loot;
/// and the scatter's rules: the share of open-ground bushes that are flowers instead, and of dry sand that holds a boulder.
/// </summary>
public sealed record ResourceSettings
{
    public ResourceKindSettings Tree { get; init; } = new(6, 1, new[] { new Loot(ItemType.Wood, 2, 4, 50) });
    public ResourceKindSettings Rock { get; init; } = new(8, 1, new[] { new Loot(ItemType.Stone, 2, 3, 50) });
    public ResourceKindSettings Bush { get; init; } = new(3, 1, new[] { new Loot(ItemType.Fiber, 1, 2, 50), new Loot(ItemType.Berries, 0, 2, 40) });
    public ResourceKindSettings Flower { get; init; } = new(1, 1, new[] { new Loot(ItemType.Leaf, 1, 2, 30) });
    /// <summary>Share (0–1) of the bushes on open ground that grow as flowers.</summary>
    public float FlowerShare { get; init; } = 0.35f;
    /// <summary>Share (0–1) of the scatter's places on dry sand that hold a boulder.</summary>
    public float BeachRockShare { get; init; } = 0.04f;

    public ResourceKindSettings For(ResourceType type) => type switch
    {
        ResourceType.Rock => Rock,
        ResourceType.Bush => Bush,
        ResourceType.Flower => Flower,
        _ => Tree,
    };

    /// <summary>The "resources" object of a world file; problems go to <paramref name="errors"/>.</summary>
    internal static ResourceSettings Read(JsonElement e, ContentErrors errors)
    {
        var d = new ResourceSettings();
        var r = new RecordReader(e, "$.resources", errors);
        if (!r.IsObject) return d;
        var s = new ResourceSettings
        {
            Tree = ReadKind(e, "tree", errors, d.Tree),
            Rock = ReadKind(e, "rock", errors, d.Rock),
            Bush = ReadKind(e, "bush", errors, d.Bush),
            Flower = ReadKind(e, "flower", errors, d.Flower),
            FlowerShare = r.Float("flowerShare", d.FlowerShare, 0, 1),
            BeachRockShare = r.Float("beachRockShare", d.BeachRockShare, 0, 1),
        };
        foreach (var p in e.EnumerateObject())
            if (p.Name is not ("tree" or "rock" or "bush" or "flower" or "flowerShare" or "beachRockShare")) r.Problem(p.Name, "is not a known field");
        return s;
    }

    private static ResourceKindSettings ReadKind(JsonElement parent, string field, ContentErrors errors, ResourceKindSettings fallback)
    {
        if (!parent.TryGetProperty(field, out var e) || e.ValueKind == JsonValueKind.Null) return fallback;
        string path = "$.resources." + field;
        var r = new RecordReader(e, path, errors);
        if (!r.IsObject) return fallback;
        int health = r.Int("health", fallback.Health, 1, 100000);
        int money = r.Int("money", fallback.Money, 0, 1000000);
        IReadOnlyList<Loot> loot = fallback.Loot;
        if (e.TryGetProperty("loot", out var list) && list.ValueKind != JsonValueKind.Null)
            loot = ContentFile.ReadArray(list, path + ".loot", errors, l =>
            {
                var item = l.Enum<ItemType>("item");
                int min = l.Int("min", 0, 0, 10000);
                int max = l.Int("max", min, 0, 10000);
                if (max < min) l.Problem("max", $"is below min ({min})");
                int chance = l.Int("chance", 0, 0, 100);
                l.RejectUnknownFields();
                return new Loot(item, min, Math.Max(min, max), chance);
            });
        foreach (var p in e.EnumerateObject())
            if (p.Name is not ("health" or "money" or "loot")) r.Problem(p.Name, "is not a known field");
        return new ResourceKindSettings(health, money, loot);
    }
}
