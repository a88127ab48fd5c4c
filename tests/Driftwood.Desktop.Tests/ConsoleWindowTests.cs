/*
 * Drives the console with scripted key presses and calls, then checks it through state dumps,
 * screenshots and the stored preferences. The single test runs the program twice on one data
 * folder: the first run prints messages and closes the console, the second opens it again and
 * finds the history. The second run depends on the first having ended normally, so the exit code
 * is asserted before anything else is read.
 */
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>The debug console in the real window: ` opens it over play, its lines are coloured by kind, and its history outlives a restart.</summary>
[Trait("Category", "Window")]
[Collection(nameof(ConsoleWindowTests))]
public class ConsoleWindowTests
{
    private static JsonNode Dump(GameProcess game, string name) => JsonNode.Parse(File.ReadAllText(game.PathOf(name)))!;

    /// <summary>Strong reds in the log's corner of the screen (the red of an error line).</summary>
    private static int RedsInTheLog(GameProcess game, string shot)
    {
        // The scan covers only the 700 by 330 pixels at the image origin, so red elsewhere on the
        // screen does not count. A pixel needs red above 170 with green and blue both below 70,
        // which leaves out orange and pale tones.
        var img = Png.Decode(File.ReadAllBytes(game.PathOf(shot)));
        int red = 0;
        for (int y = 0; y < 330; y++)
            for (int x = 0; x < 700; x++)
            {
                var c = img.GetPixel(x, y);
                if (c.R > 170 && c.G < 70 && c.B < 70) red++;
            }
        return red;
    }

    [Fact]
    public void The_grave_key_opens_the_console_over_play_with_red_errors_and_the_history_comes_back_after_a_restart()
    {
        using var game = new GameProcess();
        game.Write("open.txt", """
            skip-opening
            wait 0.5
            screenshot before.png
            key Grave down
            wait 0.1
            key Grave up
            call Console.PrintMessage "Привет, остров" Warning
            call Console.PrintMessage "The chest file could not be read" Error
            call Console.PrintMessage "The chest file could not be read" Error
            wait 0.5
            expect console.visible == true
            screenshot open.png
            key Grave down
            wait 0.1
            key Grave up
            wait 0.2
            dump closed.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "3", "--fixed-dt", "0.016667", "--script", "open.txt");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.False(Dump(game, "closed.json")["console"]!["visible"]!.GetValue<bool>());
        // The shot taken before the console opens gives the red already in that corner of the
        // scene. Only the increase counts, and it must exceed 150 pixels.
        int before = RedsInTheLog(game, "before.png"), open = RedsInTheLog(game, "open.png");
        Assert.True(open > before + 150, $"red samples: {before} before, {open} with the error lines");

        game.Write("again.txt", """
            wait 0.3
            key Grave down
            wait 0.1
            key Grave up
            wait 0.1
            tap "Button Change mode"
            wait 0.3
            expect console.mode == FullLog
            dump again.json
            """);
        var again = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "3", "--fixed-dt", "0.016667", "--script", "again.txt");
        Assert.True(again.ExitCode == 0, again.ToString());
        // The first script printed three messages itself, so a count above 3 needs more than those
        // calls alone.
        Assert.True(Dump(game, "again.json")["console"]!["messages"]!.GetValue<int>() > 3, "the stored history did not come back");
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json")))!["strings"]!.AsObject();
        // The text is compared after JSON parsing, so it matches whether the file holds the
        // Cyrillic letters directly or as escapes.
        Assert.Contains(stored, kv => kv.Key.StartsWith("Console_log", StringComparison.Ordinal) && kv.Value!.GetValue<string>() == "Привет, остров");
    }
}
