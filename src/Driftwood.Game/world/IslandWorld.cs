using System.Numerics;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>Puts the island, the sea and the edge of the world into the running scene.</summary>
public static class IslandWorld
{
    public const string TerrainName = "Island";
    public const string SeaName = "WaterProDaytime";
    /// <summary>How deep the sea's trigger volume reaches below the surface.</summary>
    public const float SeaVolumeDepth = 60f;

    /// <summary>The island settings of the running game's content (checked with the rest of it at launch).</summary>
    public static IslandSettings LoadSettings(GameRuntime rt) => GameContent.For(rt).World.Island;

    /// <summary>The terrain: drawn in chunks as children, collided as one triangle mesh on the layer "Terrain".</summary>
    public static SceneObject AddTerrain(IslandTerrain terrain)
    {
        var root = new SceneObject(TerrainName) { Layer = LayerMask.Terrain, Tag = "Terrain" };
        var mat = new Material("IslandGround") { Shader = ShaderKind.Lit, Color = Color.White };
        foreach (var (mesh, offset) in terrain.BuildChunkMeshes())
        {
            var chunk = new SceneObject(mesh.Name, root) { Layer = LayerMask.Terrain };
            chunk.Transform.LocalPosition = offset;
            var r = chunk.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = mat;
            r.IsStatic = true;
        }
        root.AddComponent<MeshCollider>().Mesh = terrain.BuildCollisionMesh();
        AddEdge(root, terrain);
        return root;
    }

    /// <summary>Invisible walls where the heightmap ends, so nobody swims off the world.</summary>
    private static void AddEdge(SceneObject root, IslandTerrain terrain)
    {
        float e = terrain.Extent, h = 200f, t = 4f;
        var walls = new (string name, Vector3 pos, Vector3 size)[]
        {
            ("EdgeNorth", new Vector3(0, 0, -e - t / 2), new Vector3(2 * e + 2 * t, h, t)),
            ("EdgeSouth", new Vector3(0, 0, e + t / 2), new Vector3(2 * e + 2 * t, h, t)),
            ("EdgeWest", new Vector3(-e - t / 2, 0, 0), new Vector3(t, h, 2 * e)),
            ("EdgeEast", new Vector3(e + t / 2, 0, 0), new Vector3(t, h, 2 * e)),
        };
        foreach (var (name, pos, size) in walls)
        {
            var w = new SceneObject(name, root) { Layer = LayerMask.IgnoreRaycast };
            w.Transform.LocalPosition = pos;
            w.AddComponent<BoxCollider>().Size = size;
        }
    }

    /// <summary>
    /// The sea: a wide surface at height 0 on the layer "Water", with a trigger volume under it for
    /// the swimming behaviours.
    /// </summary>
    public static SceneObject AddSea(float size)
    {
        var sea = new SceneObject(SeaName) { Layer = LayerMask.Water, Tag = "Water" };
        sea.Transform.Position = Vector3.Zero;
        float s = size / 2f;
        var mesh = new Mesh("Sea")
        {
            Positions = new[] { new Vector3(-s, 0, -s), new Vector3(s, 0, -s), new Vector3(-s, 0, s), new Vector3(s, 0, s) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Colors = new[] { new Color32(255, 255, 255), new Color32(255, 255, 255), new Color32(255, 255, 255), new Color32(255, 255, 255) },
            UVs = new[] { Vector2.Zero, new Vector2(s / 8, 0), new Vector2(0, s / 8), new Vector2(s / 8, s / 8) },
            Indices = new[] { 0, 2, 1, 1, 2, 3 },
        };
        var r = sea.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("SeaSurface") { Shader = ShaderKind.Water, Color = new Color(0.16f, 0.46f, 0.62f, 0.82f), Transparent = true, DoubleSided = true };
        r.Material.SetColor("_TintColor", new Color(0.22f, 0.62f, 0.70f, 0.6f));
        r.IsStatic = true;
        var volume = sea.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(size, SeaVolumeDepth, size);
        volume.Center = new Vector3(0, -SeaVolumeDepth / 2f, 0);
        return sea;
    }
}
