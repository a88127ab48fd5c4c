using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>One of the three moods the island's light blends between: full day, the low sun and full night.</summary>
public readonly record struct SkyTone(Color Sun, Color Ambient, Color Fog, Color SkyTop);

/// <summary>
/// Everything the light of one moment sets: the sky's top and horizon, the fog's colour and reach, the ambient
/// light, and the sun's (or moon's) colour, strength and angle; <see cref="Light"/> is the light fraction, 1 full
/// day and 0 full night, and <see cref="Dusk"/> how much of the low sun's warmth is in it.
/// </summary>
public readonly record struct SkyLook(
    Color Top, Color Horizon, Color Fog, Color Ambient, Color Sun, float SunIntensity, float Exposure, float NightBlend,
    float Light, float Dusk, Vector3 SunEuler, float SunElevation, float FogStartShare, float FogEndShare);

/// <summary>
/// The island's one table of looks through the day, keyed on the time of day (0 midnight, 0.25 sunrise, 0.5 noon,
/// 0.75 sunset): deep blue nights, warm dawns and dusks, clear noons. The sun climbs from the east, its height gives
/// the light fraction, and the day, dusk and night tones below are blended by it. The world clock, the
/// "time-of-day" command and the art gallery all light a scene through <see cref="At"/> and <see cref="Apply"/>.
/// </summary>
public static class SkyLooks
{
    public static readonly SkyTone Day = new(new(1f, 0.96f, 0.88f), new(0.40f, 0.43f, 0.50f), new(0.70f, 0.80f, 0.88f), new(0.30f, 0.55f, 0.86f));
    public static readonly SkyTone Dusk = new(new(1f, 0.58f, 0.30f), new(0.42f, 0.34f, 0.38f), new(0.95f, 0.55f, 0.38f), new(0.26f, 0.30f, 0.55f));
    public static readonly SkyTone Night = new(new(0.30f, 0.36f, 0.55f), new(0.17f, 0.21f, 0.34f), new(0.06f, 0.08f, 0.15f), new(0.02f, 0.03f, 0.08f));

    /// <summary>Compass heading the sun rises from, in degrees.</summary>
    public const float SunHeading = 110f;
    /// <summary>The sun's height at noon, in degrees above the horizon.</summary>
    public const float NoonElevation = 62f;
    /// <summary>Strength of the sun at full day, and of the moonlight that takes over once the sun is below <see cref="MoonTakesOver"/> degrees.</summary>
    public const float MaxIntensity = 0.85f, MoonIntensity = 0.45f, MoonTakesOver = -4f;
    /// <summary>Fog start as a share of its end, by day and by night (the night closes in).</summary>
    public const float FogStartDay = 0.3f, FogStartNight = 0.08f;
    /// <summary>Fog end as a share of the view distance, by day and by night.</summary>
    public const float FogEndDay = 1f, FogEndNight = 0.7f;

    public static SkyLook At(float dayFraction)
    {
        float t = dayFraction - MathF.Floor(dayFraction);
        if (!float.IsFinite(t)) t = 0.5f;
        // the sun climbs from the east at 0.25, tops at noon, sets in the west a little after 0.75
        float elevation = MathF.Sin((t - 0.25f) * MathF.Tau) * NoonElevation + 7f;
        float light = SmoothStep(-10f, 22f, elevation);
        // the haze round the horizon takes the low sun's colour early and long; the light itself only near the middle
        float haze = MathF.Max(0f, 1f - MathF.Abs(light - 0.5f) * 2f);
        float dusk = haze * haze;

        float heading = SunHeading + (t - 0.25f) * 180f;
        Vector3 euler;
        float intensity;
        Color sun;
        if (elevation > MoonTakesOver)
        {
            euler = new Vector3(-elevation, heading, 0);
            intensity = MaxIntensity * (0.12f + 0.88f * light);
            sun = Color.Lerp(Color.Lerp(Night.Sun, Day.Sun, light), Dusk.Sun, dusk * 0.85f);
        }
        else
        {
            // once the sun is well down the light is the moon's, opposite it and never lower than a low angle, so
            // the island keeps a cold glimmer (the sky draws the disc where the light comes from)
            euler = new Vector3(-MathF.Max(-elevation, 12f), heading + 180f, 0);
            intensity = MoonIntensity;
            sun = Night.Sun;
        }
        var ambient = Color.Lerp(Color.Lerp(Night.Ambient, Day.Ambient, light), Dusk.Ambient, dusk * 0.5f);
        var fog = Color.Lerp(Color.Lerp(Night.Fog, Day.Fog, light), Dusk.Fog, haze * 0.8f);
        var top = Color.Lerp(Color.Lerp(Night.SkyTop, Day.SkyTop, light), Dusk.SkyTop, dusk * 0.4f);
        // the sky material's exposure and blend follow the light fraction: 1.0 and 1 at full day, 0.2 and 0 at full night
        float exposure = light * 0.8f + 0.2f;
        float blend = MathF.Cos((light - 1f) * MathF.PI) * 0.5f + 0.5f;
        return new SkyLook(top, fog, fog, ambient, sun, intensity, exposure, 1f - blend, light, dusk, euler, elevation,
            FogStartNight + (FogStartDay - FogStartNight) * light, FogEndNight + (FogEndDay - FogEndNight) * light);
    }

