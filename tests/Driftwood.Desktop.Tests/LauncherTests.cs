/*
 * Runs the launcher inside the test process and judges each run by its exit code, its error text
 * and the JSON state it dumps. Each test goes through Launch, which turns a short string of
 * options into a full headless command line and reads the dump back. The optional afterSetup
 * callback lets a test hook into the runtime, here through SceneLoaded. xUnit builds a new
 * instance for each test case, so each has its own temporary folder, made in the constructor and
 * removed by Dispose.
 */
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>Whole headless runs of the program inside the test process, where the test can add to the game.</summary>
public class LauncherTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "driftwood-launch-" + Guid.NewGuid().ToString("N")[..12]);

    public LauncherTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure, so an IOException
        // is swallowed and the folder stays behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private sealed class Faulty : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken on purpose");
    }

    /// <summary>
    /// The options are split on spaces first and {dir} is filled in afterwards, so a temporary path
    /// that contains spaces still arrives as one argument. A run that wrote no dump gives an empty
    /// object instead of a missing-file error, which leaves the exit code and errors for the test
    /// to look at.
    /// </summary>
    private (int code, string errors, JsonNode dump) Launch(string extra, Action<GameRuntime>? afterSetup = null)
    {
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(folder, "data"), "--dump-state", Path.Combine(folder, "s.json") };
        args.AddRange(extra.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace("{dir}", folder)));
        var errors = new StringWriter();
        int code = Launcher.Run(args.ToArray(), TextWriter.Null, errors, Path.Combine(folder, "config"), afterSetup);
        var dumpFile = Path.Combine(folder, "s.json");
        return (code, errors.ToString(), File.Exists(dumpFile) ? JsonNode.Parse(File.ReadAllText(dumpFile))! : new JsonObject());
    }

    [Fact]
    public void An_exception_in_a_behaviour_is_logged_once_the_run_goes_on_and_exits_4()
    {
        var (code, errors, dump) = Launch("--scene game --frames 5 --fixed-dt 0.02", rt =>
            rt.Scenes.SceneLoaded += s => { if (s.Name == "game") new SceneObject("bad").AddComponent<Faulty>(); });
        Assert.Equal(4, code);
        Assert.Contains("1 exception(s)", errors);
        // All five frames were counted although the component throws from its update, and the
        // exception is still counted and logged only once.
        Assert.Equal(5, (int)dump["frame"]!);
        Assert.Equal(1, (int)dump["log"]!["exceptions"]!);
        var log = File.ReadAllText(Path.Combine(folder, "data", "log.txt"));
        Assert.Contains("Faulty on 'bad' (OnUpdate)", log);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "broken on purpose"));
    }

    /// <summary>
    /// With a step of 0.02, 0.1 seconds make 5 frames and a script waiting 0.2 ends after 10. In
    /// the last case the wait of 1 second needs 50 frames, so the limit of 3 cuts the script off on
    /// its first line; that leaves a warning in the log but still exits with 0.
    /// </summary>
    [Theory]
    [InlineData("--frames 7", null, 7, null)]
    [InlineData("--seconds 0.1", null, 5, null)]
    [InlineData("", "wait 0.2", 10, null)]
    [InlineData("--frames 3", "wait 1\nexpect frame == 50", 3, "still at line 1")]
    public void The_run_stops_at_its_frame_or_time_limit_or_at_the_end_of_the_script(string limit, string? script, int frames, string? warning)
    {
        var extra = "--fixed-dt 0.02 " + limit;
        if (script != null)
        {
            File.WriteAllText(Path.Combine(folder, "s.txt"), script);
            extra += " --script {dir}/s.txt";
        }
        var (code, _, dump) = Launch(extra);
        Assert.Equal(0, code);
        Assert.Equal(frames, (int)dump["frame"]!);
        if (warning != null) Assert.Contains(warning, dump["log"]!["last"]!.ToJsonString());
    }

    [Fact]
    public void Scene_game_starts_as_the_menu_start_would_and_no_scene_opens_the_menu()
    {
        var kept = new List<string>();
        var (_, _, dump) = Launch("--scene game --frames 1", rt =>
            rt.Scenes.SceneLoaded += s => kept.Add(s.Name));
        // The menu loads first even when a scene is asked for, so both names must come in this
        // order.
        Assert.Equal(new[] { "menu", "game" }, kept);
        Assert.Equal("game", (string?)dump["scene"]);

        var (_, _, menuDump) = Launch("--frames 1");
        Assert.Equal("menu", (string?)menuDump["scene"]);
    }
}
