using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// Draws the contents of generated chests. Each grade of chest has a chance record: for the low,
/// normal and rare tiers a percent chance per slot, a number of slots and a range of units, and each
/// slot that comes up adds one entry of a kind drawn from that tier's list of the catalogue.
/// </summary>
public sealed class GradeGenerator : Behaviour
{
    /// <summary>The odds of one chest grade. A chance of K comes up with probability (K + 1)/100: −1 never, 100 always.</summary>
    public readonly record struct Chance(
        float LowK, int countLSlot, int countLObjmin, int countLObjmax,
        float NormalK, int countNSlot, int countNObjmin, int countNObjmax,
        float Rare, int countRSlot, int countRObjmin, int countRObjmax);

    // The unit ranges exclude their upper bound: a low entry holds 2 to 7 units, a normal or rare one exactly 1.
    private static readonly Chance MapChest = new(50, 1, 2, 8, 15, 1, 1, 2, 5, 1, 1, 2);
    private static readonly Chance LowChest = new(100, 2, 2, 8, 25, 1, 1, 2, -1, 0, 0, 0);
    private static readonly Chance NormalChest = new(100, 2, 2, 8, 75, 1, 1, 2, 10, 1, 1, 2);
    private static readonly Chance RareChest = new(100, 2, 2, 8, 75, 2, 1, 2, 50, 1, 1, 2);
    private static readonly Chance NoChest = default;

    // Map-grade kinds are collected with the rest but no chest grade draws from them.
    public List<ItemType> mapGradeItems = new();
    public List<ItemType> lowGradeItems = new();
    public List<ItemType> normalGradeItems = new();
    public List<ItemType> rareGradeItems = new();
    /// <summary>The catalogue's map the lists were collected from.</summary>
    public IReadOnlyDictionary<ItemType, ItemStats>? items;

    /// <summary>The scene's generator with its lists collected, searched on first use and again after the stored one was destroyed.</summary>
    public static GradeGenerator Instance =>
        Find(GameRuntime.Current) ?? throw new InvalidOperationException("The scene has no GradeGenerator: chests that generate their contents need one.");

    /// <summary>The scene's generator with its lists collected, or null when the scene has none.</summary>
    public static GradeGenerator? Find(GameRuntime runtime)
    {
        var g = runtime.Instance<GradeGenerator>();
        g?.Collect();
        return g;
    }

    /// <summary>The chance record of a chest grade; a grade without one draws nothing.</summary>
    public static Chance ChanceOf(itemsGrade grade) => grade switch
    {
        itemsGrade.Map => MapChest,
        itemsGrade.Low => LowChest,
        itemsGrade.Normal => NormalChest,
        itemsGrade.Rare => RareChest,
        _ => NoChest,
    };

    /// <summary>Sorts every kind of the catalogue, in ascending order, into the list of its grade. Runs once.</summary>
    private void Collect()
    {
        if (items != null) return;
        var catalogue = Object.Runtime.Instance<ItemsSetup>();
        if (catalogue == null)
        {
            // try again on the next use: the catalogue may join the scene later
            Log.Error("GradeGenerator: the scene has no item catalogue, chests get nothing");
            return;
        }
        items = catalogue.itemsDictionary;
        foreach (var kind in EnumNames<ItemType>.Values)
        {
            if (!items.TryGetValue(kind, out var stats)) continue;
            switch (stats.Grade)
            {
                case itemsGrade.Map: mapGradeItems.Add(kind); break;
                case itemsGrade.Low: lowGradeItems.Add(kind); break;
                case itemsGrade.Normal: normalGradeItems.Add(kind); break;
                case itemsGrade.Rare: rareGradeItems.Add(kind); break;
            }
        }
    }

    /// <summary>The resolved contents of a new chest of <paramref name="grade"/>: low slots, then normal, then rare.</summary>
    public List<Loot> GenerateLoot(itemsGrade grade)
    {
        Collect();
        var c = ChanceOf(grade);
        var result = new List<Loot>();
        DrawSlots(result, c.countLSlot, c.LowK, c.countLObjmin, c.countLObjmax, lowGradeItems);
        DrawSlots(result, c.countNSlot, c.NormalK, c.countNObjmin, c.countNObjmax, normalGradeItems);
        DrawSlots(result, c.countRSlot, c.Rare, c.countRObjmin, c.countRObjmax, rareGradeItems);
        return result;
    }

    private void DrawSlots(List<Loot> into, int slots, float chance, int min, int max, List<ItemType> kinds)
    {
        var random = GameRandom.For(Object.Runtime);
        for (int s = 0; s < slots; s++)
        {
            if (!(chance >= random.Range(0, 100))) continue;
            var entry = GenLoot(min, max, kinds);
            if (entry != null) into.Add(entry);
        }
    }

    /// <summary>
    /// A resolved entry of a kind drawn uniformly from <paramref name="list"/> with a count from
    /// <paramref name="min"/> to <paramref name="max"/> − 1; null, with a log line, when the list is empty.
    /// </summary>
    public Loot? GenLoot(int min, int max, List<ItemType> list)
    {
        if (list == null || list.Count == 0)
        {
            Log.Warning("GradeGenerator: no kinds of this grade in the catalogue, the chest slot stays empty");
            return null;
        }
        var random = GameRandom.For(Object.Runtime);
        var kind = random.Pick(list);
        int count = random.Range(min, max);
        return Loot.Resolved(kind, count);
    }
}
