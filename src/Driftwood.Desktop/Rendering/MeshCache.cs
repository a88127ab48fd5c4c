/*
 * Turns platform meshes into vertex buffers that raylib can draw, and keeps each result in the
 * mesh's own BackendData so that a repeat lookup is one type test. TryGet stamps the entry with
 * the current frame and, when the versions differ, frees the old buffers and has Upload check,
 * expand and copy the geometry. EndFrame advances the counter that the stamps and the eviction
 * sweep both read, so it must run once per drawn frame. The uploaded list is what lets the sweep
 * and Dispose find the entries, free them and cut the link from the mesh.
 */
using System.Numerics;
using Driftwood.Platform;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes, uploaded on first draw and again whenever <see cref="Platform.Mesh.Version"/>
/// moves. Meshes not drawn for a while are released, so meshes the game dropped do not hold GPU memory.
/// </summary>
public sealed class MeshCache : IDisposable
{
    /// <summary>
    /// Indices are stored as ushort, so a mesh of up to 65535 vertices (highest index 65534) can
    /// stay indexed; Upload expands a larger one.
    /// </summary>
    private const int MaxIndexedVertices = 65535;
    /// <summary>
    /// Counted in EndFrame calls. The sweep runs at each 120th, so a mesh goes 600 to 719 frames
    /// after its last use.
    /// </summary>
    private const int EvictAfterFrames = 600;

    private readonly List<GpuMesh> uploaded = new();
    private readonly Logger log;
    private int frame;

    public MeshCache(Logger log) => this.log = log;

    public int Count => uploaded.Count;

    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        /// <summary>
        /// Matches no version from zero up, so the first TryGet uploads.
        /// </summary>
        public int Version = -1;
        public bool HasGeometry;
        public int LastUsed;
        public Platform.Mesh? Owner;
    }

    /// <summary>The GPU mesh for this frame, or false when the mesh has nothing drawable.</summary>
    public bool TryGet(Platform.Mesh mesh, out RlMesh gpu)
    {
        if (mesh.BackendData is not GpuMesh entry)
        {
            entry = new GpuMesh { Owner = mesh };
            mesh.BackendData = entry;
            uploaded.Add(entry);
        }
        entry.LastUsed = frame;
        if (entry.Version != mesh.Version)
        {
            // Upload overwrites entry.Mesh, so the old buffers must go first or their handles are
            // lost.
            if (entry.HasGeometry) UnloadMesh(entry.Mesh);
            entry.HasGeometry = Upload(mesh, out entry.Mesh);
            // Recorded even when Upload found nothing drawable, so an empty mesh is not rebuilt,
            // nor its warning repeated, until the version moves.
            entry.Version = mesh.Version;
        }
        gpu = entry.Mesh;
        return entry.HasGeometry;
    }

    /// <summary>Called once a frame: releases meshes that were not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        // Backwards, because RemoveAt shifts the entries behind the removed one.
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var e = uploaded[i];
            if (frame - e.LastUsed < EvictAfterFrames) continue;
            if (e.HasGeometry) UnloadMesh(e.Mesh);
            // With the link cut, a later TryGet makes a new entry instead of drawing freed
            // buffers.
            if (e.Owner != null && ReferenceEquals(e.Owner.BackendData, e)) e.Owner.BackendData = null;
            uploaded.RemoveAt(i);
        }
    }

    private unsafe bool Upload(Platform.Mesh src, out RlMesh mesh)
    {
        mesh = default;
        var pos = src.Positions;
        var idx = src.Indices;
        int vCount = pos.Length;
        if (vCount == 0) return false;

        // Keep only triangles whose indices point at real vertices; a bad index would read past the buffers.
        int triangles = 0;
        bool badIndex = false;
        bool indexed = idx.Length >= 3;
        if (indexed)
        {
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                // The uint cast turns a negative index into a huge one (-1 becomes 4294967295), so
                // one comparison checks both ends.
                if ((uint)idx[t] < (uint)vCount && (uint)idx[t + 1] < (uint)vCount && (uint)idx[t + 2] < (uint)vCount) triangles++;
                else badIndex = true;
            }
            if (badIndex) log.Warning($"Mesh '{src.Name}' has indices past its {vCount} vertices; those triangles are left out.");
        }
        else
        {
            triangles = vCount / 3;
        }
        if (triangles == 0) return false;

        // Expanding writes three vertices of its own for each kept triangle and uses no index
        // buffer: 100000 triangles over 70000 vertices become 300000 vertices.
        bool expand = indexed && (vCount > MaxIndexedVertices || badIndex);
        int outVerts = expand ? triangles * 3 : vCount;
        mesh = new RlMesh(outVerts, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<RlColor>();
        var uv = mesh.TexCoordsAs<Vector2>();
        // An attribute array of any other length is ignored whole, and Copy fills in up normals,
        // white or zero coordinates.
        var normals = src.Normals.Length == vCount ? src.Normals : null;
        var colors = src.Colors.Length == vCount ? src.Colors : null;
        var uvs = src.UVs.Length == vCount ? src.UVs : null;

        if (expand)
        {
            int o = 0;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                // Must stay the same test as the counting loop above, since the buffers hold
                // exactly that many triangles.
                if ((uint)idx[t] >= (uint)vCount || (uint)idx[t + 1] >= (uint)vCount || (uint)idx[t + 2] >= (uint)vCount) continue;
                for (int k = 0; k < 3; k++) Copy(v, n, c, uv, src, normals, colors, uvs, o++, idx[t + k]);
            }
        }
        else
        {
            for (int i = 0; i < vCount; i++) Copy(v, n, c, uv, src, normals, colors, uvs, i, i);
            if (indexed)
            {
                mesh.AllocIndices();
                var ix = mesh.IndicesAs<ushort>();
                // Without expansion the indices have all passed the check and fit 16 bits, so the
                // cast loses nothing.
                for (int i = 0; i < triangles * 3; i++) ix[i] = (ushort)idx[i];
            }
        }
        UploadMesh(ref mesh, false);
        return true;
    }

    private static void Copy(Span<Vector3> v, Span<Vector3> n, Span<RlColor> c, Span<Vector2> uv, Platform.Mesh src,
        Vector3[]? normals, Color32[]? colors, Vector2[]? uvs, int to, int from)
    {
        v[to] = src.Positions[from];
        n[to] = normals != null ? normals[from] : Vector3.UnitY;
        var col = colors != null ? colors[from] : new Color32(255, 255, 255);
        c[to] = new RlColor(col.R, col.G, col.B, col.A);
        uv[to] = uvs != null ? uvs[from] : Vector2.Zero;
    }

    public void Dispose()
    {
        foreach (var e in uploaded)
        {
            if (e.HasGeometry) UnloadMesh(e.Mesh);
            if (e.Owner != null && ReferenceEquals(e.Owner.BackendData, e)) e.Owner.BackendData = null;
        }
        uploaded.Clear();
    }
}
