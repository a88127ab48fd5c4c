namespace Driftwood.Game.Core;

/// <summary>
/// One entry of a loot container. Until it is resolved it means <see cref="minCount"/> units for
/// sure plus each further unit up to <see cref="maxCount"/> with <see cref="chance"/> percent; once
/// resolved, both counts hold the units and the chance is 0.
/// </summary>
public sealed class Loot
{
    /// <summary>The kind's name; only for reading a container's contents, nothing looks it up.</summary>
    public string name = "";
    public ItemType item;
    public int minCount;
    public int maxCount;
    /// <summary>Percent for each unit above the minimum.</summary>
    public int chance;

    public Loot() { }

    public Loot(ItemType item, int minCount, int maxCount, int chance = 0, string? name = null)
    {
        this.name = name ?? EnumNames<ItemType>.NameOf(item);
        this.item = item;
        this.minCount = minCount;
        this.maxCount = maxCount;
        this.chance = chance;
    }

    /// <summary>A resolved entry of exactly <paramref name="count"/> units.</summary>
    public static Loot Resolved(ItemType item, int count, string? name = null) => new(item, count, count, 0, name);

    /// <summary>
    /// A fresh entry with the same kind, counts and chance, for a container to resolve without
    /// touching the authored one. The name is left empty.
    /// </summary>
    public Loot GetCopy() => new() { item = item, minCount = minCount, maxCount = maxCount, chance = chance };

    public override string ToString() =>
        minCount == maxCount ? $"{item} ×{minCount}" : $"{item} {minCount}–{maxCount} ({chance}%)";
}
