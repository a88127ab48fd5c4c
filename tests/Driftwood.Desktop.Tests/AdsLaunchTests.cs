using System.Text.Json.Nodes;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// The program's own start: `--scene game` counts as the menu's Start, so the first interstitial comes a round
/// after it (none had loaded at 1.5 s); the menu alone never shows one.
/// </summary>
public class AdsLaunchTests
{
    [Theory]
    [InlineData("game", 89, "none", false)]
    [InlineData("game", 95, "interstitial", true)]
    [InlineData("menu", 200, "none", false)]
    [InlineData("yard", 100, "none", false)]
    public void The_first_interstitial_comes_90_seconds_after_the_start_and_never_on_the_menu(string scene, int seconds, string showing, bool impression)
    {
        using var game = new GameProcess();
        var r = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--scene", scene, "--fixed-dt", "0.05", "--seconds", seconds.ToString(), "--dump-state", "s.json");

        Assert.True(r.ExitCode == 0, r.ToString());
        var ads = JsonNode.Parse(File.ReadAllText(game.PathOf("s.json")))!["ads"]!;
        Assert.Equal(showing, (string?)ads["showing"]);
        Assert.Equal(scene == "game", (bool)ads["gameStarted"]!);
        Assert.Equal(scene == "game", (bool)ads["banner"]!);
        var file = Path.Combine(game.DataDir, "analytics.jsonl");
        Assert.Equal(impression, File.Exists(file) && File.ReadAllText(file).Contains("\"event\":\"Interstitial impression\""));
    }
}
