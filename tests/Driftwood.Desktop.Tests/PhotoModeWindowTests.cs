/*
 * Takes a photo with F12 in photo mode, then a screenshot of the window, and compares the two
 * pixel by pixel. The photo must lack the line of text that the window shows, so differences are
 * required near the bottom and forbidden above it. The script also checks that P enters and leaves
 * the mode.
 */
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>Photo mode in the real window: F12 writes the whole view into screenshots/, without the mode's own line.</summary>
[Trait("Category", "Window")]
public class PhotoModeWindowTests
{
    [Fact]
    public void F12_writes_the_view_as_it_is_without_the_line_that_says_where()
    {
        using var game = new GameProcess();
        // The screenshot comes 0.3 seconds after F12 is released, while the line naming the saved
        // picture is on screen. Leaving photo mode before it would take away what the comparison
        // looks for.
        game.Write("photo.txt", """
            skip-opening
            wait 1
            key P down
            wait 0.05
            key P up
            wait 0.5
            key F12 down
            wait 0.02
            key F12 up
            wait 0.3
            screenshot saved.png
            expect photo.active == true
            key P down
            wait 0.02
            key P up
            wait 0.1
            expect photo.active == false
            """);

        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "3", "--fixed-dt", "0.016667",
            "--script", "photo.txt");

        Assert.True(r.ExitCode == 0, r.ToString());
        var shots = Directory.GetFiles(Path.Combine(game.DataDir, "screenshots"), "photo_*.png");
        // Exactly one photo may exist, so a single F12 press that saved two pictures fails here.
        var photo = Png.TryRead(Assert.Single(shots))!;
        var screen = Png.TryRead(game.PathOf("saved.png"))!;
        Assert.Equal((screen.Width, screen.Height), (photo.Width, photo.Height));
        // the world stands still and the camera did not move: the two differ only where the line is written
        int band = screen.Height - screen.Height / 8, differing = 0;
        // Differences may lie only in the bottom eighth: with a height of 720 the band starts at
        // row 630.
        for (int y = 0; y < screen.Height; y++)
            for (int x = 0; x < screen.Width; x++)
            {
                int i = (y * screen.Width + x) * 4;
                // Red, green and blue differences are added up and alpha is left out. A pixel off
                // by 4 in each channel sums to 12 and still counts as equal, while 13 counts as
                // different.
                if (Math.Abs(photo.Pixels[i] - screen.Pixels[i]) + Math.Abs(photo.Pixels[i + 1] - screen.Pixels[i + 1]) + Math.Abs(photo.Pixels[i + 2] - screen.Pixels[i + 2]) <= 12) continue;
                Assert.True(y >= band, $"the picture differs from the window at {x},{y}, above the line");
                differing++;
            }
        // Without this lower bound, two identical pictures would pass although the line was never
        // drawn.
        Assert.True(differing > 200, $"the line saying where the picture went is not on screen ({differing} pixels differ)");
        Assert.Contains("Photo taken to: " + shots[0], File.ReadAllText(Path.Combine(game.DataDir, "log.txt")));
    }
}
