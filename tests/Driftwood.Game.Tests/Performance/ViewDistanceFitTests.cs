/*
 * Tests the view-distance fit at two levels. ViewDistanceChoice, FrameStats and the start and
 * loading rules are fed plain values, while ViewDistanceFit runs inside a MenuGame whose frame
 * times come from a fake IFrameClock. The clock goes into g.Rt.Services before the fit starts, so
 * the figures measured belong to the test and not to the machine running it. The whole-game tests
 * then wait on fit.Running and read the outcome from the render settings, the stored settings and
 * the text line on screen.
 */
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Game.Tests.Menu;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Performance;

/// <summary>Fitting the view distance to the machine: the choice from measured frame times, and the fit as the player meets it.</summary>
public class ViewDistanceFitTests
{
    /// <summary>
    /// Both arrays run in the order of ViewDistanceChoice.Distances, one value per distance. The
    /// first two rows differ only at 200 m: 16.6 ms with a 95th percentile of 19.5 holds, 18 with
    /// 22 does not, so the pick drops to 150.
    /// </summary>
    public static TheoryData<float[], float[], float> Tables => new()
    {
        // per-distance (60, 80, 100, 125, 150, 200 m) median and 95th-percentile frame times in ms → the pick
        { new[] { 9f, 10, 11, 12, 14, 16.6f }, new[] { 11f, 12, 13, 15, 17, 19.5f }, 200f },
        { new[] { 9f, 10, 11, 12, 14, 18 }, new[] { 11f, 12, 13, 15, 17, 22 }, 150f },
        // a median in time with slow frames too many is not holding 60 fps
        { new[] { 9f, 10, 11, 12, 14, 15 }, new[] { 11f, 12, 13, 15, 26, 30 }, 125f },
        // a screen synced at 60 Hz: every frame 16.7 ms, and that holds
        { new[] { 16.7f, 16.7f, 16.7f, 16.7f, 16.7f, 16.7f }, new[] { 16.8f, 16.8f, 16.8f, 16.8f, 16.8f, 16.8f }, 200f },
        // none holds: the shortest
        { new[] { 30f, 32, 35, 38, 41, 50 }, new[] { 40f, 42, 45, 50, 55, 60 }, 60f },
        // a table that is not in order of cost (a noisy measure) still gives the longest that held
        { new[] { 9f, 25, 11, 25, 14, 25 }, new[] { 11f, 30, 13, 30, 17, 30 }, 150f },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_longest_distance_that_holds_60_fps_is_picked_else_the_shortest(float[] median, float[] p95, float expected)
    {
        // Pairs by index, so a distance added to ViewDistanceChoice.Distances without a seventh
        // figure in the rows above throws here.
        var table = ViewDistanceChoice.Distances.Select((d, i) => (d, new FrameStats(median[i], p95[i]))).ToList();
        Assert.Equal(expected, ViewDistanceChoice.Choose(table));
    }

    [Fact]
    public void Frame_stats_are_the_median_and_the_95th_percentile_and_an_empty_measure_holds_nothing()
    {
        // 1 ms to 100 ms in falling order, so the right answer cannot come from reading the array
        // as if it were already sorted upwards.
        var frames = Enumerable.Range(1, 100).Select(i => i / 1000f).Reverse().ToArray();
        var s = FrameStats.Of(frames, frames.Length, new float[100]);
        // With an even count the median lies midway between the two middle frames: 50 and 51 ms
        // give 50.5.
        Assert.Equal(50.5f, s.MedianMs, 2);
        Assert.Equal(95f, s.P95Ms, 1);
        // The array is still full, but the count is 0: the count decides what was measured, and an
        // empty measure must not pass as a very fast one.
        Assert.False(ViewDistanceChoice.Holds(FrameStats.Of(frames, 0, new float[100])));
        Assert.Equal(60f, ViewDistanceChoice.Choose(Array.Empty<(float, FrameStats)>()));
    }

    /// <summary>
    /// Each refusing row sets a single flag, so one of the three is enough to stop the automatic
    /// fit.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]  // fitted before, or the player chose a distance
    [InlineData(false, true, false, false)]  // no window: nothing real to measure
    [InlineData(false, false, true, false)]  // a scripted run: nobody at the keys
    public void Only_a_players_first_launch_in_a_window_fits_by_itself(bool tuned, bool headless, bool scripted, bool fits) =>
        Assert.Equal(fits, ViewDistanceFit.FitsAtStart(new GameSettings { ViewDistanceTuned = tuned }, new LaunchInfo { Headless = headless, Scripted = scripted }));

    /// <summary>
    /// A bare 200 cannot be told from the default and counts as not chosen, while another distance
    /// counts as the player's. Where the flag is written, it settles the matter even for 200.
    /// </summary>
    [Theory]
    [InlineData("{ }", false)]
    [InlineData("{ \"viewDistance\": 200 }", false)]         // the old default, written by every older game
    [InlineData("{ \"viewDistance\": 320 }", true)]          // set by the player in an older game: kept
    [InlineData("{ \"viewDistance\": 200, \"viewDistanceTuned\": true }", true)]
    public void A_settings_file_from_before_the_fit_keeps_a_distance_the_player_set(string json, bool tuned)
    {
        // The random part of the name keeps test runs at the same time off each other's file; the
        // finally block deletes it even when the assertion fails.
        var path = Path.Combine(Path.GetTempPath(), "driftwood-vd-" + Guid.NewGuid().ToString("N")[..10] + ".json");
        try
        {
            File.WriteAllText(path, json);
            Assert.Equal(tuned, GameSettings.Load(path, new Logger(false)).ViewDistanceTuned);
        }
        finally { File.Delete(path); }
    }

    /// <summary>A machine whose frames grow longer with the view: 6 ms and 0.07 ms a metre (150 m holds, 200 m does not).</summary>
    private sealed class MachineFrames : IFrameClock
    {
        private readonly GameRuntime rt;
        public MachineFrames(GameRuntime rt) => this.rt = rt;
        /// <summary>
        /// Worked out afresh at each read, so the frame time follows when the fit changes the
        /// distance: 150 m gives 6 + 10.5 = 16.5 ms, 200 m gives 6 + 14 = 20 ms.
        /// </summary>
        public float LastFrameSeconds => (6f + 0.07f * rt.RenderSettings.ViewDistance) / 1000f;
    }

    /// <summary>
    /// Gives null when the line, its Text child or the component is missing, so a missing message
    /// fails as a wrong value and not as an exception.
    /// </summary>
    private static string? Line(MenuGame g) => g.Rt.FindObject("ViewDistanceLine")?.Transform.Find("Text")?.Object.GetComponent<UiText>()?.Text;

    [Fact]
    public void A_first_launch_measures_while_the_player_walks_picks_150_m_keeps_it_and_does_not_measure_again()
    {
        using var g = new MenuGame();
        // Neither headless nor scripted, and no distance chosen yet: the conditions under which
        // the fit starts by itself.
        g.Rt.Services.Set(new LaunchInfo { Headless = false, Scripted = false });
        g.Rt.Services.Set<IFrameClock>(new MachineFrames(g.Rt));
        g.UntilStartUsable();
        g.Click(MenuManager.StartButtonName);
        g.UntilPlaying();
        var fit = g.Rt.Instance<ViewDistanceFit>()!;
        // Nothing here starts the fit; it has to begin alone within its start delay, with one
        // second of margin.
        g.Host.RunUntil(() => fit.Running, ViewDistanceFit.StartDelaySeconds + 1f);
        Assert.Equal("Fitting the view distance to this machine…", Line(g));
        Assert.Equal(200f, g.Rt.RenderSettings.ViewDistance);

        // the player walks on meanwhile: the fit never holds the game up
        var player = g.Rt.Instance<FirstPersonController>()!;
        var from = player.Transform.Position;
        // W stays down for the whole measure, so the distance walked shows that the game kept
        // taking input.
        g.Host.Hold(Key.W);
        g.Host.RunUntil(() => !fit.Running, ViewDistanceFit.MeasureSeconds + 1f);
        g.Host.Release(Key.W);
        Assert.True(System.Numerics.Vector3.Distance(from, player.Transform.Position) > 5f, "the player walked during the measure");

        Assert.Equal(150f, fit.Picked);
        Assert.Equal(150f, g.Rt.RenderSettings.ViewDistance);
        // 16.5 ms a frame is 60.6 fps, shown rounded as 61.
        Assert.Equal("View distance set to 150 m — 61 fps measured", Line(g));
        // Read from the file itself, since that is what has to carry the choice over the restart
        // below.
        var file = JsonNode.Parse(File.ReadAllText(g.SettingsPath))!;
        Assert.Equal(150f, (float)file["viewDistance"]!);
        Assert.True((bool)file["viewDistanceTuned"]!);

        g.Restart();
        // Set again for the new run, so that only the saved flag can be what keeps the fit from
        // starting.
        g.Rt.Services.Set(new LaunchInfo { Headless = false, Scripted = false });
        g.UntilStartUsable();
        g.Click(MenuManager.StartButtonName);
        g.UntilPlaying();
        // As long as the first launch was given to begin its fit, so a second one would have shown
        // by now.
        g.Host.RunFor(ViewDistanceFit.StartDelaySeconds + 1f);
        Assert.False(g.Rt.Instance<ViewDistanceFit>()!.Running);
        Assert.Equal(150f, g.Rt.RenderSettings.ViewDistance);
    }

    [Fact]
    public void The_settings_button_fits_from_the_menu_and_a_slow_machine_gets_the_shortest_distance()
    {
        // A stored 320 counts as the player's own choice, which rules out an automatic fit; the
        // button must fit all the same.
        using var g = new MenuGame(settingsJson: "{ \"viewDistance\": 320 }");
        // 40 ms is 25 fps at every distance, so none holds and the pick falls back to 60 m.
        g.Rt.Services.Set<IFrameClock>(new ConstantFrames(0.040f));
        g.UntilStartUsable();
        g.Click(MenuManager.SettingsButtonName);
        g.Click(SettingsWindow.FitViewName);
        Assert.False(g.Rt.Instance<SettingsWindow>()!.IsOpen);
        var fit = g.Rt.Instance<ViewDistanceFit>()!;
        // Running straight after the click: the start delay does not apply to a fit the player
        // asks for.
        Assert.True(fit.Running);
        g.Host.RunUntil(() => !fit.Running, ViewDistanceFit.MeasureSeconds + 1f);
        Assert.Equal(60f, g.Settings.ViewDistance);
        Assert.StartsWith("View distance set to 60 m — 25 fps measured", Line(g));
        g.Host.RunFor(ViewDistanceFit.MessageSeconds + 0.5f);
        Assert.Null(g.Rt.FindObject("ViewDistanceLine"));
    }

    [Fact]
    public void A_distance_the_player_sets_during_the_fit_is_the_one_kept()
    {
        using var g = new MenuGame();
        g.Rt.Services.Set<IFrameClock>(new ConstantFrames(0.040f));
        g.UntilStartUsable();
        var fit = ViewDistanceFit.Start(g.Rt);
        g.Host.RunFor(1f);
        g.Click(MenuManager.SettingsButtonName);
        // Left alone, the fit would end at 60 m on this clock, so 300 can only survive if the fit
        // gives way.
        g.Rt.Instance<SettingsWindow>()!.SetValue(nameof(GameSettings.ViewDistance), 300);
        // With the second already run, this passes the full measuring time, so a fit still at work
        // would have had time to overwrite the 300.
        g.Host.RunFor(ViewDistanceFit.MeasureSeconds);
        Assert.False(fit.Running);
        // No pick at all: the fit was given up, not finished with the player's value.
        Assert.Null(fit.Picked);
        Assert.Equal(300f, g.Rt.RenderSettings.ViewDistance);
        Assert.Equal(300f, g.Settings.ViewDistance);
    }

    [Fact]
    public void Opening_the_settings_window_is_no_choice_of_a_distance_and_leaves_a_fit_running()
    {
        using var g = new MenuGame();
        g.Rt.Services.Set<IFrameClock>(new ConstantFrames(0.040f));
        g.UntilStartUsable();
        g.Click(MenuManager.SettingsButtonName);
        g.Click(SettingsWindow.CloseName);
        // The flag must stay false after a mere look at the settings, or the automatic fit would
        // be lost.
        Assert.False(g.Settings.ViewDistanceTuned);

        var fit = ViewDistanceFit.Start(g.Rt);
        g.Host.RunFor(1f);
        g.Click(MenuManager.SettingsButtonName);
        g.Host.RunFor(1f);
        Assert.True(fit.Running);
        // 150 m is a distance on trial, since the pick below is 60. The open window must not put
        // the stored distance back over it, or the fit would measure the wrong view.
        Assert.Equal(150f, g.Rt.RenderSettings.ViewDistance);
        g.Click(SettingsWindow.CloseName);
        g.Host.RunUntil(() => !fit.Running, ViewDistanceFit.MeasureSeconds);
        Assert.Equal(60f, fit.Picked);
    }

    private sealed class ConstantFrames : IFrameClock
    {
        /// <summary>
        /// The same time whatever the distance, unlike MachineFrames, so the result does not depend
        /// on which distances are tried.
        /// </summary>
        public ConstantFrames(float seconds) => LastFrameSeconds = seconds;
        public float LastFrameSeconds { get; }
    }
}
