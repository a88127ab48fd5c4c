/*
 * Checks how the time of day and the sea surface shape the light, fog and sky of a running island.
 * The tests drive the game through its text commands, let some time run so that the behaviours can
 * apply the change, then read the shared render settings, the sun light and the camera. The clock
 * and the underwater view both write the fog, so the diving test also checks which of them wins
 * and that surfacing gives the fog back to the clock.
 */
using System.Numerics;
using Driftwood.Game.Tests.Island;
using Driftwood.Game.Swimming;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.World;

public class TimeOfDayLookTests
{
    /// <summary>
    /// A plain mean of the three channels, enough for ranking colours by brightness.
    /// </summary>
    private static float Luma(Color c) => (c.R + c.G + c.B) / 3f;

    [Fact]
    public void Noon_dusk_and_night_light_the_island_brightest_to_darkest_with_a_warm_dusk()
    {
        using var f = new IslandFixture();
        var rs = f.Rt.RenderSettings;
        var sun = rs.Sun!;
        (float light, float intensity, Color sunColor, Color ambient, Color fog, float fogEnd, Vector3 sunForward) At(float t)
        {
            // The command takes text, so the number is written with the invariant culture to keep
            // a point as the decimal separator on every machine.
            f.Run("time-of-day", t.ToString(System.Globalization.CultureInfo.InvariantCulture));
            f.Seconds(0.05f);
            var look = f.Rt.Instance<TimeOfDayLook>()!;
            return (look.LightFraction, sun.Intensity, sun.Color, rs.AmbientColor, rs.FogColor, rs.FogEndDistance, sun.Transform.Forward);
        }
        var noon = At(0.5f);
        var dusk = At(0.755f);
        // Night must be sampled last: the sky values checked at the end are read live from the
        // settings and belong to the latest time set.
        var night = At(0f);

        Assert.Equal(1f, noon.light);
        Assert.Equal(0f, night.light);
        Assert.InRange(dusk.light, 0.2f, 0.8f);
        // Intensity and colour both dim the light, so their product is what gets ranked.
        float Light((float light, float intensity, Color sunColor, Color ambient, Color fog, float fogEnd, Vector3 sunForward) l) => l.intensity * Luma(l.sunColor);
        Assert.True(Light(noon) > Light(dusk) && Light(dusk) > Light(night), $"{Light(noon)} {Light(dusk)} {Light(night)}");
        Assert.True(Luma(noon.ambient) > Luma(dusk.ambient) && Luma(dusk.ambient) > Luma(night.ambient));
        Assert.True(Luma(noon.fog) > Luma(night.fog) * 3f, $"night fog {night.fog} is dark");
        Assert.True(dusk.sunColor.R > dusk.sunColor.B + 0.3f, $"the low sun is warm: {dusk.sunColor}");
        Assert.True(noon.fogEnd > night.fogEnd, "the night closes in");
        Assert.Equal(rs.ViewDistance, noon.fogEnd, 0.01f);
        // the sun shines down steeply at noon and low at dusk; by night the moon shines from the other side of the sky
        Assert.True(noon.sunForward.Y < -0.8f && dusk.sunForward.Y is < 0 and > -0.4f && night.sunForward.Y < -0.2f, $"{noon.sunForward} {dusk.sunForward} {night.sunForward}");
        // the sky material follows the light fraction
        Assert.Equal(0.2f, rs.Skybox!.GetFloat("_Exposure"), 0.001f);
        Assert.Equal(0f, rs.Skybox.GetFloat("_Blend"), 0.001f);
    }

    /// <summary>
    /// Covers a missing argument, a word that is no number, NaN, which float parsing accepts and so
    /// has to be refused separately, and a look command with a single value.
    /// </summary>
    [Theory]
    [InlineData("time-of-day")]
    [InlineData("time-of-day noon")]
    [InlineData("time-of-day NaN")]
    [InlineData("look 10")]
    public void Bad_look_commands_are_refused_and_leave_the_look_alone(string line)
    {
        using var f = new IslandFixture();
        var before = f.Rt.Instance<TimeOfDayLook>()!.TimeOfDay;
        var parts = line.Split(' ');
        Assert.ThrowsAny<Exception>(() => f.Run(parts[0], parts.Skip(1).ToArray()));
        Assert.Equal(before, f.Rt.Instance<TimeOfDayLook>()!.TimeOfDay);
    }

    [Fact]
    public void Diving_under_the_sea_turns_the_view_to_a_close_murk_and_surfacing_brings_the_day_fog_back()
    {
        using var f = new IslandFixture();
        var rs = f.Rt.RenderSettings;
        var cam = f.Rt.FindObject(IslandPlayer.CameraName)!.GetComponent<Camera>()!;
        var under = cam.Object.GetComponent<UnderwaterCamera>()!;
        // Taken above water, before the dive, as the values that surfacing has to restore.
        float dayFogEnd = rs.FogEndDistance, far = cam.FarClip;
        var dayFog = rs.FogColor;

        // out past the shore, where the sea is deeper than the player is tall
        var beach = f.Terrain.FindBeach(IslandPlayer.StartHeading);
        // The beach's horizontal direction from the origin is used as the way out to sea, with the
        // height dropped so that the 45 units are covered level.
        var seaward = Vector3.Normalize(new Vector3(beach.X, 0, beach.Z));
        var deep = beach + seaward * 45f;
        f.Run("teleport", $"{deep.X}", "-2", $"{deep.Z}");
        f.Seconds(1f);
        Assert.True(cam.Transform.Position.Y < 0, $"the eye is under the surface ({cam.Transform.Position.Y:0.00})");
        Assert.True(under.isUnder);
        Assert.Equal((under.fogColorUnder, under.fogEndUnder, under.farClipUnder, CameraClear.SolidColor), (rs.FogColor, rs.FogEndDistance, cam.FarClip, cam.ClearMode));
        // the clock moving on under water leaves the murk alone
        f.Run("time-of-day", "0.2");
        f.Seconds(0.1f);
        Assert.Equal(under.fogColorUnder, rs.FogColor);

        // The clock goes back to 0.5 before surfacing, because the fog returns for the current
        // time and is compared with the fog read at the start.
        f.Run("time-of-day", "0.5");
        f.Run("teleport", $"{beach.X}", $"{beach.Y + 1.2f}", $"{beach.Z}");
        f.Seconds(0.5f);
        Assert.False(under.isUnder);
        Assert.Equal((dayFog, dayFogEnd, far, CameraClear.Sky), (rs.FogColor, rs.FogEndDistance, cam.FarClip, cam.ClearMode));
    }
}
