/*
 * Checks Camera.WorldToScreen against the same point taken by hand through the view matrix and a
 * System.Numerics perspective matrix, and against positions whose answer is plain. Both tests
 * enter a GameRuntime before making the SceneObject that carries the camera; the screen size comes
 * as an argument in one and from rt.Input.ScreenSize in the other.
 */
using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Rendering;

public class CameraProjectionTests
{
    public static TheoryData<Vector3, Vector3, float> Points => new()
    {
        // point, camera heading/pitch (degrees), field of view
        { new Vector3(0, 1.7f, -10), Vector3.Zero, 60f },
        { new Vector3(3, 0, -5), Vector3.Zero, 60f },
        { new Vector3(-8, 4, 2), new Vector3(-15, 80, 0), 75f },
        { new Vector3(1, -2, -30), new Vector3(20, -10, 0), 40f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_world_point_lands_where_the_renderer_s_projection_puts_it(Vector3 point, Vector3 euler, float fov)
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var cam = new SceneObject("Eye").AddComponent(new Camera { FieldOfView = fov });
        cam.Transform.Position = new Vector3(0, 1.7f, 0);
        cam.Transform.EulerAngles = euler;
        var size = new Vector2(1280, 720);

        var s = cam.WorldToScreen(point, size);

        // Vectors are rows here, so the view comes first and the projection second. Dividing by W
        // gives -1 to 1, and * 0.5 + 0.5 spreads that over the size: 0 lands on 640 of 1280. Y is
        // not flipped, so it grows upward.
        var clip = Vector4.Transform(new Vector4(point, 1), cam.ViewMatrix *
            Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, size.X / size.Y, cam.NearClip, cam.FarClip));
        Assert.Equal((clip.X / clip.W * 0.5f + 0.5f) * size.X, s.X, 1);
        Assert.Equal((clip.Y / clip.W * 0.5f + 0.5f) * size.Y, s.Y, 1);
        // Z is the distance along Forward in world units, not the clip-space depth.
        Assert.Equal(Vector3.Dot(point - cam.Transform.Position, cam.Transform.Forward), s.Z, 3);
    }

    [Fact]
    public void The_middle_of_the_view_is_the_middle_of_the_screen_and_a_point_behind_has_a_negative_depth()
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        rt.Input.ScreenSize = new Vector2(800, 600);
        var cam = new SceneObject("Eye").AddComponent<Camera>();

        // An unturned camera looks down -Z, so z = -4 is 4 ahead, at half of 800 by 600.
        var ahead = cam.WorldToScreen(new Vector3(0, 0, -4));
        Assert.Equal(new Vector3(400, 300, 4), ahead);
        // up is up on the screen, right is right
        Assert.True(cam.WorldToScreen(new Vector3(1, 1, -4)).X > 400);
        Assert.True(cam.WorldToScreen(new Vector3(1, 1, -4)).Y > 300);
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, 4)).Z < 0);
        // in the camera's own plane the numbers stay finite
        var side = cam.WorldToScreen(new Vector3(2, 0, 0));
        Assert.True(float.IsFinite(side.X) && float.IsFinite(side.Y));
    }
}
