using System.Numerics;
using Driftwood.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Driftwood.Platform.Color;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// The sky behind the world, from the scene's sky material: a day sky and a starry night sky blended by
/// "_Blend" (1 day … 0 night) and brightened by "_Exposure", a sun disc where the sun light comes from and
/// the moon opposite it; the horizon is the fog colour so distant things melt into it. The material's
/// "_DayTopColor"/"_NightTopColor" (or "_TopColor") and "_GroundColor" colour it; without a material the
/// camera's background colour makes a plain day sky.
/// </summary>
public sealed class SkyRenderer
{
    private const int QuadsMode = 0x0007; // RL_QUADS
    private readonly ShaderSet shaders;

    public SkyRenderer(ShaderSet shaders) => this.shaders = shaders;

    public readonly record struct Look(PColor DayTop, PColor NightTop, PColor Horizon, PColor Ground, float Exposure, float Blend, float Dusk);

    /// <summary>What the sky shows for these settings; values out of range are clamped, not trusted.</summary>
    public static Look Resolve(RenderSettings rs, Platform.Camera cam)
    {
        var m = rs.Skybox;
        var dayTop = m != null && m.HasColor("_DayTopColor") ? m.GetColor("_DayTopColor")
            : m != null && m.HasColor("_TopColor") ? m.GetColor("_TopColor") : cam.BackgroundColor * 0.85f;
        var nightTop = m != null && m.HasColor("_NightTopColor") ? m.GetColor("_NightTopColor") : new PColor(0.02f, 0.03f, 0.07f);
        var horizon = m != null && m.HasColor("_HorizonColor") ? m.GetColor("_HorizonColor")
            : rs.Fog ? rs.FogColor : PColor.Lerp(cam.BackgroundColor, PColor.White, 0.45f);
        var ground = m != null && m.HasColor("_GroundColor") ? m.GetColor("_GroundColor") : horizon;
        float exposure = Clamp01(m?.GetFloat("_Exposure", 1f) ?? 1f, 1f, 0f, 8f);
        float blend = Clamp01(m?.GetFloat("_Blend", 1f) ?? 1f, 1f, 0f, 1f);
        float dusk = Clamp01(m?.GetFloat("_Dusk", 0f) ?? 0f, 0f, 0f, 1f);
        return new Look(dayTop, nightTop, horizon, ground, exposure, blend, dusk);
    }

    private static float Clamp01(float v, float fallback, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;

    /// <summary>Without the sky shader: a plain gradient behind everything, drawn before the world.</summary>
    public bool DrawFallback(GameRuntime rt, Platform.Camera cam, int width, int height)
    {
        if (shaders.SkyValid) return false;
        var look = Resolve(rt.RenderSettings, cam);
        var top = PColor.Lerp(look.NightTop, look.DayTop * look.Exposure, look.Blend);
        DrawRectangleGradientV(0, 0, width, height, SceneRenderer.ToRl(top), SceneRenderer.ToRl(look.Horizon));
        return true;
    }

    /// <summary>
    /// The sky shader over every pixel the opaque world left empty (inside the 3D pass, after the opaque
    /// draws and before the transparent ones): the far-plane quad fails the depth test wherever something stands.
    /// </summary>
    public void Draw(GameRuntime rt, Platform.Camera cam, int pixelWidth, int pixelHeight, float aspect, Vector3 sunDir, Vector3 sunColor)
    {
        if (!shaders.SkyValid) return;
        var look = Resolve(rt.RenderSettings, cam);

        var t = cam.Transform;
        var s = shaders.Sky;
        var l = shaders.SkyLocs;
        ShaderSet.Set(s, l.ScreenSize, new Vector2(pixelWidth, pixelHeight));
        ShaderSet.Set(s, l.CamRight, Vector3.Normalize(t.Right));
        ShaderSet.Set(s, l.CamUp, Vector3.Normalize(t.Up));
        ShaderSet.Set(s, l.CamForward, Vector3.Normalize(t.Forward));
        ShaderSet.Set(s, l.TanHalfFov, MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        ShaderSet.Set(s, l.Aspect, aspect);
        ShaderSet.Set(s, l.DayTop, SceneRenderer.Rgb(look.DayTop));
        ShaderSet.Set(s, l.NightTop, SceneRenderer.Rgb(look.NightTop));
        ShaderSet.Set(s, l.Horizon, SceneRenderer.Rgb(look.Horizon));
        ShaderSet.Set(s, l.Ground, SceneRenderer.Rgb(look.Ground));
        ShaderSet.Set(s, l.Exposure, look.Exposure);
        ShaderSet.Set(s, l.Blend, look.Blend);
        ShaderSet.Set(s, l.Dusk, look.Dusk);
        ShaderSet.Set(s, l.SunDir, sunDir);
        ShaderSet.Set(s, l.SunColor, sunColor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(s);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }
}
