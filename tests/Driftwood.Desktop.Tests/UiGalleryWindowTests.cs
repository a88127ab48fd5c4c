using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>The UI gallery in the real window: where the layout puts things is where the pixels are.</summary>
[Trait("Category", "Window")]
[Collection(nameof(UiGalleryWindowTests))]
public class UiGalleryWindowTests
{
    // the window is 1280×720, so the 1920×1080 canvas is drawn at two thirds
    private const float S = 1280f / 1920f;

    private static Color32 At(Image img, Vector2 canvasPoint) => img.GetPixel((int)MathF.Round(canvasPoint.X * S), (int)MathF.Round(canvasPoint.Y * S));

    private static bool Near(Color32 a, Color32 b, int tolerance = 14) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static int Ink(Image img, Vector2 topLeft, Vector2 size, Func<Color32, bool> isInk)
    {
        int n = 0;
        for (int y = (int)(topLeft.Y * S); y < (int)((topLeft.Y + size.Y) * S); y++)
            for (int x = (int)(topLeft.X * S); x < (int)((topLeft.X + size.X) * S); x++)
                if (isInk(img.GetPixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void The_gallery_draws_its_grid_where_the_layout_puts_it_its_texts_and_a_quarter_dial()
    {
        using var game = new GameProcess();
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", UiGalleryScene.Name, "--frames", "60", "--screenshot", "g.png");
        Assert.True(r.ExitCode == 0, r.ToString());
        var img = Png.Decode(File.ReadAllBytes(game.PathOf("g.png")));
        Assert.Equal((1280, 720), (img.Width, img.Height));

        // every cell of the 6-column grid: its background just inside its corner, the panel in the gap after it
        for (int i = 0; i < UiGalleryScene.GridCells; i++)
        {
            int col = i % UiGalleryScene.GridColumns, row = i / UiGalleryScene.GridColumns;
            var topLeft = UiGalleryScene.GridTopLeft + new Vector2(col, row) * (UiGalleryScene.CellSize + UiGalleryScene.CellSpacing);
            var inside = At(img, topLeft + new Vector2(8, 8));
            Assert.True(Near(inside, UiGalleryScene.CellColor), $"cell {i} at column {col}, row {row} shows {inside}");
            var gap = At(img, topLeft + new Vector2(UiGalleryScene.CellSize + UiGalleryScene.CellSpacing / 2, 20));
            Assert.True(Near(gap, UiGalleryScene.PanelColor), $"the gap after cell {i} shows {gap}");
            var icon = At(img, topLeft + new Vector2(UiGalleryScene.CellSize / 2, UiGalleryScene.CellSize / 2 - 6));
            Assert.False(Near(icon, UiGalleryScene.CellColor, 20), $"cell {i} has no icon");
        }

        // the rich and the Cyrillic lines are drawn, not blank: bright ink, and the gold word in the first
        bool light(Color32 p) => p.R > 200 && p.G > 200 && p.B > 200;
        Assert.True(Ink(img, UiGalleryScene.RichTextTopLeft, UiGalleryScene.TextBoxSize, light) > 800, "the rich text line is blank");
        Assert.True(Ink(img, UiGalleryScene.RichTextTopLeft, UiGalleryScene.TextBoxSize, p => p.R > 200 && p.G > 160 && p.B < 110) > 80, "the gold word is missing");
        Assert.True(Ink(img, UiGalleryScene.CyrillicTopLeft, UiGalleryScene.TextBoxSize, light) > 800, "the Cyrillic line is blank");

        // the dial at 25 %: its upper-right quarter is filled, the other three are not
        var d = UiGalleryScene.DialTopLeft;
        float q = UiGalleryScene.DialSize / 4;
        Assert.True(Near(At(img, d + new Vector2(3 * q, q)), UiGalleryScene.DialFillColor), "upper right is not filled");
        foreach (var p in new[] { new Vector2(q, q), new Vector2(q, 3 * q), new Vector2(3 * q, 3 * q) })
            Assert.True(Near(At(img, d + p), UiGalleryScene.DialBackColor), $"{p} of the dial is filled");
        int filled = Ink(img, d, new(UiGalleryScene.DialSize, UiGalleryScene.DialSize), p => Near(p, UiGalleryScene.DialFillColor, 30));
        int all = (int)(UiGalleryScene.DialSize * S) * (int)(UiGalleryScene.DialSize * S);
        Assert.InRange(filled / (float)all, 0.23f, 0.27f);
    }

    [Fact]
    public void A_tapped_button_opens_the_modal_dialog_over_a_dimmed_gallery()
    {
        using var game = new GameProcess();
        var script = game.Write("open.txt", "wait 0.3\ntap ButtonDialog\nwait 0.3\n");
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", UiGalleryScene.Name, "--script", script, "--screenshot", "d.png", "--dump-state", "s.json");
        Assert.True(r.ExitCode == 0, r.ToString());
        var dump = JsonNode.Parse(File.ReadAllText(game.PathOf("s.json")))!;
        Assert.Equal("[\"DialogWindow\"]", dump["openWindows"]!.ToJsonString());

        var img = Png.Decode(File.ReadAllBytes(game.PathOf("d.png")));
        // the dialog panel in the middle of the screen, the first grid cell darkened behind it
        Assert.True(Near(At(img, new Vector2(960 - 340, 540 + 150)), UiGalleryScene.PanelColor), "the dialog panel is not shown");
        var cell = At(img, UiGalleryScene.GridTopLeft + new Vector2(8, 8));
        Assert.True(cell.R < UiGalleryScene.CellColor.R * 0.6f && cell.B < UiGalleryScene.CellColor.B * 0.6f, $"the gallery behind the dialog is not dimmed: {cell}");
    }
}

/// <summary>
/// The gallery's windows run on their own: a new window takes the display's focus, and a game that loses
/// focus lets go of its held keys, which would upset the window tests that walk with them.
/// </summary>
[CollectionDefinition(nameof(UiGalleryWindowTests), DisableParallelization = true)]
public class UiGalleryWindowCollection { }
