using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>Creatures on the island as the window draws them: each with its red health bar over it.</summary>
[Trait("Category", "Window")]
public class CreatureBarWindowTests
{
    /// <summary>Pixels of the bar's filled red in the picture.</summary>
    private static int BarRed(Image img)
    {
        int n = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img.GetPixel(x, y);
                if (Math.Abs(p.R - 214) < 20 && Math.Abs(p.G - 52) < 20 && Math.Abs(p.B - 40) < 20) n++;
            }
        return n;
    }

    [Fact]
    public void Creatures_ahead_show_their_bars_and_none_show_where_none_stand()
    {
        using var game = new GameProcess();
        game.Write("creatures.txt", """
            teleport 0 2.3 163
            look 0 3
            wait 1
            creatures-ahead 10
            wait 1
            expect spawns.live >= 10
            expect log.exceptions == 0
            screenshot ahead.png
            look 180 3
            wait 0.5
            screenshot sea.png
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--fixed-dt", "0.016667", "--script", "creatures.txt");
        Assert.True(r.ExitCode == 0, r.ToString());
        var ahead = Png.Decode(File.ReadAllBytes(game.PathOf("ahead.png")));
        var sea = Png.Decode(File.ReadAllBytes(game.PathOf("sea.png")));

        // ten bars of a few dozen to a few hundred pixels each, from 8 to 30 m away
        Assert.True(BarRed(ahead) > 400, $"{BarRed(ahead)} pixels of bar red with ten creatures ahead");
        // behind the view they stand out of sight; a gull of the beach may still fly by with its small bar
        Assert.True(BarRed(sea) < BarRed(ahead) / 10, $"{BarRed(sea)} pixels of bar red looking out to sea against {BarRed(ahead)} ahead");
    }
}
