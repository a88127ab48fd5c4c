/*
 * Covers sleeping places, campfires, rain and changing weather. The sleep and cooking tests stand
 * the player by placed objects with StandBy, let a few frames run for the triggers, and then read
 * the shared button, the clock or canCook. The rain and weather tests mostly build bare components
 * in a TestHost and call their Step by hand, so timers move by known amounts. Where a test
 * measures the clock or the light, the clock's speed is set to 0, so that only the thing under
 * test can change them.
 */
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Game.Survival;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;
using Driftwood.Testing;

namespace Driftwood.Game.Tests.Survival;

public class SleepRainFireTests
{
    private static ContextButton Context(PlayScene play) => ContextButton.For(play.LootButton.button!);

    private static float Black(PlayScene play) => play.Gm.simpleFader!.GetComponent<SimpleFader>()!.image!.Color.A;

    /// <summary>Stands the player on the sand a little way from <paramref name="at"/>, feet on the ground.</summary>
    private static void StandBy(PlayScene play, Vector3 at, Vector3 offset)
    {
        // Only X and Z of the sum are used; the height comes from the terrain, 1 above its
        // surface. The frames afterwards let trigger volumes notice the player.
        var p = at + offset;
        var ground = play.Rt.Services.Get<IslandTerrain>()!;
        play.StandAt(new Vector3(p.X, ground.SurfaceHeight(p.X, p.Z) + 1.0f, p.Z));
        play.Step(3);
    }

    /// <summary>
    /// The angle moved forward, right across the wrap: from 300 to 48 gives (48 - 300 + 360) % 360
    /// = 108. A full turn would read as 0.
    /// </summary>
    private static float Degrees(float from, float to) => (to - from + 360f) % 360f;

    [Fact]
    public void Sleeping_in_the_bed_fades_to_black_moves_the_clock_three_tenths_of_a_day_and_holds_the_player_still()
    {
        using var play = new PlayScene();
        var clock = play.Gm.daynight!;
        // A stopped clock leaves the sleep as the only thing that can move the angle.
        clock.speed = 0;
        var bed = play.Rt.FindObject("Bed at the landing camp")!;
        StandBy(play, bed.Transform.Position, new Vector3(1.4f, 0, 0.4f));
        var context = Context(play);
        Assert.True(context.Visible);
        Assert.Equal(Sleeping.SleepLabel, context.Current!.label);

        float start = clock.stime;
        var text = play.Rt.FindObjectIncludingInactive(SurvivalWorld.SleepingTextName)!;
        play.Press(Key.E);
        Assert.True(text.ActiveSelf);
        Assert.False(context.Visible);
        var feet = play.Player.Position;

        // clear for a second, black by the second, the clock jumps at the first black frame
        play.Rt.Input.SetKey(Key.W, true);
        play.Run(0.8f);
        Assert.True(Black(play) < 0.05f, $"still clear at 0.8 s: {Black(play)}");
        Assert.Equal(0f, Degrees(start, clock.stime), 3);
        play.Run(0.7f);
        // 1.5 s after the press the fade is about halfway, which is why a wide range is accepted.
        Assert.InRange(Black(play), 0.3f, 0.75f);
        play.Run(0.6f);
        Assert.True(Black(play) > 0.95f);
        // Three tenths of a day is 0.3 × 360 = 108 degrees. From the 08:00 start that lands at
        // 15:12, hence the hour 15.
        Assert.Equal(108f, Degrees(start, clock.stime), 2);
        Assert.Equal(15, clock.h);
        // Brings the time to about 4.5 s, halfway through the fade back to clear, and the run of
        // 1.6 s below ends it. W stays down throughout, so any leak of movement during the sleep
        // would show in the distance from feet.
        play.Run(2.4f);
        Assert.InRange(Black(play), 0.3f, 0.75f);
        // held still the whole time, W down or not
        Assert.True(Vector2.Distance(new(feet.X, feet.Z), new(play.Player.Position.X, play.Player.Position.Z)) < 0.05f);
        play.Run(1.6f);
        play.Rt.Input.SetKey(Key.W, false);
        Assert.True(Black(play) < 0.05f);
        Assert.False(text.ActiveSelf);
        Assert.Equal(108f, Degrees(start, clock.stime), 2);   // one jump only
        Assert.True(context.Visible, "awake by the bed, the button is back");

        // awake again, the player walks
        play.Rt.Input.SetKey(Key.W, true);
        play.Run(0.5f);
        play.Rt.Input.SetKey(Key.W, false);
        Assert.True(Vector2.Distance(new(feet.X, feet.Z), new(play.Player.Position.X, play.Player.Position.Z)) > 0.5f);
    }

