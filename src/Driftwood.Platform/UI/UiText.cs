using System.Numerics;
using System.Text;

namespace Driftwood.Platform;

/// <summary>
/// How wide characters are and how tall a line is. Headless runs use a fixed advance per character; the
/// desktop swaps in the real font's measurements so layout, best fit and wrapping match what is drawn.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a character at a font size (pixels of a canvas unit).</summary>
    float Advance(char c, float size, bool bold);
    /// <summary>Distance between two lines at line spacing 1.</summary>
    float LineHeight(float size);
}

/// <summary>Every character half as wide as the font size is tall; lines 1.2 sizes apart.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public float Advance(char c, float size, bool bold) => size * (bold ? 0.55f : 0.5f);
    public float LineHeight(float size) => size * 1.2f;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A piece of text with one look, as the rich-text tags left it.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold);

/// <summary>Reads the &lt;color=…&gt; and &lt;b&gt; tags (and passes &lt;i&gt; through); anything else stays as written.</summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, bool bold = false)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        int boldDepth = bold ? 1 : 0;
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, boldDepth > 0));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, colors, ref boldDepth, Flush)) { i = close + 1; continue; }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without the tags this parser understands.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colors, ref int boldDepth, Action flush)
    {
        if (tag.SequenceEqual("b")) { flush(); boldDepth++; return true; }
        if (tag.SequenceEqual("/b")) { if (boldDepth == 0) return false; flush(); boldDepth--; return true; }
        if (tag.SequenceEqual("i") || tag.SequenceEqual("/i")) return true;
        if (tag.SequenceEqual("/color")) { if (colors.Count == 0) return false; flush(); colors.Pop(); return true; }
        if (tag.StartsWith("color="))
        {
            var value = tag[6..].Trim().Trim('"').Trim('\'').ToString();
            if (value.Length is 4 or 5 && value[0] == '#')
            {
                // short form: #RGB or #RGBA
                var sbx = new StringBuilder("#");
                for (int k = 1; k < value.Length; k++) sbx.Append(value[k]).Append(value[k]);
                value = sbx.ToString();
            }
            if (!Color.TryParse(value, out var c)) return false;
            flush(); colors.Push(c); return true;
        }
        return false;
    }
}

