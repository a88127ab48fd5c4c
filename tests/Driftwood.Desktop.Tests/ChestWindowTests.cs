using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>A player in the window walks to the chest on the landing beach, opens it, takes everything and closes it.</summary>
// runs alone: its window must not take the focus from another test's window while that one holds a key
[Trait("Category", "Window")]
[Collection(nameof(ChestWindowTests))]
public class ChestWindowTests
{
    private const string Chest = "Chest on the landing beach";

    private static JsonNode Dump(GameProcess game, string name) => JsonNode.Parse(File.ReadAllText(game.PathOf(name)))!;

    private static Dictionary<string, int> Counts(JsonNode? section) =>
        section!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<int>());

    [Fact]
    public void Walking_to_a_chest_and_pressing_E_opens_it_and_taking_everything_makes_it_vanish()
    {
        using var game = new GameProcess();
        const string walkUp = """
            wait 0.5
            screenshot hud.png
            face-nearest Loot
            wait 0.3
            screenshot near.png
            key E down
            wait 0.1
            key E up
            wait 0.3
            screenshot box.png
            dump open.json
            """;
        // the same seed draws the same chest contents, so a first run learns which cells to tap
        game.Write("look.txt", string.Join("\n", walkUp.Split('\n').Where(l => !l.TrimStart().StartsWith("screenshot"))));
        var look = game.RunHeadless("--headless", "--data-dir", Path.Combine(game.Folder, "look"), "--scene", "game", "--seed", "21", "--fixed-dt", "0.016667", "--script", "look.txt");
        Assert.True(look.ExitCode == 0, look.ToString());
        var contents = Counts(Dump(game, "open.json")["box"]);
        Assert.NotEmpty(contents);

        var taps = string.Join("\n", contents.Keys.Select(k => "tap BoxCell_" + k));
        game.Write("play.txt", walkUp + "\n" + taps + """

            wait 0.2
            dump taken.json
            tap BoxClose
            wait 0.3
            screenshot closed.png
            dump closed.json
            wait 1.5
            dump gone.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "21", "--fixed-dt", "0.016667", "--script", "play.txt");
        Assert.True(r.ExitCode == 0, r.ToString());

        var open = Dump(game, "open.json");
        Assert.Contains("BoxWindow", open["openWindows"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(contents, Counts(open["box"]));
        var before = Counts(open["backpack"]);

        var taken = Dump(game, "taken.json");
        Assert.Empty(Counts(taken["box"]));
        foreach (var (kind, n) in contents) Assert.Equal(before.GetValueOrDefault(kind) + n, Counts(taken["backpack"])[kind]);

        var closed = Dump(game, "closed.json");
        Assert.Empty(closed["openWindows"]!.AsArray());
        var journal = closed["journal"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
        Assert.Equal(Math.Min(3, contents.Count), journal.Length);
        Assert.All(journal, l => Assert.Matches(@"^.+ \+\d+$", l));
        Assert.True(Counts(closed["chests"]).Count < Counts(open["chests"]).Count, "the emptied chest starts to go as the window closes");
        Assert.False(Counts(Dump(game, "gone.json")["chests"]).ContainsKey(Chest));
        Assert.Equal(0, Dump(game, "gone.json")["log"]!["errors"]!.GetValue<int>());

        // the HUD's four quick-access cells sit in a dark strip at the bottom middle
        var hud = Png.Decode(File.ReadAllBytes(game.PathOf("hud.png")));
        var strip = hud.GetPixel(hud.Width / 2 + 160, hud.Height - 40);
        Assert.True(strip.R < 90 && strip.G < 100 && strip.B < 110, $"the hot panel shows at the bottom, not {strip}");
        // the open box: two dark panels side by side over the world
        var box = Png.Decode(File.ReadAllBytes(game.PathOf("box.png")));
        foreach (var x in new[] { box.Width / 2 - 200, box.Width / 2 + 200 })
        {
            var p = box.GetPixel(x, box.Height / 2 + 150);
            Assert.True(p.R < 110 && p.G < 120 && p.B < 130, $"a box panel covers x={x}, not {p}");
        }
    }
}

[CollectionDefinition(nameof(ChestWindowTests), DisableParallelization = true)]
public class ChestWindowCollection { }
