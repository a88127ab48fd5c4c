using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// The island's heightmap: one island of beaches and hills from a seed, its shore sloping under the sea
/// to a sea floor below 0. Each square cell is two triangles split along the same diagonal, and
/// <see cref="SurfaceHeight"/> answers with exactly those triangles, so it agrees with the collider.
/// </summary>
public sealed class IslandTerrain
{
    private readonly float[] heights;
    private readonly ValueNoise noise;

    public IslandTerrain(IslandSettings settings)
    {
        Settings = settings;
        Cells = settings.Cells;
        CellSize = settings.Size / Cells;
        Origin = -settings.Size / 2f;
        noise = new ValueNoise((uint)settings.Seed);
        heights = new float[(Cells + 1) * (Cells + 1)];
        for (int j = 0; j <= Cells; j++)
            for (int i = 0; i <= Cells; i++)
                heights[j * (Cells + 1) + i] = GroundHeight(Origin + i * CellSize, Origin + j * CellSize);
    }

    public IslandSettings Settings { get; }
    public int Cells { get; }
    public float CellSize { get; }
    /// <summary>World X and Z of the heightmap's first corner (it is centred on the origin).</summary>
    public float Origin { get; }
    public float Extent => -Origin;

    public float VertexHeight(int i, int j) => heights[Math.Clamp(j, 0, Cells) * (Cells + 1) + Math.Clamp(i, 0, Cells)];

    /// <summary>Height of the terrain's surface at a point, as the triangles have it (the sea floor outside the map).</summary>
    public float SurfaceHeight(float x, float z)
    {
        float fx = (x - Origin) / CellSize, fz = (z - Origin) / CellSize;
        if (!(fx >= 0 && fz >= 0 && fx <= Cells && fz <= Cells)) return Settings.SeaFloor;
        int i = Math.Min((int)fx, Cells - 1), j = Math.Min((int)fz, Cells - 1);
        float u = fx - i, v = fz - j;
        float ha = VertexHeight(i, j), hb = VertexHeight(i + 1, j), hc = VertexHeight(i, j + 1), hd = VertexHeight(i + 1, j + 1);
        return u + v <= 1f
            ? ha + (hb - ha) * u + (hc - ha) * v
            : hd + (hc - hd) * (1f - u) + (hb - hd) * (1f - v);
    }

    /// <summary>The island's shape before it is sampled into cells.</summary>
    private float GroundHeight(float x, float z)
    {
        var s = Settings;
        float r = MathF.Sqrt(x * x + z * z);
        // a coastline with bays and headlands
        float coast = s.Radius * (1f + 0.22f * Fbm(x * 0.006f, z * 0.006f, 3, 11) + 0.08f * Fbm(x * 0.02f, z * 0.02f, 2, 23));
        float inland = coast - r; // metres from the waterline, positive on land
        float n = Fbm(x * 0.011f, z * 0.011f, 5, 37);
        if (inland >= 0)
        {
            if (inland < s.BeachWidth) return s.BeachHeight * inland / s.BeachWidth + 0.12f * Fbm(x * 0.2f, z * 0.2f, 1, 41) * inland / s.BeachWidth;
            float t = Math.Clamp((inland - s.BeachWidth) / Math.Max(1f, coast * 0.7f), 0f, 1f);
            float hills = s.PeakHeight * MathF.Pow(t, 1.1f) * (0.55f + 0.45f * n) + 3f * t * Fbm(x * 0.05f, z * 0.05f, 2, 53);
            return s.BeachHeight + Math.Max(0f, hills + 0.6f * MathF.Sqrt(t) * n);
        }
        float depth = -inland * s.ShoreSlope;
        float floor = s.SeaFloor + 0.8f * n;
        return Math.Max(floor, -depth);
    }

    // ------------------------------------------------------------------ meshes

