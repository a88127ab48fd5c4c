using System.Numerics;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

public enum TreeKind { Broadleaf, Pine, Palm, Birch, Autumn }
public enum RockKind { Boulder, Slab, Cluster }
public enum BushKind { Round, Berry, Fern }
public enum FlowerKind { Daisy, Tulip, Sunflower }

/// <summary>Trees, rocks, bushes and flowers. The same kind and seed always give the same mesh;
/// the triangle counts stay small because the island carries thousands of them.</summary>
public static class Nature
{
    private static readonly Lazy<Mesh[]> trees = new(() => Variants<TreeKind>(TreeWithVersions));
    private static readonly Lazy<Mesh[]> rocks = new(() => Variants<RockKind>(RockWithVersions));
    private static readonly Lazy<Mesh[]> bushes = new(() => Variants<BushKind>(BushWithVersions));
    private static readonly Lazy<Mesh[]> flowers = new(() => Variants<FlowerKind>(FlowerWithVersions));

    /// <summary>Shared variants (every kind, three seeds each) for scattering: thousands of plants use a
    /// handful of meshes, which the renderer can draw instanced.</summary>
    public static IReadOnlyList<Mesh> TreeVariants => trees.Value;
    public static IReadOnlyList<Mesh> RockVariants => rocks.Value;
    public static IReadOnlyList<Mesh> BushVariants => bushes.Value;
    public static IReadOnlyList<Mesh> FlowerVariants => flowers.Value;

    /// <summary>A variant picked by a spot's seed, the same every run.</summary>
    public static Mesh Pick(IReadOnlyList<Mesh> variants, int seed) => variants[(int)((uint)(seed * 2654435761u) % (uint)variants.Count)];

    private static Mesh[] Variants<T>(Func<T, int, Mesh> make) where T : struct, Enum =>
        Enum.GetValues<T>().SelectMany(k => Enumerable.Range(0, 3).Select(s => make(k, s))).ToArray();

    public static Mesh Tree(TreeKind kind, int seed = 0) => Tree(kind, seed, Shape.Whole);

    /// <summary>A tree with its low and far versions for the renderer to draw at a distance.</summary>
    public static Mesh TreeWithVersions(TreeKind kind, int seed)
    {
        var whole = Tree(kind, seed, Shape.Whole);
        whole.Distant = new DistanceVersions(Tree(kind, seed, Shape.Low), Tree(kind, seed, Shape.Far));
        return whole;
    }

    /// <summary>
    /// How much of a model is built: whole up close; low from about 40 m (trunks without their hidden caps,
    /// small crowns and stones as eight-sided lumps); far from about 60 m (only the main crown, trunk and
    /// fronds, every one with the fewest faces that keep its outline). Each version keeps the whole model's
    /// size, place and colours, so the lighting and fog of the day fall on it the same way.
    /// </summary>
    public enum Shape { Whole, Low, Far }

