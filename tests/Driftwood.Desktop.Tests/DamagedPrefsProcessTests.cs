/*
 * Plays a headless game twice on one data folder and damages the save between the runs. The first
 * run leaves 33 coins in the automatic save and 133 in prefs.json, so the second run's dump tells
 * which of the two it loaded: it must exit 0 with 33 and name what it restored from.
 */
using System.Text.Json.Nodes;

namespace Driftwood.Desktop.Tests;

/// <summary>The real program started on a damaged prefs.json: it always starts, keeps the damaged file and comes back from a backup.</summary>
[Trait("Category", "Reliability")]
public class DamagedPrefsProcessTests
{
    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("wrong types")]
    [InlineData("huge numbers")]
    public void A_damaged_save_starts_the_game_from_the_newest_backup_and_is_kept_aside(string damage)
    {
        using var game = new GameProcess();
        // a game with coins, automatically saved (the backup) and then played on (the damaged save)
        var first = game.Write("first.txt", "wait 0.3\ncall GameController.GimmeMoney 33\ncall GameSaver.SaveNow\ncall GameSaver.AutoSaveNow\ncall GameController.GimmeMoney 100\n");
        var made = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--scene", "game", "--fixed-dt", "0.016667", "--script", first);
        Assert.True(made.ExitCode == 0, made.ToString());
        var prefs = Path.Combine(game.DataDir, "prefs.json");
        var whole = File.ReadAllText(prefs);
        // The 133 is 33 plus the 100 granted after the script's last save command, so prefs.json
        // is newer than the backup. The check also guards the two Replace cases below, which would
        // damage nothing if this text were absent.
        Assert.Contains("\"scores\":133", whole);
        var broken = damage switch
        {
            "truncated" => whole[..(whole.Length / 2)],
            "garbage" => "\u0007\u00ff PK garbage \u0000",
            "wrong types" => whole.Replace("\"scores\":133", "\"scores\":\"lots\""),
            _ => whole.Replace("\"scores\":133", "\"scores\":1e300"),
        };
        File.WriteAllText(prefs, broken);

        var next = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--scene", "game", "--frames", "3", "--dump-state", "after.json");
        Assert.True(next.ExitCode == 0, next.ToString());
        var dump = JsonNode.Parse(File.ReadAllText(game.PathOf("after.json")))!;
        Assert.Equal(33, (int)dump["player"]!["scores"]!);
        Assert.NotNull((string?)dump["save"]!["restoredFrom"]);
        // Single fails unless exactly one copy was set aside.
        Assert.Equal(broken, File.ReadAllText(Directory.GetFiles(game.DataDir, "prefs.json.corrupt-*").Single()));
        Assert.Contains("Restored the saved game from the backup", next.All);
    }
}
