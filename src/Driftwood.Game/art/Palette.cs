/*
 * Holds the shared named colours and the small functions that derive shades from them. Nature
 * builds its meshes from both, and Painter's vertical gradient runs on Mix. The fields are fixed
 * at start-up, so changing one recolours whatever refers to it.
 */
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>The kit's colours: warm, slightly muted, so flat shading reads well at noon and at dusk.</summary>
public static class Palette
{
    /// <summary>
    /// Reads 0xRRGGBB; each cast keeps the low eight bits, so 0x6B4A2F gives 107, 74, 47.
    /// </summary>
    public static Color32 Rgb(int hex) => new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

    /// <summary>
    /// Linear in all four channels, dropping fractions. t is not clamped: keep it within 0 to 1, as
    /// Vertical does, or a channel may leave the byte range.
    /// </summary>
    public static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>
    /// k is the share of brightness kept, so smaller is darker: 200 becomes 150 at 0.75. Alpha is
    /// unchanged.
    /// </summary>
    public static Color32 Darker(Color32 c, float k = 0.75f) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
    /// <summary>
    /// Here k is the share of the way to pure white, so larger is lighter: 100 becomes 146 at 0.3.
    /// </summary>
    public static Color32 Lighter(Color32 c, float k = 0.3f) => Mix(c, new Color32(255, 255, 255), k);

    /// <summary>
    /// Static fields initialise in the order written, so a colour derived from another must stand
    /// below it.
    /// </summary>
    public static readonly Color32 Bark = Rgb(0x6B4A2F);
    public static readonly Color32 BarkDark = Rgb(0x4E3522);
    public static readonly Color32 BirchBark = Rgb(0xE8E2D0);
    public static readonly Color32 Leaf = Rgb(0x4F9A3A);
    /// <summary>
    /// Set by hand: Darker(Leaf) would give 59, 115, 43, and changing Leaf leaves this as it is.
    /// </summary>
    public static readonly Color32 LeafDark = Rgb(0x2F6E34);
    public static readonly Color32 LeafLight = Rgb(0x86C04A);
    public static readonly Color32 Pine = Rgb(0x2E6B48);
    public static readonly Color32 PalmLeaf = Rgb(0x5CA83E);
    public static readonly Color32 Autumn = Rgb(0xD08A2E);
    public static readonly Color32 Granite = Rgb(0x8C8A84);
    public static readonly Color32 GraniteDark = Rgb(0x6C6A66);
    public static readonly Color32 Sandstone = Rgb(0xB89C74);
    public static readonly Color32 Moss = Rgb(0x6E8F3E);
    public static readonly Color32 Wood = Rgb(0xA8743F);
    public static readonly Color32 WoodLight = Rgb(0xC8975A);
    public static readonly Color32 WoodDark = Rgb(0x7A5230);
    public static readonly Color32 Plank = Rgb(0xB98550);
    public static readonly Color32 StoneWall = Rgb(0x9C9890);
    public static readonly Color32 StoneLight = Rgb(0xBDB8AD);
    public static readonly Color32 Mortar = Rgb(0x77736C);
    public static readonly Color32 Thatch = Rgb(0xC9A65A);
    public static readonly Color32 RoofTile = Rgb(0xA44A35);
    public static readonly Color32 Metal = Rgb(0x9BA3AB);
    public static readonly Color32 MetalDark = Rgb(0x5A6169);
    public static readonly Color32 Iron = Rgb(0x6E757C);
    public static readonly Color32 Gold = Rgb(0xE8B83A);
    public static readonly Color32 Flame = Rgb(0xFF9A2E);
    public static readonly Color32 FlameCore = Rgb(0xFFE27A);
    public static readonly Color32 Linen = Rgb(0xD9D2C0);
    public static readonly Color32 Rope = Rgb(0xC4A470);
    public static readonly Color32 Black = Rgb(0x2A2A2E);
    /// <summary>
    /// Off-white; Lighter heads for 255, 255, 255 instead.
    /// </summary>
    public static readonly Color32 White = Rgb(0xF4F1EA);
    public static readonly Color32 Red = Rgb(0xC8423A);
    public static readonly Color32 Blue = Rgb(0x3C6FB4);
    public static readonly Color32 Sky = Rgb(0x8EC5E8);
    public static readonly Color32 Water = Rgb(0x3E8FC0);
    public static readonly Color32 Glass = Rgb(0xA9D8EE);
    public static readonly Color32 Sand = Rgb(0xE0CD95);
    public static readonly Color32 Grass = Rgb(0x6DAA45);
    public static readonly Color32 Dirt = Rgb(0x7C5A3A);
    public static readonly Color32 Skin = Rgb(0xE9B98F);
    public static readonly Color32 Pink = Rgb(0xE89AAE);
    /// <summary>
    /// Whole and distant flowers both use it, so they change together.
    /// </summary>
    public static readonly Color32 Yellow = Rgb(0xF2CF3E);
    public static readonly Color32 Purple = Rgb(0x8A5BB8);
    public static readonly Color32 Orange = Rgb(0xE98A2C);
    public static readonly Color32 Green = Rgb(0x4FA046);
    public static readonly Color32 Teal = Rgb(0x2FA39A);
}
