/*
 * Keeps colours as floats for calculation and as bytes for pixels, and converts between the two.
 * FromBytes divides by 255 and ToByte multiplies back, rounds and clamps, so floats outside 0…1
 * survive the arithmetic and are cut only on the way to Color32. TryParse yields the float form,
 * going through FromBytes for hex text. Both types are immutable, so each operation returns a new
 * value.
 */
using System.Globalization;
using System.Numerics;

namespace Driftwood.Platform;

/// <summary>A linear RGBA colour with components 0…1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a few colour names; false when it cannot.</summary>
    public static bool TryParse(string text, out Color c)
    {
        // A false result leaves white in c.
        c = White;
        if (string.IsNullOrEmpty(text)) return false;
        var t = text.Trim();
        switch (t.ToLowerInvariant())
        {
            case "white": c = White; return true;
            case "black": c = Black; return true;
            case "red": c = Red; return true;
            // Half green, unlike the Green field; "lime" is the name that gives the full one.
            case "green": c = new Color(0, 0.5f, 0); return true;
            case "blue": c = Blue; return true;
            case "yellow": c = Yellow; return true;
            case "grey":
            case "gray": c = Gray; return true;
            case "orange": c = new Color(1, 0.65f, 0); return true;
            case "cyan": c = new Color(0, 1, 1); return true;
            case "magenta": c = new Color(1, 0, 1); return true;
            case "lime": c = Green; return true;
            case "brown": c = new Color(0.65f, 0.16f, 0.16f); return true;
        }
        if (t[0] != '#' || (t.Length != 7 && t.Length != 9)) return false;
        if (!uint.TryParse(t.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and gain an opaque one: "#FF8000"
        // reads as 0x00FF8000 and becomes 0xFF8000FF, the layout eight digits already have.
        if (t.Length == 7) v = (v << 8) | 0xFF;
        c = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public Color WithAlpha(float a) => this with { A = a };
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales the colour channels only; alpha stays as in a, and nothing is clamped.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);
    public Vector4 ToVector4() => new(R, G, B, A);
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));
    /// <summary>
    /// The clamp must precede the byte cast, which would wrap: 1.2 gives 306, cut to 255 instead of
    /// becoming 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>An 8-bit RGBA colour (vertex colours, image pixels).</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