    public static Mesh Tree(TreeKind kind, int seed, Shape shape)
    {
        var b = new MeshBuilder(seed * 31 + (int)kind);
        var r = new Random(seed * 7919 + (int)kind);
        float s = 0.85f + (float)r.NextDouble() * 0.3f;
        bool whole = shape == Shape.Whole, far = shape == Shape.Far;
        int trunkSides = whole ? 5 : far ? 3 : 4;
        void Trunk(Vector3 from, Vector3 to, float r0, float r1, Color32 c)
        {
            if (whole) b.Rod(from, to, r0, 5, c, r1);
            else Prism(b, from, to, r0, r1, trunkSides, c);
        }
        switch (kind)
        {
            case TreeKind.Broadleaf:
                Trunk(Vector3.Zero, new Vector3(0, 2.4f * s, 0), 0.22f * s, 0.14f * s, Bark);
                b.Sphere(new Vector3(0, 3.1f * s, 0), new Vector3(1.5f, 1.3f, 1.5f) * s, 0, Leaf, 0.18f, seed, LeafDark);
                Ball(b, shape, new Vector3(0.6f * s, 2.6f * s, 0.3f * s), new Vector3(0.9f) * s, LeafLight, 0.15f, seed + 1, Leaf);
                break;
            case TreeKind.Autumn:
                Trunk(Vector3.Zero, new Vector3(0, 2.2f * s, 0), 0.2f * s, 0.12f * s, BarkDark);
                b.Sphere(new Vector3(0, 2.9f * s, 0), new Vector3(1.4f, 1.2f, 1.4f) * s, 0, Autumn, 0.2f, seed, Darker(Autumn));
                Ball(b, shape, new Vector3(-0.5f * s, 2.4f * s, -0.4f * s), new Vector3(0.8f) * s, Rgb(0xC65A2A), 0.15f, seed + 2, null);
                break;
            case TreeKind.Pine:
                Trunk(Vector3.Zero, new Vector3(0, 1.4f * s, 0), 0.2f * s, 0.1f * s, BarkDark);
                for (int i = 0; i < 3; i++)
                {
                    float y = (0.9f + i * 1.1f) * s, rad = (1.5f - i * 0.38f) * s;
                    b.Cylinder(new Vector3(0, y, 0), rad, 0, 1.7f * s, whole ? 7 : far ? 4 : 5, i % 2 == 0 ? Pine : Darker(Pine, 0.88f), Darker(Pine, 0.6f), i * 20);
                }
                break;
            case TreeKind.Palm:
            {
                var top = new Vector3(0.7f * s, 4.2f * s, 0);
                var mid = new Vector3(0.15f * s, 2.1f * s, 0);
                Trunk(Vector3.Zero, mid, 0.2f * s, 0.16f * s, Rgb(0x8A6A45));
                Trunk(mid, top, 0.16f * s, 0.13f * s, Rgb(0x9A7A52));
                int fronds = 6;
                for (int i = 0; i < fronds; i++)
                {
                    float a = MathF.Tau * i / fronds + (float)r.NextDouble() * 0.3f;
                    var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    var side = Vector3.Cross(dir, Vector3.UnitY) * 0.35f * s;
                    var tip = top + dir * 2.1f * s + new Vector3(0, -1.0f * s, 0);
                    var knee = top + dir * 1.1f * s + new Vector3(0, 0.25f * s, 0);
                    b.TriOut(top, knee + side, knee - side, top + new Vector3(0, -1, 0), PalmLeaf);
                    b.TriOut(knee + side, tip, knee - side, knee + new Vector3(0, -1, 0), PalmLeaf);
                    // the fronds' undersides are seen from below, up close; far off the upper faces carry the crown
                    if (far) continue;
                    b.TriOut(top, knee - side, knee + side, top + new Vector3(0, 1, 0), Darker(PalmLeaf, 0.85f));
                    b.TriOut(knee - side, tip, knee + side, knee + new Vector3(0, 1, 0), Darker(PalmLeaf, 0.85f));
                }
                if (far) break;
                Ball(b, shape, top + new Vector3(0, -0.25f * s, 0.15f * s), new Vector3(0.18f * s), Rgb(0x6B4A22), 0, 0, null);
                Ball(b, shape, top + new Vector3(-0.15f * s, -0.3f * s, -0.1f * s), new Vector3(0.18f * s), Rgb(0x5E4020), 0, 0, null);
                break;
            }
            case TreeKind.Birch:
                Trunk(Vector3.Zero, new Vector3(0, 3.2f * s, 0), 0.15f * s, 0.1f * s, BirchBark);
                if (whole)
                {
                    b.Box(new Vector3(0, 1.1f * s, 0), new Vector3(0.31f, 0.08f, 0.31f) * s, Black);
                    b.Box(new Vector3(0, 1.9f * s, 0), new Vector3(0.27f, 0.06f, 0.27f) * s, Black);
                }
                b.Sphere(new Vector3(0, 3.3f * s, 0), new Vector3(0.9f, 1.5f, 0.9f) * s, 0, LeafLight, 0.18f, seed, Leaf);
                break;
        }
        return b.ToMesh(shape == Shape.Whole ? $"Tree{kind}{seed}" : $"Tree{kind}{seed}{shape}");
    }

    public static Mesh Rock(RockKind kind, int seed = 0) => Rock(kind, seed, Shape.Whole);

