using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// Lights the scene for a time of day, from 0 (midnight) through 0.5 (noon) to 1: the sun's angle, colour and
/// strength, the ambient light, the fog and the sky material, all read from the one table of looks
/// (<see cref="SkyLooks"/>). The world clock (<see cref="DayNightSurvival"/>) sets <see cref="TimeOfDay"/>; in a
/// scene without a clock the scene's own value (or the script command "time-of-day") holds.
/// </summary>
public sealed class TimeOfDayLook : Behaviour
{
    public Light? sun;
    public Material? skybox;
    public float TimeOfDay = 0.5f;
    /// <summary>How far a shower's cloud greys the light: 0 clear, 1 a full shower.</summary>
    public float overcast;

    /// <summary>Light fraction of the last applied look: 1 full day, 0 full night.</summary>
    public float LightFraction { get; private set; } = 1f;
    /// <summary>Degrees above the horizon of the sun at the last applied look.</summary>
    public float SunElevation { get; private set; }

    /// <summary>While set (the camera is under water), the fog belongs to whoever set it.</summary>
    public bool FogHeld { get; set; }

    private SkyLook look;
    private float applied = float.NaN, appliedOvercast;

    public static TimeOfDayLook? Instance => GameRuntime.Current.Instance<TimeOfDayLook>();

    protected override void OnCreate() => Apply();
    // a time set from outside between two clock readings is lit at the end of the frame; an unchanged one costs nothing
    protected override void OnLateUpdate() { if (TimeOfDay != applied || overcast != appliedOvercast) Apply(); }

    /// <summary>Sets the whole look for <see cref="TimeOfDay"/> now.</summary>
    public void Apply()
    {
        var rs = Object.Runtime.RenderSettings;
        applied = TimeOfDay;
        appliedOvercast = overcast;
        look = SkyLooks.Overcast(SkyLooks.At(TimeOfDay), overcast);
        LightFraction = look.Light;
        SunElevation = look.SunElevation;
        SkyLooks.ApplySun(look, sun ?? rs.Sun);
        rs.AmbientColor = look.Ambient;
        if (!FogHeld) SkyLooks.ApplyFog(look, rs);
        SkyLooks.ApplySky(look, skybox ?? rs.Skybox);
    }

    /// <summary>The fog for the current light; the underwater look calls this again when the camera surfaces.</summary>
    public void UpdateFog() => SkyLooks.ApplyFog(look, Object.Runtime.RenderSettings);

    /// <summary>The sky material the island uses: day and night zenith colours the renderer blends by "_Blend".</summary>
    public static Material MakeSkyMaterial() => SkyLooks.MakeSkyMaterial();

    /// <summary>"time-of-day T" sets the look for T (0 midnight, 0.5 noon, 0.75 dusk); the dump shows it under "sky".</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddCommand("time-of-day", "time-of-day T (0 midnight, 0.5 noon, 0.75 dusk)", ScriptArgs.Numbers("T"), ctx =>
        {
            if (ctx.Args.Count != 1) throw ctx.BadUsage("time-of-day takes one number from 0 to 1");
            float t = ctx.FloatArg(0);
            if (!float.IsFinite(t)) throw ctx.BadUsage("time-of-day: the time must be a number from 0 to 1");
            var look = ctx.Runtime.Instance<TimeOfDayLook>() ?? throw ctx.BadUsage("time-of-day: this scene has no sky to set");
            // with a clock the clock is set, so it runs on from there; without one the look alone
            if (ctx.Runtime.Instance<DayNightSurvival>() is { } clock) clock.SetTimeOfDay(t);
            else
            {
                look.TimeOfDay = t;
                look.Apply();
            }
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
