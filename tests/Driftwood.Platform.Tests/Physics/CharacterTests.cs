/*
 * Walks a first-person player over simple boxes and checks where it ends up. Yard builds the
 * ground, the player and its eye inside a new TestHost, and each test then adds its own obstacle
 * to that world and holds keys through the host. Forward is −Z, so progress shows as a falling Z.
 * The caller owns the host that Yard returns and must dispose it.
 */
using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Physics;

/// <summary>The first-person controller on a flat test yard, driven by held keys.</summary>
public class CharacterTests
{
    private const float Frame = 1f / 60f;

    private static (TestHost host, FirstPersonController fps) Yard()
    {
        var host = new TestHost(Frame);
        // The box is centred half its height below zero, so its top face is at y = 0 and foot
        // heights can be read directly.
        Scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        var player = new SceneObject("player") { Layer = LayerMask.Player };
        player.AddComponent<RigidBody>();
        player.AddComponent<CapsuleCollider>();
        new SceneObject("eye", player).AddComponent<Camera>();
        var fps = player.AddComponent<FirstPersonController>();
        // The object's position is the middle of the capsule, so half the height puts the feet at
        // 0, plus a 5 cm drop onto the ground.
        player.Transform.Position = new Vector3(0, fps.Height / 2f + 0.05f, 0);
        fps.SetLook(0, 0); // facing −Z
        return (host, fps);
    }

    private static float Feet(FirstPersonController f) => f.Transform.Position.Y - f.Height / 2f;

    /// <summary>
    /// Holds W for the given time, calling each on the way, then runs 20 frames with W up so the
    /// player can come to rest before anything is measured.
    /// </summary>
    private static void Walk(TestHost host, float seconds, Action? each = null)
    {
        host.HoldFor(Key.W, seconds, each);
        host.Step(20);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Small_steps_are_walked_up_and_taller_ones_stop_the_player(float stepHeight, bool climbs)
    {
        var (host, fps) = Yard();
        using var _ = host;
        // The box is 20 long around z = −15, so its front face is at z = −5 and its top at
        // stepHeight.
        Scene.Box("step", new Vector3(0, stepHeight / 2f, -15), new Vector3(6, stepHeight, 20));
        var trace = new List<string>();
        Walk(host, 3f, () => trace.Add($"{fps.Transform.Position.Z:0.00}:{Feet(fps):0.00}:{fps.IsGrounded}"));
        if (climbs)
        {
            Assert.True(fps.Transform.Position.Z < -6f, $"at z {fps.Transform.Position.Z}");
            Assert.True(MathF.Abs(stepHeight - Feet(fps)) < 0.05f, string.Join(" ", trace));
        }
        else
        {
            // A stopped player's centre stands one radius in front of that face, give or take a
            // few centimetres.
            Assert.InRange(fps.Transform.Position.Z, -5f + fps.Radius - 0.08f, -5f + fps.Radius + 0.1f);
            Assert.Equal(0f, Feet(fps), 1);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(65f, false)]
    public void Gentle_slopes_are_walked_up_and_steep_ones_are_not(float degrees, bool climbs)
    {
        var (host, fps) = Yard();
        using var _ = host;
        // a ramp rising towards −Z from z = −4
        var ramp = Scene.Box("ramp", Vector3.Zero, new Vector3(6, 0.5f, 20));
        float a = degrees * MathUtil.Deg2Rad;
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        // Puts the top face through y = 0 at z = −4, so the ramp starts without a ledge. For 25°
        // the centre is at about y = 3.95, z = −13.06; the 0.25 / cos term takes off half the
        // thickness, measured vertically.
        ramp.Transform.Position = new Vector3(0, MathF.Sin(a) * 10f - 0.25f / MathF.Cos(a), -4f - MathF.Cos(a) * 10f);
        float highest = 0;
        // The highest point is kept, not the last, because a player may slide back down after W is
        // released.
        Walk(host, 2.5f, () => highest = Math.Max(highest, Feet(fps)));
        if (climbs) Assert.True(highest > 2f, $"climbed to {highest:0.00}");
        else Assert.True(highest < 0.8f, $"climbed to {highest:0.00}");
    }

    [Fact]
    public void The_head_bobs_while_walking_and_settles_at_eye_height_when_the_walk_stops_or_bob_is_off()
    {
        var (host, fps) = Yard();
        using var _ = host;
        var eye = fps.CameraTransform!;
        // The eye hangs from the capsule's middle, so its resting local height is the eye height
        // less half the body.
        float rest = fps.EyeHeight - fps.Height / 2f;
        float low = float.MaxValue, high = float.MinValue;
        host.Hold(Key.W);
        host.Step(90, () => { low = Math.Min(low, eye.LocalPosition.Y); high = Math.Max(high, eye.LocalPosition.Y); });
        Assert.True(high - low > fps.BobAmount, $"bobbed {high - low:0.000} m");

        fps.UseHeadBob = false;
        // W is still held here. Three frames let the last bob offset go before the extremes are
        // measured afresh.
        host.Step(3);
        low = float.MaxValue; high = float.MinValue;
        host.Step(60, () => { low = Math.Min(low, eye.LocalPosition.Y); high = Math.Max(high, eye.LocalPosition.Y); });
        Assert.Equal(rest, low, 3);
        Assert.Equal(rest, high, 3);

        fps.UseHeadBob = true;
        Walk(host, 0.4f);
        fps.UpdateCameraPosition(0);
        Assert.Equal(rest, eye.LocalPosition.Y, 4);
    }

    [Fact]
    public void Walking_slantwise_into_a_wall_slides_along_it()
    {
        var (host, fps) = Yard();
        using var _ = host;
        // The near face is at z = −2.5, and the wall is long enough that two seconds of sliding
        // stay on it.
        var wall = Scene.Box("wall", new Vector3(0, 1.5f, -3), new Vector3(40, 3, 1));
        // High friction makes the test strict: a controller that lets the wall grip it would
        // stick.
        wall.GetComponent<BoxCollider>()!.Friction = 0.8f;
        host.Hold(Key.D);
        Walk(host, 2f);
        host.Release(Key.D);
        var p = fps.Transform.Position;
        Assert.True(p.Z > -2.5f - fps.Radius - 0.05f, $"went into the wall: {p}");
        Assert.True(p.X > 3.5f, $"stuck on the wall at {p}");
    }

    [Fact]
    public void Running_is_faster_than_walking_and_a_disabled_controller_leaves_the_player_still()
    {
        var (host, fps) = Yard();
        using var _ = host;
        Walk(host, 1f);
        float walked = -fps.Transform.Position.Z;
        host.Hold(Key.LeftShift);
        Walk(host, 1f);
        host.Release(Key.LeftShift);
        // Both walks run on from the same start, so the first distance is taken off to leave the
        // second.
        float ran = -fps.Transform.Position.Z - walked;
        Assert.True(ran > walked * 1.6f && walked > 3f, $"{fps.Transform.Position} walked {walked:0.00}, ran {ran:0.00}");

        fps.Enabled = false;
        var at = fps.Transform.Position;
        Walk(host, 1f);
        var moved = fps.Transform.Position - at;
        // Height is left out, as only sliding across the ground matters here.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.2f, $"slid {moved}");
        Assert.False(fps.IsMoving);
    }
}
