using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// The look of a time of day: where the sun stands, its colour and strength, the ambient light, the fog
/// and the sky material's "_Exposure" and "_Blend". Given a time of day from 0 (midnight) through 0.5
/// (noon) to 1, it works out a light fraction (1 full day, 0 full night) from the sun's height and
/// blends the day and night values by it, warming everything while the sun is low. The day clock
/// drives <see cref="TimeOfDay"/>; until it does, the scene's own value (or the script command
/// "time-of-day") holds.
/// </summary>
public sealed class TimeOfDayLook : Behaviour
{
    public Light? sun;
    public Material? skybox;
    public float TimeOfDay = 0.5f;
    /// <summary>Compass heading the sun rises from, in degrees.</summary>
    public float sunHeading = 110f;
    /// <summary>The sun's height at noon, in degrees above the horizon.</summary>
    public float noonElevation = 62f;
    public float maxIntensity = 0.85f;
    /// <summary>Strength of the moonlight that takes over once the sun is below <see cref="MoonTakesOver"/> degrees.</summary>
    public float moonIntensity = 0.45f;
    public const float MoonTakesOver = -4f;
    public Color colorDay = new(1f, 0.96f, 0.88f);
    public Color colorDusk = new(1f, 0.58f, 0.30f);
    public Color colorNight = new(0.30f, 0.36f, 0.55f);
    public Color colorAmbDay = new(0.40f, 0.43f, 0.50f);
    public Color colorAmbDusk = new(0.42f, 0.34f, 0.38f);
    public Color colorAmbNight = new(0.17f, 0.21f, 0.34f);
    public Color fogDayColor = new(0.70f, 0.80f, 0.88f);
    public Color fogDuskColor = new(0.88f, 0.62f, 0.50f);
    public Color fogNightColor = new(0.06f, 0.08f, 0.15f);
    /// <summary>Fog start as a share of its end, by day and by night (the night closes in).</summary>
    public float fogStartDay = 0.3f, fogStartNight = 0.08f;
    /// <summary>Fog end as a share of the view distance, by day and by night.</summary>
    public float fogEndDay = 1f, fogEndNight = 0.7f;

    /// <summary>Light fraction of the last applied look: 1 full day, 0 full night.</summary>
    public float LightFraction { get; private set; } = 1f;
    /// <summary>Degrees above the horizon of the sun at the last applied look.</summary>
    public float SunElevation { get; private set; }

    /// <summary>While set (the camera is under water), the fog belongs to whoever set it.</summary>
    public bool FogHeld { get; set; }

    public static TimeOfDayLook? Instance => GameRuntime.Current.Instance<TimeOfDayLook>();

    protected override void OnCreate() => Apply();
    protected override void OnLateUpdate() => Apply();

    /// <summary>Sets the whole look for <see cref="TimeOfDay"/> now.</summary>
    public void Apply()
    {
        var rs = Object.Runtime.RenderSettings;
        float t = TimeOfDay - MathF.Floor(TimeOfDay);
        // the sun climbs from the east at 0.25, tops at noon, sets in the west a little after 0.75
        float arc = MathF.Sin((t - 0.25f) * MathF.Tau);
        float elevation = arc * noonElevation + 7f;
        SunElevation = elevation;
        float time = SmoothStep(-10f, 22f, elevation);
        LightFraction = time;
        float dusk = MathF.Max(0f, 1f - MathF.Abs(time - 0.5f) * 2f);
        dusk *= dusk;

        var s = sun ?? rs.Sun;
        if (s != null)
        {
            // the sun's heading swings from sunrise through south to sunset
            float heading = sunHeading + (t - 0.25f) * 360f * 0.5f;
            if (elevation > MoonTakesOver)
            {
                s.Transform.EulerAngles = new Vector3(-elevation, heading, 0);
                s.Intensity = maxIntensity * (0.12f + 0.88f * time);
                s.Color = Color.Lerp(Color.Lerp(colorNight, colorDay, time), colorDusk, dusk * 0.85f);
            }
            else
            {
                // once the sun is well down the light is the moon's, opposite it and never lower than a
                // low angle, so the island keeps a cold glimmer (the sky draws the disc where the light comes from)
                float moon = MathF.Max(-elevation, 12f);
                s.Transform.EulerAngles = new Vector3(-moon, heading + 180f, 0);
                s.Intensity = moonIntensity;
                s.Color = colorNight;
            }
        }
        rs.AmbientColor = Color.Lerp(Color.Lerp(colorAmbNight, colorAmbDay, time), colorAmbDusk, dusk * 0.5f);

        if (!FogHeld) ApplyFog(rs, time, dusk);

        var sky = skybox ?? rs.Skybox;
        if (sky != null)
        {
            sky.SetFloat("_Exposure", time * 0.8f + 0.2f);
            sky.SetFloat("_Blend", MathF.Cos((time - 1f) * MathF.PI) * 0.5f + 0.5f);
            sky.SetFloat("_Dusk", dusk);
        }
    }

