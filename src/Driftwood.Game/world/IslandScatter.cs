using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// Grows the island's trees, rocks, bushes and flowers: forests in patches with clearings between them, palms
/// near the beach and pines on the heights, rocks on the open ground and here and there on the beach, flowers among the open bushes. The same
/// seed always gives the same island. Every plant stands on a resource spot (named by its kind and its
/// place in the scatter's grid, so the name is the same every run) and can be gathered; each is a static
/// renderer sharing one of a few meshes, so the renderer draws them instanced; trees and rocks carry a small
/// collider so nobody walks through them.
/// </summary>
public static class IslandScatter
{
    public const string RootName = "Vegetation";
    /// <summary>The tag of every gatherable model (what the melee blow looks for).</summary>
    public const string TreeTag = ResourceController.TargetTag;
    /// <summary>Tags of the spots, one per kind.</summary>
    public const string TreeSpotTag = "TreeSpot";
    public const string RockSpotTag = "RockSpot";
    public const string BushSpotTag = "BushSpot";
    public const string FlowerSpotTag = "FlowerSpot";

    public static string SpotTag(ResourceType type) => type switch
    {
        ResourceType.Rock => RockSpotTag,
        ResourceType.Bush => BushSpotTag,
        ResourceType.Flower => FlowerSpotTag,
        _ => TreeSpotTag,
    };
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
    /// <summary>Sand lower than this is wet or under the surf: no boulders there.</summary>
    public const float BeachRockMinHeight = 0.5f;
    /// <summary>Ground flatter than this (the up component of its normal) takes a plant.</summary>
    public const float MaxSlopeUp = 0.82f;

    /// <summary>One plant of the plan: where, how turned and sized, which mesh, its kind and its spot's name.</summary>
    public readonly record struct Spot(Vector3 Position, float YawDegrees, float Scale, Mesh Mesh, ResourceType Type, string Name)
    {
        public string Tag => SpotTag(Type);
    }

    /// <summary>
    /// Plants the scatter into the running scene under one root object: a resource spot per plant, turned and
    /// sized as planned, which grows its planned model unless the store says it was felled.
    /// </summary>
    public static SceneObject Add(IslandTerrain terrain, IEnumerable<Vector3>? alsoClear = null, ResourceSettings? rules = null)
    {
        rules ??= GameContent.For(GameRuntime.Current).World.Resources;
        var root = new SceneObject(RootName);
        var spots = Plan(terrain, terrain.FindBeach(IslandPlayer.StartHeading), alsoClear, rules);
        foreach (var s in spots)
        {
            var o = new SceneObject(s.Name, root) { Tag = s.Tag };
            o.Transform.LocalPosition = s.Position;
            o.Transform.LocalEulerAngles = new Vector3(0, s.YawDegrees, 0);
            o.Transform.LocalScale = new Vector3(s.Scale);
            var spot = o.AddComponent<ResourceObject>();
            spot.type = s.Type;
            spot.plannedMesh = s.Mesh;
        }
        return root;
    }

    /// <summary>Where every plant goes, without touching a scene (so tests and tools can read it).</summary>
    public static List<Spot> Plan(IslandTerrain terrain, Vector3 keepClear, IEnumerable<Vector3>? alsoClear = null, ResourceSettings? rules = null)
    {
        var r = rules ?? new ResourceSettings();
        float flowerShare = r.FlowerShare, beachRocks = r.BeachRockShare;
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
                float dx = x - keepClear.X, dz = z - keepClear.Z;
                if (dx * dx + dz * dz < StartClearRadius * StartClearRadius) continue;
                if (NearAny(small, x, z, PlacedClearRadius)) continue;
                if (y < grassLine)
                {
                    // now and then a boulder on the dry sand, clear of the surf
                    if (y > BeachRockMinHeight && Unit(noise.Hash(i, j, 10)) < beachRocks)
                        list.Add(new Spot(new Vector3(x, y - 0.15f, z), Unit(noise.Hash(i, j, 4)) * 360f, 0.8f + 0.3f * Unit(noise.Hash(i, j, 5)),
                            Nature.RockVariants[(int)(noise.Hash(i, j, 7) % 3) * 3 + (int)(noise.Hash(i, j, 3) % 3)], ResourceType.Rock, SpotName(ResourceType.Rock, i, j)));
                    continue;
                }
                if (Up(terrain, x, z) < MaxSlopeUp) continue;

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
                    list.Add(new Spot(at, yaw, scale, Nature.TreeVariants[(int)kind * 3 + pick], ResourceType.Tree, SpotName(ResourceType.Tree, i, j)));
                }
                else if (roll < 0.10f)
                    list.Add(new Spot(at - new Vector3(0, 0.1f, 0), yaw, scale * 0.9f, Nature.RockVariants[(int)(noise.Hash(i, j, 7) % 3) * 3 + pick], ResourceType.Rock, SpotName(ResourceType.Rock, i, j)));
                else if (roll < 0.24f || (forest > -0.1f && roll < 0.34f))
                {
                    // out in the open some of the low growth flowers
                    if (forest <= 0.06f && Unit(noise.Hash(i, j, 9)) < flowerShare)
                        list.Add(new Spot(at, yaw, scale, Nature.FlowerVariants[(int)(noise.Hash(i, j, 8) % 3) * 3 + pick], ResourceType.Flower, SpotName(ResourceType.Flower, i, j)));
                    else
                        list.Add(new Spot(at, yaw, scale, Nature.BushVariants[(int)(noise.Hash(i, j, 8) % 3) * 3 + pick], ResourceType.Bush, SpotName(ResourceType.Bush, i, j)));
                }
                else if (forest > 0.06f && roll < 0.9f)
                    list.Add(new Spot(at, yaw, scale, Nature.BushVariants[(int)(noise.Hash(i, j, 8) % 3) * 3 + pick], ResourceType.Bush, SpotName(ResourceType.Bush, i, j)));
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

    /// <summary>A spot's name: its kind and its cell of the grid, the same every run of the same island.</summary>
    public static string SpotName(ResourceType type, int i, int j) => $"{type}.{i:D3}.{j:D3}";

    private static float Up(IslandTerrain t, float x, float z)
    {
        const float d = 1.5f;
        float hx = t.SurfaceHeight(x + d, z) - t.SurfaceHeight(x - d, z);
        float hz = t.SurfaceHeight(x, z + d) - t.SurfaceHeight(x, z - d);
        return Vector3.Normalize(new Vector3(-hx, 2 * d, -hz)).Y;
    }

    private static float Unit(uint h) => (h & 0xFFFFF) / (float)0x100000;
}
