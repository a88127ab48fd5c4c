using System.Numerics;
using Driftwood.Game.DebugConsole;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;
using Driftwood.Testing;
using GameConsole = Driftwood.Game.DebugConsole.Console;

namespace Driftwood.Game.Tests.DebugConsole;

/// <summary>A watched component for the console's cells.</summary>
public sealed class Gauge : Behaviour
{
    public int count = 10;
    public float level = 1.5f;
    public bool lit;
    public string label = "calm";
}

public class ConsoleTests
{
    private static GameConsole Install(TestHost host, Action<GameConsole>? setUp = null)
    {
        var c = GameConsole.Build(host.Rt, new GameSettings());
        setUp?.Invoke(c);
        host.Step();
        return c;
    }

    private static string[] Stored(GameRuntime rt)
    {
        int n = rt.Prefs.GetInt("Console_logCount", -1);
        return Enumerable.Range(0, Math.Max(n, 0)).Select(i => rt.Prefs.GetString("Console_log" + i, "?")).ToArray();
    }

    [Theory]
    [InlineData(9, 0, -1)]     // no tenth message yet: nothing stored
    [InlineData(10, 10, 0)]
    [InlineData(100, 100, 0)]
    [InlineData(110, 100, 10)]
    [InlineData(150, 100, 50)] // full: the stored history moves on with the newest messages
    public void The_stored_history_keeps_the_newest_hundred_messages(int messages, int stored, int first)
    {
        using var host = new TestHost();
        var c = Install(host);
        for (int i = 0; i < messages; i++) c.PrintMessage("m" + i);
        var kept = Stored(host.Rt);
        Assert.Equal(stored, kept.Length);
        if (stored > 0)
        {
            Assert.Equal("m" + first, kept[0]);
            Assert.Equal("m" + (messages - 1), kept[^1]);
        }
    }

