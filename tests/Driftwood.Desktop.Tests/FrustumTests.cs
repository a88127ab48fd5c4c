using System.Numerics;
using Driftwood.Desktop.Rendering;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>The renderer drops what the camera cannot see; a wrong plane would drop the world without a sound.</summary>
public class FrustumTests
{
    [Theory]
    [InlineData(0, 0, -10, 1, true)]      // straight ahead
    [InlineData(0, 0, 10, 1, false)]      // behind
    [InlineData(0, 0, -150, 1, false)]    // past the far plane
    [InlineData(0, 0, -0.05f, 0.01f, false)] // nearer than the near plane
    [InlineData(-30, 0, -10, 1, false)]   // far off to the left
    [InlineData(0, 30, -10, 1, false)]    // far overhead
    [InlineData(-11, 0, -10, 5, true)]    // its centre is outside, its edge reaches in
    [InlineData(0, -2, -99, 1.5f, true)]  // low and just inside the far plane
    public void Boxes_are_kept_exactly_when_the_camera_can_see_part_of_them(float x, float y, float z, float halfSize, bool seen)
    {
        // a camera at the origin looking down −Z, 60° tall, 16:9, from 0.1 to 100 metres
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.1f, 100f);
        var frustum = new Frustum();
        frustum.Set(view * projection);
        Assert.Equal(seen, frustum.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(halfSize))));
    }
}
