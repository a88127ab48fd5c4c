/*
 * Checks one star's flight in a bare test host: its duration must not depend on the frame length,
 * a long step must not carry it past the target, and a star without a living target must remove
 * itself. Shot builds the scene and launches the star, and FlightTime then steps the host until
 * the star object dies. Gone reports whether the star arrived, so tests that care hook it between
 * those two calls, before any frame has run. The caller disposes the returned host. The speed
 * curve is evaluated directly, without a host.
 */
using System.Numerics;
using Driftwood.Game.Missions;
using Driftwood.Platform;
using Driftwood.Testing;

namespace Driftwood.Game.Tests.Missions;

/// <summary>A flying star on its own: a target across the screen, flown at different frame rates.</summary>
public class FlyingStarTests
{
    /// <summary>
    /// When no destination is given the returned target is null despite its type, so only a caller
    /// that passed one may use it.
    /// </summary>
    private static (TestHost host, FlyingStar star, Transform target) Shot(float frame, Vector3 from, Vector3? to)
    {
        var host = new TestHost(frame);
        FlyingStar star;
        Transform? target = null;
        using (host.Rt.BeginBuild())
        {
            if (to is { } t)
            {
                target = new SceneObject("Counter").Transform;
                target.Position = t;
            }
            star = new SceneObject("Star").AddComponent<FlyingStar>();
            star.Transform.Position = from;
        }
        star.Shoot(target);
        return (host, star, target!);
    }

    /// <summary>Seconds until the star is gone, or -1 if it is still flying after <paramref name="limit"/>.</summary>
    private static float FlightTime(TestHost host, FlyingStar star, float limit = 10f)
    {
        for (int i = 0; i * host.FrameSeconds < limit; i++)
        {
            host.Step();
            // The step that removes the star counts as flown, so a star gone at once returns one
            // frame, never zero, and -1 stays unmistakable.
            if (!star.Object.IsAlive) return (i + 1) * host.FrameSeconds;
        }
        return -1f;
    }

    [Theory]
    [InlineData(1f / 240f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 20f)]
    public void A_star_takes_the_same_time_at_any_frame_rate(float frame)
    {
        var (host, star, _) = Shot(frame, new Vector3(960, 540, 0), new Vector3(1800, 1000, 0));
        using (host)
        {
            bool arrived = false;
            star.Gone += a => arrived = a;
            float took = FlightTime(host, star);
            // measured at 240 frames a second: the rest lands within one of their frames of it
            var (fine, fineStar, _) = Shot(1f / 240f, new Vector3(960, 540, 0), new Vector3(1800, 1000, 0));
            float reference;
            using (fine) reference = FlightTime(fine, fineStar);
            Assert.True(took > 0, $"at {1 / frame:0} frames a second the star never landed");
            Assert.True(arrived);
            // A landing is only noticed at the end of a frame, hence one frame of tolerance each
            // way: 0.05 s at 20 frames a second, plus a millisecond for rounding.
            Assert.InRange(took, reference - frame - 1e-3f, reference + frame + 1e-3f);
            Assert.InRange(reference, 0.4f, 2f);
        }
    }

    [Theory]
    [InlineData(0.5f, 1400f)]
    [InlineData(1f / 60f, 90000f)]
    public void A_step_longer_than_the_way_left_lands_the_star_instead_of_carrying_it_round_the_target(float frame, float multiplier)
    {
        var (host, star, target) = Shot(frame, new Vector3(960, 540, 0), new Vector3(1800, 1000, 0));
        using (host)
        {
            star.speedMultiplier = multiplier;
            bool arrived = false;
            star.Gone += a => arrived = a;
            float took = FlightTime(host, star, limit: 3f);
            Assert.True(took > 0 && took <= 2f, $"still flying after {took} s");
            Assert.True(arrived);
            // The star must end exactly on the target, not merely near it, after a way of about
            // 958 units (840 by 460).
            Assert.Equal(target.Position, star.Transform.Position);
        }
    }

    [Fact]
    public void A_star_shot_within_the_landing_radius_lands_on_its_first_frame()
    {
        // The two points are 4 by 5 units apart, about 6.4.
        var (host, star, _) = Shot(1f / 60f, new Vector3(100, 100, 0), new Vector3(104, 105, 0));
        using (host) Assert.Equal(1f / 60f, FlightTime(host, star), 4);
    }

    [Fact]
    public void A_star_with_no_target_or_whose_target_went_is_taken_away_rather_than_left_on_the_screen()
    {
        var (host, star, _) = Shot(1f / 60f, new Vector3(100, 100, 0), null);
        using (host)
        {
            // Starting from null tells a Gone that was never raised from one raised with false,
            // because Assert.False also fails on null.
            bool? arrived = null;
            star.Gone += a => arrived = a;
            Assert.Equal(1f / 60f, FlightTime(host, star), 4);
            Assert.False(arrived);
        }

        var (host2, star2, target) = Shot(1f / 60f, new Vector3(100, 100, 0), new Vector3(1500, 900, 0));
        using (host2)
        {
            host2.Step(3);
            var before = star2.Transform.Position;
            // Proves the star was under way before its target is destroyed.
            Assert.NotEqual(new Vector3(100, 100, 0), before);
            SceneObject.Destroy(target.Object);
            host2.Step(2);
            Assert.False(star2.Object.IsAlive);
        }
    }

    [Theory]
    [InlineData(-1f, 0.45f)]
    [InlineData(0f, 0.45f)]
    [InlineData(0.35f, 1.25f)]
    [InlineData(0.575f, 1.125f)]
    [InlineData(1f, 0.6f)]
    [InlineData(3f, 0.6f)]
    [InlineData(float.NaN, 0.45f)]
    public void The_flight_curve_runs_between_its_keys_and_holds_flat_beyond_them(float t, float expected) =>
        Assert.Equal(expected, SpeedCurve.StarFlight().Evaluate(t), 4);
}