    /// <summary>A rock with its low version, drawn from 40 m on (a rock has no cheaper far shape worth its own mesh).</summary>
    public static Mesh RockWithVersions(RockKind kind, int seed)
    {
        var whole = Rock(kind, seed, Shape.Whole);
        var low = Rock(kind, seed, Shape.Low);
        whole.Distant = new DistanceVersions(low, low);
        return whole;
    }

    public static Mesh Rock(RockKind kind, int seed, Shape shape)
    {
        var b = new MeshBuilder(seed * 13 + (int)kind, 0.07f);
        var r = new Random(seed * 104729 + (int)kind);
        float s = 0.8f + (float)r.NextDouble() * 0.4f;
        switch (kind)
        {
            case RockKind.Boulder:
                b.Sphere(new Vector3(0, 0.45f * s, 0), new Vector3(0.95f, 0.7f, 0.85f) * s, 0, Granite, 0.22f, seed, GraniteDark);
                Ball(b, shape, new Vector3(0.1f * s, 0.95f * s, 0), new Vector3(0.5f, 0.18f, 0.45f) * s, Moss, 0.2f, seed + 1, null);
                break;
            case RockKind.Slab:
                b.Sphere(new Vector3(0, 0.3f * s, 0), new Vector3(1.3f, 0.45f, 0.8f) * s, 0, Sandstone, 0.15f, seed, Darker(Sandstone));
                Ball(b, shape, new Vector3(0.4f * s, 0.75f * s, 0.1f * s), new Vector3(0.6f, 0.35f, 0.5f) * s, Lighter(Sandstone, 0.1f), 0.2f, seed + 3, null);
                break;
            case RockKind.Cluster:
                b.Sphere(new Vector3(0, 0.5f * s, 0), new Vector3(0.6f, 0.8f, 0.6f) * s, 0, GraniteDark, 0.25f, seed);
                Ball(b, shape, new Vector3(0.7f * s, 0.3f * s, 0.2f * s), new Vector3(0.45f) * s, Granite, 0.25f, seed + 5, null);
                Ball(b, shape, new Vector3(-0.5f * s, 0.25f * s, 0.45f * s), new Vector3(0.35f) * s, Lighter(Granite, 0.15f), 0.25f, seed + 6, null);
                break;
        }
        return b.ToMesh(shape == Shape.Whole ? $"Rock{kind}{seed}" : $"Rock{kind}{seed}{shape}");
    }

    /// <summary>A small ball of a model: an icosahedron whole, an eight-sided lump in the cheaper versions.</summary>
    private static void Ball(MeshBuilder b, Shape shape, Vector3 center, Vector3 radii, Color32 color, float lumpiness, int seed, Color32? bottom)
    {
        if (shape == Shape.Whole) { b.Sphere(center, radii, 0, color, lumpiness, seed, bottom); return; }
        // an icosahedron reaches 0.85 of its radius along the axes, where an octahedron has its corners: a little
        // under its full radius keeps the outline and most of the bulk
        radii *= 0.9f;
        var x = new Vector3(radii.X, 0, 0); var y = new Vector3(0, radii.Y, 0); var z = new Vector3(0, 0, radii.Z);
        var under = bottom ?? color;
        for (int i = 0; i < 4; i++)
        {
            var a = (i switch { 0 => x, 1 => z, 2 => -x, _ => -z }) + center;
            var c = (i switch { 0 => z, 1 => -x, 2 => -z, _ => x }) + center;
            b.TriOut(center + y, a, c, center, color);
            b.TriOut(center - y, a, c, center, under);
        }
    }

