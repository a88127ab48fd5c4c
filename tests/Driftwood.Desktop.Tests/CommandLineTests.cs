/*
 * Starts the program as a separate process and checks what a caller can observe: the exit code,
 * the text on its output and error streams, and the files it leaves. The tests hold the program to
 * 0 for success, 2 for a start that is refused and 3 for a script expectation that fails. Each
 * test makes its own GameProcess, whose folder holds the data, the scripts and the dumps.
 */
using System.Text.Json.Nodes;

namespace Driftwood.Desktop.Tests;

/// <summary>The program as a shell sees it: exit codes, messages, and the state dump of a headless run.</summary>
public class CommandLineTests
{
    [Fact]
    public void Headless_run_of_600_fixed_frames_ends_at_frame_600_and_ten_seconds()
    {
        using var game = new GameProcess();
        var r = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--scene", "game", "--frames", "600", "--fixed-dt", "0.016667", "--dump-state", "s.json");
        Assert.True(r.ExitCode == 0, r.ToString());
        var dump = JsonNode.Parse(File.ReadAllText(game.PathOf("s.json")))!;
        Assert.Equal("game", (string?)dump["scene"]);
        Assert.Equal(600, (int)dump["frame"]!);
        // 600 frames of 0.016667 s add up to 10.0002 s, so the range allows for the rounded step
        // and float error but not for one frame more or less.
        Assert.InRange((double)dump["time"]!, 9.999, 10.001);
        Assert.Equal(1.0, (double)dump["timeScale"]!);
        Assert.Equal(0, (int)dump["log"]!["exceptions"]!);
        Assert.True(File.Exists(Path.Combine(game.DataDir, "log.txt")), "the log file lives in the data folder");
    }

    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--fixed-dt 0", "--fixed-dt")]
    [InlineData("--seconds 1 --frames 5", "--frames and --seconds")]
    [InlineData("--scene cellar", "cellar")]
    [InlineData("--screenshot a.png", "--screenshot")]
    [InlineData("stray", "stray")]
    public void Bad_arguments_exit_2_with_a_message_naming_them(string args, string named)
    {
        // The arguments under test follow a valid headless prefix, so only they can cause the
        // refusal. Splitting on spaces turns "--frames ten" into an option and its value, which
        // means no case here can hold a value with a space in it.
        using var game = new GameProcess();
        var all = new List<string> { "--headless", "--data-dir", game.DataDir };
        all.AddRange(args.Split(' '));
        var r = game.RunHeadless(all.ToArray());
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(named, r.Errors);
        // Three spaces and "at" begin each line of a .NET stack trace, so this catches an
        // exception that reached the user raw.
        Assert.DoesNotContain("   at ", r.All);
    }

    [Fact]
    public void Unknown_script_line_exits_2_naming_the_line_before_any_frame_runs()
    {
        using var game = new GameProcess();
        game.Write("bad.txt", "# walk a little\nwait 0.5\nkey W down\nsprint 3\n");
        var r = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--script", "bad.txt", "--dump-state", "s.json");
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("line 4", r.Errors);
        Assert.Contains("sprint", r.Errors);
        Assert.False(File.Exists(game.PathOf("s.json")), "a script that does not parse never starts the game");
    }

    [Fact]
    public void Called_method_then_failed_expect_exits_3_and_says_what_it_saw()
    {
        using var game = new GameProcess();
        game.Write("play.txt", "call MenuManager.StartGame\nwait 0.2\nexpect scene == game\nexpect frame < 5\n");
        var r = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--fixed-dt", "0.02", "--script", "play.txt");
        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains("line 4", r.Errors);
        Assert.Contains("frame is 10", r.Errors);
    }

    [Fact]
    public void Data_folder_that_cannot_be_made_is_one_line_and_exit_2()
    {
        using var game = new GameProcess();
        // A path below an ordinary file can never become a directory, so creating the data folder
        // fails whatever rights the user has.
        var blocker = game.Write("occupied", "a file where the folder should go");
        var r = game.RunHeadless("--headless", "--data-dir", Path.Combine(blocker, "data"), "--frames", "1");
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("cannot be created or written", r.Errors);
        Assert.Single(r.Errors.Trim().Split('\n'));
    }

    [Fact]
    public void Second_game_on_the_same_data_folder_says_so_and_exits_2()
    {
        using var game = new GameProcess();
        using var first = game.StartHeadless("--headless", "--data-dir", game.DataDir, "--seconds", "60");
        try
        {
            // The second start must wait until the first holds the folder, and a lock file with
            // something in it is the sign of that. The loop gives up after 30 s without failing,
            // which leaves the assertions below to report it.
            var lockFile = Path.Combine(game.DataDir, "driftwood.lock");
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!(File.Exists(lockFile) && new FileInfo(lockFile).Length > 0) && DateTime.UtcNow < deadline) Thread.Sleep(50);
            var r = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--frames", "1");
            Assert.True(r.ExitCode == 2, r.ToString());
            Assert.Contains("already running", r.Errors);
        }
        finally
        {
            // The first game would otherwise run for its full 60 s. Waiting for its exit ensures
            // it has ended before the data folder's owner is disposed.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "cannot be reached")]
    public void Without_a_display_the_window_is_refused_with_a_message_not_a_crash(string? display, string why)
    {
        // No --headless is passed, so despite the helper's name the program tries to open a
        // window. A null display adds nothing to the environment, and the error text must mention
        // --headless in both cases.
        using var game = new GameProcess();
        if (display != null) game.Environment["DISPLAY"] = display;
        var r = game.RunHeadless("--data-dir", game.DataDir, "--frames", "5");
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(why, r.Errors);
        Assert.Contains("--headless", r.Errors);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        using var game = new GameProcess();
        var r = game.RunHeadless("--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var o in new[] { "--headless", "--data-dir", "--scene", "--seed", "--frames", "--seconds", "--fixed-dt", "--script", "--screenshot", "--dump-state" })
            Assert.Contains(o, r.Output);
    }
}
