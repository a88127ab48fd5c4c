using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Loading;

/// <summary>
/// One chest placed by hand on the island: where it stands (a height of NaN puts it on the ground), how it
/// faces and what it draws from.
/// </summary>
public sealed record ChestPlacement(string Name, itemsGrade Grade, Vector3 Position, float Yaw, int MaxCapacitySize)
{
    public bool OnGround => float.IsNaN(Position.Y);
}

/// <summary>
/// The island's hand-placed chests: the "chests" list of content/world.json. A chest with a grade the
/// generator does not know, a position that is not a number or a duplicate name stops the start with the
/// file, record and field named.
/// </summary>
public static class ChestPlacements
{
    public const string FileName = WorldContent.FileName;
    public const string DisplayName = WorldContent.DisplayName;

    /// <summary>The chests of the running game's content (loaded with the rest of it, once).</summary>
    public static IReadOnlyList<ChestPlacement> For(GameRuntime rt) => GameContent.For(rt).World.Chests;

    /// <summary>Reads only the chest list of a world file (the rest of the file is not checked).</summary>
    public static List<ChestPlacement> Parse(string json, string displayName = DisplayName)
    {
        using var doc = ContentFile.Parse(json, displayName);
        var errors = new ContentErrors(displayName);
        var list = ReadList(doc.RootElement, errors);
        errors.ThrowIfAny();
        return list;
    }

    /// <summary>The "chests" list of a world file's root; problems go to <paramref name="errors"/>.</summary>
    internal static List<ChestPlacement> ReadList(System.Text.Json.JsonElement root, ContentErrors errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        return ContentFile.ReadList(root, "chests", errors, required: false, readRecord: r =>
        {
            var name = r.String("name");
            r.Label = name;
            if (name.Length > 0 && !names.Add(name)) r.Problem("name", $"\"{name}\" is used by an earlier chest");
            var grade = r.Enum<itemsGrade>("grade");
            if (grade == itemsGrade.None) r.Problem("grade", "a chest needs a grade it can draw from (Map, Low, Normal or Rare)");
            var x = r.Float("x");
            var y = r.Has("y") ? r.Float("y") : float.NaN;
            var z = r.Float("z");
            var yaw = r.Float("yaw", 0f);
            var capacity = r.Int("maxCapacitySize", 100, min: 1, max: 1000);
            return new ChestPlacement(name, grade, new Vector3(x, y, z), yaw, capacity);
        });
    }
}
