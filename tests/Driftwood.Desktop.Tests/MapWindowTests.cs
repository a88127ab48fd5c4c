/*
 * Plays a scripted walk in the real window, then checks the map through two state dumps and one
 * screenshot. The dumps tell whether the map was open and how much of it is explored, while the
 * screenshot shows that fog and cleared ground are really drawn. A second run on the same data
 * folder must then report at least as much explored, so the two runs have to stay in this order.
 */
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>The map in the real window: M shows the island under fog with the player's surroundings cleared; the trail outlives a restart.</summary>
[Trait("Category", "Window")]
[Collection(nameof(MapWindowTests))]
public class MapWindowTests
{
    private static JsonNode Dump(GameProcess game, string name) => JsonNode.Parse(File.ReadAllText(game.PathOf(name)))!;

    [Fact]
    public void M_shows_the_island_under_fog_and_the_explored_trail_is_there_after_a_restart()
    {
        using var game = new GameProcess();
        // Each M press is held for 0.1 seconds, about six frames at this step, and open.json is
        // dumped between the two presses, closed.json after the second. SaveMask comes last so
        // that the later run has the explored area to load.
        game.Write("walk.txt", """
            wait 0.5
            teleport 20 40 130
            wait 5.2
            key M down
            wait 0.1
            key M up
            wait 0.4
            screenshot open.png
            dump open.json
            key M down
            wait 0.1
            key M up
            wait 0.3
            dump closed.json
            call FogOfWar.SaveMask
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "3", "--fixed-dt", "0.016667", "--script", "walk.txt");
        Assert.True(r.ExitCode == 0, r.ToString());

        var open = Dump(game, "open.json")["map"]!;
        Assert.True(open["open"]!.GetValue<bool>());
        Assert.False(Dump(game, "closed.json")["map"]!["open"]!.GetValue<bool>());
        float fill = open["fill"]!.GetValue<float>();
        // The bound is about 0.0195, so roughly two percent of the map must be explored.
        Assert.True(fill > 80f / 4096f, $"only the start is explored: {fill}");
        Assert.Contains("MapWindow", Dump(game, "open.json")["openWindows"]!.AsArray().Select(n => n!.GetValue<string>()));

        // in the map's square most is the fog's blank chart paper (a dull tan), and the cleared places show
        // the island's greens and blues
        var shot = Png.Decode(File.ReadAllBytes(game.PathOf("open.png")));
        // The loops take 128 rows of 130 samples, 16640 in all, so the 10000 asked for below means
        // about three fifths of the square is fog.
        int paper = 0, coloured = 0;
        for (int y = 110; y < 620; y += 4)
            for (int x = 380; x < 900; x += 4)
            {
                var c = shot.GetPixel(x, y);
                // A colour of (130, 110, 85) counts as paper: red lies in its range, the channels
                // fall in order and red exceeds blue by 45. One of (60, 110, 70) counts as
                // coloured, and a neutral grey counts as neither.
                if (c.R is > 105 and < 160 && c.R > c.G && c.G > c.B && c.R - c.B is > 25 and < 70) paper++;
                else if (c.G > c.R + 10 || c.B > c.R + 10) coloured++;
            }
        Assert.True(paper > 10000, $"{paper} fog samples");
        Assert.True(coloured > 200, $"{coloured} explored samples");

        game.Write("again.txt", "wait 0.3\ndump again.json\n");
        var again = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "3", "--fixed-dt", "0.016667", "--script", "again.txt");
        Assert.True(again.ExitCode == 0, again.ToString());
        // The second run may clear more around the player, so the share can grow but must not
        // shrink.
        Assert.True(Dump(game, "again.json")["map"]!["fill"]!.GetValue<float>() >= fill, "the explored map was lost over the restart");
    }
}
