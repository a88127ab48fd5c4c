using Driftwood.Game.Art;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Art;

/// <summary>The scattered plants' and rocks' distance versions: cheaper, yet the same size and colours, so the switch does not show.</summary>
public class DistanceShapeTests
{
    public static TheoryData<string, Mesh> Scattered()
    {
        var data = new TheoryData<string, Mesh>();
        foreach (var m in Nature.TreeVariants.Concat(Nature.RockVariants).Concat(Nature.BushVariants).Concat(Nature.FlowerVariants)) data.Add(m.Name, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scattered))]
    public void Each_version_has_fewer_triangles_keeps_the_outline_and_uses_only_the_models_colours(string name, Mesh whole)
    {
        var v = whole.Distant;
        Assert.NotNull(v);
        var low = v!.Low!;
        var far = v.Far!;
        Assert.True(low.TriangleCount < whole.TriangleCount, $"{name}: low {low.TriangleCount} of {whole.TriangleCount}");
        Assert.True(far.TriangleCount <= low.TriangleCount, $"{name}: far {far.TriangleCount}, low {low.TriangleCount}");
        var colours = whole.Colors.Select(Hue).ToHashSet();
        foreach (var version in new[] { low, far })
        {
            // a tree or a rock does not visibly shrink or grow at 40 or 60 m
            Assert.InRange(version.Bounds.Max.Y, whole.Bounds.Max.Y * 0.9f, whole.Bounds.Max.Y * 1.05f);
            Assert.InRange(version.Bounds.Size.X, whole.Bounds.Size.X * 0.8f, whole.Bounds.Size.X * 1.08f);
            Assert.InRange(version.Bounds.Size.Z, whole.Bounds.Size.Z * 0.8f, whole.Bounds.Size.Z * 1.08f);
            Assert.All(version.Colors, c => Assert.Contains(Hue(c), colours));
            Assert.All(version.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        }
    }

    /// <summary>A colour without the few percent of shade each face is given.</summary>
    private static (int, int, int) Hue(Color32 c)
    {
        int sum = Math.Max(1, c.R + c.G + c.B);
        return (c.R * 12 / sum, c.G * 12 / sum, c.B * 12 / sum);
    }
}
