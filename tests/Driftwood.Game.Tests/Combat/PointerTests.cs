/*
 * Checks in a bare GameRuntime that a Pointer turns towards its target and that a CameraPointer
 * shows the same direction relative to the camera. Each test opens a Yard, creates its objects
 * inside BeginBuild, sets the target and then steps, because the rotations are read only after the
 * runtime has stepped. The indicator objects are checked along the way, as they must show with a
 * target and hide without one.
 */
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Combat;

public class PointerTests
{
    private sealed class Yard : IDisposable
    {
        /// <summary>
        /// The scope is held for the Yard's whole life and must be left before the runtime is
        /// disposed, so Dispose undoes the constructor in reverse order.
        /// </summary>
        private readonly GameRuntime.EnterScope entered;
        public Yard()
        {
            Rt = new GameRuntime { RethrowExceptions = true };
            entered = Rt.Enter();
        }
        public GameRuntime Rt { get; }
        public void Step(int n = 1) { for (int i = 0; i < n; i++) Rt.Step(1f / 50f); }
        public void Dispose() { entered.Dispose(); Rt.Dispose(); }
    }

    /// <summary>The arrow's tip: its own −Y once it lies flat (pitch 90 turns −Z up and −Y forward).</summary>
    private static Vector3 Tip(Transform t) => Vector3.Transform(-Vector3.UnitY, t.Rotation);

    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-3f, -2f, 4f)]
    [InlineData(0f, 5f, -7f)]
    public void The_arrow_lies_flat_and_points_over_the_ground_at_its_target(float x, float y, float z)
    {
        using var yard = new Yard();
        Pointer pointer;
        SceneObject indicator, target;
        using (yard.Rt.BeginBuild())
        {
            indicator = new SceneObject("Indicator");
            // Starts hidden, so finding it active later proves that the pointer switched it on.
            indicator.SetActive(false);
            target = new SceneObject("Star");
            target.Transform.Position = new Vector3(x, y, z);
            pointer = new SceneObject("Pointer").AddComponent(new Pointer { camPointer = indicator });
            // The pointer stands above the origin, so the flat direction to the target is just its
            // x and z. The height of 1 and the targets' own heights must not tilt the arrow.
            pointer.Transform.Position = new Vector3(0, 1, 0);
        }
        pointer.SetTarget(target.Transform);
        yard.Step();

        Assert.True(pointer.isActive);
        Assert.True(indicator.ActiveSelf);
        // For the target (−3, −2, 4) this is (−0.6, 0, 0.8).
        var flatTo = Vector3.Normalize(new Vector3(x, 0, z));
        var tip = Tip(pointer.Transform);
        Assert.Equal(0f, tip.Y, 3);
        Assert.Equal(1f, Vector3.Dot(tip, flatTo), 3);
        // its own forward stands straight up: it lies flat on the ground
        Assert.Equal(1f, pointer.Transform.Forward.Y, 3);
    }

    [Fact]
    public void Without_a_target_the_indicator_hides_and_the_arrow_stops_turning()
    {
        using var yard = new Yard();
        Pointer pointer;
        SceneObject indicator, target;
        using (yard.Rt.BeginBuild())
        {
            indicator = new SceneObject("Indicator");
            target = new SceneObject("Star");
            target.Transform.Position = new Vector3(10, 0, 0);
            pointer = new SceneObject("Pointer").AddComponent(new Pointer { camPointer = indicator });
        }
        pointer.SetTarget(target.Transform);
        yard.Step();
        var held = pointer.Transform.Rotation;

        pointer.SetTarget(null);
        // The target moves from +X to +Z after its release, so an arrow still following it would
        // turn a quarter circle and differ from the held rotation.
        target.Transform.Position = new Vector3(0, 0, 10);
        yard.Step(3);

        Assert.False(pointer.isActive);
        Assert.False(indicator.ActiveSelf);
        Assert.Equal(held, pointer.Transform.Rotation);

        // a target that goes away switches the pointer off as well
        pointer.SetTarget(target.Transform);
        // No SetTarget(null) follows, so the pointer has to notice by itself that its target is
        // gone.
        SceneObject.Destroy(target);
        yard.Step(2);
        Assert.False(pointer.isActive);
        Assert.False(indicator.ActiveSelf);
    }

    /// <summary>
    /// The expected turns for these headings are 45, −45 and 180 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_camera_indicator_shows_the_target_s_direction_relative_to_the_view(float cameraHeading)
    {
        using var yard = new Yard();
        Pointer pointer;
        CameraPointer cp;
        SceneObject shown, cam, target;
        using (yard.Rt.BeginBuild())
        {
            target = new SceneObject("Star");
            target.Transform.Position = new Vector3(-10, 0, -10);
            pointer = new SceneObject("Pointer").AddComponent<Pointer>();
            // The CameraPointer is handed no camera, so it has to find this one itself.
            cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            // The pitch of 10 does not appear in the expected rotation: tilting the view must not
            // change the indicator.
            cam.Transform.EulerAngles = new Vector3(10, cameraHeading, 0);
            shown = new SceneObject("Shown");
            shown.SetActive(false);
            cp = new SceneObject("CameraPointer").AddComponent(new CameraPointer { pointer = pointer.Transform, cameraPointer = shown });
        }
        pointer.SetTarget(target.Transform);
        // The CameraPointer works from the pointer's transform, so a second step lets it see the
        // turned arrow whichever of the two updates first.
        yard.Step(2);

        Assert.True(shown.ActiveSelf);
        // the target lies 45 degrees to the left of north (positive heading turns left); seen from the camera
        // that is 45 less the camera's heading
        var expected = Quaternion.CreateFromYawPitchRoll((45f - cameraHeading) * MathUtil.Deg2Rad, MathF.PI / 2, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.9999 allows about 1.6 degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, cp.Transform.Rotation)) > 0.9999f, $"rotation {cp.Transform.EulerAngles}");

        // Disabling must hide the indicator at once, as no step runs before the check.
        cp.Enabled = false;
        Assert.False(shown.ActiveSelf);
    }
}
