
using Driftwood.Game.Loading;

namespace Driftwood.Game.World;

/// <summary>The shape of the island: its seed and size, read from the "island" object of content/world.json.</summary>
public sealed record IslandSettings
{
    public int Seed { get; init; } = 7121;
    /// <summary>Metres across the square heightmap (island and the sea around it).</summary>
    public float Size { get; init; } = 512;
    /// <summary>Heightmap cells along each side.</summary>
    public int Cells { get; init; } = 128;
    /// <summary>Mean distance from the centre to the waterline.</summary>
    public float Radius { get; init; } = 180;
    public float PeakHeight { get; init; } = 34;
    /// <summary>Height of the beach where the grass begins.</summary>
    public float BeachHeight { get; init; } = 1.6f;
    /// <summary>Metres from the waterline to the grass.</summary>
    public float BeachWidth { get; init; } = 18;
    /// <summary>Metres down per metre out from the waterline, until the sea floor.</summary>
    public float ShoreSlope { get; init; } = 0.14f;
    public float SeaFloor { get; init; } = -12;

    public const string FileName = WorldContent.FileName;

    /// <summary>Reads the island of a world file; anything wrong in the file stops the start (<see cref="ContentException"/>).</summary>
    public static IslandSettings Load(string path) => WorldContent.Load(path).Island;

    /// <summary>The "island" record of content/world.json: a field left out keeps its default, a bad one is reported.</summary>
    internal static IslandSettings Read(RecordReader r)
    {
        var d = new IslandSettings();
        return new IslandSettings
        {
            Seed = r.Int("seed", d.Seed),
            Size = r.Float("size", d.Size, 64, 4096),
            Cells = r.Int("cells", d.Cells, 16, 512),
            Radius = r.Float("radius", d.Radius, 16, 2048),
            PeakHeight = r.Float("peakHeight", d.PeakHeight, 2, 500),
            BeachHeight = r.Float("beachHeight", d.BeachHeight, 0.2f, 20),
            BeachWidth = r.Float("beachWidth", d.BeachWidth, 1, 200),
            ShoreSlope = r.Float("shoreSlope", d.ShoreSlope, 0.01f, 5),
            SeaFloor = r.Float("seaFloor", d.SeaFloor, -500, -0.5f),
        };
    }
}
