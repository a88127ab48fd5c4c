using System.Numerics;
using Driftwood.Game.Loading;
using Driftwood.Game.Map;

namespace Driftwood.Game.Missions;

/// <summary>
/// A star point set by hand on the island: its number (the key its state is saved under), where it floats
/// (a height of NaN puts it over the ground), whether it is a big star, and the coins it gives when collected.
/// </summary>
public sealed record StarPlacement(int Ident, string Name, Vector3 Position, bool Big, int Coins)
{
    public bool OnGround => float.IsNaN(Position.Y);

    /// <summary>The map's icon while the star is still to collect.</summary>
    public MapPointHolder.MapPointType Uncollected => Big ? MapPointHolder.MapPointType.BigStar_Empty : MapPointHolder.MapPointType.SmallStar_Empty;
}

/// <summary>The "starPoints" list of content/world.json. A number or a name used twice, or a position that is not a number, stops the start.</summary>
public static class StarPlacements
{
    /// <summary>Coins of a star point that does not say: a big star gives more.</summary>
    public const int SmallCoins = 10, BigCoins = 25;

    internal static List<StarPlacement> ReadList(System.Text.Json.JsonElement root, ContentErrors errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var idents = new HashSet<int>();
        return ContentFile.ReadList(root, "starPoints", errors, required: false, readRecord: r =>
        {
            var name = r.String("name");
            r.Label = name;
            if (name.Length > 0 && !names.Add(name)) r.Problem("name", $"\"{name}\" is used by an earlier star point");
            var ident = r.Int("ident", min: 0);
            if (r.Has("ident") && !idents.Add(ident)) r.Problem("ident", $"{ident} is the number of an earlier star point");
            var x = r.Float("x");
            var y = r.Has("y") ? r.Float("y") : float.NaN;
            var z = r.Float("z");
            var big = r.Bool("big", false);
            var coins = r.Int("coins", big ? BigCoins : SmallCoins, min: 0, max: 10000);
            return new StarPlacement(ident, name, new Vector3(x, y, z), big, coins);
        });
    }
}
