/*
 * Checks the clock that is driven by the sun's angle, stime, in degrees: 0 is noon, 180 is
 * midnight and 15 degrees make an hour. The first tests use a bare clock from the Clock helper,
 * moving it with Tick or AddTime and reading hours, minutes and day number after UpdateTime. The
 * later ones use a whole play scene, for the day label, the journal, the time-of-day command and
 * the save. A day is counted when the clock passes midnight, not when the angle wraps, which
 * happens at noon.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Survival;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;
using Driftwood.Testing;

namespace Driftwood.Game.Tests.Survival;

public class DayNightClockTests
{
    /// <summary>
    /// Sets the hour to match the new angle before UpdateTime runs, so that placing the clock does
    /// not itself look like passing midnight. The frame before it lets the component start first.
    /// </summary>
    private static DayNightSurvival Clock(TestHost host, float stime)
    {
        var c = new SceneObject("Clock").AddComponent<DayNightSurvival>();
        host.Step();
        c.stime = stime;
        c.h = c.HourAt(stime);
        c.UpdateTime();
        return c;
    }

    [Theory]
    [InlineData(359.9f, 0.2f, 0f)]     // past 360 it restarts at 0, it does not carry the 0.1 over
    [InlineData(100f, 0.5f, 100.5f)]
    [InlineData(360f, 0.0f, 360f)]      // exactly 360 stays until a frame moves it on
    public void A_frame_moves_the_sun_angle_and_restarts_it_past_a_full_circle(float stime, float degrees, float expected)
    {
        using var host = new TestHost();
        var c = Clock(host, stime);
        // With a speed of 1 degree per second, the seconds given to Tick equal the degrees moved.
        c.speed = 1f;
        c.Tick(degrees);
        Assert.Equal(expected, c.stime, 3);
    }

    /// <summary>
    /// A day is 360 degrees, so 0.3 days from 300 is 300 + 108 = 408, wrapped to 48. Exactly 360 is
    /// not past the circle and stays until the next frame.
    /// </summary>
    [Theory]
    [InlineData(300f, 0.3, 48f)]
    [InlineData(10f, 0.3, 118f)]
    [InlineData(0f, 1.0, 360f)]
    [InlineData(200f, 0.015, 205.4f)]
    public void AddTime_moves_the_clock_by_days_wrapping_once(float stime, double days, float expected)
    {
        using var host = new TestHost();
        var c = Clock(host, stime);
        c.AddTime(days);
        Assert.Equal(expected, c.stime, 3);
        if (expected == 360f)
        {
            // the next frame turns 360 into 0
            c.Tick(0.016f);
            Assert.Equal(0f, c.stime);
        }
    }

    /// <summary>
    /// Hours and minutes come from the angle cut to whole degrees: 187 / 15 = 12.467 hours after
    /// noon, which is 00:28. The time value keeps the uncut angle: 187.5 / 180 - 1 = 0.0417. It
    /// falls from 1 at noon to 0 at midnight and rises again.
    /// </summary>
    [Theory]
    [InlineData(0f, 12, 0, 1f)]
    [InlineData(90f, 18, 0, 0.5f)]
    [InlineData(180f, 0, 0, 0f)]
    [InlineData(187.5f, 0, 28, 0.0417f)]   // cut to whole degrees: 187 reads 00:28, not 00:30
    [InlineData(243f, 4, 11, 0.35f)]       // q × 60 cut in single precision: 04:11, not 04:12
    [InlineData(300f, 8, 0, 0.6667f)]      // a new game's start
    [InlineData(359.5f, 11, 56, 0.9972f)]
    public void The_angle_reads_as_hours_and_minutes_cut_to_whole_degrees(float stime, int h, int m, float time)
    {
        using var host = new TestHost();
        var c = Clock(host, stime);
        Assert.Equal((h, m), (c.h, c.m));
        Assert.Equal(time, c.time, 3);
        // Day begins at a time value of 0.3, so night covers angles between 126 and 234 degrees,
        // about 20:24 to 03:36.
        Assert.Equal(time >= 0.3f ? DayTime.Day : DayTime.Night, c.CurrentDayTime);
    }

    /// <summary>
    /// Only a jump across 180 degrees adds a day: 165 + 108 = 273 crosses it, while 0 + 162 stops
    /// short. 300 + 108 wraps past 360, but that is noon, so the day stays the same.
    /// </summary>
    [Theory]
    [InlineData(165f, 0.3, 1)]     // 23:00, a sleep lands at 06:12 the next day
    [InlineData(300f, 0.3, 0)]     // 08:00 to 15:12: the same day
    [InlineData(120f, 0.3, 1)]     // 20:00 to 03:12
    [InlineData(0f, 0.45, 0)]      // noon to 22:48: the same day
    public void A_jump_of_the_clock_counts_a_day_only_when_it_passes_midnight(float stime, double days, int more)
    {
        using var host = new TestHost();
        var c = Clock(host, stime);
        int before = c.currentDay;
        c.AddTime(days);
        c.UpdateTime();
        Assert.Equal(more, c.currentDay - before);
        Assert.Equal("DAY " + c.currentDay, c.DayText);
    }

    [Fact]
    public void The_running_clock_counts_one_day_at_midnight_and_says_so_in_the_journal()
    {
        using var play = new PlayScene();
        var c = play.Gm.daynight!;
        Assert.Equal((1, 8, 0), (c.currentDay, c.h, c.m));
        Assert.Equal("DAY 1", c.dayCounter!.Text);

        // 23:58 with a fast clock: midnight comes within the second
        c.stime = 179.5f;
        c.UpdateTime();
        c.speed = 4f;
        play.Run(1f);
        Assert.Equal(2, c.currentDay);
        Assert.Equal(0, c.h);
        Assert.Equal("DAY 2", c.dayCounter.Text);
        Assert.Contains("2 days", play.Journal.VisibleLines());
        // At 4 degrees per second the clock is still within the hour of 0 after this second run.
        // The day must be counted on entering that hour, not on each frame spent in it.
        play.Run(1f);
        Assert.Equal(2, c.currentDay);
    }

    [Fact]
    public void The_time_of_day_command_sets_the_clock_without_counting_a_day_and_the_clock_runs_on_from_it()
    {
        using var play = new PlayScene();
        var c = play.Gm.daynight!;
        // The command takes a fraction of a day counted from midnight, unlike stime, whose 0 is
        // noon.
        play.TestHost.Command("time-of-day", "0");
        Assert.Equal((0, 0, 1), (c.h, c.m, c.currentDay));
        Assert.Equal(0f, c.time, 3);
        play.TestHost.Command("time-of-day", "0.5");
        Assert.Equal((12, 0, 1), (c.h, c.m, c.currentDay));
        var look = play.Rt.Instance<Driftwood.Game.World.TimeOfDayLook>()!;
        Assert.Equal(0.5f, look.TimeOfDay, 3);
        Assert.Equal(1f, play.Rt.RenderSettings.Skybox!.GetFloat("_Blend"), 3);
    }

    [Fact]
    public void A_day_lasts_twenty_minutes_and_the_clock_and_day_come_back_after_a_restart()
    {
        using var play = new PlayScene();
        var c = play.Gm.daynight!;
        // Twenty minutes a day means a speed of 360 / 1200 = 0.3 degrees per second.
        Assert.Equal(20 * 60f, 360f / c.speed, 1);
        // 300 + 180 wraps to 120 degrees, past noon but not midnight, so the day is still 1 here.
        // Only the later jump from 165 to 273 makes it 2.
        c.AddTime(0.5);
        c.UpdateTime();   // 08:00 + 12 h: 20:00
        c.stime = 165f;   // 23:00 …
        c.UpdateTime();
        c.AddTime(0.3);   // … and a sleep past midnight
        c.UpdateTime();
        Assert.Equal(2, c.currentDay);
        float angle = c.stime;
        play.Gm.saver!.SaveAll();

        play.Restart();
        var again = play.Gm.daynight!;
        Assert.Equal(2, again.currentDay);
        // Compared to whole degrees only, as the clock moves on a little while the scene restarts.
        Assert.Equal(angle, again.stime, 0);
        Assert.Equal(6, again.h);
    }

    /// <summary>
    /// The curve is quadratic in each half: 2 × 0.25² = 0.125 at a quarter, and 1 - 2 × 0.25² =
    /// 0.875 at three quarters.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.875f)]
    [InlineData(1f, 1f)]
    public void EaseInOut_eases_both_ends(float t, float expected) =>
        Assert.Equal(expected, DayNightSurvival.EaseInOut(t, 0, 1, 1), 4);
}
