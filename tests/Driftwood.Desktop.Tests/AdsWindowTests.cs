using System.Text.Json.Nodes;
using Driftwood.Platform;
using static Driftwood.Desktop.Tests.RealInput;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// A rewarded video in the real window, closed with the real mouse on its close control: watched to the
/// end it pays its coins, closed early it pays nothing; the game is back in play either way.
/// </summary>
[Trait("Category", "Window")]
[Collection(nameof(RealInputTests))]
public class AdsWindowTests
{
    private static void WaitForLog(GameProcess game, string line, TimeSpan most)
    {
        var log = Path.Combine(game.DataDir, "log.txt");
        var until = DateTime.UtcNow + most;
        while (DateTime.UtcNow < until)
        {
            try
            {
                using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(f).ReadToEnd().Contains(line, StringComparison.Ordinal)) return;
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
    }

    [Theory]
    [InlineData(3, 0)]    // 3 s into a 10 s video
    [InlineData(13, 50)]  // after its end
    public void A_rewarded_video_pays_only_when_watched_to_the_end(int clickAfter, int expectCoins)
    {
        using var game = new GameProcess(realInput: true);
        // the video has loaded by then (2 s); the command shows it the way a reward button does
        game.Write("video.txt", "skip-opening\nwait 3\nad-video 50\nwait 45\n");
        using var run = game.StartWindowed("--data-dir", game.DataDir, "--scene", "game", "--script", "video.txt", "--seconds", "30", "--dump-state", "s.json");
        var window = FocusedWindowOf(run);
        // counted from the moment the video is on screen (a busy machine may take seconds to get there)
        WaitForLog(game, "HandleRewardBasedVideoOpened event received", TimeSpan.FromSeconds(20));
        if (expectCoins > 0) WaitForLog(game, "HandleRewardBasedVideoCompleted event received", TimeSpan.FromSeconds(25));
        else Thread.Sleep(clickAfter * 1000);
        // the close control: its right edge 160 and its top 70 reference pixels from the top-right corner, 250 × 92
        Xdotool("mousemove", "--window", window, (1280 - (int)((160 + 125) * 2 / 3f)).ToString(), ((int)((70 + 46) * 2 / 3f)).ToString());
        Thread.Sleep(300);
        Xdotool("click", "1");
        var r = GameProcess.Finish(run);

        Assert.True(r.ExitCode == 0, r.ToString());
        var dump = JsonNode.Parse(File.ReadAllText(game.PathOf("s.json")))!;
        bool online = new NetworkStatus().Reachability != NetworkReachability.NotReachable;
        if (!online)
        {
            // without a network the button only shows its alert
            Assert.Equal(0, (int)dump["player"]!["scores"]!);
            return;
        }
        Assert.Contains("HandleRewardBasedVideoClosed event received", r.Output);
        Assert.Equal("none", (string?)dump["ads"]!["showing"]);
        Assert.Equal(expectCoins, (int)dump["player"]!["scores"]!);
        Assert.Equal("Play", (string?)dump["player"]!["gameState"]);
        Assert.Equal(1f, (float)dump["timeScale"]!);
        // no event at all leaves no file (the interstitial of a start straight into the game was not ready yet)
        var file = Path.Combine(game.DataDir, "analytics.jsonl");
        var analytics = File.Exists(file) ? File.ReadAllText(file) : "";
        Assert.Equal(expectCoins > 0, analytics.Contains("\"event\":\"Rewarded Video Succes\""));
    }
}
