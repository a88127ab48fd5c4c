using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>The island's sky, sea and fog as the window draws them at noon, at night and under the sea.</summary>
[Trait("Category", "Window")]
public class SkyWindowTests
{
    private static (float r, float g, float b) Median(Image img, int y0, int y1)
    {
        var r = new List<byte>(); var g = new List<byte>(); var b = new List<byte>();
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < img.Width; x += 3)
            {
                var p = img.GetPixel(x, y);
                r.Add(p.R); g.Add(p.G); b.Add(p.B);
            }
        static float Mid(List<byte> v) { v.Sort(); return v[v.Count / 2]; }
        return (Mid(r), Mid(g), Mid(b));
    }

    private static float Brightness((float r, float g, float b) c) => (c.r + c.g + c.b) / 3f;

    private static float Distance((float r, float g, float b) a, (float r, float g, float b) b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    [Fact]
    public void Noon_shows_a_blue_sky_and_a_bright_sea_night_a_dark_starry_sky_and_under_the_sea_a_close_murk()
    {
        using var game = new GameProcess();
        // on the start beach looking straight out to sea, the horizon a little above the middle
        game.Write("sky.txt", """
            teleport -62 1.5 170
            look 160 4
            time-of-day 0.5
            wait 1
            screenshot noon.png
            dump noon.json
            time-of-day 0
            wait 0.3
            screenshot night.png
            dump night.json
            time-of-day 0.5
            teleport -75 -3 200
            wait 1.5
            screenshot under.png
            dump under.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--fixed-dt", "0.016667", "--script", "sky.txt");
        Assert.True(r.ExitCode == 0, r.ToString());
        var noon = Png.Decode(File.ReadAllBytes(game.PathOf("noon.png")));
        var night = Png.Decode(File.ReadAllBytes(game.PathOf("night.png")));
        var under = Png.Decode(File.ReadAllBytes(game.PathOf("under.png")));

        var noonSky = Median(noon, 0, 60);
        var nightSky = Median(night, 0, 60);
        Assert.True(noonSky.b > 170 && noonSky.b > noonSky.r + 40, $"noon sky is blue: {noonSky}");
        Assert.True(Brightness(nightSky) < 35 && nightSky.b >= nightSky.r, $"night sky is a deep dark blue: {nightSky}");

        // the sky meets the sea in the fog colour: pale by day, dark by night
        var noonHorizon = Median(noon, 300, 312);
        var nightHorizon = Median(night, 300, 312);
        Assert.True(Distance(noonHorizon, (178, 204, 224)) < 45, $"noon horizon is the day fog: {noonHorizon}");
        Assert.True(Brightness(nightHorizon) < 45, $"night horizon is dark: {nightHorizon}");

        var noonSea = Median(noon, 520, 720);
        var nightSea = Median(night, 520, 720);
        Assert.True(noonSea.b > 110 && noonSea.b > noonSea.r + 50 && noonSea.g > noonSea.r + 30, $"noon sea is blue-green: {noonSea}");
        Assert.True(Brightness(nightSea) < Brightness(noonSea) * 0.45f, $"night sea {nightSea} is far darker than noon sea {noonSea}");

        // stars: single bright points on the dark, none in the day sky
        int Stars(Image img)
        {
            int n = 0;
            for (int y = 2; y < 250; y++)
                for (int x = 2; x < img.Width - 2; x++)
                {
                    // the day and star counters' letters sit in the top right corner, the mission panel in the top left
                    if (x > img.Width - 280 && y < 110) continue;
                    if (x < 400 && y < 190) continue;
                    var p = img.GetPixel(x, y);
                    var side = img.GetPixel(x - 2, y);
                    if (p.R > 70 && p.R > side.R * 2 + 20) n++;
                }
            return n;
        }
        Assert.True(Stars(night) > 40, $"night shows stars ({Stars(night)} bright points)");
        Assert.Equal(0, Stars(noon));

        // under the sea the close fog fills the view with the murk colour
        var murk = Median(under, 0, 300);
        Assert.True(Distance(murk, (20, 76, 97)) < 30, $"under the sea the view is the murk colour: {murk}");
        JsonNode Sky(string name) => JsonNode.Parse(File.ReadAllText(game.PathOf(name)))!["sky"]!;
        Assert.Equal(20f, (float)Sky("under.json")["fogEnd"]!);
        // the sky material is driven as the day clock will drive it: full day 1 and 1, full night 0.2 and 0
        Assert.Equal((1f, 1f), ((float)Sky("noon.json")["exposure"]!, (float)Sky("noon.json")["blend"]!));
        Assert.Equal((0.2f, 0f), ((float)Sky("night.json")["exposure"]!, (float)Sky("night.json")["blend"]!));
    }
}