    /// <summary>The fog for the current light; the underwater look calls this again when the camera surfaces.</summary>
    public void UpdateFog()
    {
        float time = LightFraction;
        float dusk = MathF.Max(0f, 1f - MathF.Abs(time - 0.5f) * 2f);
        ApplyFog(Object.Runtime.RenderSettings, time, dusk * dusk);
    }

    private void ApplyFog(RenderSettings rs, float time, float dusk)
    {
        rs.FogColor = Color.Lerp(Color.Lerp(fogNightColor, fogDayColor, time), fogDuskColor, dusk * 0.8f);
        float end = rs.ViewDistance * (fogEndNight + (fogEndDay - fogEndNight) * time);
        rs.FogEndDistance = end;
        rs.FogStartDistance = end * (fogStartNight + (fogStartDay - fogStartNight) * time);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float k = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    /// <summary>The sky material the island uses: day and night zenith colours the renderer blends by "_Blend".</summary>
    public static Material MakeSkyMaterial()
    {
        var m = new Material("IslandSky") { Shader = ShaderKind.Sky, Color = Color.White };
        m.SetColor("_DayTopColor", new Color(0.30f, 0.55f, 0.86f));
        m.SetColor("_NightTopColor", new Color(0.02f, 0.03f, 0.08f));
        m.SetFloat("_Exposure", 1f);
        m.SetFloat("_Blend", 1f);
        return m;
    }

    /// <summary>"time-of-day T" sets the look for T (0 midnight, 0.5 noon, 0.75 dusk); the dump shows it under "sky".</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddCommand("time-of-day", "time-of-day T (0 midnight, 0.5 noon, 0.75 dusk)", ScriptArgs.Numbers("T"), ctx =>
        {
            if (ctx.Args.Count != 1) throw ctx.BadUsage("time-of-day takes one number from 0 to 1");
            float t = ctx.FloatArg(0);
            if (!float.IsFinite(t)) throw ctx.BadUsage("time-of-day: the time must be a number from 0 to 1");
            var look = ctx.Runtime.Instance<TimeOfDayLook>() ?? throw ctx.BadUsage("time-of-day: this scene has no sky to set");
            look.TimeOfDay = t;
            look.Apply();
        });
        rt.Automation.AddDumpSection("sky", r =>
        {
            var look = r.Instance<TimeOfDayLook>();
            if (look == null) return null;
            var rs = r.RenderSettings;
            return new JsonObject
            {
                ["timeOfDay"] = MathF.Round(look.TimeOfDay, 4),
                ["light"] = MathF.Round(look.LightFraction, 3),
                ["sunElevation"] = MathF.Round(look.SunElevation, 1),
                ["fogEnd"] = MathF.Round(rs.FogEndDistance, 1),
                ["exposure"] = MathF.Round(rs.Skybox?.GetFloat("_Exposure") ?? 0f, 3),
                ["blend"] = MathF.Round(rs.Skybox?.GetFloat("_Blend") ?? 0f, 3),
            };
        });
    }
}
