using System.Text.Json.Nodes;
using static Driftwood.Desktop.Tests.RealInput;

namespace Driftwood.Desktop.Tests;

/// <summary>A backpack cell carried onto the hot panel in the real window, with the real X mouse held down and moved by xdotool.</summary>
[Trait("Category", "Window")]
[Collection(nameof(RealInputTests))]
public class DragWindowRealInputTests
{
    [Fact]
    public void A_backpack_cell_carried_with_the_real_mouse_onto_the_empty_fourth_slot_puts_that_kind_there()
    {
        using var game = new GameProcess(realInput: true);
        using var run = game.StartWindowed("--data-dir", game.DataDir, "--scene", "game", "--seconds", "10",
            "--dump-state", "s.json", "--screenshot", "drag.png");
        var window = FocusedWindowOf(run);
        Thread.Sleep(2500);
        Xdotool("key", "Tab");
        Thread.Sleep(700);
        // in a 1280×720 window the backpack's fourth cell (the first bookcase of the first-run grant) is at
        // (599, 137) and the hot panel's fourth slot, empty at a first start, at (769, 658)
        Xdotool("mousemove", "--window", window, "599", "137");
        Thread.Sleep(300);
        Xdotool("mousedown", "1");
        Thread.Sleep(200);
        foreach (var (x, y) in new[] { (630, 250), (680, 400), (740, 560), (769, 650), (769, 658) })
        {
            Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
            Thread.Sleep(150);
        }
        Xdotool("mouseup", "1");
        var r = GameProcess.Finish(run);

        Assert.True(r.ExitCode == 0, r.ToString());
        var dump = JsonNode.Parse(File.ReadAllText(game.PathOf("s.json")))!;
        var hot = dump["hotPanel"]!.AsArray().Select(n => n!.ToString()).ToArray();
        Assert.True(hot.Length == 4 && hot[3] == "Bookcase1", $"the hot panel holds {string.Join(", ", hot)}");
        Assert.True(File.Exists(game.PathOf("drag.png")));
    }
}