    [Fact]
    public void Two_overlapping_beds_sleep_once_per_tap_and_leaving_one_keeps_the_button_by_the_other()
    {
        using var play = new PlayScene();
        var clock = play.Gm.daynight!;
        clock.speed = 0;
        var art = play.Rt.Services.Get<IItemArt>() ?? new PlaceholderItemArt();
        var ground = play.Rt.Services.Get<IslandTerrain>();
        var beach = play.Player.Position;
        // behind the player, clear of the landing chest and camp
        var a = new Vector3(beach.X - 9, float.NaN, beach.Z - 3);
        // Adding 0 to NaN keeps NaN, so B has no height of its own either. The terrain is handed
        // over with both placements to set them on the ground.
        var b = a + new Vector3(3f, 0, 0);
        SurvivalWorld.PlaceSleeping(new SleepingPlacement("Bed A", SleepingKind.Bed, a, 0), art, ground, "ButtonLoot");
        SurvivalWorld.PlaceSleeping(new SleepingPlacement("Bed B", SleepingKind.Spot, b, 0), art, ground, "ButtonLoot");
        play.Step(2);

        // Halfway between the beds, which stand 3 apart on X, so the player is in reach of both.
        StandBy(play, a with { Y = 0 }, new Vector3(1.5f, 0, 1.0f));
        Assert.Equal(2, Sleeping.PlacesInReach(play.Rt));
        float start = clock.stime;
        play.Press(Key.E);
        play.Press(Key.E);   // a second press while asleep does nothing
        // Longer than the whole sleep of about 6 s, so a second sleep queued by the extra press or
        // by the other bed would show up as more than 108 degrees.
        play.Run(6.2f);
        Assert.Equal(108f, Degrees(start, clock.stime), 2);

        // out of A's reach, still by B
        StandBy(play, a with { Y = 0 }, new Vector3(4.6f, 0, 0.4f));
        Assert.Equal(1, Sleeping.PlacesInReach(play.Rt));
        Assert.True(Context(play).Visible);
        play.Press(Key.E);
        play.Run(6.2f);
        // Measured from the first start, so two sleeps of 108 degrees make 216.
        Assert.Equal(216f, Degrees(start, clock.stime), 2);
    }

    [Fact]
    public void A_sleeping_place_entered_from_below_the_sea_surface_shows_no_button()
    {
        using var play = new PlayScene();
        var art = play.Rt.Services.Get<IItemArt>() ?? new PlaceholderItemArt();
        var beach = play.Player.Position;
        // This place has a real height, 3 below zero, and is given no terrain, so it stays under
        // water instead of being set on the ground.
        var under = new Vector3(beach.X, -3f, beach.Z + 60f);
        var place = SurvivalWorld.PlaceSleeping(new SleepingPlacement("Sunken bed", SleepingKind.Spot, under, 0), art, null, "ButtonLoot");
        play.Step();
        play.StandAt(under + new Vector3(0, 0.5f, 0));
        play.Step(2);
        // Both are checked: the place's own trigger must not claim the button, and the button
        // itself must not be on screen.
        Assert.False(place.trigger!.ButtonShown);
        Assert.False(Context(play).Visible);
    }

