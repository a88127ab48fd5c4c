using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>The inventory drawn in the real window: the hot panel on the HUD, the backpack by key, a box opened and looted by a click.</summary>
[Trait("Category", "Window")]
public class InventoryWindowTests
{
    private static int CountNear(Image img, Color32 c, int y0, int y1, int tolerance = 10)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img.GetPixel(x, y);
                if (Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance) n++;
            }
        return n;
    }

    private static string[] Windows(GameProcess game, string dump) =>
        JsonNode.Parse(File.ReadAllText(game.PathOf(dump)))!["openWindows"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();

    [Fact]
    public void The_hot_panel_shows_on_the_hud_the_backpack_opens_with_tab_and_a_box_cell_click_loots_it()
    {
        using var game = new GameProcess();
        game.Write("play.txt", """
            wait 0.3
            screenshot hud.png
            key Tab down
            wait 0.05
            key Tab up
            wait 0.2
            screenshot backpack.png
            dump backpack.json
            key Escape down
            wait 0.05
            key Escape up
            call InventoryPreview.OpenSampleBox
            wait 0.2
            tap BoxCell_Sword
            wait 0.1
            screenshot box.png
            dump box.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "inventory", "--fixed-dt", "0.016667", "--script", "play.txt");
        Assert.True(r.ExitCode == 0, r.ToString());

        // the middle of a cell's slot plate, between its lighter top and darker foot
        var cell = new Color32(84, 77, 68);
        var hud = Png.Decode(File.ReadAllBytes(game.PathOf("hud.png")));
        // four cells in the bottom band, nothing of them higher up
        int low = CountNear(hud, cell, hud.Height * 85 / 100, hud.Height), high = CountNear(hud, cell, 0, hud.Height * 70 / 100);
        Assert.True(low > 8000, $"the hot panel's cells show at the bottom ({low} cell pixels)");
        Assert.True(high < 200, $"no cells above the HUD before a window opens ({high} cell pixels)");

        Assert.Equal(new[] { "BackpackWindow" }, Windows(game, "backpack.json"));
        var bp = Png.Decode(File.ReadAllBytes(game.PathOf("backpack.png")));
        // the filled cells: the top two rows of the grid, which starts near the top of the screen
        Assert.True(CountNear(bp, cell, bp.Height * 10 / 100, bp.Height * 45 / 100) > 20000, "the backpack's cells fill its grid");

        Assert.Equal(new[] { "BoxWindow" }, Windows(game, "box.json"));
        Assert.Contains("Loot Sword 1", r.All);
        Assert.True(File.Exists(game.PathOf("box.png")));
    }
}
