using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// The real program in its window: the player walks up to a chest, opens it, takes what it holds, closes it,
/// and presses the screenshot key twice within a second (through the script runner's key command).
/// </summary>
[Trait("Category", "Window")]
[Collection(nameof(ChestWindowTests))]
public class SoundWindowTests
{
    [Fact]
    public void The_sounds_of_a_chest_show_in_the_dump_and_two_quick_screenshots_give_two_small_pictures()
    {
        using var game = new GameProcess();
        // the same seed draws the same chest contents, so a headless look learns which cell to tap
        const string walkUp = """
            key W down
            wait 1.5
            key W up
            face-nearest Loot
            wait 0.3
            key E down
            wait 0.1
            key E up
            wait 0.3
            dump open.json
            """;
        game.Write("look.txt", walkUp);
        var look = game.RunHeadless("--headless", "--data-dir", Path.Combine(game.Folder, "look"), "--scene", "game", "--seed", "21", "--fixed-dt", "0.016667", "--script", "look.txt");
        Assert.True(look.ExitCode == 0, look.ToString());
        var kind = JsonNode.Parse(File.ReadAllText(game.PathOf("open.json")))!["box"]!.AsObject().First().Key;

        game.Write("play.txt", walkUp + $"""

            tap BoxCell_{kind}
            wait 0.2
            tap BoxClose
            wait 0.3
            key F12 down
            wait 0.05
            key F12 up
            wait 0.05
            key F12 down
            wait 0.05
            key F12 up
            wait 0.3
            expect audio.chestOpen == 1
            expect audio.chestClose == 1
            expect audio.pickup >= 1
            expect audio.click >= 1
            expect audio.stepSand > 0
            dump end.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "21", "--fixed-dt", "0.016667", "--script", "play.txt");
        Assert.True(r.ExitCode == 0, r.ToString());

        var end = JsonNode.Parse(File.ReadAllText(game.PathOf("end.json")))!;
        var audio = end["audio"]!.AsObject();
        foreach (var name in new[] { "chestOpen", "pickup", "chestClose", "click", "stepSand" })
            Assert.True(audio[name]?.GetValue<int>() > 0, $"{name} is not in {audio.ToJsonString()}");
        Assert.NotNull(end["window"]!["audio"]);

        var shots = Directory.GetFiles(Path.Combine(game.DataDir, "screenshots"), "screen_256x256_*.png").Order().ToArray();
        Assert.True(shots.Length == 2, string.Join(", ", shots) + "\n" + r);
        foreach (var shot in shots)
        {
            var img = Png.Decode(File.ReadAllBytes(shot));
            Assert.Equal((256, 256), (img.Width, img.Height));
            // a picture of the island, not an empty buffer
            Assert.True(Enumerable.Range(0, 16).Select(i => img.GetPixel(i * 16, 128)).Distinct().Count() > 1, shot);
        }
        Assert.Contains("Took screenshot to: ", r.All);
    }
}