    /// <summary>
    /// The fires stand 4 apart. The stops are in reach of both, then of B alone, then of neither,
    /// so a plain flag cleared on leaving any fire would fail at the second stop, where canCook has
    /// to stay true.
    /// </summary>
    [Fact]
    public void Cooking_is_allowed_while_by_any_fire_and_stepping_away_from_one_keeps_it_by_the_other()
    {
        using var play = new PlayScene();
        var art = play.Rt.Services.Get<IItemArt>() ?? new PlaceholderItemArt();
        var ground = play.Rt.Services.Get<IslandTerrain>();
        var beach = play.Player.Position;
        var a = new Vector3(beach.X + 5, float.NaN, beach.Z - 8);
        var b = a + new Vector3(4f, 0, 0);
        SurvivalWorld.PlaceCampfire(new CampfirePlacement("Fire A", a, true), art, ground, null);
        SurvivalWorld.PlaceCampfire(new CampfirePlacement("Fire B", b, true), art, ground, null);
        play.Step(2);
        Assert.False(play.Gm.canCook);

        StandBy(play, a with { Y = 0 }, new Vector3(2f, 0, 1.2f));       // by both
        Assert.True(play.Gm.canCook);
        Assert.Equal(2, FireLightScript.FiresInReach(play.Rt));
        StandBy(play, a with { Y = 0 }, new Vector3(5.6f, 0, 0.6f));     // by B only
        Assert.Equal(1, FireLightScript.FiresInReach(play.Rt));
        Assert.True(play.Gm.canCook);
        StandBy(play, a with { Y = 0 }, new Vector3(16f, 0, 0f));        // by none
        Assert.False(play.Gm.canCook);
    }

    [Fact]
    public void A_campfire_flickers_within_its_range_and_sparks_in_short_bursts()
    {
        using var play = new PlayScene();
        var fire = play.Rt.FindObject("Campfire at the landing camp")!.GetComponent<FireLightScript>()!;
        var clock = play.Gm.daynight!;
        clock.speed = 0;
        clock.SetTimeOfDay(0f); // midnight: the full glow
        var seen = new List<float>();
        int sparking = 0;
        // The callback samples the light and the sparks on each of the 600 frames, so a single
        // value out of range is caught. At most 120 sparking frames means a fifth of the time.
        play.TestHost.Step(600, () =>
        {
            seen.Add(fire.fireLight!.Intensity);
            if (fire.flare!.emitter!.IsEmitting) sparking++;
        });
        Assert.All(seen, v => Assert.InRange(v, fire.minIntensity, fire.maxIntensity));
        Assert.True(seen.Max() - seen.Min() > 0.2f, "the light moves");
        Assert.InRange(sparking, 1, 120);   // bursts, not a steady stream
        Assert.Equal(LightType.Point, fire.fireLight!.Type);

        // at noon the sun outshines it: the same flicker at a fifth of the glow
        clock.SetTimeOfDay(0.5f);
        play.TestHost.Step(30);
        // By day both ends of the flicker range shrink by the same factor, 1 - dayDimming; the
        // 0.01 allows for rounding and a dimming not quite finished.
        Assert.InRange(fire.fireLight.Intensity, fire.minIntensity * (1 - fire.dayDimming) - 0.01f, fire.maxIntensity * (1 - fire.dayDimming) + 0.01f);
    }

    /// <summary>
    /// Builds a rain with two emitters, a sound and a fixed point as its camera, then runs one
    /// frame so that the components start. The volume of 0.4 is set before the Rain component is
    /// added and is the level expected back while it rains.
    /// </summary>
    private static (Rain rain, ParticleEmitter a, ParticleEmitter b, AudioSource sound) MakeRain(TestHost host)
    {
        var o = new SceneObject("Rain");
        var a = new SceneObject("A", o).AddComponent<ParticleEmitter>();
        var b = new SceneObject("B", o).AddComponent<ParticleEmitter>();
        var sound = o.AddComponent<AudioSource>();
        sound.Volume = 0.4f;
        var eye = new SceneObject("Eye");
        eye.Transform.Position = new Vector3(3, 2, 5);
        var rain = o.AddComponent(new Rain { prain = a, prain2 = b, aus = sound, trCamera = eye.Transform });
        host.Step();
        return (rain, a, b, sound);
    }

    [Fact]
    public void Rain_switched_off_from_outside_stops_emitting_and_goes_silent()
    {
        using var host = new TestHost();
        var (rain, a, b, sound) = MakeRain(host);
        rain.Step(0.1f);
        Assert.True(a.IsEmitting && b.IsEmitting);
        Assert.Equal(0.4f, sound.Volume, 3);
        // The emitter follows the camera point at (3, 2, 5) and hangs 16 above it, at height 18.
        Assert.Equal(new Vector3(3, 18, 5), a.Transform.Position);

        // as the random switch does it: only the flag
        rain.on = false;
        // The flag alone changes nothing until the next Step, which is where emitters and sound
        // are brought into line with it.
        rain.Step(0.1f);
        Assert.False(a.IsEmitting || b.IsEmitting);
        Assert.Equal(0f, sound.Volume);
        Assert.False(rain.IsRaining);
    }

