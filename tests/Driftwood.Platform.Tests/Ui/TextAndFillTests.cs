/*
 * Checks rich text parsing, text layout and image meshes by reading back what the UI produces. The
 * parsing test calls RichText.Parse alone; the others build a small scene on a UiHarness of their
 * own and call BuildDrawList before they read line counts, shown sizes, commands or vertices.
 * Meshes are read as vertex triples, one triangle each, which TriangleArea and Covered turn into
 * areas and hit checks.
 */
using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

public class TextAndFillTests
{
    /// <summary>
    /// An expected string lists the runs in order, joined by ';', as text|RRGGBBAA|b or n, with '-'
    /// for a run without a colour. A short code doubles each digit, so #0F08 becomes 00FF0088. A
    /// closing tag with nothing open and an unknown colour name stay in the text and do not split
    /// the run.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|-|n")]
    [InlineData("<b>Bold</b> and <color=#FF0000>red</color>", "Bold|-|b; and |-|n;red|FF0000FF|n")]
    [InlineData("<color=blue>Saved <b>slot</b></color>!", "Saved |0000FFFF|n;slot|0000FFFF|b;!|-|n")]
    [InlineData("<color=#0F08>short</color>", "short|00FF0088|n")]
    [InlineData("a < b <unknown> </color> <color=nope>x", "a < b <unknown> </color> <color=nope>x|-|n")]
    [InlineData("Привет, <b>мир</b> — №5, 20°C •", "Привет, |-|n;мир|-|b; — №5, 20°C •|-|n")]
    public void Rich_text_tags_colour_and_embolden_and_unknown_tags_stay_as_written(string text, string expected)
    {
        var runs = RichText.Parse(text);
        var got = string.Join(";", runs.Select(r => $"{r.Text}|{(r.Color is { } c ? $"{c.ToColor32().R:X2}{c.ToColor32().G:X2}{c.ToColor32().B:X2}{c.ToColor32().A:X2}" : "-")}|{(r.Bold ? "b" : "n")}"));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Text_wraps_at_spaces_and_best_fit_shrinks_it_into_its_rect()
    {
        using var h = new UiHarness();
        // headless metrics: each character is half the size wide, lines 1.2 sizes apart
        var box = UiFactory.Rect(h.Root, "Box", new(0.5f), Vector2.Zero, new(150, 100));
        var t = box.Object.AddComponent<UiText>();
        t.FontSize = 20; t.Text = "one two three four";
        h.Ui.BuildDrawList();
        Assert.Equal(2, t.LineCount); // "one two three" is 130 wide, "four" goes below

        t.Text = "a much longer text that cannot fit at the large size";
        t.BestFit = true; t.MinSize = 8; t.MaxSize = 40;
        h.Ui.BuildDrawList();
        Assert.InRange(t.ShownFontSize, 8, 39);
        float size = t.ShownFontSize;
        Assert.True(t.LineCount * size * 1.2f <= 100.01f, $"{t.LineCount} lines at {size} overflow");
        // one size up would not fit
        var bigger = UiFactory.Rect(h.Root, "Bigger", new(0.5f), Vector2.Zero, new(150, 100)).Object.AddComponent<UiText>();
        // A size that is merely small enough passes the check above; only the largest that fits,
        // in whole steps, also overflows here.
        bigger.Text = t.Text; bigger.FontSize = size + 1;
        h.Ui.BuildDrawList();
        Assert.True(bigger.LineCount * (size + 1) * 1.2f > 100, $"{bigger.LineCount} lines at {size + 1} still fit");
    }

    [Fact]
    public void Text_draws_with_its_outline_behind_it_in_the_tag_colours()
    {
        using var h = new UiHarness();
        var t = UiFactory.Text(h.Root, "Label", "<color=yellow>Hi</color> there", 30, Color.White, TextAnchor.UpperLeft);
        t.OutlineColor = Color.Black;
        var cmds = h.Ui.BuildDrawList().Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(10, cmds.Count); // two runs, four outline copies and the text itself
        // The outlines of both runs come before either run's letters, so the outline of one run
        // cannot paint over the other's text.
        Assert.All(cmds.Take(8), c => Assert.Equal(Color.Black, c.Color));
        Assert.Equal(("Hi", Color.Yellow), (cmds[8].Text, cmds[8].Color));
        Assert.Equal((" there", Color.White), (cmds[9].Text, cmds[9].Color));
        // "Hi" is two characters of 15 (half of 30), so the second run must start 30 to the right
        // of the first.
        Assert.Equal(cmds[8].Position.X + 2 * 15, cmds[9].Position.X, 3);
    }

    /// <summary>
    /// The radial rows run clockwise: origin 2 starts at the top, so a quarter covers TR and a half
    /// adds BR, while origin 0 starts at the bottom and covers BL, TL, TR at 0.75. Horizontal
    /// origin 0 fills from the left, vertical origin 1 from the top.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 2, 0.25f, "TR")]
    [InlineData(FillMethod.Radial360, 2, 0.5f, "TR BR")]
    [InlineData(FillMethod.Radial360, 0, 0.75f, "BL TL TR")]
    [InlineData(FillMethod.Radial360, 2, 1f, "TL TR BL BR")]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, "TL BL")]
    [InlineData(FillMethod.Vertical, 1, 0.5f, "TL TR")]
    [InlineData(FillMethod.Radial360, 2, 0f, "")]
    public void A_filled_image_covers_its_fraction_of_the_rect(FillMethod method, int origin, float amount, string quarters)
    {
        using var h = new UiHarness();
        var img = UiFactory.Image(h.Root, "Dial", Color.Red, new(0.5f), Vector2.Zero, new(200, 200));
        img.Type = ImageType.Filled; img.FillMethod = method; img.FillOrigin = origin; img.FillAmount = amount;
        var list = h.Ui.BuildDrawList();
        var verts = list.Vertices.ToArray();
        float area = 0;
        // Overlapping triangles would count twice, so the total catches both gaps and overlaps;
        // 0.25 of the dial must come to 10000.
        for (int i = 0; i + 2 < verts.Length; i += 3) area += TriangleArea(verts[i].Position, verts[i + 1].Position, verts[i + 2].Position);
        Assert.Equal(200 * 200 * amount, area, 1);
        // window pixels: the dial spans 860..1060 by 440..640; sample the middle of each quarter
        var samples = new Dictionary<string, Vector2> { ["TL"] = new(910, 490), ["TR"] = new(1010, 490), ["BL"] = new(910, 590), ["BR"] = new(1010, 590) };
        var covered = samples.Where(s => Covered(verts, s.Value)).Select(s => s.Key).OrderBy(k => k).ToList();
        // Both sides are sorted because only the set of quarters matters. Removing empty entries
        // turns "" into no quarters at all, as amount 0 needs.
        Assert.Equal(quarters.Split(' ', StringSplitOptions.RemoveEmptyEntries).OrderBy(k => k), covered);
    }

    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;

    /// <summary>
    /// A point lies in a triangle when the three triangles it forms with the sides add up to the
    /// whole. For (0,0), (200,0), (0,200) the whole is 20000: point (50,50) gives 10000 + 5000 +
    /// 5000, while (150,150) gives 40000. Triangles of zero area are skipped, since any point on
    /// their line between the corners would match.
    /// </summary>
    private static bool Covered(UiVertex[] v, Vector2 p)
    {
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            float whole = TriangleArea(a, b, c);
            if (whole > 0 && MathF.Abs(TriangleArea(p, b, c) + TriangleArea(a, p, c) + TriangleArea(a, b, p) - whole) < 0.5f) return true;
        }
        return false;
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        using var h = new UiHarness();
        var tex = new Image(30, 30, "frame");
        var img = UiFactory.Image(h.Root, "Frame", Color.White, new(0, 1), Vector2.Zero, new(300, 100), new Sprite(tex) { Border = new Vector4(10, 10, 10, 10) });
        // With anchor and pivot both at the top-left corner, the frame starts at x = 0, which the
        // expected positions rely on.
        img.Rect.Pivot = new(0, 1);
        img.Type = ImageType.Sliced;
        var v = h.Ui.BuildDrawList().Vertices.ToArray();
        // Nine patches, each of two triangles with three vertices of their own.
        Assert.Equal(9 * 6, v.Length);
        var xs = v.Select(p => p.Position.X).Distinct().OrderBy(x => x).ToArray();
        var us = v.Select(p => p.Uv.X).Distinct().OrderBy(x => x).ToArray();
        // The 10-pixel borders keep their width and only the middle grows, from 10 to 280. In the
        // texture the same cuts fall at 10/30 and 20/30.
        Assert.Equal(new[] { 0f, 10f, 290f, 300f }, xs);
        Assert.Equal(new[] { 0f, 1f / 3f, 2f / 3f, 1f }, us, new FloatNear());
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