    /// <summary>The collision mesh: shared corners, one upward-facing triangle pair per cell.</summary>
    public Mesh BuildCollisionMesh()
    {
        int n = Cells + 1;
        var pos = new Vector3[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                pos[j * n + i] = new Vector3(Origin + i * CellSize, heights[j * n + i], Origin + j * CellSize);
        var idx = new int[Cells * Cells * 6];
        int k = 0;
        for (int j = 0; j < Cells; j++)
            for (int i = 0; i < Cells; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return new Mesh("IslandCollision") { Positions = pos, Indices = idx };
    }

    /// <summary>
    /// Drawn meshes, one per square chunk of cells: every triangle has its own corners, one colour and
    /// its face normal, for the flat low-poly look.
    /// </summary>
    public List<(Mesh mesh, Vector3 offset)> BuildChunkMeshes(int chunkCells = 32)
    {
        var list = new List<(Mesh, Vector3)>();
        for (int cj = 0; cj < Cells; cj += chunkCells)
            for (int ci = 0; ci < Cells; ci += chunkCells)
                list.Add(BuildChunk(ci, cj, Math.Min(chunkCells, Cells - ci), Math.Min(chunkCells, Cells - cj)));
        return list;
    }

    private (Mesh, Vector3) BuildChunk(int i0, int j0, int w, int h)
    {
        var offset = new Vector3(Origin + i0 * CellSize, 0, Origin + j0 * CellSize);
        int tris = w * h * 2;
        var pos = new Vector3[tris * 3];
        var nrm = new Vector3[tris * 3];
        var col = new Color32[tris * 3];
        int v = 0;
        for (int j = j0; j < j0 + h; j++)
            for (int i = i0; i < i0 + w; i++)
            {
                var a = Corner(i, j); var b = Corner(i + 1, j); var c = Corner(i, j + 1); var d = Corner(i + 1, j + 1);
                AddTri(a, c, b, i, j, 0);
                AddTri(b, c, d, i, j, 1);
            }
        for (int q = 0; q < pos.Length; q++) pos[q] -= offset;
        var idx = new int[pos.Length];
        for (int q = 0; q < idx.Length; q++) idx[q] = q;
        var mesh = new Mesh($"IslandChunk_{i0 / Math.Max(1, w)}_{j0 / Math.Max(1, h)}") { Positions = pos, Normals = nrm, Colors = col, Indices = idx };
        return (mesh, offset);

        void AddTri(Vector3 p0, Vector3 p1, Vector3 p2, int ci, int cj, int half)
        {
            var fn = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            var c = Shade((p0.Y + p1.Y + p2.Y) / 3f, fn.Y, (p0 + p1 + p2) / 3f, Hash(ci, cj, half));
            pos[v] = p0; pos[v + 1] = p1; pos[v + 2] = p2;
            nrm[v] = nrm[v + 1] = nrm[v + 2] = fn;
            col[v] = col[v + 1] = col[v + 2] = c;
            v += 3;
        }
    }

    private Vector3 Corner(int i, int j) => new(Origin + i * CellSize, VertexHeight(i, j), Origin + j * CellSize);

    /// <summary>Sand at the waterline, grass on the land, rock on steep or high ground, darker sand under the sea.</summary>
    private Color32 Shade(float height, float up, Vector3 at, uint hash) => IslandGroundColours.Shade(Settings, height, up, at, hash, Fbm);

    // ------------------------------------------------------------------ places

    /// <summary>
    /// A dry spot on the beach seen from the centre along <paramref name="headingDegrees"/> (0 = −Z, turning
    /// clockwise seen from above): the outermost point on that line whose ground stands between
    /// <paramref name="minHeight"/> and <paramref name="maxHeight"/>.
    /// </summary>
    public Vector3 FindBeach(float headingDegrees, float minHeight = 0.4f, float maxHeight = 1.4f)
    {
        float a = headingDegrees * MathUtil.Deg2Rad;
        var dir = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
        Vector3? best = null;
        for (float d = 0; d < Extent; d += 0.5f)
        {
            var p = dir * d;
            float y = SurfaceHeight(p.X, p.Z);
            if (y >= minHeight && y <= maxHeight) best = new Vector3(p.X, y, p.Z);
        }
        return best ?? new Vector3(0, SurfaceHeight(0, 0), 0);
    }

    private uint Hash(int x, int y, int salt) => noise.Hash(x, y, salt);
    private float Fbm(float x, float y, int octaves, int salt) => noise.Fbm(x, y, octaves, salt);
}
