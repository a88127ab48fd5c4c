/*
 * Plays automation scripts against the game's scenes without a window and checks what they did to
 * the game, its log and its frame count. NewGame configures a runtime, a test enters it and starts
 * a scene, and Play parses the script and runs it to its end. Results come back through the
 * runner's Failure and ExitCode: 0 for success, 2 when a call finds no instance, 3 for a failed
 * expect or command. Commands must be registered before parsing, because parsing already checks
 * each line. CallProbe records what reaches it, so tests can tell which instance was called and
 * with what.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// Gives the call tests an enum argument: "stormy" in a script becomes Stormy whatever its case,
/// and an unknown name such as Sunny is refused at parsing.
/// </summary>
public enum Mood { Calm, Stormy }

/// <summary>A single instance with public methods for <c>call</c> to reach.</summary>
public sealed class CallProbe : Behaviour
{
    /// <summary>
    /// Kept per instance and in call order, so two probes in one test show which of them a call
    /// reached.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Takes one parameter of each kind the scripts convert. The name count is part of an expected
    /// error message, so renaming it breaks the bad-line test.
    /// </summary>
    public void Give(int count, float weight, bool fresh, string label, Mood mood) => Calls.Add($"{count}|{weight}|{fresh}|{label}|{mood}");
    public void Ping() => Calls.Add("ping");
    /// <summary>
    /// Throws from inside game code, which must end up in the log and not as a failure of the
    /// script.
    /// </summary>
    public void Explode() => throw new InvalidOperationException("the probe blew up");
}

/// <summary>Scripts played against real scenes in this process, stepped at a fixed frame length.</summary>
public class ScriptRunnerTests
{
    /// <summary>
    /// The frame counts expected below follow from this length: wait 0.1 is 5 frames and wait 1 is
    /// 50.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// The caller disposes the runtime, and enters it before starting a scene.
    /// </summary>
    private static GameRuntime NewGame()
    {
        var rt = new GameRuntime();
        GameSetup.Configure(rt);
        return rt;
    }

    /// <summary>
    /// A bad script throws here before any frame is stepped. The cap of 10,000 frames is 200
    /// seconds of game time. It carries on from the runtime's present state, so a test can play
    /// several scripts in a row on one runtime.
    /// </summary>
    private static ScriptRunner Play(GameRuntime rt, string script)
    {
        var runner = ScriptRunner.Parse(script, rt.Automation);
        runner.RunHeadless(rt, Dt, maxFrames: 10_000);
        return runner;
    }

    [Fact]
    public void Menu_start_then_walking_forward_moves_the_player_for_the_waited_time()
    {
        using var rt = NewGame();
        using var _ = rt.Enter();
        Vector3? start = null;
        rt.Automation.AddDumpSection("walk", r =>
        {
            if (IslandAutomation.FindPlayer(r) is not { } p) return null;
            // The first dump that finds a player fixes the origin, so metres is 0 then and grows
            // from there. Only X and Z count, which keeps falling or climbing out of the distance.
            start ??= p.Transform.Position;
            var d = p.Transform.Position - start.Value;
            return new JsonObject { ["metres"] = Math.Round(new Vector2(d.X, d.Z).Length(), 3) };
        });
        GameSetup.StartIn(rt, null);
        Assert.Equal("menu", rt.Scenes.ActiveScene!.Name);

        var runner = Play(rt, """
            # press start, then walk for one second
            call MenuManager.StartGame
            wait 0.1
            expect scene == game
            expect walk.metres < 0.05
            key W down
            wait 1
            key W up
            wait 0.2
            expect walk.metres > 3
            """);

        Assert.Null(runner.Failure);
        Assert.True(runner.IsFinished);
        // The waits of 0.1, 1 and 0.2 seconds make 5, 50 and 10 frames; call, key and expect lines
        // take none.
        Assert.Equal(5 + 50 + 10, rt.TimeState.FrameCount);
        var player = IslandAutomation.FindPlayer(rt)!;
        var walked = player.Transform.Position - start!.Value;
        float speed = player.GetComponent<FirstPersonController>()!.WalkSpeed;
        Assert.InRange(new Vector2(walked.X, walked.Z).Length(), speed * 0.95f, speed * 1.05f); // walking speed for one second
    }

    /// <summary>
    /// Keys match without regard to case, so probe.Backpack.wood finds backpack and Wood, and a
    /// list index can be written .1 or [0]. A path that leads nowhere fails the expect, even
    /// against null. Ordering operators fail on text and flags.
    /// </summary>
    [Theory]
    [InlineData("expect frame == 3", true)]
    [InlineData("expect frame >= 3", true)]
    [InlineData("expect frame > 3", false)]
    [InlineData("expect frame != 3", false)]
    [InlineData("expect frame < 3.5", true)]
    [InlineData("expect frame <= 2", false)]
    [InlineData("expect probe.name == \"old oak\"", true)]
    [InlineData("expect probe.name == oak", false)]
    [InlineData("expect probe.name != oak", true)]
    [InlineData("expect probe.raining == false", true)]
    [InlineData("expect probe.raining == true", false)]
    [InlineData("expect probe.raining > false", false)]
    [InlineData("expect probe.hot.1 == Axe", true)]
    [InlineData("expect probe.hot[0] == Stone", true)]
    [InlineData("expect probe.hot.length == 2", true)]
    [InlineData("expect probe.hot.5 == Axe", false)]
    [InlineData("expect probe.Backpack.wood >= 3", true)]
    [InlineData("expect probe.backpack.Rope == null", false)]
    [InlineData("expect probe.missing > 1", false)]
    [InlineData("expect probe.name > 1", false)]
    [InlineData("expect log.exceptions == 0", true)]
    public void Expect_compares_numbers_text_flags_and_lists_of_the_state_dump(string line, bool holds)
    {
        using var rt = NewGame();
        using var _ = rt.Enter();
        rt.Automation.AddDumpSection("probe", _ => new JsonObject
        {
            ["name"] = "old oak",
            ["raining"] = false,
            ["hot"] = new JsonArray("Stone", "Axe"),
            ["backpack"] = new JsonObject { ["Wood"] = 3 },
        });
        GameSetup.StartIn(rt, "game");

        var runner = Play(rt, "wait 0.06\n" + line);

        Assert.Equal(holds ? 0 : 3, runner.ExitCode);
        if (!holds)
        {
            Assert.Contains("line 2", runner.Failure!.Message);
            // The second word of the line is the path, and the failure must repeat it as the
            // script wrote it.
            var path = line.Split(' ')[1];
            Assert.Contains(path, runner.Failure.Message);
        }
    }

    [Fact]
    public void Failed_expect_stops_the_script_and_reports_the_value_seen()
    {
        using var rt = NewGame();
        using var _ = rt.Enter();
        GameSetup.StartIn(rt, "game");
        var runner = Play(rt, "wait 0.1\nexpect scene == menu\nwait 5\n");
        Assert.Equal(3, runner.ExitCode);
        Assert.Contains("scene is \"game\"", runner.Failure!.Message);
        // The wait of 5 seconds would have added 250 frames; staying at 5 proves that nothing
        // after the failed expect ran.
        Assert.Equal(5, rt.TimeState.FrameCount);
    }

    /// <summary>
    /// Parsing checks calls against the real types, methods and parameters, so these faults show
    /// with no scene started and the runtime not even entered.
    /// </summary>
    [Theory]
    [InlineData("fly 3", "unknown command 'fly'")]
    [InlineData("wait", "one number")]
    [InlineData("wait -1", "-1")]
    [InlineData("wait soon", "soon")]
    [InlineData("key Q sideways", "sideways")]
    [InlineData("key Hyper down", "Hyper")]
    [InlineData("mouse 10", "two numbers")]
    [InlineData("fire now", "down or up")]
    [InlineData("call StartGame", "Type.Method")]
    [InlineData("call Nobody.StartGame", "Nobody")]
    [InlineData("call MenuManager.Fly", "no public method 'Fly'")]
    [InlineData("call MenuManager.StartGame now", "does not take 1")]
    [InlineData("call CallProbe.Give 1 2 true x Sunny", "Sunny")]
    [InlineData("call CallProbe.Give one 2 true x Calm", "'one' does not fit count (int)")]
    [InlineData("expect frame ~ 3", "'~'")]
    [InlineData("expect frame", "a path, an operator and a value")]
    [InlineData("dump", "one file name")]
    [InlineData("call CallProbe.Give 1 2 true \"open quote Calm", "quote")]
    public void Bad_lines_are_refused_before_the_game_runs_naming_line_and_fault(string line, string named)
    {
        using var rt = NewGame();
        var ex = Assert.Throws<ScriptException>(() => ScriptRunner.Parse($"# setup\nwait 1\n{line}\n", rt.Automation, source: "t.txt"));
        Assert.Equal(ScriptFailure.BadScript, ex.Failure);
        Assert.Contains("t.txt line 3", ex.Message);
        Assert.Contains(named, ex.Message);
    }

    [Fact]
    public void Call_converts_every_kind_of_argument_and_reaches_the_scene_instance()
    {
        using var rt = NewGame();
        using var _ = rt.Enter();
        GameSetup.StartIn(rt, "game");
        // Created after StartIn, so that the probe belongs to the scene the script plays in.
        var probe = new SceneObject("probe").AddComponent<CallProbe>();

        var runner = Play(rt, "call CallProbe.Give 7 2.5 true \"two words\" stormy\ncall CallProbe.Ping\n");

        Assert.Null(runner.Failure);
        // The quotes are gone and the two words arrived as one argument; True is how C# prints the
        // flag.
        Assert.Equal(new[] { "7|2.5|True|two words|Stormy", "ping" }, probe.Calls);
    }

    [Fact]
    public void Call_finds_the_instance_again_after_the_first_was_destroyed_and_fails_when_none_is_left()
    {
        using var rt = NewGame();
        using var _ = rt.Enter();
        GameSetup.StartIn(rt, "game");
        var first = new SceneObject("first").AddComponent<CallProbe>();
        Assert.Null(Play(rt, "call CallProbe.Ping").Failure);

        SceneObject.Destroy(first.Object);
        var second = new SceneObject("second").AddComponent<CallProbe>();
        // A frame passes between Destroy and the next call, so the lookup happens with the first
        // probe gone.
        rt.Step(Dt);
        Assert.Null(Play(rt, "call CallProbe.Ping").Failure);
        // Still a single ping: the second call looked the instance up afresh instead of holding on
        // to the destroyed one.
        Assert.Equal(new[] { "ping" }, first.Calls);
        Assert.Equal(new[] { "ping" }, second.Calls);

        SceneObject.Destroy(second.Object);
        rt.Step(Dt);
        var none = Play(rt, "call CallProbe.Ping");
        Assert.Equal(2, none.ExitCode);
        Assert.Contains("no CallProbe in the scene", none.Failure!.Message);
    }

    [Fact]
    public void A_throwing_game_method_is_logged_and_the_script_goes_on()
    {
        using var rt = NewGame();
        using var _ = rt.Enter();
        GameSetup.StartIn(rt, "game");
        var probe = new SceneObject("probe").AddComponent<CallProbe>();

        var runner = Play(rt, "call CallProbe.Explode\ncall CallProbe.Ping\nexpect log.exceptions == 1\n");

        Assert.Null(runner.Failure);
        Assert.Equal(new[] { "ping" }, probe.Calls);
        Assert.Contains(rt.Log.Recent, e => e.Level == LogLevel.Exception && e.Text.Contains("the probe blew up"));
    }

    [Fact]
    public void Commands_added_by_subsystems_run_and_can_hold_the_script_for_frames()
    {
        using var rt = NewGame();
        using var _ = rt.Enter();
        GameSetup.StartIn(rt, "game");
        var seen = new List<(int frame, Vector3 to)>();
        // The argument names given to the checker return in its messages, as in "Y must be a
        // number" below.
        rt.Automation.AddCommand("teleport", "teleport X Y Z", ScriptArgs.Numbers("X", "Y", "Z"), c =>
        {
            seen.Add((c.Runtime.TimeState.FrameCount, new Vector3(c.FloatArg(0), c.FloatArg(1), c.FloatArg(2))));
            // Holds the next script line back for 3 frames: the first teleport runs at frame 0 and
            // the second at frame 3.
            c.WaitFrames = 3;
        });
        // The exception made by Failed ends the script with exit code 3, unlike one thrown by a
        // called game method, which is logged and passed over.
        rt.Automation.AddCommand("boom", "boom", ScriptArgs.Words(), c => throw c.Failed("the game was not in shape"));

        var runner = Play(rt, "teleport 1 2 -3\nteleport 4 5 6\nboom\n");

        Assert.Equal(new[] { (0, new Vector3(1, 2, -3)), (3, new Vector3(4, 5, 6)) }, seen);
        Assert.Equal(3, runner.ExitCode);
        Assert.Contains("the game was not in shape", runner.Failure!.Message);
        // a registered command's own bad arguments are caught by its checker when the script loads
        var bad = Assert.Throws<ScriptException>(() => Play(rt, "teleport 1 two 3"));
        Assert.Equal(ScriptFailure.BadScript, bad.Failure);
        Assert.Contains("Y must be a number", bad.Message);
    }

    [Fact]
    public void Keys_and_fire_pressed_by_a_script_reach_the_game_as_presses_and_releases()
    {
        using var rt = NewGame();
        using var _ = rt.Enter();
        GameSetup.StartIn(rt, "game");
        var runner = ScriptRunner.Parse("key Space down\nfire down\nwait 0.02\nkey Space up\nfire up\nwait 0.02\n", rt.Automation);

        var log = new List<string>();
        // Stepped by hand because the input must be read between frames. BeforeFrame feeds in the
        // script's input, Step lets the game see it, and AfterFrame counts down the wait.
        for (int i = 0; i < 3 && !runner.IsFinished; i++)
        {
            runner.BeforeFrame(rt);
            rt.Step(Dt);
            runner.AfterFrame(Dt);
            log.Add($"{Input.GetKeyDown(Key.Space)}/{Input.GetKey(Key.Space)}/{Input.GetKeyUp(Key.Space)}/{Input.GetMouseButtonDown(Platform.MouseButton.Left)}/{Input.GetMouseButtonUp(Platform.MouseButton.Left)}");
        }
        // Each wait lasts one frame, giving two rows: pressed in the first, released in the
        // second, with neither edge carried over.
        Assert.Equal(new[] { "True/True/False/True/False", "False/False/True/False/True" }, log);
    }

    [Fact]
    public void Screenshot_without_a_window_is_skipped_with_a_warning_and_dump_writes_the_state()
    {
        using var rt = NewGame();
        using var _ = rt.Enter();
        GameSetup.StartIn(rt, "game");
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-dump-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Neither folder exists yet, so the dump has to create both.
            var file = Path.Combine(dir, "nested", "state.json");
            var runner = Play(rt, $"wait 0.1\nscreenshot {Path.Combine(dir, "a.png")}\ndump \"{file}\"\n");
            Assert.Null(runner.Failure);
            Assert.False(File.Exists(Path.Combine(dir, "a.png")));
            Assert.Contains(rt.Log.Recent, e => e.Level == LogLevel.Warning && e.Text.Contains("screenshot"));
            var dump = JsonNode.Parse(File.ReadAllText(file))!;
            Assert.Equal(5, (int)dump["frame"]!);
            // The skipped screenshot comes before the dump, so its warning is already counted.
            Assert.Equal(1, (int)dump["log"]!["warnings"]!);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_faulty_dump_section_is_reported_inside_the_dump_and_the_rest_stays()
    {
        using var rt = NewGame();
        using var _ = rt.Enter();
        GameSetup.StartIn(rt, "game");
        rt.Automation.AddDumpSection("broken", _ => throw new InvalidOperationException("no data yet"));
        // A section returning null is left out of the dump, while one that throws stays in it as
        // an object holding the error.
        rt.Automation.AddDumpSection("empty", _ => null);
        var dump = StateDump.Build(rt);
        Assert.Equal("game", (string?)dump["scene"]);
        Assert.Contains("no data yet", (string?)dump["broken"]!["error"]);
        Assert.False(dump.ContainsKey("empty"));
        Assert.Equal(1, rt.Log.Exceptions);
    }
}
