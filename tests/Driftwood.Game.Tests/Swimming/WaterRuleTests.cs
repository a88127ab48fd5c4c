using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Swimming;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Swimming;

/// <summary>The water's rules on a bare sea: depth bands, the counted volumes, the energy under water, barriers and ladders.</summary>
public class WaterRuleTests
{
    private static SwimmingController Swimmer(WaterYard yard, Vector3 at, out SceneObject player)
    {
        player = yard.Player(at, more: o => o.AddComponent(new SwimmingController { DiveButton = new SceneObject("ButtonDive"), swim = Loop(o) }));
        yard.Step(3);
        return player.GetComponent<SwimmingController>()!;
    }

    private static AudioSource Loop(SceneObject o)
    {
        var a = o.AddComponent<AudioSource>();
        a.Clip = new AudioClip("strokes", new float[4410]);
        a.Loop = true;
        return a;
    }

    // the surface at 0 and a capsule 2 m tall: the feet are a metre under the centre, and the bands start 0.2 under the surface
    [Theory]
    [InlineData(1.5f, SwimState.Walking)]   // feet at +0.5: in the air over the water
    [InlineData(0.3f, SwimState.Walking)]   // feet at −0.7: exactly on the wading line, not past it
    [InlineData(0.2f, SwimState.Slowed)]    // feet at −0.8: below −0.7, not yet below −1.2
    [InlineData(-0.25f, SwimState.Swimming)] // feet at −1.25
    [InlineData(-1.25f, SwimState.Diving)]  // feet at −2.25: below −2.2
    public void The_depth_of_the_feet_picks_walking_wading_swimming_or_diving(float y, SwimState expected)
    {
        using var yard = new WaterYard();
        var swim = Swimmer(yard, new Vector3(0, y, 0), out _);
        Assert.Equal(-0.2f, swim._waterY);
        Assert.Equal(2f, swim.height);
        Assert.Equal(expected, swim.State);
        Assert.Equal(expected >= SwimState.Slowed, swim.isSlowed);
        Assert.Equal(expected >= SwimState.Swimming, swim.isSwimming);
        Assert.Equal(expected == SwimState.Diving, swim.isDiving);
        // the dive button is up while swimming at the surface only
        Assert.Equal(expected == SwimState.Swimming, swim.DiveButton!.ActiveSelf);
    }

    [Fact]
    public void Water_volumes_are_counted_so_leaving_one_of_two_or_one_switched_off_leaves_the_player_where_he_is()
    {
        using var yard = new WaterYard();
        var pool = yard.Volume(25f); // off the sea's edge at 20, overlapping nothing but itself
        var swim = Swimmer(yard, new Vector3(60, -0.25f, 0), out var player);
        Assert.False(swim.inWater);

        // into the sea while swimming deep, then into the pool too: two volumes
        yard.MoveTo(player, new Vector3(20f, -0.25f, 0));
        Assert.Equal((true, 2, SwimState.Swimming), (swim.inWater, swim.WaterCount, swim.State));
        Assert.True(swim.swim!.IsPlaying, $"requests {swim.swim.PlayRequest} paused {swim.swim.IsPaused}");
        // out of the sea while swimming: still in the pool's water
        yard.MoveTo(player, new Vector3(28f, -0.25f, 0));
        Assert.Equal((true, 1, SwimState.Swimming), (swim.inWater, swim.WaterCount, swim.State));

        // the pool switched off with the player in it: out of the water, back on foot, the strokes quiet
        pool.Object.SetActive(false);
        yard.Step(3);
        Assert.Equal((false, 0, SwimState.Walking), (swim.inWater, swim.WaterCount, swim.State));
        Assert.False(swim.swim.IsPlaying);

        // and leaving the sea while swimming is leaving the water, not a state kept for good
        yard.MoveTo(player, new Vector3(0, -0.25f, 0));
        Assert.Equal((true, 1, SwimState.Swimming), (swim.inWater, swim.WaterCount, swim.State));
        yard.MoveTo(player, new Vector3(0, 40f, 0));
        Assert.Equal((false, 0, SwimState.Walking), (swim.inWater, swim.WaterCount, swim.State));
        Assert.False(swim.swim.IsPlaying);
    }

