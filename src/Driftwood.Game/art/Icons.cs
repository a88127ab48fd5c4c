using System.Collections.Concurrent;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Art;

/// <summary>
/// The 64 × 64 inventory icon of every item kind, rendered from the kind's own model so the picture in
/// the backpack is the thing in the world. Long tools lie on the diagonal, guns show their side,
/// creatures and characters turn three-quarters to the viewer.
/// </summary>
public static class Icons
{
    public const int Size = 64;

    private static readonly ConcurrentDictionary<ItemType, Lazy<Image>> cache = new();
    private static readonly ConcurrentDictionary<ItemType, Sprite> sprites = new();

    public static Image Of(ItemType kind) => cache.GetOrAdd(kind, k => new Lazy<Image>(() => Paint(k))).Value;

    public static Sprite SpriteOf(ItemType kind) => sprites.GetOrAdd(kind, k => new Sprite(Of(k), k.ToString()));

    public static ModelRenderer.View ViewOf(ItemType kind)
    {
        if (HeldItems.IsGun(kind)) return new(YawDegrees: -90, PitchDegrees: 8, RollDegrees: kind is ItemType.Pistol or ItemType.Pistol_01 ? 0 : 30);
        if (kind == ItemType.Bow) return new(YawDegrees: -90, PitchDegrees: 0, RollDegrees: -40);
        if (kind == ItemType.FishingPole) return new(YawDegrees: -90, PitchDegrees: 10, RollDegrees: 10);
        if (kind == ItemType.Arrow) return new(YawDegrees: 0, PitchDegrees: 0, RollDegrees: -45);
        if (kind is ItemType.Fists) return new(YawDegrees: -150, PitchDegrees: 20);
        if (HeldItems.Kinds.Contains(kind) && kind is not (ItemType.MagicCrystal or ItemType.Flashlight)) return new(YawDegrees: 0, PitchDegrees: 12, RollDegrees: -45);
        if (kind == ItemType.BotHuman) return new(YawDegrees: -115, PitchDegrees: 12, Zoom: 1.05f);
        if (Creatures.Kinds.Contains(kind)) return new(YawDegrees: -120, PitchDegrees: 18);
        // skins differ by face, hair and clothes: show them from the waist up
        if (Characters.IsSkin(kind)) return new(YawDegrees: -155, PitchDegrees: 8, Zoom: 1.75f, Offset: new System.Numerics.Vector2(0, 0.36f));
        if (kind is ItemType.Map or ItemType.Newspaper or ItemType.Daybook) return new(YawDegrees: -160, PitchDegrees: 20);
        if ((int)kind is >= 1022 and <= 1027) return new(YawDegrees: -145, PitchDegrees: 45);
        if (kind is ItemType.BFloor or ItemType.BFloor1 or ItemType.BFloor2) return new(YawDegrees: -145, PitchDegrees: 38);
        return new ModelRenderer.View();
    }

    private static Image Paint(ItemType kind)
    {
        var img = ModelRenderer.Render(ArtKit.ModelOf(kind), Size, ViewOf(kind));
        img.Name = kind.ToString();
        return img;
    }

    /// <summary>Every kind's icon on one sheet, in value order, on a slot and with its name under it (for checking by eye).</summary>
    public static Image Sheet(int columns = 14, bool names = true)
    {
        var kinds = Enum.GetValues<ItemType>().OrderBy(k => (int)k).ToArray();
        int cellW = names ? 106 : Size + 8, cellH = names ? Size + 22 : Size + 8;
        int rows = (kinds.Length + columns - 1) / columns;
        var sheet = new Image(columns * cellW, rows * cellH, "IconSheet");
        sheet.Fill(new Color32(46, 52, 60));
        var p = new Painter(sheet);
        var slot = UiSprites.Slot(Size + 4);
        for (int i = 0; i < kinds.Length; i++)
        {
            int cx = (i % columns) * cellW, y = (i / columns) * cellH + 2;
            int x = cx + (cellW - Size - 4) / 2;
            p.Stamp(slot, x, y, Size + 4, Size + 4);
            p.Stamp(Of(kinds[i]), x + 2, y + 2, Size, Size);
            if (names)
            {
                var label = kinds[i].ToString();
                TinyFont.Draw(sheet, label, cx + (cellW - TinyFont.Width(label)) / 2, y + Size + 8, new Color32(236, 230, 214));
            }
        }
        return sheet;
    }
}
