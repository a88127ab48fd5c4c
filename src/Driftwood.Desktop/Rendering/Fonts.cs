using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// The sans font for every text the window prints, found through fontconfig and loaded with Latin,
/// Cyrillic and the game's symbols; raylib's built-in font when none is found.
/// </summary>
public static class Fonts
{
    private static Font? main;
    private static bool loaded;

    /// <summary>Glyph size the atlas is rendered at; text drawn near it stays crisp.</summary>
    public const int AtlasSize = 48;

    public static Font Main => main ?? GetFontDefault();
    public static bool IsFallback => main == null;

    internal static void Load(Platform.Logger log)
    {
        if (loaded) return;
        loaded = true;
        var path = FindSansFont();
        if (path == null || !File.Exists(path))
        {
            log.Warning("No TrueType sans font was found (fontconfig's fc-match); text uses the built-in font, which has no Cyrillic.");
            return;
        }
        var cps = Codepoints();
        var f = LoadFontEx(path, AtlasSize, cps, cps.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            log.Warning($"The font {path} could not be loaded; text uses the built-in font.");
            return;
        }
        SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        main = f;
    }

    internal static void Unload()
    {
        if (main is { } f) UnloadFont(f);
        main = null;
        loaded = false;
    }

    private static int[] Codepoints() =>
        Enumerable.Range(32, 95)                       // ASCII, '?' included for glyphs we lack
            .Concat(Enumerable.Range(0xA0, 0x60))      // Latin-1: °, ×, accented letters
            .Concat(Enumerable.Range(0x400, 0x60))     // Cyrillic
            .Concat(new[] { 0x2014, 0x2013, 0x2116, 0x2022, 0x2026, 0x2190, 0x2192, 0x2191, 0x2193, 0x20BD })
            .Distinct().ToArray();

    private static string? FindSansFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", "sans" })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            text = text.Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
