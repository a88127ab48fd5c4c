using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>The colours of the sky, fog, ambient light and sun at one moment of the day.</summary>
public readonly record struct SkyLook(Color Top, Color Horizon, Color Fog, Color Ambient, Color Sun, float SunIntensity, float Exposure, float NightBlend);

/// <summary>
/// The island's look through the day, keyed on the day fraction (0 midnight, 0.25 sunrise, 0.5 noon,
/// 0.75 sunset): deep blue nights, warm dawns and dusks, clear noons. The world clock reads a look and
/// applies it; the sky material carries "_TopColor", "_HorizonColor", "_Exposure" and "_Blend".
/// </summary>
public static class SkyLooks
{
    private static Color C(int hex) => Color.FromBytes((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

    private static readonly (float t, SkyLook look)[] keys =
    {
        (0.00f, new(C(0x0B1230), C(0x1C2A4E), C(0x18223E), C(0x343E60), C(0x8FA2D8), 0.3f, 0.35f, 1f)),
        (0.21f, new(C(0x1A2450), C(0x3A3E66), C(0x2E3656), C(0x3E4466), C(0xA0A8E0), 0.3f, 0.45f, 0.85f)),
        (0.27f, new(C(0x4A6AA8), C(0xF0A070), C(0xD8A888), C(0x84727A), C(0xFFB070), 0.75f, 0.8f, 0.2f)),
        (0.35f, new(C(0x4F86CC), C(0xBFD8EC), C(0xB8CCDD), C(0x646E80), C(0xFFE8C8), 0.85f, 1f, 0f)),
        (0.50f, new(C(0x3F7FD0), C(0xBFDCF0), C(0xBCD4E6), C(0x5E6878), C(0xFFF4E2), 0.85f, 1.1f, 0f)),
        (0.66f, new(C(0x4F7EC2), C(0xD6D8D6), C(0xC8CCD0), C(0x646A7A), C(0xFFE0B0), 0.85f, 1f, 0f)),
        (0.74f, new(C(0x3E4E8A), C(0xF08A5A), C(0xC88A74), C(0x80687A), C(0xFF9A58), 0.8f, 0.8f, 0.25f)),
        (0.80f, new(C(0x1C2452), C(0x5A3E62), C(0x3A3456), C(0x444266), C(0xB0A0D8), 0.3f, 0.5f, 0.8f)),
        (1.00f, new(C(0x0B1230), C(0x1C2A4E), C(0x18223E), C(0x343E60), C(0x8FA2D8), 0.3f, 0.35f, 1f)),
    };

    public static SkyLook At(float dayFraction)
    {
        float t = dayFraction - MathF.Floor(dayFraction);
        if (!float.IsFinite(t)) t = 0.5f;
        int i = 0;
        while (i < keys.Length - 2 && t > keys[i + 1].t) i++;
        var (t0, a) = keys[i]; var (t1, b) = keys[i + 1];
        float f = Math.Clamp((t - t0) / MathF.Max(1e-5f, t1 - t0), 0, 1);
        f = f * f * (3 - 2 * f);
        return new SkyLook(
            Color.Lerp(a.Top, b.Top, f), Color.Lerp(a.Horizon, b.Horizon, f), Color.Lerp(a.Fog, b.Fog, f), Color.Lerp(a.Ambient, b.Ambient, f),
            Color.Lerp(a.Sun, b.Sun, f), a.SunIntensity + (b.SunIntensity - a.SunIntensity) * f,
            a.Exposure + (b.Exposure - a.Exposure) * f, a.NightBlend + (b.NightBlend - a.NightBlend) * f);
    }

    /// <summary>
    /// Where the main light travels for a day fraction: the sun, up from the east at dawn and overhead at
    /// noon, and the moon at night. It never drops below a low angle, so the ground keeps some light.
    /// </summary>
    public static Vector3 SunDirection(float dayFraction)
    {
        if (!float.IsFinite(dayFraction)) dayFraction = 0.5f;
        float a = (dayFraction - 0.25f) * MathF.Tau;
        var toLight = Vector3.Normalize(new Vector3(MathF.Cos(a), MathF.Max(MathF.Abs(MathF.Sin(a)), 0.3f), 0.35f));
        return -toLight;
    }

    /// <summary>Writes a look into the scene's render settings, its sky material and its sun.</summary>
    public static void Apply(SkyLook look, RenderSettings rs, Light? sun = null)
    {
        rs.AmbientColor = look.Ambient;
        rs.FogColor = look.Fog;
        var sky = rs.Skybox ??= new Material("Sky") { Shader = ShaderKind.Sky };
        sky.SetColor("_TopColor", look.Top);
        sky.SetColor("_HorizonColor", look.Horizon);
        sky.SetColor("_GroundColor", look.Fog * 0.8f);
        sky.SetFloat("_Exposure", look.Exposure);
        // the sky material's "_Blend" runs the other way: 1 full day, 0 full night
        sky.SetFloat("_Blend", 1f - look.NightBlend);
        sun ??= rs.Sun;
        if (sun != null)
        {
            sun.Color = look.Sun;
            sun.Intensity = look.SunIntensity;
        }
    }
}
