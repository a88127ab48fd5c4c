using System.Numerics;
using Driftwood.Desktop.Rendering;
using Driftwood.Platform;
using Driftwood.Testing;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// Which point lights the lit shaders get: the nearest eight that are on, picked again every frame.
/// A wrong pick shows as a fire that stays dark beside the player while one across the island glows.
/// </summary>
public class PointLightPickTests
{
    private static Light Point(string name, Vector3 at, float range = 8f, float intensity = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var l = obj.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = new Color(1f, 0.6f, 0.3f);
        l.Range = range;
        l.Intensity = intensity;
        return l;
    }

    private static string[] Names(PointLights p) => Enumerable.Range(0, p.Count).Select(i => p.Picked(i).Object.Name).ToArray();

    [Fact]
    public void The_nearest_eight_lit_point_lights_are_taken_nearest_first_and_the_rest_left_out()
    {
        using var host = new TestHost();
        var eye = new Vector3(0, 1.7f, 0);
        // twelve fires along a line, added in a shuffled order: 1 m, 2 m … 12 m from the eye
        foreach (int d in new[] { 7, 3, 12, 1, 9, 5, 11, 2, 8, 4, 10, 6 })
            Point($"fire {d}", eye + new Vector3(d, 0, 0));
        // nearer than all of them, but none of these lights anything
        Point("off", eye + new Vector3(0.5f, 0, 0)).Enabled = false;
        Point("hidden", eye + new Vector3(0.5f, 0, 0)).Object.SetActive(false);
        Point("dark", eye + new Vector3(0.5f, 0, 0), intensity: 0);
        Point("no reach", eye + new Vector3(0.5f, 0, 0), range: 0);
        Point("broken", eye + new Vector3(0.5f, 0, 0), intensity: float.NaN);
        Point("no place", new Vector3(float.NaN, 0, 0));
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;

        var picked = new PointLights();
        picked.Pick(host.Rt.Registry<Light>().Items, eye, 100f);

        Assert.Equal(new[] { "fire 1", "fire 2", "fire 3", "fire 4", "fire 5", "fire 6", "fire 7", "fire 8" }, Names(picked));
        Assert.Equal(new Vector4(eye + new Vector3(1, 0, 0), 8f), picked.PositionRange[0]);
        Assert.Equal(new Vector3(1f, 0.6f, 0.3f), picked.Colour[0]);
    }

    [Fact]
    public void Each_frame_picks_afresh_so_a_flicker_a_walk_and_a_fire_put_out_show_at_once()
    {
        using var host = new TestHost();
        var near = Point("near", new Vector3(2, 0, 0), range: 10, intensity: 1f);
        var far = Point("far", new Vector3(60, 0, 0), range: 10, intensity: 1f);
        var picked = new PointLights();
        var lights = host.Rt.Registry<Light>().Items;

        picked.Pick(lights, Vector3.Zero, 100f);
        Assert.Equal(new[] { "near", "far" }, Names(picked));

        // the fire flickers: the next frame carries the new strength
        near.Intensity = 1.5f;
        picked.Pick(lights, Vector3.Zero, 100f);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0.9f, 0.45f), picked.Colour[0]) < 1e-5f, $"colour × intensity, not {picked.Colour[0]}");

        // the player walks over to the far fire
        picked.Pick(lights, new Vector3(58, 0, 0), 100f);
        Assert.Equal(new[] { "far", "near" }, Names(picked));

        // a short view distance leaves out a light whose glow cannot reach anything drawn
        picked.Pick(lights, Vector3.Zero, 40f);
        Assert.Equal(new[] { "near" }, Names(picked));
        // …but keeps one just beyond it whose glow reaches back into view
        picked.Pick(lights, Vector3.Zero, 55f);
        Assert.Equal(new[] { "near", "far" }, Names(picked));

        // the near fire is put out, the far one's object destroyed
        near.Enabled = false;
        SceneObject.Destroy(far.Object);
        host.Step();
        picked.Pick(lights, Vector3.Zero, 100f);
        Assert.Equal(0, picked.Count);
    }
}
