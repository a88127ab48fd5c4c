using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// The "firelight" scene in the real window: a campfire and a torch on sand at night. Their point lights
/// warm the sand and the plank wall around them (the sand through the plain draw, the planks through the
/// instanced one) in a glow that fades out softly, while the sand away from them stays moonlit dark.
/// </summary>
[Trait("Category", "Window")]
public class FirelightWindowTests
{
    private static (float r, float g, float b) Median(Image img, int x0, int y0, int x1, int y1)
    {
        var r = new List<byte>(); var g = new List<byte>(); var b = new List<byte>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = img.GetPixel(x, y);
                r.Add(p.R); g.Add(p.G); b.Add(p.B);
            }
        static float Mid(List<byte> v) { v.Sort(); return v[v.Count / 2]; }
        return (Mid(r), Mid(g), Mid(b));
    }

    private static float Brightness((float r, float g, float b) c) => (c.r + c.g + c.b) / 3f;

    private static bool Warm((float r, float g, float b) c) => c.r > c.g + 25 && c.g > c.b + 10;

    [Fact]
    public void Fire_and_torch_light_the_sand_and_the_wall_warm_in_a_soft_glow_and_the_sand_far_off_stays_dark()
    {
        using var game = new GameProcess();
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "firelight", "--frames", "30", "--fixed-dt", "0.016667", "--screenshot", "fire.png");
        Assert.True(r.ExitCode == 0, r.ToString());
        var img = Png.Decode(File.ReadAllBytes(game.PathOf("fire.png")));
        Assert.Equal((1280, 720), (img.Width, img.Height));

        // the camera looks at the fire from 7.5 m, the wall behind it, the torch on the right
        var byFire = Median(img, 620, 410, 660, 430);
        var wall = Median(img, 600, 230, 680, 270);
        var byTorch = Median(img, 1130, 410, 1170, 430);
        var farLeft = Median(img, 60, 280, 160, 320);
        var nearCamera = Median(img, 560, 690, 720, 715);
        Assert.True(Warm(byFire) && Brightness(byFire) > 90, $"the sand beside the fire glows warm: {byFire}");
        Assert.True(Warm(wall) && wall.r > 140, $"the plank wall behind the fire glows warm: {wall}");
        Assert.True(Warm(byTorch) && Brightness(byTorch) > 90, $"the sand under the torch glows warm: {byTorch}");
        Assert.True(Brightness(farLeft) < 40, $"sand far from any light is dark: {farLeft}");
        Assert.True(Brightness(nearCamera) < 50, $"sand at the camera's feet, 7 m from the fire, is dark: {nearCamera}");
        Assert.True(Brightness(byFire) > Brightness(nearCamera) * 2.5f, $"the glow stands out: {byFire} against {nearCamera}");

        // from the fire towards the camera the glow fades step by step, with no rim where it ends
        float previous = float.MaxValue;
        for (int y = 410; y <= 710; y += 10)
        {
            float now = Brightness(Median(img, 630, y - 2, 650, y + 2));
            Assert.True(now <= previous + 2, $"the glow grows no brighter going away from the fire (row {y}: {now} after {previous})");
            if (previous != float.MaxValue)
                Assert.True(previous - now < 35, $"no hard edge in the glow (row {y}: {now} after {previous})");
            previous = now;
        }
    }
}