    [Fact]
    public void Showers_and_dry_spells_take_turns_on_their_timers()
    {
        using var host = new TestHost();
        var (rain, a, _, _) = MakeRain(host);
        // Setting both fields makes the moment exact: t counts up from 0 and the switch comes when
        // it reaches timer, here after a single step of 1.
        rain.timer = 1f;
        rain.t = 0;
        rain.Step(1f);   // the shower's time is up
        Assert.False(rain.on);
        Assert.False(a.IsEmitting);
        Assert.InRange(rain.timer, 30, 179);
        // Two steps of 1 are needed to reach 2, which shows that t went back to 0 at the switch.
        // Had the old 1 been kept, the rain would have started on the first step.
        rain.timer = 2f;
        rain.Step(1f);
        Assert.False(rain.on);
        rain.Step(1f);
        Assert.True(rain.on);
        Assert.True(a.IsEmitting);
        Assert.InRange(rain.timer, 30, 59);

        // RandomRain counts its own timer down and only flips the rain's flag, so the emitter is
        // checked after one more Step of the rain.
        var toggle = rain.Object.AddComponent(new RandomRain { rain = rain, timer = 0.5f });
        toggle.Step(0.6f);
        Assert.False(rain.on);
        Assert.InRange(toggle.timer, 60f, 240f);
        rain.Step(0.1f);
        Assert.False(a.IsEmitting);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]   // lands exactly on 0
    [InlineData(0.5f, 0.7f)]   // passes it
    public void The_weather_changes_when_its_timer_reaches_zero_and_keeps_changing(float timer, float frame)
    {
        using var host = new TestHost();
        var e = new SceneObject("Weather").AddComponent<ParticleEmitter>();
        e.RateOverTime = 100;
        var w = e.Object.AddComponent(new WeatherController { emitter = e });
        host.Step();
        w.timer = timer;
        w.Step(frame);
        Assert.InRange(w.timer, w.minChangeTime, w.maxChangeTime);
        // The timer is set to the length of the frame, so each pass lands on zero and changes the
        // weather again. Repeating it 200 times tries the limits of the random rate.
        for (int i = 0; i < 200; i++)
        {
            w.timer = 0.1f;
            w.Step(0.1f);
            Assert.InRange(e.RateOverTime, w.minIntensivity, w.maxIntensivity);
        }
        Assert.InRange(w.timer, w.minChangeTime, w.maxChangeTime);
    }

    [Fact]
    public void A_shower_greys_the_island_and_the_sky_clears_after_it()
    {
        // half a minute of play: a player who has read the tutorial before
        using var play = new PlayScene(p => p.SetString(Core.GameController.TutorKey, "true"));
        var rs = play.Rt.RenderSettings;
        play.TestHost.Command("time-of-day", "0.5");
        // Holding the clock at noon keeps the daylight constant, so any change in fog and sun
        // comes from the rain.
        play.Gm.daynight!.speed = 0;
        play.Step(2);
        float clearEnd = rs.FogEndDistance, clearSun = rs.Sun!.Intensity;
        var rain = play.Rt.Instance<Rain>()!;
        rain.StartShower();
        // The look shifts gradually, so the shower gets 15 s to take hold before it is measured,
        // and the clearing below gets as long.
        play.Run(15f);
        Assert.True(rain.IsRaining);
        Assert.True(rs.FogEndDistance < clearEnd * 0.7f, $"the rain closes the view in: {rs.FogEndDistance} of {clearEnd}");
        Assert.True(rs.Sun.Intensity < clearSun * 0.7f);
        rain.on = false;
        play.Run(15f);
        // The float 0.5f is a tolerance in distance, while the 3 on the next check is a number of
        // decimal places.
        Assert.Equal(clearEnd, rs.FogEndDistance, 0.5f);
        Assert.Equal(clearSun, rs.Sun.Intensity, 3);
    }
}
