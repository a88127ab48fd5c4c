using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>The art gallery in the real window: the kit's models drawn under the day sky, and relit for dusk.</summary>
[Trait("Category", "Window")]
public class ArtGalleryWindowTests
{
    private static int Count(Image img, int y0, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < img.Width; x++)
                if (match(img.GetPixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void The_gallery_draws_the_models_under_a_day_sky_and_relights_for_dusk()
    {
        using var game = new GameProcess();
        var script = game.Write("shots.txt", "wait 1\nscreenshot noon.png\nart-sky 0.745\nwait 0.2\nscreenshot dusk.png\n");
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "art-gallery", "--fixed-dt", "0.016667", "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());
        var noon = Png.Decode(File.ReadAllBytes(game.PathOf("noon.png")));
        var dusk = Png.Decode(File.ReadAllBytes(game.PathOf("dusk.png")));

        Assert.True(Count(noon, 0, 30, p => p.B > p.R + 30) > noon.Width * 20, "a blue sky over the gallery");
        Assert.True(Count(noon, 600, 720, p => p.G > p.R + 25 && p.G > p.B + 25) > noon.Width * 90, "a lawn under it");
        // the first row holds the trees: the autumn crown's orange and the pines' dark green
        Assert.True(Count(noon, 100, 500, p => p.R > 170 && p.G is > 80 and < 160 && p.B < 80) > 1500, "the autumn tree shows");
        Assert.True(Count(noon, 100, 500, p => p.G > p.R + 20 && p.B > p.R && p.G < 130) > 800, "the pine shows");

        var duskSky = Count(dusk, 0, 30, p => p.R > p.B + 30);
        Assert.True(duskSky > dusk.Width * 20, "the sky glows warm at dusk");
    }
}
