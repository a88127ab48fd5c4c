using System.Text.Json.Nodes;

namespace Driftwood.Desktop.Tests;

/// <summary>The view distance fit in the real window, on the real frame clock, even when the game's frames are of fixed length.</summary>
[Trait("Category", "Window")]
public class ViewDistanceFitWindowTests
{
    [Fact]
    public void The_fit_measures_the_windows_real_frames_picks_a_distance_of_the_table_and_keeps_it_in_the_settings()
    {
        using var game = new GameProcess();
        game.Write("fit.txt", """
            wait 1
            call ViewDistanceFit.Begin
            wait 11
            dump fit.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--fixed-dt", "0.016667", "--script", "fit.txt");
        Assert.True(r.ExitCode == 0, r.ToString());
        var fit = JsonNode.Parse(File.ReadAllText(game.PathOf("fit.json")))!["viewDistanceFit"]!;
        Assert.False((bool)fit["running"]!);
        float picked = (float)fit["picked"]!;
        Assert.Contains(picked, new[] { 60f, 80, 100, 125, 150, 200 });
        Assert.StartsWith($"View distance set to {picked:0} m — ", (string)fit["message"]!);
        // measured on the machine's clock: a fixed 60 frames a second would be no measure at all
        Assert.Contains("95th percentile", r.Output);
        Assert.DoesNotContain("median 16.7 ms, 95th percentile 16.7 ms", r.Output);
        var settings = JsonNode.Parse(File.ReadAllText(game.SettingsFile))!;
        Assert.Equal(picked, (float)settings["viewDistance"]!);
        Assert.True((bool)settings["viewDistanceTuned"]!);
    }
}
