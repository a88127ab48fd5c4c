using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// A loot container the player opens into the box panel. A generated chest draws its contents by
/// grade when it is created; any chest keeps at most <see cref="maxCapacitySize"/> entries, which is
/// also the box panel's capacity while it is open.
/// </summary>
public class Chest : LootItem
{
    public int maxCapacitySize = 100;
    public itemsGrade grade;
    /// <summary>The contents are drawn from <see cref="grade"/> when the chest is created.</summary>
    public bool generate;

    protected override void OnCreate()
    {
        if (generate) Generate();
        SetUpContents();
        if (loot.Count > maxCapacitySize)
        {
            Log.Warning("too mush items in " + Name);
            int keep = Math.Max(0, maxCapacitySize);
            loot.RemoveRange(keep, loot.Count - keep);
        }
    }

    private void Generate()
    {
        var generator = GradeGenerator.Find(Object.Runtime);
        if (generator == null)
        {
            // the chest keeps whatever was authored into it rather than coming up empty
            Log.Error($"Chest '{Name}' should draw {grade} loot but the scene has no GradeGenerator");
            return;
        }
        loot = generator.GenerateLoot(grade);
    }
}