/// <summary>
/// A label: text with a size, colour, alignment and line spacing; best fit shrinks it into its rect;
/// rich-text tags colour or embolden parts; an outline draws it four times offset behind itself.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string text = "";
    private TextLayout? layout;

    public UiText() => RaycastTarget = false;

    public string Text { get => text; set => text = value ?? ""; }
    public float FontSize { get; set; } = 32;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public float LineSpacing { get; set; } = 1f;
    public bool RichTextEnabled { get; set; } = true;
    public bool Wrap { get; set; } = true;
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10;
    public float MaxSize { get; set; } = 40;
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Offsets of the outline copies; (1, −1) draws at (±1, ±1).</summary>
    public Vector2 OutlineDistance { get; set; } = new(1, -1);

    /// <summary>The size the text is drawn at after best fit, as of the last layout.</summary>
    public float ShownFontSize => layout?.Size ?? FontSize;
    /// <summary>Lines after wrapping, as of the last layout.</summary>
    public int LineCount => layout?.Lines ?? 0;

    internal IFontMetrics Metrics => UiSystem.Of(Object.Runtime).FontMetrics;

    /// <summary>The width of the text on one line (no wrapping), in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var l = TextLayout.Build(this, Metrics, float.PositiveInfinity, float.PositiveInfinity, FontSize, TextLayout.Probe);
            return l.Width;
        }
    }

    /// <summary>The height of the text wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var l = TextLayout.Build(this, Metrics, Wrap ? Rect.Width : float.PositiveInfinity, float.PositiveInfinity, FontSize, TextLayout.Probe);
            return l.Height;
        }
    }

    internal TextLayout GetLayout(IFontMetrics metrics)
    {
        var r = Rect.Rect;
        if (layout != null && layout.Matches(this, metrics, r.Width, r.Height)) return layout;
        float size = FontSize;
        if (BestFit) size = FitSize(metrics, r.Width, r.Height);
        // the kept layout is laid out again in place, so a text that changes (a number on the HUD) makes no garbage
        layout = TextLayout.Build(this, metrics, Wrap ? r.Width : float.PositiveInfinity, r.Height, size, layout);
        layout.Key(this, metrics, r.Width, r.Height);
        return layout;
    }

    private float FitSize(IFontMetrics metrics, float w, float h)
    {
        int lo = (int)MathF.Ceiling(Math.Max(1, MinSize)), hi = (int)MathF.Floor(Math.Max(MinSize, MaxSize));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var l = TextLayout.Build(this, metrics, Wrap ? w : float.PositiveInfinity, h, mid, TextLayout.Probe);
            if (l.Height <= h + 0.01f && l.Width <= w + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    internal override void Emit(UiDrawList list, in UiEmitContext ctx)
    {
        if (text.Length == 0) return;
        var color = Color * StateTint;
        float alpha = color.A * ctx.Alpha;
        if (alpha <= 0.001f) return;
        var l = GetLayout(ctx.System.FontMetrics);
        var r = ctx.Rect.Rect;
        float scale = ctx.Scale;
        float lh = ctx.System.FontMetrics.LineHeight(l.Size);
        float step = lh * LineSpacing;
        // vertical placement of the block
        int v = (int)Alignment / 3;
        float top = v switch
        {
            0 => r.YMax,
            1 => r.Center.Y + l.Height / 2,
            _ => r.Y + l.Height,
        };
        int h = (int)Alignment % 3;
        bool outline = OutlineColor.A > 0.001f;
        var oc = OutlineColor with { A = OutlineColor.A * ctx.Alpha };
        for (int pass = outline ? 0 : 4; pass < 5; pass++)
        {
            float ox = 0, oy = 0;
            if (pass < 4) { ox = (pass & 1) == 0 ? OutlineDistance.X : -OutlineDistance.X; oy = (pass & 2) == 0 ? OutlineDistance.Y : -OutlineDistance.Y; }
            foreach (var seg in l.Segments)
            {
                float lineWidth = l.LineWidths[seg.Line];
                float x = h switch { 0 => r.X, 1 => r.Center.X - lineWidth / 2, _ => r.XMax - lineWidth } + seg.X;
                float y = top - seg.Line * step - (lh - l.Size) / 2;
                var p = ctx.ToWindow(x + ox, y + oy);
                var c = pass < 4 ? oc : (seg.Color ?? color) with { A = (seg.Color?.A ?? 1f) * alpha };
                list.Text(seg.Text, p, l.Size * scale, seg.Bold, c);
            }
        }
    }
}

/// <summary>Text broken into lines and same-look segments, kept until the text, its size or its rect change.</summary>
internal sealed class TextLayout
{
    internal readonly record struct Segment(string Text, float X, int Line, Color? Color, bool Bold);

    public readonly List<Segment> Segments = new();
    public readonly List<float> LineWidths = new();
    public float Size;
    public float Width, Height;
    public int Lines => LineWidths.Count;

    private string? kText; private float kSize, kW, kH, kSpacing, kMin, kMax; private bool kBest, kWrap, kRich, kBold; private IFontMetrics? kMetrics;

    public bool Matches(UiText t, IFontMetrics m, float w, float h) =>
        string.Equals(kText, t.Text, StringComparison.Ordinal) && kSize == t.FontSize && kW == w && kH == h && kSpacing == t.LineSpacing && kBest == t.BestFit
        && kWrap == t.Wrap && kRich == t.RichTextEnabled && kBold == t.Bold && kMin == t.MinSize && kMax == t.MaxSize && ReferenceEquals(kMetrics, m);

    public void Key(UiText t, IFontMetrics m, float w, float h)
    {
        kText = t.Text; kSize = t.FontSize; kW = w; kH = h; kSpacing = t.LineSpacing; kBest = t.BestFit; kWrap = t.Wrap;
        kRich = t.RichTextEnabled; kBold = t.Bold; kMin = t.MinSize; kMax = t.MaxSize; kMetrics = m;
    }

    // the main thread's scratch: one layout for measuring, the characters of the text being laid out, its plain run
    [ThreadStatic] private static TextLayout? probe;
    [ThreadStatic] private static char[]? charsKept;
    [ThreadStatic] private static int[]? runOfKept;
    [ThreadStatic] private static float[]? advKept;
    [ThreadStatic] private static List<TextRun>? plainRun;

    /// <summary>A layout kept for measuring only (best fit, preferred sizes): never handed out to draw.</summary>
    internal static TextLayout Probe => probe ??= new TextLayout();

    /// <summary>Lays the text out, into <paramref name="into"/> when given (its old lines are dropped) or a new layout.</summary>
    public static TextLayout Build(UiText t, IFontMetrics m, float maxWidth, float maxHeight, float size, TextLayout? into = null)
    {
        var result = into ?? new TextLayout();
        result.Segments.Clear();
        result.LineWidths.Clear();
        result.Width = result.Height = 0;
        result.Size = size;
        result.kText = null; // a reused layout matches nothing until it is keyed again
        List<TextRun> runs;
        // a text with no tag is one plain run, rich text or not
        if (t.RichTextEnabled && t.Text.Contains('<')) runs = RichText.Parse(t.Text, t.Bold);
        else
        {
            runs = plainRun ??= new List<TextRun>(1);
            runs.Clear();
            runs.Add(new TextRun(t.Text, null, t.Bold));
        }
        int total = 0;
        foreach (var r in runs) total += r.Text.Length;
        var chars = Scratch(ref charsKept, total);
        var runOf = Scratch(ref runOfKept, total);
        var adv = Scratch(ref advKept, total);
        int k = 0;
        for (int ri = 0; ri < runs.Count; ri++)
            foreach (var ch in runs[ri].Text)
            {
                chars[k] = ch; runOf[k] = ri;
                adv[k] = ch == '\n' ? 0 : m.Advance(ch, size, runs[ri].Bold);
                k++;
            }

        int line = 0, start = 0;
        while (start <= total)
        {
            int end = start; float width = 0; int lastSpace = -1; int next = total + 1;
            while (end < total)
            {
                char ch = chars[end];
                if (ch == '\n') { next = end + 1; break; }
                if (ch == ' ') lastSpace = end;
                if (width + adv[end] > maxWidth + 0.01f && end > start && ch != ' ')
                {
                    if (lastSpace > start) { next = lastSpace + 1; end = lastSpace; }
                    else next = end;
                    break;
                }
                width += adv[end];
                end++;
            }
            // trailing spaces do not count towards alignment
            int trim = end;
            while (trim > start && chars[trim - 1] == ' ') trim--;
            float lw = 0; float x = 0;
            int s = start;
            while (s < trim)
            {
                int e = s;
                while (e < trim && runOf[e] == runOf[s]) { lw += adv[e]; e++; }
                var run = runs[runOf[s]];
                float segW = 0; for (int q = s; q < e; q++) segW += adv[q];
                // a segment that is a whole run (a plain one-line text) is that run's own string
                int runStart = RunStart(runs, runOf[s]);
                var segText = s == runStart && e - s == run.Text.Length ? run.Text : new string(chars, s, e - s);
                result.Segments.Add(new Segment(segText, x, line, run.Color, run.Bold));
                x += segW;
                s = e;
            }
            result.LineWidths.Add(lw);
            result.Width = MathF.Max(result.Width, lw);
            line++;
            if (next > total) break;
            start = next;
        }
        float lh = m.LineHeight(size);
        result.Height = result.Lines == 0 ? 0 : lh + (result.Lines - 1) * lh * t.LineSpacing;
        return result;
    }

    private static T[] Scratch<T>(ref T[]? kept, int length)
    {
        if (kept == null || kept.Length < length) kept = new T[Math.Max(length, Math.Max(64, (kept?.Length ?? 0) * 2))];
        return kept;
    }

    private static int RunStart(List<TextRun> runs, int run)
    {
        int at = 0;
        for (int i = 0; i < run; i++) at += runs[i].Text.Length;
        return at;
    }
}
