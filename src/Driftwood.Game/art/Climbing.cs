using System.Numerics;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>What the player climbs: a wooden ladder and the rock pillar one leans on.</summary>
public static class Climbing
{
    /// <summary>
    /// A ladder standing on its foot at the origin and leaning <paramref name="lean"/> metres toward −Z over
    /// <paramref name="height"/> metres; the rails run on a little past the top to hold on to.
    /// </summary>
    public static Mesh Ladder(float height, float lean)
    {
        var b = new MeshBuilder(4401, 0.04f);
        float over = 0.7f;
        var top = new Vector3(0, height + over, -lean * (height + over) / height);
        foreach (var x in new[] { -0.26f, 0.26f })
            b.Rod(new Vector3(x, 0, 0), new Vector3(x, 0, 0) + top, 0.045f, 5, WoodDark);
        for (float y = 0.3f; y < height + over - 0.1f; y += 0.32f)
        {
            float z = -lean * y / height;
            b.Rod(new Vector3(-0.26f, y, z), new Vector3(0.26f, y, z), 0.03f, 5, WoodLight);
        }
        return b.ToMesh("Ladder");
    }

    /// <summary>A weathered rock pillar standing on the origin: flat on top, wider at the foot, a few boulders round it.</summary>
    public static Mesh RockPillar(float baseRadius, float topRadius, float height)
    {
        var b = new MeshBuilder(4402, 0.16f);
        // weathered in bands: darker at the foot where the spray reaches, paler and mossy toward the top
        var stone = Mix(Granite, Sandstone, 0.35f);
        float band = height / 3f;
        for (int i = 0; i < 3; i++)
        {
            float r0 = baseRadius + (topRadius - baseRadius) * i / 3f, r1 = baseRadius + (topRadius - baseRadius) * (i + 1) / 3f;
            var c = i == 0 ? Darker(stone, 0.85f) : i == 1 ? stone : Lighter(stone, 0.12f);
            b.Cylinder(new Vector3(0, band * i, 0), r0, r1, band, 9, c, Mix(stone, Moss, 0.55f), twistDegrees: 6 + 4 * i);
        }
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * (i + 0.3f) / 5;
            // keep the ladder's side (+Z, where it leans) clear
            if (MathF.Abs(MathF.Sin(a) - 1f) < 0.35f) continue;
            b.Sphere(new Vector3(MathF.Cos(a) * baseRadius, 0.3f, MathF.Sin(a) * baseRadius), new Vector3(0.9f, 0.7f, 0.9f), 1, i % 2 == 0 ? GraniteDark : Granite, 0.25f, i);
        }
        return b.ToMesh("RockPillar");
    }
}
