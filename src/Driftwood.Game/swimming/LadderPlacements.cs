using System.Numerics;
using Driftwood.Game.Loading;

namespace Driftwood.Game.Swimming;

/// <summary>
/// A ladder set by hand on the island ("ladders" in content/world.json): its foot on the ground at x, z (or at
/// y when given), the heading the climber faces, how many metres it climbs and in how many seconds. With
/// <see cref="Rock"/> it stands against a rock pillar of its own height, whose flat top it leads onto.
/// </summary>
public sealed record LadderPlacement(string Name, Vector3 Foot, float Yaw, float Height, float TravelTime, bool Rock)
{
    public bool OnGround => float.IsNaN(Foot.Y);
}

public static class LadderPlacements
{
    internal static List<LadderPlacement> Read(System.Text.Json.JsonElement root, ContentErrors errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        return ContentFile.ReadList(root, "ladders", errors, required: false, readRecord: r =>
        {
            var name = r.String("name");
            r.Label = name;
            if (name.Length > 0 && !names.Add(name)) r.Problem("name", $"\"{name}\" is used by an earlier ladder");
            var x = r.Float("x");
            var y = r.Has("y") ? r.Float("y") : float.NaN;
            var z = r.Float("z");
            var yaw = r.Float("yaw", 0f);
            var height = r.Float("height", min: 0.5f, max: 40f);
            var travel = r.Float("travelTime", 3f, min: 0.1f, max: 60f);
            var rock = r.Bool("rock", false);
            return new LadderPlacement(name, new Vector3(x, y, z), yaw, height, travel, rock);
        });
    }
}
