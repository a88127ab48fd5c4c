/*
 * Checks how SkyRenderer.Resolve turns render settings and a camera into the values the sky is
 * drawn with, both from a sky material and without one.
 */
using Driftwood.Desktop.Rendering;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>What the sky shows for a sky material: a bad value in it must not turn the sky black or white.</summary>
public class SkyMaterialTests
{
    /// <summary>
    /// A NaN exposure falls back to 1 and a negative one is raised to 0. Blend is held between 0
    /// and 1, so infinity and 7 both give 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.5f, 1f, 0.5f)]
    [InlineData(-3f, float.PositiveInfinity, 0f, 1f)]
    [InlineData(0.2f, 7f, 0.2f, 1f)]
    [InlineData(1f, -1f, 1f, 0f)]
    public void Exposure_and_blend_out_of_range_fall_back_or_are_clamped(float exposure, float blend, float wantExposure, float wantBlend)
    {
        var m = new Material("sky") { Shader = ShaderKind.Sky };
        m.SetFloat("_Exposure", exposure);
        m.SetFloat("_Blend", blend);
        var look = SkyRenderer.Resolve(new RenderSettings { Skybox = m }, new Camera());
        Assert.Equal((wantExposure, wantBlend), (look.Exposure, look.Blend));
    }

    [Fact]
    public void Without_a_sky_material_the_day_sky_comes_from_the_camera_and_the_horizon_from_the_fog()
    {
        var rs = new RenderSettings { Skybox = null, Fog = true, FogColor = new Color(0.6f, 0.5f, 0.4f) };
        var cam = new Camera { BackgroundColor = new Color(0.2f, 0.4f, 0.8f) };
        var look = SkyRenderer.Resolve(rs, cam);
        Assert.Equal((1f, 1f), (look.Exposure, look.Blend));
        Assert.Equal(rs.FogColor, look.Horizon);
        // The camera's colour has 0.8 blue against 0.2 red, and the top of the sky must keep that
        // order.
        Assert.True(look.DayTop.B > look.DayTop.R);
    }
}
