namespace Driftwood.Platform;

/// <summary>
/// The cheaper shapes a mesh is drawn with far off: a low version from <see cref="LowFrom"/> metres and a far
/// version (a handful of triangles) from <see cref="FarFrom"/>. A renderer keeps the version it drew last and
/// moves to another only once the distance is <see cref="Margin"/> metres past the switch, so an object the
/// player walks along at the switch distance does not flicker between two shapes.
/// </summary>
public sealed class DistanceVersions
{
    public const float DefaultLowFrom = 40f;
    public const float DefaultFarFrom = 60f;
    public const float DefaultMargin = 3f;

    public DistanceVersions(Mesh? low, Mesh? far, float lowFrom = DefaultLowFrom, float farFrom = DefaultFarFrom, float margin = DefaultMargin)
    {
        Low = low;
        Far = far;
        LowFrom = lowFrom;
        FarFrom = Math.Max(farFrom, lowFrom);
        Margin = Math.Max(0f, margin);
    }

    public Mesh? Low { get; }
    public Mesh? Far { get; }
    public float LowFrom { get; }
    public float FarFrom { get; }
    public float Margin { get; }

    /// <summary>
    /// The version to draw at <paramref name="distance"/> metres (0 the mesh itself, 1 low, 2 far) for a renderer
    /// that drew <paramref name="current"/> last: the switch is at the middle of the margin, and a renderer
    /// already on one side stays there until the distance has crossed half a margin beyond it.
    /// </summary>
    public int Choose(int current, float distance)
    {
        if (!float.IsFinite(distance)) return current;
        float half = Margin * 0.5f;
        int level = Math.Clamp(current, 0, 2);
        // climb while the distance is well past the next switch, step back while it is well short of this one
        while (level < 2 && distance > Switch(level + 1) + half) level++;
        while (level > 0 && distance < Switch(level) - half) level--;
        return level;
    }

    private float Switch(int level) => level == 1 ? LowFrom : FarFrom;

    /// <summary>The mesh of a version; a version left out falls back to the nearer one.</summary>
    public Mesh? MeshOf(int level, Mesh full) => level switch
    {
        2 => Far ?? Low ?? full,
        1 => Low ?? full,
        _ => full,
    };
}
