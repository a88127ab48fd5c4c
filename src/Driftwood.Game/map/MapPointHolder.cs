using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Map;

/// <summary>
/// Turns world positions into map positions and, each time the map window opens, puts an icon on the map for
/// every <see cref="MapaPoint"/> of the scene. Map positions are local positions in <see cref="pointsContainer"/>,
/// whose pivot is the middle of the map picture.
/// </summary>
public sealed class MapPointHolder : Behaviour
{
    public enum MapPointType
    {
        None = 0,
        Player = 1,
        BigStar_Empty = 2,
        BigStar_Full = 3,
        SmallStar_Empty = 4,
        SmallStar_Full = 5,
        /// <summary>Where the current mission step is to be done.</summary>
        MissionTarget = 6,
    }

    /// <summary>The icon picture of each point type, by the type's value.</summary>
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public SceneObject? pointsContainer;
    /// <summary>
    /// Where the player's arrow and the mission's mark go: a layer over the fog with the same frame as
    /// <see cref="pointsContainer"/>, so the player always sees where they stand and where to go. Null puts them with the other icons.
    /// </summary>
    public SceneObject? playerContainer;
    public ObjectTemplate? mapIconTemplate;
    public List<SceneObject> icons = new();

    // the world-to-map transform; the island's scene sets its own from the terrain's size
    public float cx = -88f;
    public float cy = 43.5f;
    public float kx = -0.54473686f;
    public float ky = 0.54210526f;

    /// <summary>World x goes to map x and world z to map y; the height is dropped.</summary>
    public Vector3 GlobalToMap(Vector3 v) => new(v.X * kx + cx, v.Z * ky + cy, 0);

    protected override void OnEnable() => PlaceIcons();

    /// <summary>One icon per map point found, in the order the scene search returns them.</summary>
    public void PlaceIcons()
    {
        if (pointsContainer == null || mapIconTemplate == null) return;
        var points = Object.Runtime.FindObjectsOfType<MapaPoint>();
        for (int i = 0; i < points.Count; i++)
        {
            if (icons.Count == i) icons.Add(SceneObject.Instantiate(mapIconTemplate, pointsContainer.Transform));
            var point = points[i];
            var icon = icons[i];
            bool isPlayer = point.type == MapPointType.Player;
            // the mission's mark shows over the fog too: it says where to go, explored or not
            bool overFog = isPlayer || point.type == MapPointType.MissionTarget;
            var parent = overFog && playerContainer != null ? playerContainer : pointsContainer;
            if (icon.Transform.Parent != parent.Transform) icon.Transform.SetParent(parent.Transform, false);
            var sprite = SpriteOf(point.type);
            // a point without a picture (None) shows nothing rather than a plain square
            icon.SetActive(sprite != null);
            if (icon.GetComponent<UiImage>() is { } image) image.Sprite = sprite;
            icon.Transform.LocalPosition = GlobalToMap(point.Transform.Position);
            icon.Transform.LocalEulerAngles = isPlayer ? new Vector3(0, 0, HeadingOnMap(point.Transform.Forward)) : Vector3.Zero;
        }
    }

    /// <summary>
    /// The turn, in degrees anticlockwise from the map's up, of the arrow for a heading: the heading is taken
    /// through the same transform as the positions, so the arrow points where the player looks on any map.
    /// </summary>
    public float HeadingOnMap(Vector3 forward)
    {
        float mx = forward.X * kx, my = forward.Z * ky;
        if (mx * mx + my * my < 1e-12f) return 0f;
        return MathF.Atan2(-mx, my) * MathUtil.Rad2Deg;
    }

    private Sprite? SpriteOf(MapPointType t)
    {
        int i = (int)t;
        return i >= 0 && i < sprites.Length ? sprites[i] : null;
    }
}
