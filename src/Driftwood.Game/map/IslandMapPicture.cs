using System.Numerics;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Map;

/// <summary>
/// The map's picture of the island, seen from straight above: the sea shading from the shallows to the deep,
/// a pale line of surf, the beach, the meadows, the woods and the bare rock in the ground's own colours, lit
/// from the north-west so the hills stand out, with a dot for every tree, rock and bush. North (−Z) is the
/// top row, east (+X) the right edge; the picture covers the whole heightmap, edge to edge.
/// </summary>
public static class IslandMapPicture
{
    public const int DefaultSize = 512;

    private static readonly Vector3 Shallows = new(0.36f, 0.74f, 0.78f);
    private static readonly Vector3 DeepSea = new(0.09f, 0.27f, 0.46f);
    private static readonly Vector3 Surf = new(0.86f, 0.93f, 0.92f);
    // light from the north-west and high up
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-1f, 1.6f, -1f));

    public static Image Render(IslandTerrain terrain, IReadOnlyList<(Vector3 position, ResourceType type, float scale)> plants, int size = DefaultSize)
    {
        var img = new Image(size, size, "IslandMap");
        var s = terrain.Settings;
        var noise = new ValueNoise((uint)s.Seed);
        Func<float, float, int, int, float> fbm = (x, y, o, salt) => noise.Fbm(x, y, o, salt);
        float extent = terrain.Extent, metres = 2 * extent / size, d = Math.Max(metres, terrain.CellSize * 0.5f);
        var px = img.Pixels;
        for (int row = 0; row < size; row++)
        {
            float z = -extent + (row + 0.5f) * metres;
            for (int col = 0; col < size; col++)
            {
                float x = -extent + (col + 0.5f) * metres;
                float h = terrain.SurfaceHeight(x, z);
                float hx = terrain.SurfaceHeight(x + d, z) - terrain.SurfaceHeight(x - d, z);
                float hz = terrain.SurfaceHeight(x, z + d) - terrain.SurfaceHeight(x, z - d);
                var n = Vector3.Normalize(new Vector3(-hx, 2 * d, -hz));
                Vector3 rgb;
                if (h < 0f)
                {
                    // the sea: the sand shows through the shallows, the deep goes dark blue
                    float depth = Math.Clamp(-h / -s.SeaFloor, 0f, 1f);
                    var bed = Colour(IslandGroundColours.Shade(s, h, n.Y, new Vector3(x, h, z), CellHash(noise, terrain, x, z), fbm));
                    rgb = Vector3.Lerp(Vector3.Lerp(bed, Shallows, 0.55f), Shallows, Math.Clamp(depth * 6f, 0f, 1f));
                    rgb = Vector3.Lerp(rgb, DeepSea, MathF.Pow(depth, 0.6f));
                    if (h > -0.35f) rgb = Vector3.Lerp(rgb, Surf, (h + 0.35f) / 0.35f * 0.8f);
                }
                else
                {
                    rgb = Colour(IslandGroundColours.Shade(s, h, n.Y, new Vector3(x, h, z), CellHash(noise, terrain, x, z), fbm));
                    float lit = Math.Clamp(Vector3.Dot(n, Light), 0f, 1f);
                    rgb *= 0.72f + 0.42f * lit;
                }
                Put(px, (row * size + col) * 4, rgb, 1f);
            }
        }

        // plants over the ground: a crown for a tree, a grey stone for a rock, a small tuft for a bush
        foreach (var (p, type, scale) in plants)
        {
            float cx = (p.X + extent) / metres, cy = (p.Z + extent) / metres;
            switch (type)
            {
                case ResourceType.Tree:
                    Dot(px, size, cx + 0.5f, cy + 0.6f, 2.1f * scale / metres, new Vector3(0.06f, 0.12f, 0.05f), 0.35f);
                    Dot(px, size, cx, cy, 1.9f * scale / metres, new Vector3(0.13f, 0.33f, 0.12f), 0.95f);
                    Dot(px, size, cx - 0.5f, cy - 0.5f, 0.9f * scale / metres, new Vector3(0.24f, 0.47f, 0.20f), 0.8f);
                    break;
                case ResourceType.Rock:
                    Dot(px, size, cx, cy, 1.4f * scale / metres, new Vector3(0.50f, 0.50f, 0.49f), 0.95f);
                    Dot(px, size, cx - 0.4f, cy - 0.4f, 0.6f * scale / metres, new Vector3(0.70f, 0.69f, 0.66f), 0.9f);
                    break;
                case ResourceType.Bush:
                    Dot(px, size, cx, cy, 1.0f * scale / metres, new Vector3(0.20f, 0.42f, 0.16f), 0.85f);
                    break;
                case ResourceType.Flower:
                    Dot(px, size, cx, cy, 0.5f / metres, new Vector3(0.92f, 0.78f, 0.35f), 0.7f);
                    break;
            }
        }
        img.MarkChanged();
        return img;
    }

    /// <summary>The plants of the running scene's island, where they stand.</summary>
    public static List<(Vector3, ResourceType, float)> PlantsOf(GameRuntime rt)
    {
        var list = new List<(Vector3, ResourceType, float)>();
        foreach (var spot in rt.FindObjectsOfType<ResourceObject>(true))
            list.Add((spot.Transform.Position, spot.type, spot.Transform.LocalScale.X));
        return list;
    }

    /// <summary>The same hash the ground's triangles use, so the map's jitter follows the ground's.</summary>
    private static uint CellHash(ValueNoise noise, IslandTerrain t, float x, float z)
    {
        float fx = (x - t.Origin) / t.CellSize, fz = (z - t.Origin) / t.CellSize;
        int i = Math.Clamp((int)fx, 0, t.Cells - 1), j = Math.Clamp((int)fz, 0, t.Cells - 1);
        return noise.Hash(i, j, fx - i + (fz - j) <= 1f ? 0 : 1);
    }

    private static Vector3 Colour(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static void Put(byte[] px, int o, Vector3 rgb, float a)
    {
        var c = Vector3.Clamp(rgb, Vector3.Zero, Vector3.One) * 255f;
        if (a >= 1f)
        {
            px[o] = (byte)c.X; px[o + 1] = (byte)c.Y; px[o + 2] = (byte)c.Z; px[o + 3] = 255;
            return;
        }
        px[o] = (byte)(px[o] + (c.X - px[o]) * a);
        px[o + 1] = (byte)(px[o + 1] + (c.Y - px[o + 1]) * a);
        px[o + 2] = (byte)(px[o + 2] + (c.Z - px[o + 2]) * a);
        px[o + 3] = 255;
    }

    /// <summary>A soft-edged disc, blended over the picture.</summary>
    private static void Dot(byte[] px, int size, float cx, float cy, float r, Vector3 rgb, float alpha)
    {
        r = Math.Max(r, 0.6f);
        int x0 = Math.Max(0, (int)(cx - r - 1)), x1 = Math.Min(size - 1, (int)(cx + r + 1));
        int y0 = Math.Max(0, (int)(cy - r - 1)), y1 = Math.Min(size - 1, (int)(cy + r + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float cover = Math.Clamp(r + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (cover > 0f) Put(px, (y * size + x) * 4, rgb, cover * alpha);
            }
    }
}
