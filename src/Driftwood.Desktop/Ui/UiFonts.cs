using System.Diagnostics;
using Driftwood.Platform;
using Raylib_cs;

namespace Driftwood.Desktop.Ui;

/// <summary>
/// The fonts of every text the window prints: the system's sans font found through fontconfig (DejaVu Sans is the one expected), its bold
/// face when there is one, and raylib's built-in font when nothing can be loaded. Every character the game
/// prints is in the atlas; anything else draws as '?'.
/// </summary>
public sealed class UiFonts : IFontMetrics, IDisposable
{
    /// <summary>Atlas size: text is drawn at up to about this many pixels without going soft.</summary>
    private const int AtlasSize = 48;

    private readonly Dictionary<char, float> advances = new(), boldAdvances = new();
    private bool disposed;

    public Font Regular { get; }
    public Font BoldFace { get; }
    /// <summary>No separate bold face was found: bold is drawn twice, a little apart.</summary>
    public bool FauxBold { get; }
    public bool IsFallback { get; }
    public string Description { get; }

    public static int[] Codepoints { get; } = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);            // ASCII, '?' among them
        for (int c = 0xA0; c <= 0xFF; c++) cps.Add(c);        // Latin-1: °, ×, «, », accented letters
        for (int c = 0x400; c <= 0x45F; c++) cps.Add(c);      // Cyrillic with Ё/ё
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x20BD });
        return cps.ToArray();
    }

    public UiFonts(Logger log)
    {
        var regularPath = FindFont("sans", log);
        var boldPath = FindFont("sans:bold", log);
        if (regularPath != null && TryLoad(regularPath, out var regular))
        {
            Regular = regular;
            if (boldPath != null && boldPath != regularPath && TryLoad(boldPath, out var bold)) BoldFace = bold;
            else { BoldFace = regular; FauxBold = true; }
            Description = Path.GetFileName(regularPath) + (FauxBold ? "" : " + " + Path.GetFileName(boldPath));
        }
        else
        {
            log.Warning("UI font: no TrueType sans font could be loaded (is fontconfig with fonts-dejavu-core installed?); using raylib's built-in font, which has no Cyrillic");
            Regular = BoldFace = Raylib.GetFontDefault();
            FauxBold = true;
            IsFallback = true;
            Description = "raylib built-in";
        }
    }

    /// <summary>The font file fontconfig picks for a pattern, or null (with a log line) when it cannot say.</summary>
    public static string? FindFont(string pattern, Logger log)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // read while waiting, so a fontconfig that hangs runs into the time limit instead of holding up the start
            var reading = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { p.Kill(); log.Warning($"UI font: fc-match {pattern} did not answer"); return null; }
            var output = reading.GetAwaiter().GetResult().Trim();
            if (p.ExitCode != 0 || output.Length == 0) { log.Warning($"UI font: fc-match {pattern} found nothing"); return null; }
            if (!File.Exists(output)) { log.Warning($"UI font: fc-match named a missing file for {pattern}"); return null; }
            var ext = Path.GetExtension(output).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf")) { log.Warning($"UI font: {Path.GetFileName(output)} is not a TrueType file"); return null; }
            return output;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"UI font: fontconfig is not available ({ex.Message})");
            return null;
        }
    }

    private static bool TryLoad(string path, out Font font)
    {
        font = Raylib.LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    public Font FontFor(bool bold) => bold && !FauxBold ? BoldFace : Regular;

    /// <summary>Gap raylib adds between characters; the built-in font needs one, TrueType fonts do not.</summary>
    public float Spacing(float size) => IsFallback ? size / 10f : 0f;

    public unsafe float Advance(char c, float size, bool bold)
    {
        var cache = bold && !FauxBold ? boldAdvances : advances;
        if (!cache.TryGetValue(c, out var a))
        {
            var font = FontFor(bold);
            int i = Raylib.GetGlyphIndex(font, c);
            a = font.Glyphs[i].AdvanceX;
            if (a == 0) a = font.Recs[i].Width;
            a /= font.BaseSize;
            cache[c] = a;
        }
        return a * size + Spacing(size) + (bold && FauxBold ? FauxBoldOffset(size) : 0);
    }

    public float LineHeight(float size) => size * 1.2f;

    public static float FauxBoldOffset(float size) => MathF.Max(1f, size / 28f);

    public void Dispose()
    {
        if (disposed || IsFallback) return;
        disposed = true;
        Raylib.UnloadFont(Regular);
        if (!FauxBold) Raylib.UnloadFont(BoldFace);
    }
}