    [Fact]
    public void Energy_under_water_drains_to_zero_and_no_further_and_then_the_hurt_comes_about_once_a_second()
    {
        using var yard = new WaterYard();
        PlayerData data = null!;
        WaterFX fx = null!;
        using (yard.Rt.BeginBuild())
        {
            data = new SceneObject("GameController").AddComponent(new PlayerData { energyCurrent = 5f });
        }
        // the drain needs a body under gravity: it sinks, staying well under the surface for the test
        var player = yard.Player(new Vector3(0, -3f, 0), more: o =>
        {
            var hurt = o.AddComponent<AudioSource>();
            fx = o.AddComponent(new WaterFX { tr = o.Transform, sndDamage = hurt });
        });
        player.GetComponent<RigidBody>()!.UseGravity = true;
        Assert.Same(data, fx.pd);
        yard.Step(13);
        Assert.Equal(5f - 10f * 13 * WaterYard.Frame, data.energyCurrent, 2);
        yard.Step(13);
        Assert.Equal(0f, data.energyCurrent);
        for (int i = 0; i < 4 * 50; i++) yard.Rt.Step(WaterYard.Frame);
        Assert.Equal(0f, data.energyCurrent);
        Assert.InRange(fx.sndDamage!.PlayRequest, 3, 5);

        // above the sea nothing drains
        data.energyCurrent = 50f;
        yard.MoveTo(player, new Vector3(0, 8f, 0), 25);
        Assert.Equal(50f, data.energyCurrent);
        // nor on a body without gravity (held on a ladder)
        player.GetComponent<RigidBody>()!.UseGravity = false;
        yard.MoveTo(player, new Vector3(0, -3f, 0), 25);
        Assert.Equal(50f, data.energyCurrent);
    }

    [Fact]
    public void Two_barriers_slow_swimming_to_a_four_hundredth_and_it_comes_back_exactly_when_both_are_left_or_switched_off()
    {
        using var yard = new WaterYard();
        var a = yard.Barrier(0f);
        var b = yard.Barrier(4f);
        var player = yard.Player(new Vector3(-20, 1, 0), walker: true, more: o => o.AddComponent<SwimBarriers>());
        var fps = player.GetComponent<FirstPersonController>()!;
        float free = fps.SwimSpeed;
        yard.Step(2);

        yard.MoveTo(player, new Vector3(2f, 1, 0));
        Assert.Equal(free * 0.0025f, fps.SwimSpeed, 5);
        yard.MoveTo(player, new Vector3(-2f, 1, 0));
        Assert.Equal(free * 0.05f, fps.SwimSpeed, 5);
        yard.MoveTo(player, new Vector3(-20f, 1, 0));
        Assert.Equal(free, fps.SwimSpeed);

        // in both again, and one is switched off (a boat put away) and the other taken away
        yard.MoveTo(player, new Vector3(2f, 1, 0));
        a.Object.SetActive(false);
        yard.Step(2);
        Assert.Equal(free * 0.05f, fps.SwimSpeed, 5);
        SceneObject.Destroy(b.Object);
        yard.Step(2);
        Assert.Equal(free, fps.SwimSpeed);
    }

    [Fact]
    public void A_ladder_climb_takes_its_travel_time_and_ends_exactly_on_the_far_point_and_cannot_be_turned_back()
    {
        using var yard = new WaterYard();
        var player = yard.Player(new Vector3(30, 1, 0), more: o => o.AddComponent<PlayerController>());
        var body = player.GetComponent<RigidBody>()!;
        body.UseGravity = true;
        Ladder ladder;
        Vector3 down = new(30.25f, 0.95f, 0.5f), up = new(31.5f, 5.45f, -1.75f);
        using (yard.Rt.BeginBuild())
        {
            var root = new SceneObject("Ladder");
            var d = new SceneObject("Down", root); d.Transform.Position = down;
            var u = new SceneObject("Up", root); u.Transform.Position = up;
            ladder = root.AddComponent(new Ladder { travelTime = 2f, downPoint = d.Transform, upPoint = u.Transform });
        }
        yard.Step();

        ladder.StartTravel(false);
        Assert.False(body.UseGravity);
        Assert.Equal(down, player.Transform.Position);
        int frames = 0;
        while (ladder.isClimb && frames < 500)
        {
            yard.Step();
            frames++;
            if (frames == 50)
            {
                Assert.Equal(Vector3.Lerp(down, up, 0.5f).Y, player.Transform.Position.Y, 1);
                ladder.StartTravel(true); // ignored: a climb runs to its end
            }
        }
        Assert.InRange(frames * WaterYard.Frame, 2f, 2f + WaterYard.Frame * 1.5f);
        Assert.Equal(up, player.Transform.Position);
        Assert.True(body.UseGravity);
        Assert.Equal(1f, ladder.progress, 1);
    }
}