    /// <summary>A trunk's sides without its end caps (one stands in the ground, the other in the crown).</summary>
    private static void Prism(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, int sides, Color32 color)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-5f) return;
        b.Push(MeshBuilder.AlignY(axis / len) * Matrix4x4.CreateTranslation(from));
        var inside = new Vector3(0, len * 0.5f, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var top = new Vector3(0, len, 0);
            b.QuadOut(d0 * r0, d1 * r0, top + d1 * r1, top + d0 * r1, inside, color);
        }
        b.Pop();
    }

    public static Mesh Bush(BushKind kind, int seed = 0) => Bush(kind, seed, Shape.Whole);

    /// <summary>A bush with one cheaper version from 40 m on: lumps for its small balls, a face a berry, ferns' upper faces.</summary>
    public static Mesh BushWithVersions(BushKind kind, int seed)
    {
        var whole = Bush(kind, seed, Shape.Whole);
        var low = Bush(kind, seed, Shape.Low);
        whole.Distant = new DistanceVersions(low, low);
        return whole;
    }

    public static Mesh Bush(BushKind kind, int seed, Shape shape)
    {
        var b = new MeshBuilder(seed * 17 + (int)kind, 0.08f);
        var r = new Random(seed * 6007 + (int)kind);
        float s = 0.85f + (float)r.NextDouble() * 0.3f;
        bool whole = shape == Shape.Whole;
        switch (kind)
        {
            case BushKind.Round:
                b.Sphere(new Vector3(0, 0.5f * s, 0), new Vector3(0.8f, 0.6f, 0.8f) * s, 0, Leaf, 0.2f, seed, LeafDark);
                Ball(b, shape, new Vector3(0.5f * s, 0.4f * s, 0.3f * s), new Vector3(0.5f) * s, LeafLight, 0.2f, seed + 1, null);
                break;
            case BushKind.Berry:
            {
                var middle = new Vector3(0, 0.55f * s, 0);
                b.Sphere(middle, new Vector3(0.75f, 0.65f, 0.75f) * s, 0, LeafDark, 0.2f, seed);
                for (int i = 0; i < 7; i++)
                {
                    float a = MathF.Tau * i / 7 + (float)r.NextDouble();
                    float y = 0.35f + (float)r.NextDouble() * 0.6f;
                    var p = new Vector3(MathF.Cos(a) * 0.72f, y, MathF.Sin(a) * 0.72f) * s;
                    var berry = i % 2 == 0 ? Rgb(0xC0284A) : Rgb(0x4A3FA8);
                    if (whole) { b.Box(p, new Vector3(0.13f), berry); continue; }
                    // far off a berry is a dot: one face turned out from the bush (the far side's are behind the leaves)
                    var outward = Vector3.Normalize(new Vector3(p.X, 0, p.Z));
                    var side = Vector3.Cross(outward, Vector3.UnitY) * 0.08f;
                    var lift = new Vector3(0, 0.08f, 0);
                    var at = p + outward * 0.06f;
                    b.TriOut(at - side - lift * 0.5f, at + side - lift * 0.5f, at + lift, at - outward, berry);
                }
                break;
            }
            case BushKind.Fern:
                for (int i = 0; i < 7; i++)
                {
                    float a = MathF.Tau * i / 7 + (float)r.NextDouble() * 0.4f;
                    var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    var side = Vector3.Cross(dir, Vector3.UnitY) * 0.16f * s;
                    var tip = dir * 1.0f * s + new Vector3(0, 0.55f * s, 0);
                    var mid = dir * 0.5f * s + new Vector3(0, 0.7f * s, 0);
                    var c = i % 2 == 0 ? Green : LeafLight;
                    // the fronds' undersides face the ground: seen from afar, only the upper faces are
                    b.TriOut(Vector3.Zero, mid + side, mid - side, new Vector3(0, -1, 0), c);
                    if (whole) b.TriOut(Vector3.Zero, mid - side, mid + side, new Vector3(0, 2, 0), Darker(c));
                    b.TriOut(mid + side, tip, mid - side, mid + new Vector3(0, -1, 0), c);
                    if (whole) b.TriOut(mid - side, tip, mid + side, mid + new Vector3(0, 1, 0), Darker(c));
                }
                break;
        }
        return b.ToMesh(whole ? $"Bush{kind}{seed}" : $"Bush{kind}{seed}{shape}");
    }

    /// <summary>A flower with one cheaper version from 40 m on, where it is a few pixels: a thin stem and its head as a lump.</summary>
    public static Mesh FlowerWithVersions(FlowerKind kind, int seed)
    {
        var whole = Flower(kind, seed);
        var low = FlowerFar(kind, seed);
        whole.Distant = new DistanceVersions(low, low);
        return whole;
    }

    private static Mesh FlowerFar(FlowerKind kind, int seed)
    {
        var b = new MeshBuilder(seed * 19 + (int)kind, 0.04f);
        var stem = Rgb(0x3F8A35);
        switch (kind)
        {
            case FlowerKind.Daisy:
                Prism(b, Vector3.Zero, new Vector3(0, 0.45f, 0), 0.025f, 0.02f, 3, stem);
                Ball(b, Shape.Far, new Vector3(0, 0.47f, 0), new Vector3(0.145f, 0.04f, 0.145f), White, 0, 0, null);
                Ball(b, Shape.Far, new Vector3(0, 0.49f, 0), new Vector3(0.055f, 0.03f, 0.055f), Yellow, 0, 0, null);
                break;
            case FlowerKind.Tulip:
                Prism(b, Vector3.Zero, new Vector3(0, 0.42f, 0), 0.025f, 0.02f, 3, stem);
                Ball(b, Shape.Far, new Vector3(0, 0.48f, 0), new Vector3(0.1f, 0.1f, 0.1f), Red, 0, 0, null);
                break;
            case FlowerKind.Sunflower:
                Prism(b, Vector3.Zero, new Vector3(0, 0.8f, 0), 0.035f, 0.03f, 3, stem);
                // the head leans the way the whole flower's does, its face a disc of petals round a dark heart
                b.With(Matrix4x4.CreateRotationX(-1.1f) * Matrix4x4.CreateTranslation(0, 0.82f, 0), m =>
                {
                    Ball(m, Shape.Far, new Vector3(0, 0.015f, 0), new Vector3(0.24f, 0.03f, 0.24f), Yellow, 0, 0, null);
                    Ball(m, Shape.Far, new Vector3(0, 0.04f, 0), new Vector3(0.13f, 0.03f, 0.13f), Rgb(0x5A3A1E), 0, 0, null);
                });
                break;
        }
        return b.ToMesh($"Flower{kind}{seed}Far");
    }

    public static Mesh Flower(FlowerKind kind, int seed = 0, Color32? petal = null)
    {
        var b = new MeshBuilder(seed * 19 + (int)kind, 0.04f);
        var stem = Rgb(0x3F8A35);
        switch (kind)
        {
            case FlowerKind.Daisy:
            {
                var p = petal ?? White;
                b.Cylinder(Vector3.Zero, 0.025f, 0.02f, 0.45f, 4, stem);
                for (int i = 0; i < 6; i++)
                {
                    float a = MathF.Tau * i / 6;
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    b.Box(new Vector3(0, 0.47f, 0) + d * 0.09f, new Vector3(0.1f, 0.025f, 0.1f), p);
                }
                b.Cylinder(new Vector3(0, 0.46f, 0), 0.05f, 0.04f, 0.04f, 6, Yellow);
                b.Box(new Vector3(0.06f, 0.18f, 0), new Vector3(0.12f, 0.02f, 0.05f), LeafLight);
                break;
            }
            case FlowerKind.Tulip:
            {
                var p = petal ?? Red;
                b.Cylinder(Vector3.Zero, 0.025f, 0.02f, 0.42f, 4, stem);
                b.Cylinder(new Vector3(0, 0.4f, 0), 0.05f, 0.1f, 0.16f, 5, p, Darker(p));
                b.Rod(new Vector3(0, 0.05f, 0), new Vector3(0.1f, 0.28f, 0), 0.03f, 3, LeafLight, 0.005f);
                break;
            }
            case FlowerKind.Sunflower:
            {
                var p = petal ?? Yellow;
                b.Cylinder(Vector3.Zero, 0.035f, 0.03f, 0.8f, 5, stem);
                b.With(Matrix4x4.CreateRotationX(-1.1f) * Matrix4x4.CreateTranslation(0, 0.82f, 0), m =>
                {
                    m.Cylinder(Vector3.Zero, 0.22f, 0.22f, 0.03f, 10, p);
                    m.Cylinder(new Vector3(0, 0.02f, 0), 0.12f, 0.1f, 0.03f, 8, Rgb(0x5A3A1E));
                });
                b.Box(new Vector3(0.08f, 0.4f, 0), new Vector3(0.16f, 0.02f, 0.08f), LeafLight);
                break;
            }
        }
        return b.ToMesh($"Flower{kind}{seed}");
    }
}