    /// <summary>The grey of a rain cloud's fog at full day; the night keeps its own dark.</summary>
    public static readonly Color RainFog = new(0.52f, 0.56f, 0.60f);

    /// <summary>
    /// A look under cloud: <paramref name="overcast"/> from 0 (clear) to 1 (a full shower) dims and greys the sun,
    /// pulls the fog in and greys it, and dulls the sky.
    /// </summary>
    public static SkyLook Overcast(in SkyLook look, float overcast)
    {
        float o = Math.Clamp(float.IsFinite(overcast) ? overcast : 0f, 0f, 1f);
        if (o <= 0f) return look;
        float l = (look.Sun.R + look.Sun.G + look.Sun.B) / 3f;
        var grey = new Color(l, l, l);
        var fogGrey = Color.Lerp(look.Fog, RainFog * (0.25f + 0.75f * look.Light), 0.7f);
        return look with
        {
            Sun = Color.Lerp(look.Sun, grey, 0.6f * o),
            SunIntensity = look.SunIntensity * (1f - 0.5f * o),
            Ambient = look.Ambient * (1f - 0.15f * o),
            Fog = Color.Lerp(look.Fog, fogGrey, o),
            Horizon = Color.Lerp(look.Horizon, fogGrey, o),
            FogEndShare = look.FogEndShare * (1f - 0.45f * o),
            Exposure = look.Exposure * (1f - 0.3f * o),
        };
    }

    /// <summary>Where the main light travels at a time of day: the sun by day, the moon at night.</summary>
    public static Vector3 SunDirection(float dayFraction) => Vector3.Transform(-Vector3.UnitZ, MathUtil.FromEulerDegrees(At(dayFraction).SunEuler));

    /// <summary>Writes a look's light into the sun (the scene's own when not given): its colour, strength and angle.</summary>
    public static void ApplySun(in SkyLook look, Light? sun)
    {
        if (sun == null) return;
        sun.Transform.EulerAngles = look.SunEuler;
        sun.Intensity = look.SunIntensity;
        sun.Color = look.Sun;
    }

    /// <summary>Writes a look's fog: its colour and its reach as shares of the view distance.</summary>
    public static void ApplyFog(in SkyLook look, RenderSettings rs)
    {
        rs.FogColor = look.Fog;
        float end = rs.ViewDistance * look.FogEndShare;
        rs.FogEndDistance = end;
        rs.FogStartDistance = end * look.FogStartShare;
    }

    /// <summary>Writes a look's sky: the day and night tops the renderer blends by "_Blend", "_Exposure" and the dusk glow.</summary>
    public static void ApplySky(in SkyLook look, Material? sky)
    {
        if (sky == null) return;
        sky.SetColor("_DayTopColor", Day.SkyTop);
        sky.SetColor("_NightTopColor", Night.SkyTop);
        // the horizon is the fog's colour, so the far land melts into the sky
        sky.SetColor("_HorizonColor", look.Horizon);
        if (sky.HasColor("_GroundColor")) sky.SetColor("_GroundColor", look.Horizon * 0.8f);
        sky.SetFloat("_Exposure", look.Exposure);
        sky.SetFloat("_Blend", 1f - look.NightBlend);
        sky.SetFloat("_Dusk", look.Dusk);
    }

    /// <summary>Writes a whole look into the scene: ambient light, fog, the sky material (made when missing) and the sun.</summary>
    public static void Apply(in SkyLook look, RenderSettings rs, Light? sun = null)
    {
        rs.AmbientColor = look.Ambient;
        ApplyFog(look, rs);
        ApplySky(look, rs.Skybox ??= MakeSkyMaterial());
        ApplySun(look, sun ?? rs.Sun);
    }

    /// <summary>The sky material: day and night zenith colours the renderer blends by "_Blend".</summary>
    public static Material MakeSkyMaterial()
    {
        var m = new Material("IslandSky") { Shader = ShaderKind.Sky, Color = Color.White };
        ApplySky(At(0.5f), m);
        return m;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float k = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return k * k * (3f - 2f * k);
    }
}
