namespace Driftwood.Desktop.Tests;

/// <summary>A --screenshot the run cannot write ends it with exit code 5, like a state dump that cannot be written.</summary>
[Trait("Category", "Window")]
public class ScreenshotOutputWindowTests
{
    [Theory]
    [InlineData("folder")]
    [InlineData("/proc/driftwood-shot.png")]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_exit_5(string target)
    {
        using var game = new GameProcess();
        if (target == "folder") Directory.CreateDirectory(game.PathOf("shot.png"));
        var path = target == "folder" ? "shot.png" : target;

        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "yard", "--frames", "5", "--fixed-dt", "0.02",
            "--screenshot", path, "--dump-state", "s.json");

        Assert.True(r.ExitCode == 5, r.ToString());
        Assert.Contains($"output could not be written: the screenshot {path}", r.Errors);
        Assert.Contains($"The screenshot could not be written to {path}", File.ReadAllText(Path.Combine(game.DataDir, "log.txt")));
        // the rest of the run's output is still there, and nothing half-written is left next to the folder
        Assert.True(File.Exists(game.PathOf("s.json")), r.ToString());
        Assert.False(File.Exists(game.PathOf("shot.png.tmp")));
    }
}
