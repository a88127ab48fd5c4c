using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// Grows the island's trees, rocks and bushes: forests in patches with clearings between them, palms near
/// the beach and pines on the heights, rocks on the open ground. The same seed always gives the same
/// island. Every plant is a static renderer sharing one of a few meshes, so the renderer draws them
/// instanced; trees and rocks carry a small collider so nobody walks through them.
/// </summary>
public static class IslandScatter
{
    public const string RootName = "Vegetation";
    public const string TreeTag = "Tree";
    public const string RockTag = "Rock";
    public const string BushTag = "Bush";
    /// <summary>Metres between candidate spots (each jittered inside its square).</summary>
    public const float Spacing = 3.6f;
    /// <summary>Metres around the player's start beach kept free of plants.</summary>
    public const float StartClearRadius = 28f;
    /// <summary>Metres kept free of plants around each hand-placed object.</summary>
    public const float PlacedClearRadius = 2.5f;

    private static bool NearAny(Vector3[] points, float x, float z, float radius)
    {
        foreach (var p in points)
        {
            float dx = x - p.X, dz = z - p.Z;
            if (dx * dx + dz * dz < radius * radius) return true;
        }
        return false;
    }
    /// <summary>Ground flatter than this (the up component of its normal) takes a plant.</summary>
    public const float MaxSlopeUp = 0.82f;

    public readonly record struct Spot(Vector3 Position, float YawDegrees, float Scale, Mesh Mesh, string Tag);

    private static readonly Lazy<Material> plantMaterial = new(() => new Material("Vegetation") { Color = Color.White });

    /// <summary>Plants the scatter into the running scene under one root object.</summary>
    public static SceneObject Add(IslandTerrain terrain, IEnumerable<Vector3>? alsoClear = null)
    {
        var root = new SceneObject(RootName);
        var spots = Plan(terrain, terrain.FindBeach(IslandPlayer.StartHeading), alsoClear);
        var material = plantMaterial.Value;
        foreach (var s in spots)
        {
            var o = new SceneObject(s.Tag, root) { Tag = s.Tag };
            o.Transform.LocalPosition = s.Position;
            o.Transform.LocalEulerAngles = new Vector3(0, s.YawDegrees, 0);
            o.Transform.LocalScale = new Vector3(s.Scale);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = s.Mesh;
            r.Material = material;
            r.IsStatic = true;
            AddCollider(o, s);
        }
        return root;
    }

    /// <summary>Where every plant goes, without touching a scene (so tests and tools can read it).</summary>
    public static List<Spot> Plan(IslandTerrain terrain, Vector3 keepClear, IEnumerable<Vector3>? alsoClear = null)
    {
        // hand-placed things (chests) keep a little room so no trunk or rock grows through them
        var small = alsoClear?.ToArray() ?? Array.Empty<Vector3>();
        var set = terrain.Settings;
        // its own seed, so the forests do not follow the hills' shapes
        var noise = new ValueNoise((uint)set.Seed ^ 0x5CA77E12u);
        var list = new List<Spot>(4096);
        float extent = terrain.Extent;
        int n = (int)(2 * extent / Spacing);
        float grassLine = set.BeachHeight + 0.5f;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                uint h = noise.Hash(i, j, 1);
                float x = -extent + (i + Unit(h)) * Spacing;
                float z = -extent + (j + Unit(h >> 11)) * Spacing;
                float y = terrain.SurfaceHeight(x, z);
                if (y < grassLine) continue;
                if (Up(terrain, x, z) < MaxSlopeUp) continue;
                float dx = x - keepClear.X, dz = z - keepClear.Z;
                if (dx * dx + dz * dz < StartClearRadius * StartClearRadius) continue;
                if (NearAny(small, x, z, PlacedClearRadius)) continue;

                // forests where the patch noise is high; a second, finer noise opens clearings inside them
                float forest = noise.Fbm(x * 0.010f, z * 0.010f, 3, 7) + 0.25f * noise.Fbm(x * 0.05f, z * 0.05f, 2, 9);
                float roll = Unit(noise.Hash(i, j, 2));
                float heightFrac = Math.Clamp((y - set.BeachHeight) / set.PeakHeight, 0f, 1f);
                int pick = (int)(noise.Hash(i, j, 3) % 3);
                float yaw = Unit(noise.Hash(i, j, 4)) * 360f;
                float scale = 0.85f + 0.4f * Unit(noise.Hash(i, j, 5));
                var at = new Vector3(x, y - 0.05f, z);
                if (forest > 0.06f && roll < 0.8f)
                {
                    var kind = TreeKindFor(heightFrac, y - set.BeachHeight, Unit(noise.Hash(i, j, 6)));
                    list.Add(new Spot(at, yaw, scale, Nature.TreeVariants[(int)kind * 3 + pick], TreeTag));
                }
                else if (roll < 0.10f)
                    list.Add(new Spot(at - new Vector3(0, 0.1f, 0), yaw, scale * 0.9f, Nature.RockVariants[(int)(noise.Hash(i, j, 7) % 3) * 3 + pick], RockTag));
                else if (roll < 0.24f || (forest > -0.1f && roll < 0.34f))
                    list.Add(new Spot(at, yaw, scale, Nature.BushVariants[(int)(noise.Hash(i, j, 8) % 3) * 3 + pick], BushTag));
                else if (forest > 0.06f && roll < 0.9f)
                    list.Add(new Spot(at, yaw, scale, Nature.BushVariants[(int)(noise.Hash(i, j, 8) % 3) * 3 + pick], BushTag));
            }
        return list;
    }

    private static TreeKind TreeKindFor(float heightFrac, float aboveBeach, float r)
    {
        if (aboveBeach < 1.5f) return r < 0.8f ? TreeKind.Palm : TreeKind.Broadleaf;
        if (heightFrac > 0.45f) return r < 0.75f ? TreeKind.Pine : TreeKind.Birch;
        if (heightFrac > 0.25f) return r < 0.4f ? TreeKind.Pine : r < 0.7f ? TreeKind.Broadleaf : r < 0.85f ? TreeKind.Birch : TreeKind.Autumn;
        return r < 0.55f ? TreeKind.Broadleaf : r < 0.75f ? TreeKind.Birch : r < 0.9f ? TreeKind.Autumn : TreeKind.Pine;
    }

    /// <summary>A trunk for trees, the rock's own body for rocks; bushes are walked through.</summary>
    private static void AddCollider(SceneObject o, Spot s)
    {
        if (s.Tag == TreeTag)
        {
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.28f;
            c.Height = 2.6f;
            c.Center = new Vector3(0, 1.3f, 0);
        }
        else if (s.Tag == RockTag)
        {
            var b = s.Mesh.Bounds;
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(b.Size.X * 0.8f, b.Size.Y, b.Size.Z * 0.8f);
            c.Center = b.Center;
        }
    }

    private static float Up(IslandTerrain t, float x, float z)
    {
        const float d = 1.5f;
        float hx = t.SurfaceHeight(x + d, z) - t.SurfaceHeight(x - d, z);
        float hz = t.SurfaceHeight(x, z + d) - t.SurfaceHeight(x, z - d);
        return Vector3.Normalize(new Vector3(-hx, 2 * d, -hz)).Y;
    }

    private static float Unit(uint h) => (h & 0xFFFFF) / (float)0x100000;
}
