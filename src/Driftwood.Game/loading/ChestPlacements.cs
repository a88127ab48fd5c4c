using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game;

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
    public const string FileName = "world.json";
    public const string DisplayName = "content/world.json";

    /// <summary>The chests of the running game's content folder; none when the folder has no chest file.</summary>
    public static IReadOnlyList<ChestPlacement> For(GameRuntime rt) => rt.Services.GetOrAdd(() =>
    {
        var folder = rt.Folders?.ReadOnlyPath ?? DataFolders.DefaultReadOnlyPath();
        var path = SafePath.Inside(folder, FileName);
        if (!File.Exists(path))
        {
            Log.Warning($"{DisplayName} is missing: the island has no chests");
            return new Holder(Array.Empty<ChestPlacement>());
        }
        return new Holder(Load(path));
    }).Chests;

    public static List<ChestPlacement> Load(string path, string displayName = DisplayName)
    {
        using var doc = ContentFile.Read(path, displayName);
        return Read(doc, displayName);
    }

    public static List<ChestPlacement> Parse(string json, string displayName = DisplayName)
    {
        using var doc = ContentFile.Parse(json, displayName);
        return Read(doc, displayName);
    }

    private static List<ChestPlacement> Read(System.Text.Json.JsonDocument doc, string displayName)
    {
        var errors = new ContentErrors(displayName);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var list = ContentFile.ReadList(doc.RootElement, "chests", errors, required: false, readRecord: r =>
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
        errors.ThrowIfAny();
        return list;
    }

    private sealed class Holder
    {
        public Holder(IReadOnlyList<ChestPlacement> chests) => Chests = chests;
        public IReadOnlyList<ChestPlacement> Chests { get; }
    }
}
