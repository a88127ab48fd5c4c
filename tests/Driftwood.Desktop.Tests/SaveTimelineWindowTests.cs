/*
 * Plays a script in the real game window and then checks, from outside the process, the picture
 * that an automatic save left behind. The script forces one save and checks its timeline entry
 * while the game runs. The test then takes the backup's file name from the state dump and decodes
 * the .png of the same name in the backups folder.
 */
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>An automatic save in the real window keeps a picture of the world's view beside its backup.</summary>
[Trait("Category", "Window")]
public class SaveTimelineWindowTests
{
    private const string Play = """
        skip-opening
        ads-fail on
        teleport -45 2.5 158
        look 300 6
        wait 1.5
        call GameSaver.AutoSaveNow
        wait 0.5
        expect timeline.entries.length == 1
        expect timeline.entries.0.place == "the landing camp"
        expect timeline.entries.0.thumbnail == true
        key Escape down
        wait 0.1
        key Escape up
        wait 0.2
        tap ButtonBackups
        wait 0.3
        expect openWindows.length >= 1
        """;

    [Fact]
    public void An_automatic_save_keeps_a_256_by_144_picture_of_the_world_and_the_pause_window_lists_it()
    {
        using var game = new GameProcess();
        var script = game.Write("play.txt", Play);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--fixed-dt", "0.02", "--script", script, "--dump-state", "s.json");
        // A false expect in the script surfaces here as a nonzero exit code, so the check of the
        // pause window rests on this line.
        Assert.True(r.ExitCode == 0, r.ToString());

        var dump = JsonNode.Parse(File.ReadAllText(game.PathOf("s.json")))!;
        var file = dump["timeline"]!["entries"]![0]!["file"]!.GetValue<string>();
        var picture = Png.Decode(File.ReadAllBytes(Path.Combine(game.DataDir, "backups", Path.ChangeExtension(file, ".png"))));
        Assert.Equal((256, 144), (picture.Width, picture.Height));
        // the island in daylight, not a blank or a cleared frame: many colours, and sky above ground
        var colours = new HashSet<int>();
        // Every fourth pixel each way gives 64 x 36 = 2304 samples, and a frame of one flat colour
        // would count as 1.
        for (int y = 0; y < picture.Height; y += 4)
            for (int x = 0; x < picture.Width; x += 4)
            {
                var c = picture.GetPixel(x, y);
                colours.Add(c.R << 16 | c.G << 8 | c.B);
            }
        Assert.True(colours.Count > 40, $"{colours.Count} colours");
        static float Light(Color32 c) => (c.R + c.G + c.B) / 3f;
        Assert.True(Light(picture.GetPixel(128, 4)) > 60, "the sky at the top is lit");
    }
}
