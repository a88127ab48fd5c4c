/*
 * Covers three timed or area-based survival pieces: a zone that counts periods while the player is
 * inside, warm areas that share one PlayerData, and a resource health bar that hides itself. The
 * zone is ticked by hand without a runtime, whereas the warm areas need physics steps to notice
 * the body and the bar needs a host that advances time.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Survival;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Survival;

public class PeriodicAttackZoneTests
{
    [Theory]
    // frame lengths that add up exactly (powers of two): the countdown lands on 0 at the end of a period
    [InlineData(0.125f, 0.5f, 2f, 4)]  // first after a quarter second, then every half: 0.25, 0.75, 1.25, 1.75
    [InlineData(0.25f, 0.5f, 2f, 4)]
    [InlineData(0.1f, 0.5f, 2.05f, 4)] // frames that do not land on 0 count the same way
    public void The_zone_keeps_counting_periods_while_the_player_stays_even_when_a_frame_lands_exactly_on_zero(float dt, float period, float seconds, int periods)
    {
        var zone = new PeriodicAttackZone { period = period };
        zone.PlayerEntered();
        // The small margin keeps rounding in t from adding a tick. Frames of 0.125 give 16 ticks,
        // exactly 2 s; frames of 0.1 give 21 ticks, 2.1 s, still short of the fifth period's end
        // at 2.25 s.
        for (float t = 0; t < seconds - 1e-4f; t += dt) zone.Tick(dt);
        Assert.Equal(periods, zone.PeriodsEnded);
        Assert.True(zone.attackTime > 0);
    }

    [Fact]
    public void Leaving_before_a_quarter_second_leaves_the_zone_idle()
    {
        var zone = new PeriodicAttackZone();
        zone.PlayerEntered();
        zone.Tick(0.1f);
        zone.PlayerLeft();
        // Another second of ticks goes well past the quarter second at which the first period
        // would have ended, so a countdown still running would show up.
        for (int i = 0; i < 60; i++) zone.Tick(1f / 60f);
        Assert.Equal(-1f, zone.attackTime);
        Assert.Equal(0, zone.PeriodsEnded);
    }
}

public class WarmChangerTests
{
    [Fact]
    public void Walking_through_two_overlapping_warm_areas_keeps_the_player_warm_until_the_last_is_left()
    {
        using var yard = new ButtonYard();
        PlayerData data;
        WarmChanger a, b;
        using (yard.Rt.BeginBuild())
        {
            // Has to come before the Area calls, since the local function hands this variable to
            // each WarmChanger.
            data = new SceneObject("Data").AddComponent<PlayerData>();
            a = Area("FireA", 0, 70);
            b = Area("FireB", 4, 90);
        }
        var player = yard.Body("player", 20);
        player.Tag = "Player";
        yard.Step(3);
        Assert.False(data.nearFire);

        yard.MoveTo(player, 0);      // in A only
        Assert.True(data.nearFire);
        Assert.Equal(70f, data.warmAreaValue);
        yard.MoveTo(player, 2);      // in both: the warmer counts
        Assert.Equal(90f, data.warmAreaValue);
        yard.MoveTo(player, 5);      // A left, still in B
        Assert.False(a.inArea);
        Assert.True(data.nearFire);
        Assert.Equal(90f, data.warmAreaValue);
        yard.MoveTo(player, 20);
        Assert.False(data.nearFire);

        WarmChanger Area(string name, float x, float warm)
        {
            var o = new SceneObject(name) { Layer = LayerMask.IgnoreRaycast };
            o.Transform.Position = new System.Numerics.Vector3(x, 0, 0);
            // Six wide around its centre: A covers -3 to 3 and B covers 1 to 7. They overlap from
            // 1 to 3, so x = 2 is in both and x = 5 in B alone.
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = new System.Numerics.Vector3(6) });
            return o.AddComponent(new WarmChanger { warmValue = warm, playerData = data });
        }
    }
}

public class HealthBarResourcesTests
{
    [Fact]
    public void Hits_keep_the_bar_up_until_four_seconds_after_the_last_and_a_negative_value_hides_it_at_once()
    {
        using var host = new Driftwood.Testing.TestHost(0.1f);
        HealthBarResources hb;
        using (host.Rt.BeginBuild()) hb = HealthBarResources.Build(UiFactory.Canvas("Hud").Object);
        host.Step();
        Assert.False(hb.bar!.ActiveSelf);

        hb.SetValue(0.8f, Color.Red, isElite: true);
        Assert.True(hb.bar.ActiveSelf);
        Assert.True(hb.eliteImage!.ActiveSelf);
        Assert.Equal(0.8f, hb.ind!.FillAmount);
        host.RunFor(3f);
        // A new hit restarts the four seconds; had the first hit's time kept running, the bar
        // would be gone at 4 s.
        hb.SetValue(0.5f, Color.Red, isElite: false);
        Assert.False(hb.eliteImage.ActiveSelf);
        host.RunFor(3.8f);
        Assert.True(hb.bar.ActiveSelf);   // 6.8 s after the first hit, 3.8 after the last
        host.RunFor(0.4f);
        Assert.False(hb.bar.ActiveSelf);

        hb.SetValue(0.3f, Color.Red, false);
        // No step runs between the two calls, so the hiding must happen inside SetValue itself.
        hb.SetValue(-1f, Color.Red, false);
        Assert.False(hb.bar.ActiveSelf);
    }
}
