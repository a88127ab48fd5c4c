using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Rendering;

/// <summary>Which shape a renderer draws at a distance, and that it holds its shape near a switch.</summary>
public class DistanceVersionsTests
{
    private static readonly Mesh Low = new("low"), Far = new("far");

    [Theory]
    // from the mesh itself: it stays until half a margin past 40 m, then goes straight to the far shape past 60
    [InlineData(0, 30f, 0)]
    [InlineData(0, 41f, 0)]
    [InlineData(0, 42f, 1)]
    [InlineData(0, 70f, 2)]
    // from the low shape: back only below 38.5 m, on only beyond 61.5 m
    [InlineData(1, 39f, 1)]
    [InlineData(1, 38f, 0)]
    [InlineData(1, 61f, 1)]
    [InlineData(1, 62f, 2)]
    // from the far shape: it keeps it down to 58.5 m, and a jump close in goes straight to the whole mesh
    [InlineData(2, 59f, 2)]
    [InlineData(2, 58f, 1)]
    [InlineData(2, 5f, 0)]
    // a distance that is no number keeps what was drawn
    [InlineData(1, float.NaN, 1)]
    public void The_version_follows_the_distance_with_a_margin_at_each_switch(int current, float distance, int expected) =>
        Assert.Equal(expected, new DistanceVersions(Low, Far).Choose(current, distance));

    [Fact]
    public void A_renderer_walked_away_and_back_changes_shape_once_each_way_even_when_the_walk_wavers_at_a_switch()
    {
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        var r = new SceneObject("tree").AddComponent<MeshRenderer>();
        r.Mesh = new Mesh("whole") { Distant = new DistanceVersions(Low, Far) };
        var drawn = new List<string>();
        void At(float d) { var m = r.MeshAt(d)!; if (drawn.Count == 0 || drawn[^1] != m.Name) drawn.Add(m.Name); }
        // out from 20 m to 80 m with a metre's sway back and forth on every step, then home the same way
        for (float d = 20; d <= 80; d += 0.5f) { At(d); At(d - 1f); At(d + 1f); }
        for (float d = 80; d >= 20; d -= 0.5f) { At(d); At(d + 1f); At(d - 1f); }
        Assert.Equal(new[] { "whole", "low", "far", "low", "whole" }, drawn);
    }

    [Fact]
    public void A_mesh_without_versions_is_drawn_itself_and_a_missing_far_version_falls_back_to_the_low_one()
    {
        var plain = new Mesh("plain");
        var onlyLow = new DistanceVersions(Low, null);
        Assert.Same(Low, onlyLow.MeshOf(onlyLow.Choose(0, 100f), plain));
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        var r = new SceneObject("crate").AddComponent<MeshRenderer>();
        r.Mesh = plain;
        Assert.Same(plain, r.MeshAt(500f));
        Assert.Equal(0, r.DistanceLevel);
    }
}
