using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// The ground's colours: warm sand darkening where the waves wet it and deeper under the sea, meadow
/// grass in patches of lighter, darker and drier green, woodland green on the heights, grey rock on
/// steep slopes and the peaks.
/// </summary>
public static class IslandGroundColours
{
    private static readonly Vector3 Sand = new(0.84f, 0.70f, 0.47f);
    private static readonly Vector3 SandWarm = new(0.80f, 0.62f, 0.40f);
    private static readonly Vector3 WetSand = new(0.58f, 0.47f, 0.33f);
    private static readonly Vector3 SeaBed = new(0.30f, 0.40f, 0.38f);
    private static readonly Vector3 Grass = new(0.37f, 0.57f, 0.24f);
    private static readonly Vector3 GrassDeep = new(0.26f, 0.46f, 0.19f);
    private static readonly Vector3 GrassDry = new(0.58f, 0.58f, 0.30f);
    private static readonly Vector3 Woodland = new(0.22f, 0.40f, 0.19f);
    private static readonly Vector3 Rock = new(0.46f, 0.44f, 0.41f);
    private static readonly Vector3 RockLight = new(0.60f, 0.58f, 0.53f);

    /// <param name="noise">Fractal noise (x, z, octaves, salt) in about −1…1.</param>
    /// <param name="hash">A per-triangle hash, for a little jitter between neighbours.</param>
    public static Color32 Shade(IslandSettings s, float height, float up, Vector3 at, uint hash, Func<float, float, int, int, float> noise)
    {
        float jitter = ((hash & 0xFF) / 255f - 0.5f) * 0.06f;
        float tint = noise(at.X * 0.02f, at.Z * 0.02f, 2, 71);
        float fine = noise(at.X * 0.09f, at.Z * 0.09f, 1, 73);
        Vector3 rgb;
        if (height < -0.05f)
        {
            float deep = Math.Clamp(-height / -s.SeaFloor, 0f, 1f);
            rgb = Vector3.Lerp(WetSand, SeaBed, MathF.Sqrt(deep));
        }
        else if (height < 0.45f)
            rgb = Vector3.Lerp(WetSand, Sand, Math.Clamp(height / 0.45f, 0f, 1f) * 0.6f);
        else if (height < s.BeachHeight + 0.35f + 0.3f * tint)
            rgb = Vector3.Lerp(Sand, SandWarm, (fine + 1) / 2);
        else if (up < 0.84f || height > s.BeachHeight + s.PeakHeight * 0.72f)
            rgb = Vector3.Lerp(Rock, RockLight, (tint + 1) / 2);
        else
        {
            float hi = Math.Clamp((height - s.BeachHeight) / s.PeakHeight, 0f, 1f);
            var lush = Vector3.Lerp(Grass, GrassDeep, Math.Clamp((tint + fine * 0.5f + 1) / 2, 0f, 1f));
            float dry = noise(at.X * 0.035f, at.Z * 0.035f, 2, 89);
            if (dry > 0.3f) lush = Vector3.Lerp(lush, GrassDry, Math.Clamp((dry - 0.3f) * 3f, 0f, 0.8f));
            rgb = Vector3.Lerp(lush, Woodland, hi * 0.8f);
        }
        rgb = Vector3.Clamp(rgb + new Vector3(jitter), Vector3.Zero, Vector3.One);
        return new Color32((byte)(rgb.X * 255), (byte)(rgb.Y * 255), (byte)(rgb.Z * 255));
    }
}
