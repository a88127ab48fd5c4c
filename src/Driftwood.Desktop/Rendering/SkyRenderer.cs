using System.Numerics;
using Driftwood.Platform;
using static Raylib_cs.Raylib;
using PColor = Driftwood.Platform.Color;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// The gradient sky behind the world: zenith colour overhead, fading to the fog colour at the horizon so
/// distant things melt into it, with a soft glow where the sun stands. A sky material may set
/// "_TopColor", "_HorizonColor" and "_GroundColor".
/// </summary>
public sealed class SkyRenderer
{
    private readonly ShaderSet shaders;

    public SkyRenderer(ShaderSet shaders) => this.shaders = shaders;

    public void Draw(GameRuntime rt, Platform.Camera cam, int width, int height, int pixelWidth, int pixelHeight, float aspect, Vector3 sunDir, Vector3 sunColor)
    {
        var rs = rt.RenderSettings;
        var skyMat = rs.Skybox;
        var zenith = skyMat != null && skyMat.HasColor("_TopColor") ? skyMat.GetColor("_TopColor") : cam.BackgroundColor * 0.85f;
        var horizon = skyMat != null && skyMat.HasColor("_HorizonColor") ? skyMat.GetColor("_HorizonColor")
            : rs.Fog ? rs.FogColor : PColor.Lerp(cam.BackgroundColor, PColor.White, 0.45f);
        var ground = skyMat != null && skyMat.HasColor("_GroundColor") ? skyMat.GetColor("_GroundColor") : horizon * 0.8f;

        if (!shaders.SkyValid)
        {
            DrawRectangleGradientV(0, 0, width, height, SceneRenderer.ToRl(zenith), SceneRenderer.ToRl(horizon));
            return;
        }

        var t = cam.Transform;
        var s = shaders.Sky;
        var l = shaders.SkyLocs;
        ShaderSet.Set(s, l.ScreenSize, new Vector2(pixelWidth, pixelHeight));
        ShaderSet.Set(s, l.CamRight, Vector3.Normalize(t.Right));
        ShaderSet.Set(s, l.CamUp, Vector3.Normalize(t.Up));
        ShaderSet.Set(s, l.CamForward, Vector3.Normalize(t.Forward));
        ShaderSet.Set(s, l.TanHalfFov, MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        ShaderSet.Set(s, l.Aspect, aspect);
        ShaderSet.Set(s, l.Zenith, SceneRenderer.Rgb(zenith));
        ShaderSet.Set(s, l.Horizon, SceneRenderer.Rgb(horizon));
        ShaderSet.Set(s, l.Ground, SceneRenderer.Rgb(ground));
        ShaderSet.Set(s, l.SunDir, sunDir);
        ShaderSet.Set(s, l.SunColor, sunColor);
        BeginShaderMode(s);
        DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        EndShaderMode();
    }
}
