using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>The window's sea: walked into from the landing beach, swum, dived under and come up from.</summary>
[Trait("Category", "Window")]
public class SwimmingWindowTests
{
    private static (float r, float g, float b) Median(Image img, int x0, int x1, int y0, int y1)
    {
        var r = new List<byte>(); var g = new List<byte>(); var b = new List<byte>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x += 2)
            {
                var p = img.GetPixel(x, y);
                r.Add(p.R); g.Add(p.G); b.Add(p.B);
            }
        static float Mid(List<byte> v) { v.Sort(); return v[v.Count / 2]; }
        return (Mid(r), Mid(g), Mid(b));
    }

    [Fact]
    public void Walking_out_to_sea_the_player_swims_dives_into_the_murk_with_an_oxygen_bar_and_comes_up()
    {
        using var game = new GameProcess();
        // the landing beach looking out to sea; W walks in until the feet leave the ground
        game.Write("swim.txt", """
            skip-opening
            ads-fail on
            teleport -60 1.5 165
            look 160 0
            wait 0.5
            key W down
            wait 9
            key W up
            wait 0.5
            expect swimming.state == Swimming
            expect swimming.under == false
            screenshot surface.png
            key LeftControl down
            wait 2.5
            expect swimming.state == Diving
            expect swimming.under == true
            expect swimming.oxygen < 96
            screenshot under.png
            key LeftControl up
            key Space down
            wait 4
            key Space up
            expect swimming.under == false
            expect swimming.state == Swimming
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--fixed-dt", "0.016667", "--script", "swim.txt");
        Assert.True(r.ExitCode == 0, r.ToString());
        var surface = Png.Decode(File.ReadAllBytes(game.PathOf("surface.png")));
        var under = Png.Decode(File.ReadAllBytes(game.PathOf("under.png")));

        // at the surface: sky above the middle, the sea below it
        var sky = Median(surface, 0, 1280, 0, 80);
        var sea = Median(surface, 300, 1000, 400, 500);
        Assert.True(sky.b > 170 && sky.b > sky.r + 40, $"a blue sky over the swimmer: {sky}");
        Assert.True(sea.b > sea.r + 40 && sea.g > sea.r + 20, $"the sea under the view: {sea}");
        // under: the whole upper view is the dim green-blue murk, no sky
        var murk = Median(under, 0, 1280, 0, 300);
        Assert.True(murk.b < 120 && murk.g > murk.r + 25 && murk.b > murk.r + 25, $"the underwater murk: {murk}");
        // the oxygen bar over the hot bar, teal, only under water
        var barUnder = Median(under, 540, 760, 570, 582);
        var barAbove = Median(surface, 540, 760, 570, 582);
        Assert.True(barUnder.g > barUnder.r + 60 && barUnder.b > barUnder.r + 50, $"the oxygen bar: {barUnder}");
        Assert.NotEqual(barUnder, barAbove);
    }
}
