using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>World props: chests, the campfire, star points, arrows and torches. Flames are separate
/// unlit pieces named "Flame" so the fire behaviour can flicker or hide them.</summary>
public static class Props
{
    public static Model Chest(int grade = 1)
    {
        var b = new MeshBuilder(900 + grade, 0.03f);
        var wood = grade >= 3 ? Rgb(0x7A3B2A) : Wood;
        var band = grade >= 2 ? Gold : Iron;
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(1.0f, 0.6f, 0.65f), wood);
        foreach (var x in new[] { -0.42f, 0.42f }) b.Box(new Vector3(x, 0.3f, 0), new Vector3(0.08f, 0.62f, 0.67f), band);
        var lid = new MeshBuilder(901 + grade, 0.03f);
        // the lid is a half-cylinder lying along the chest's width; its origin is the hinge on the back
        // edge (+Z), so turning the part about X swings the front up
        const float hinge = 0.325f;
        lid.With(Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.5f, 0, -hinge), m =>
            m.Cylinder(Vector3.Zero, 0.33f, 0.33f, 1.0f, 8, wood));
        foreach (var x in new[] { -0.42f, 0.42f })
            lid.With(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x + 0.04f, 0, -hinge), m => m.Cylinder(Vector3.Zero, 0.34f, 0.34f, 0.08f, 8, band));
        lid.Box(new Vector3(0, 0.02f, -2 * hinge - 0.015f), new Vector3(0.14f, 0.18f, 0.05f), Gold);
        var model = new Model($"Chest{grade}", b.ToMesh($"Chest{grade}"));
        // the lower half of the lid is hidden inside the body
        model.Part("Lid", lid.ToMesh("ChestLid"), new Vector3(0, 0.6f, hinge));
        return model;
    }

    public static Model Campfire()
    {
        var b = new MeshBuilder(306, 0.06f);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            b.Sphere(new Vector3(MathF.Cos(a) * 0.55f, 0.08f, MathF.Sin(a) * 0.55f), new Vector3(0.16f, 0.12f, 0.16f), 0, i % 2 == 0 ? Granite : GraniteDark, 0.2f, i);
        }
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5 + 0.3f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Rod(d * 0.45f + new Vector3(0, 0.03f, 0), new Vector3(0, 0.45f, 0) + d * 0.05f, 0.055f, 5, i % 2 == 0 ? Bark : BarkDark);
        }
        b.Cylinder(new Vector3(0, 0.01f, 0), 0.35f, 0.3f, 0.04f, 8, Rgb(0x3A3430));
        var model = new Model("Campfire", b.ToMesh("Campfire"));
        model.Part("Flame", Flame(0.32f, 0.75f), new Vector3(0, 0.05f, 0), material: ArtMaterials.Glow);
        return model;
    }

    internal static Mesh Flame(float radius, float height)
    {
        var f = new MeshBuilder(77, 0.0f);
        f.Cylinder(Vector3.Zero, radius, 0, height, 5, Palette.Flame, Palette.Flame);
        f.Cylinder(new Vector3(0.05f, 0, 0.03f), radius * 0.6f, 0, height * 0.7f, 5, FlameCore, FlameCore, 36);
        f.Cylinder(new Vector3(-radius * 0.5f, 0, 0), radius * 0.45f, 0, height * 0.55f, 4, Rgb(0xFF6A1E), null, 20);
        return f.ToMesh("Flame");
    }

    public static Model Torch(bool standing)
    {
        var b = new MeshBuilder(standing ? 539 : 558, 0.04f);
        float h = standing ? 1.6f : 0.55f;
        if (standing)
        {
            b.Cylinder(Vector3.Zero, 0.2f, 0.14f, 0.1f, 6, StoneWall);
            b.Cylinder(Vector3.Zero, 0.05f, 0.045f, h, 5, WoodDark);
        }
        else b.Cylinder(Vector3.Zero, 0.03f, 0.035f, h, 5, Wood);
        b.Cylinder(new Vector3(0, h - 0.05f, 0), 0.07f, 0.09f, 0.16f, 6, Rope);
        b.Cylinder(new Vector3(0, h + 0.1f, 0), 0.08f, 0.08f, 0.03f, 6, Black);
        var model = new Model(standing ? "BTorch" : "HTorch", b.ToMesh(standing ? "BTorch" : "HTorch"));
        model.Part("Flame", Flame(standing ? 0.1f : 0.08f, standing ? 0.35f : 0.26f), new Vector3(0, h + 0.12f, 0), material: ArtMaterials.Glow);
        return model;
    }

    /// <summary>The reward star floating over its point: a five-pointed star on a glowing base ring.</summary>
    public static Model StarPoint()
    {
        var ring = new MeshBuilder(1600, 0);
        ring.Cylinder(Vector3.Zero, 0.6f, 0.5f, 0.05f, 12, Rgb(0xFFE9A0));
        var model = new Model("StarPoint", ring.ToMesh("StarPointBase"), ArtMaterials.Glow);
        model.Part("Star", StarMesh(0.5f, 0.22f, 0.12f, Gold), new Vector3(0, 1.2f, 0));
        return model;
    }

    internal static Mesh StarMesh(float outer, float inner, float thick, Color32 color)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + MathF.Tau * i / 10;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        var b = new MeshBuilder(5, 0);
        b.Extrude(pts, -thick / 2, thick / 2, Darker(color, 0.85f), color);
        return b.ToMesh("Star");
    }

    /// <summary>An arrow along −Z (its flight direction), nock at the origin.</summary>
    public static Mesh Arrow()
    {
        var b = new MeshBuilder(9, 0.03f);
        b.Rod(Vector3.Zero, new Vector3(0, 0, -0.75f), 0.012f, 4, WoodLight);
        b.Rod(new Vector3(0, 0, -0.75f), new Vector3(0, 0, -0.86f), 0.03f, 4, Metal, 0f);
        foreach (var a in new[] { 0f, 2.09f, 4.19f })
        {
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            Vector3 p0 = new(0, 0, -0.01f), p1 = new(0, 0, -0.17f), p2 = d * 0.05f + new Vector3(0, 0, -0.03f);
            b.Tri(p0, p1, p2, Red);
            b.Tri(p0, p2, p1, Red);
        }
        return b.ToMesh("Arrow");
    }
}