    [Fact]
    public void A_stored_history_comes_back_after_a_restart_in_the_full_log_only_and_deleting_it_leaves_no_keys()
    {
        using var host = new TestHost();
        var c = Install(host);
        c.PrintMessage("Привет, мир", GameConsole.LogType.Warning);
        c.PrintMessage("two\nlines", GameConsole.LogType.Error);
        c.SaveLogs();
        SceneObject.Destroy(c.Object);
        host.Step();

        var again = Install(host);
        Assert.Equal(new[] { "Привет, мир", "two\nlines" }, again.textList.Select(t => t.text));
        Assert.Equal(GameConsole.LogType.Error, again.textList[1].type);
        Assert.Equal(2, again.textList[1].rows);
        again.SetVisible(true);
        Assert.Empty(again.visibleLogs); // restored lines are not "recent"
        again.ChangeMode(GameConsole.Mode.FullLog);
        Assert.Equal(2, again.visibleLogs.Count);
        Assert.Equal(2 * GameConsole.LOG_HEIGHT, again.textList[1].go!.Rect.SizeDelta.Y);

        again.DeleteLogs();
        Assert.DoesNotContain(host.Rt.Prefs.Keys, k => k.StartsWith("Console_", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Save", "Saved the game", true)]
    [InlineData("Save", "Loaded the game", false)]
    [InlineData("", "anything", true)]
    public void The_filter_takes_only_messages_holding_its_word(string filter, string message, bool taken)
    {
        using var host = new TestHost();
        var c = Install(host, c => c.filter = filter);
        int before = c.textList.Count;
        host.Rt.Log.Info(message);
        Assert.Equal(taken ? before + 1 : before, c.textList.Count);
        if (taken) Assert.StartsWith(message, c.textList[^1].text);
    }

    [Fact]
    public void A_line_logged_off_the_main_loop_reaches_the_panel_on_the_next_frame()
    {
        using var host = new TestHost();
        var c = Install(host);
        c.SetVisible(true);
        int before = c.textList.Count;
        var log = host.Rt.Log;
        var worker = new Thread(() => log.Warning("from a worker"));
        worker.Start();
        worker.Join();
        Assert.Equal(before, c.textList.Count);
        host.Step();
        Assert.StartsWith("from a worker", c.textList[^1].text);
        Assert.Contains(c.textList.Count - 1, c.visibleLogs);
    }

    [Theory]
    [InlineData(GameConsole.LogType.Warning, false)]
    [InlineData(GameConsole.LogType.Log, false)]
    [InlineData(GameConsole.LogType.Error, true)]
    [InlineData(GameConsole.LogType.Exception, true)]
    public void Only_errors_are_kept_when_asked(GameConsole.LogType kind, bool kept)
    {
        using var host = new TestHost();
        var c = Install(host, c => c.writeOnlyError = true);
        c.PrintMessage("x", kind);
        Assert.Equal(kept, c.textList.Count == 1);
    }

    [Fact]
    public void Recent_lines_show_for_five_seconds_with_the_colour_of_their_kind()
    {
        using var host = new TestHost();
        var c = Install(host);
        c.SetVisible(true);
        c.PrintMessage("careful", GameConsole.LogType.Warning);
        var box = c.textList[^1].go!;
        Assert.Equal(Color.Yellow.WithAlpha(0.7f), box.Color);
        Assert.Equal("WarningLog: careful", box.Object.Name);
        host.RunFor(4.5f);
        Assert.Single(c.visibleLogs);
        host.RunFor(1f);
        Assert.Empty(c.visibleLogs);
        Assert.Null(c.textList[^1].go);
    }

    [Theory]
    [InlineData(nameof(Gauge), "nothere", GameConsole.VariableType.Int)]   // no such field
    [InlineData("Meter", "count", GameConsole.VariableType.Int)]           // no such component
    [InlineData(nameof(Gauge), "label", GameConsole.VariableType.Float)]   // a field of another type
    public void A_missing_watched_field_is_told_once_and_left_out_while_the_others_refresh(string className, string field, GameConsole.VariableType type)
    {
        using var host = new TestHost();
        var target = new SceneObject("Target");
        var gauge = target.AddComponent<Gauge>();
        var c = Install(host);
        c.vListeners = new[]
        {
            new GameConsole.VariableListener { className = className, variableName = field, type = type, targetObject = target },
            new GameConsole.VariableListener { className = nameof(Gauge), variableName = "count", type = GameConsole.VariableType.Int, targetObject = target },
        };
        c.Rebuild();
        c.SetVisible(true);
        host.RunFor(3f);
        gauge.count = 42;
        host.RunFor(0.5f);

        Assert.Single(host.Lines(LogLevel.Error), l => l.Contains(field) || l.Contains(className));
        Assert.Contains(c.moduleList, m => m is GameConsole.EditableModule e && e.Text == "count = 42");
    }

    [Theory]
    [InlineData("count", GameConsole.VariableType.Int, 2.7f, "count = 12", "count = 8")]
    [InlineData("level", GameConsole.VariableType.Float, 0.5f, "level =   2.00", "level =   1.00")]
    [InlineData("lit", GameConsole.VariableType.Bool, 1f, "lit = true", "lit = true")]
    public void The_plus_and_minus_buttons_write_the_field_back(string field, GameConsole.VariableType type, float step, string afterPlus, string afterPlusMinusMinus)
    {
        using var host = new TestHost();
        var target = new SceneObject("Target");
        target.AddComponent<Gauge>();
        var c = Install(host);
        c.vListeners = new[] { new GameConsole.VariableListener { className = nameof(Gauge), variableName = field, type = type, editSensivity = step, targetObject = target } };
        c.Rebuild();
        c.SetVisible(true);
        host.Step();
        var cell = c.moduleList.OfType<GameConsole.EditableModule>().Single();
        host.Click(host.WindowPointOf(cell.go!.Transform.Find("Increase")!.Object));
        Assert.Equal(afterPlus, cell.Text);
        host.Click(host.WindowPointOf(cell.go!.Transform.Find("Decrease")!.Object));
        host.Click(host.WindowPointOf(cell.go!.Transform.Find("Decrease")!.Object));
        Assert.Equal(afterPlusMinusMinus, cell.Text);
    }

    [Theory]
    [InlineData(0f, 1, 0f)]    // 0 − 0.5 stays at 0
    [InlineData(99.8f, 0, 100f)]
    [InlineData(1f, 0, 1.5f)]
    public void The_time_scale_buttons_keep_it_between_0_and_100(float start, int button, float expected)
    {
        using var host = new TestHost();
        var c = Install(host);
        c.SetVisible(true);
        host.Step();
        host.Rt.TimeState.TimeScale = start;
        var cell = c.timeScaleModule!.go!;
        host.Click(host.WindowPointOf(cell.Transform.Find(button == 0 ? "Increase" : "Decrease")!.Object));
        Assert.Equal(expected, host.Rt.TimeState.TimeScale, 3);
        Assert.Equal($"Timescale = {expected:0.00}", c.timeScaleModule.Text);
    }

    [Fact]
    public void The_frame_time_text_moves_on_while_the_game_is_paused()
    {
        // at 30 frames a second the smoothed figure climbs from its 60-fps start, so a live text changes
        using var host = new TestHost(frame: 1f / 30f);
        var c = Install(host);
        c.SetVisible(true);
        host.Rt.TimeState.TimeScale = 0;
        host.Step();
        var first = c.fpsModule!.Text;
        host.RunFor(3f);
        Assert.NotEqual(first, c.fpsModule.Text);
        Assert.Equal("33.3 ms (30 fps)", c.fpsModule.Text);
    }

    [Theory]
    [InlineData(new[] { 4, 4 }, true)]       // three clicks, each soon after the one before
    [InlineData(new[] { 4 }, false)]         // two clicks are not enough
    [InlineData(new[] { 20, 4 }, false)]     // the first gap too long: the second click starts afresh
    [InlineData(new[] { 4, 20 }, false)]     // the third comes too late
    [InlineData(new[] { 20, 4, 4 }, true)]   // a slow click first, then three quick ones
    public void Three_quick_clicks_on_the_corner_button_bring_the_console_back(int[] framesBetween, bool opens)
    {
        using var host = new TestHost();
        var c = Install(host);
        var button = host.Rt.FindObjectsOfType<UiButton>(true).Single(b => b.Object.Name == "OpenButton").Object;
        Assert.True(button.ActiveInHierarchy);
        host.MouseTo(host.WindowPointOf(button));
        host.Step();
        void Click() { host.MouseDown(); host.Step(); host.MouseUp(); host.Step(); }
        Click();
        foreach (var gap in framesBetween) { host.Step(Math.Max(0, gap - 2)); Click(); }
        Assert.Equal(opens, !c.hided);
        Assert.Equal(!opens, button.ActiveInHierarchy);
    }

    [Fact]
    public void The_setting_hides_the_corner_button()
    {
        using var host = new TestHost();
        GameConsole.Build(host.Rt, new GameSettings { ConsoleCornerButton = false });
        host.Step();
        var button = host.Rt.FindObjectsOfType<UiButton>(true).Single(b => b.Object.Name == "OpenButton").Object;
        Assert.False(button.ActiveInHierarchy);
    }
}

/// <summary>The console on the island, as a player meets it.</summary>
public class ConsoleOnTheIslandTests
{
    [Fact]
    public void The_grave_key_opens_and_closes_the_console_and_the_dump_tells_it()
    {
        using var play = new PlayScene();
        var c = play.Rt.FindObjectOfType<GameConsole>(true)!;
        Assert.True(c.hided);
        Assert.True(play.Rt.Input.CursorLocked);
        play.Rt.Log.Warning("a warning while hidden");
        Assert.Empty(c.visibleLogs);

        play.TestHost.Tap(Key.Grave);
        Assert.False(c.hided);
        // its cells take clicks: the cursor is freed while it is open
        Assert.False(play.Rt.Input.CursorLocked);
        play.TestHost.Tap("Button Change mode");
        Assert.Equal(GameConsole.Mode.FullLog, c.currentMode);
        play.TestHost.Tap("Button Change mode");
        var dump = StateDump.Build(play.Rt);
        Assert.True((bool)dump["console"]!["visible"]!);
        Assert.Equal("TempLog", (string)dump["console"]!["mode"]!);
        Assert.True((int)dump["console"]!["messages"]! >= 1);

        play.Rt.Log.Info("Saved everything");
        Assert.Contains(c.visibleLogs, i => c.textList[i].text.StartsWith("Saved everything", StringComparison.Ordinal));
        Assert.Contains(c.moduleList, m => m.info is GameConsole.VariableListener { variableName: "healthCurrent" });

        play.TestHost.Tap(Key.Grave);
        Assert.True(c.hided);
        Assert.Empty(c.visibleLogs);
        Assert.True(play.Rt.Input.CursorLocked);
    }

    [Fact]
    public void A_word_typed_into_the_filter_cell_filters_the_history_and_no_key_reaches_the_game_meanwhile()
    {
        using var play = new PlayScene();
        var c = play.Rt.FindObjectOfType<GameConsole>(true)!;
        play.Rt.Log.Info("Saved the camp");
        play.Rt.Log.Info("Loaded the island");
        play.TestHost.Tap(Key.Grave);
        play.TestHost.Tap("Button Change mode");
        play.TestHost.Tap("Button " + GameConsole.FilterButtonName);
        Assert.True(c.typingFilter);

        // typing "Sab", B among the letters: the market (B) does not open, the player does not walk
        var from = play.Player.Position;
        foreach (var ch in "Sab")
        {
            play.Rt.Input.AddChar(ch);
            if (ch == 'b') play.TestHost.Tap(Key.B); else play.TestHost.Step();
        }
        play.TestHost.Tap(Key.Backspace);
        play.TestHost.Tap(Key.Backspace);
        foreach (var ch in "ave") { play.Rt.Input.AddChar(ch); play.TestHost.Step(); }
        Assert.Equal("Save", c.filter);
        Assert.False(play.Rt.Instance<Driftwood.Game.Market.MarketContainer>()!.IsOpen);
        Assert.True(Vector3.Distance(from, play.Player.Position) < 0.05f);

        // the whole history shows only the lines holding the word, and new lines without it are not taken
        var shown = c.visibleLogs.Select(i => c.textList[i].text).ToList();
        Assert.Contains(shown, t => t.StartsWith("Saved the camp", StringComparison.Ordinal));
        Assert.DoesNotContain(shown, t => t.StartsWith("Loaded the island", StringComparison.Ordinal));
        play.TestHost.Tap(Key.Enter);
        Assert.False(c.typingFilter);
        Assert.False(play.Rt.Input.Muted);
        play.Rt.Log.Info("Loaded again");
        Assert.DoesNotContain(c.textList, m => m.text.StartsWith("Loaded again", StringComparison.Ordinal));
    }
}
