using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>
/// Builds flat-shaded, vertex-coloured low-poly meshes. Every face gets its own vertices so the
/// lighting breaks on each edge; closed primitives are wound outward from their centre.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color32> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private readonly Stack<Matrix4x4> stack = new();
    private readonly Random? rng;

    /// <param name="seed">Seeds the per-face shade variation; null keeps faces exactly their colour.</param>
    public MeshBuilder(int? seed = null, float shadeJitter = 0.05f)
    {
        if (seed.HasValue) rng = new Random(seed.Value);
        ShadeJitter = shadeJitter;
    }

    /// <summary>Applied to every vertex emitted from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
    /// <summary>Texture coordinate given to new vertices (a cell of a palette texture).</summary>
    public Vector2 Uv { get; set; }
    public float ShadeJitter { get; set; }
    public int VertexCount => positions.Count;

    public void Push(Matrix4x4 local) { stack.Push(Transform); Transform = local * Transform; }
    public void Pop() => Transform = stack.Pop();

    public MeshBuilder At(Vector3 offset, Action<MeshBuilder> body) => With(Matrix4x4.CreateTranslation(offset), body);

    public MeshBuilder With(Matrix4x4 local, Action<MeshBuilder> body)
    {
        Push(local);
        body(this);
        Pop();
        return this;
    }

    private Color32 Shade(Color32 c)
    {
        if (rng == null || ShadeJitter <= 0) return c;
        float k = 1f + ((float)rng.NextDouble() * 2f - 1f) * ShadeJitter;
        return new Color32(Clamp(c.R * k), Clamp(c.G * k), Clamp(c.B * k), c.A);
    }

    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>One triangle in the given winding (counter-clockwise seen from the front).</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color32 color) => TriRaw(a, b, c, Shade(color));

    private void TriRaw(Vector3 a, Vector3 b, Vector3 c, Color32 col)
    {
        a = Vector3.Transform(a, Transform); b = Vector3.Transform(b, Transform); c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        int i = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        for (int k = 0; k < 3; k++) { normals.Add(n); colors.Add(col); uvs.Add(Uv); }
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
    }

    /// <summary>A planar quad a-b-c-d (counter-clockwise from the front).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        var shaded = Shade(color);
        TriRaw(a, b, c, shaded);
        TriRaw(a, c, d, shaded);
    }

    /// <summary>A triangle turned to face away from <paramref name="inside"/>.</summary>
    public void TriOut(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color32 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) (b, c) = (c, b);
        Tri(a, b, c, color);
    }

    public void QuadOut(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color32 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c + d) / 4f - inside) < 0) { (b, d) = (d, b); }
        var shaded = Shade(color);
        TriRaw(a, b, c, shaded);
        TriRaw(a, c, d, shaded);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 color) => Box(center, size, color, color);

    /// <summary>A box whose top face has its own colour (grass on earth, a tabletop on legs).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 color, Color32 top)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        QuadOut(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), center, top);
        QuadOut(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), center, color);
        QuadOut(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), center, color);
        QuadOut(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), center, color);
        QuadOut(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), center, color);
        QuadOut(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), center, color);
        return this;
    }

    /// <summary>A box turned about Y by <paramref name="yawDegrees"/>, or tilted by a full rotation.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 color, Quaternion rotation)
    {
        Push(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center));
        Box(Vector3.Zero, size, color);
        Pop();
        return this;
    }

    /// <summary>
    /// A frustum along +Y from <paramref name="baseCenter"/>: a cylinder when both radii match, a cone
    /// when the top radius is 0. Few sides keep it low-poly.
    /// </summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float topRadius, float height, int sides, Color32 color, Color32? capColor = null, float twistDegrees = 0)
    {
        sides = Math.Max(3, sides);
        var inside = baseCenter + new Vector3(0, height * 0.5f, 0);
        var cap = capColor ?? color;
        float tw = twistDegrees * MathF.PI / 180f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides + tw, a1 = MathF.Tau * (i + 1) / sides + tw;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = baseCenter + d0 * radius; var b1 = baseCenter + d1 * radius;
            var top = baseCenter + new Vector3(0, height, 0);
            var t0 = top + d0 * topRadius; var t1 = top + d1 * topRadius;
            if (topRadius <= 1e-5f) TriOut(b0, b1, top, inside, color);
            else if (radius <= 1e-5f) TriOut(baseCenter, t0, t1, inside, color);
            else QuadOut(b0, b1, t1, t0, inside, color);
            if (radius > 1e-5f) TriOut(baseCenter, b0, b1, inside, cap);
            if (topRadius > 1e-5f) TriOut(top, t0, t1, inside, cap);
        }
        return this;
    }

    /// <summary>A cylinder between two points (branches, handles, legs at an angle).</summary>
    public MeshBuilder Rod(Vector3 from, Vector3 to, float radius, int sides, Color32 color, float toRadius = -1)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-5f) return this;
        Push(AlignY(axis / len) * Matrix4x4.CreateTranslation(from));
        Cylinder(Vector3.Zero, radius, toRadius < 0 ? radius : toRadius, len, sides, color);
        Pop();
        return this;
    }

    /// <summary>A rotation taking +Y onto <paramref name="dir"/>.</summary>
    public static Matrix4x4 AlignY(Vector3 dir)
    {
        var up = Vector3.UnitY;
        float d = Vector3.Dot(up, dir);
        if (d > 0.9999f) return Matrix4x4.Identity;
        if (d < -0.9999f) return Matrix4x4.CreateRotationX(MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Matrix4x4.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1, 1)));
    }

    /// <summary>
    /// A low-poly ball: an icosahedron (detail 0) or its once-split form (detail 1), scaled per axis,
    /// with corners pushed in or out by up to <paramref name="lumpiness"/> of the radius for rocks and crowns.
    /// </summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, int detail, Color32 color, float lumpiness = 0, int seed = 0, Color32? bottomColor = null)
    {
        var (verts, faces) = Icosphere(Math.Clamp(detail, 0, 2));
        var rnd = new Random(seed);
        var moved = new Vector3[verts.Count];
        for (int i = 0; i < verts.Count; i++)
        {
            float k = 1f + (lumpiness > 0 ? ((float)rnd.NextDouble() * 2 - 1) * lumpiness : 0);
            moved[i] = center + verts[i] * radii * k;
        }
        foreach (var (a, b, c) in faces)
        {
            var col = color;
            if (bottomColor.HasValue && (verts[a].Y + verts[b].Y + verts[c].Y) / 3f < -0.35f) col = bottomColor.Value;
            TriOut(moved[a], moved[b], moved[c], center, col);
        }
        return this;
    }

    /// <summary>
    /// A flat outline (X, Y in the plane) pushed along Z from z0 to z1: planks, blades, gun bodies,
    /// letters. The outline may be concave; caps are fan-triangulated by ear clipping.
    /// </summary>
    public MeshBuilder Extrude(IReadOnlyList<Vector2> outline, float z0, float z1, Color32 color, Color32? capColor = null)
    {
        int n = outline.Count;
        if (n < 3) return this;
        if (z0 > z1) (z0, z1) = (z1, z0);
        var pts = outline.ToArray();
        if (SignedArea(pts) < 0) Array.Reverse(pts);
        var cap = capColor ?? color;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % n];
            // outward side: counter-clockwise outline, so the outward normal is (dy, -dx)
            Quad(new Vector3(p.X, p.Y, z0), new Vector3(q.X, q.Y, z0), new Vector3(q.X, q.Y, z1), new Vector3(p.X, p.Y, z1), color);
        }
        foreach (var (a, b, c) in EarClip(pts))
        {
            Tri(new Vector3(pts[a], z1), new Vector3(pts[b], z1), new Vector3(pts[c], z1), cap);
            Tri(new Vector3(pts[a], z0), new Vector3(pts[c], z0), new Vector3(pts[b], z0), cap);
        }
        return this;
    }

    /// <summary>Adds another mesh's triangles under a transform (its colours kept).</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 at)
    {
        Push(at);
        var p = mesh.Positions; var c = mesh.Colors; var ix = mesh.Indices;
        for (int i = 0; i + 2 < ix.Length; i += 3)
        {
            var col = c.Length > ix[i] ? c[ix[i]] : new Color32(255, 255, 255);
            var saveUv = Uv;
            if (mesh.UVs.Length > ix[i]) Uv = mesh.UVs[ix[i]];
            TriRaw(p[ix[i]], p[ix[i + 1]], p[ix[i + 2]], col);
            Uv = saveUv;
        }
        Pop();
        return this;
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            UVs = uvs.ToArray(),
            Indices = indices.ToArray(),
        };
        m.Positions = positions.ToArray();
        return m;
    }

    internal static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) { var u = p[i]; var v = p[(i + 1) % p.Count]; a += u.X * v.Y - v.X * u.Y; }
        return a * 0.5f;
    }

    /// <summary>Triangulates a counter-clockwise simple polygon.</summary>
    internal static List<(int, int, int)> EarClip(IReadOnlyList<Vector2> p)
    {
        var result = new List<(int, int, int)>();
        var idx = Enumerable.Range(0, p.Count).ToList();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = p[ia]; var b = p[ib]; var c = p[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTri(p[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTri(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }

    private static (List<Vector3>, List<(int, int, int)>) Icosphere(int detail)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var f = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int d = 0; d < detail; d++)
        {
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (mid.TryGetValue(key, out var m)) return m;
                v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
                mid[key] = v.Count - 1;
                return v.Count - 1;
            }
            var next = new List<(int, int, int)>();
            foreach (var (a, b, c) in f)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            f = next;
        }
        return (v, f);
    }
}
