/*
 * Checks the drawn pictures pixel by pixel: the item icons, the UI sprites and the Painter's
 * primitives. Pictures are compared by the SHA-256 of their pixel bytes, so two count as the same
 * only when every byte agrees. Caching is checked by reference instead, because equal copies would
 * not prove that a texture is shared.
 */
using System.Security.Cryptography;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Art;

public class IconTests
{
    [Fact]
    public void Every_kind_has_a_distinct_visible_icon()
    {
        var seen = new Dictionary<string, ItemType>();
        // Faults are gathered over all kinds and asserted once at the end, so one run names every
        // bad icon.
        var problems = new List<string>();
        foreach (var kind in Enum.GetValues<ItemType>())
        {
            var icon = Icons.Of(kind);
            if (icon.Width != Icons.Size || icon.Height != Icons.Size) problems.Add($"{kind}: {icon.Width}x{icon.Height}");
            // A pixel is four bytes with alpha last, so the scan starts at 3 and steps by 4.
            // Counts from 180 to 4046 of the 4096 pixels pass.
            int opaque = 0;
            for (int i = 3; i < icon.Pixels.Length; i += 4) if (icon.Pixels[i] > 128) opaque++;
            // a readable icon covers a fair part of its square, and never all of it
            if (opaque < 180 || opaque > 64 * 64 - 50) problems.Add($"{kind}: {opaque} opaque pixels");
            var hash = Convert.ToHexString(SHA256.HashData(icon.Pixels));
            if (seen.TryGetValue(hash, out var twin)) problems.Add($"{kind} looks exactly like {twin}");
            else seen[hash] = kind;
        }
        Assert.Empty(problems);
        // A twin is reported but not added, so this counts distinct pictures. Adding a kind to
        // ItemType means raising this number and the record count in KitItemArtTests.
        Assert.Equal(210, seen.Count);
    }

    [Fact]
    public void Icons_are_cached_and_shared_as_sprites()
    {
        Assert.Same(Icons.Of(ItemType.Axe), Icons.Of(ItemType.Axe));
        Assert.Same(Icons.SpriteOf(ItemType.Axe).Texture, Icons.Of(ItemType.Axe));
    }

    [Fact]
    public void Ui_sprites_cover_what_the_windows_ask_for()
    {
        var names = UiSprites.All.Keys.ToHashSet();
        foreach (var n in new[] { "Panel", "Button", "Slot", "SlotSelected", "BarFrame", "BarHealth", "DialFace", "DialFill", "JoystickPad", "JoystickKnob" })
            Assert.Contains(n, names);
        foreach (var s in Enum.GetValues<StatusIcon>()) Assert.Contains("Status" + s, names);
        // the status icons must tell apart at a glance: no two share a picture
        var status = Enum.GetValues<StatusIcon>().Select(s => Convert.ToHexString(SHA256.HashData(UiSprites.All["Status" + s].Texture.Pixels))).ToList();
        Assert.Equal(status.Count, status.Distinct().Count());
        Assert.True(UiSprites.All["Panel"].Border.X > 0, "panels stretch by nine-slice");
    }

    [Fact]
    public void Painter_antialiases_edges_and_keeps_inside_the_image()
    {
        var img = new Image(16, 16);
        var p = new Painter(img);
        p.Circle(8, 8, 5, new Color32(255, 0, 0));
        p.Line(-20, -20, 40, 40, 2, new Color32(0, 255, 0)); // off the edges: clipped, no throw
        Assert.Equal(255, img.GetPixel(8, 8).A);
        // The corner (0, 15) lies far from both the circle and the diagonal line, so it must stay
        // fully transparent.
        Assert.Equal(0, img.GetPixel(0, 15).A);
        // pixels on the rim are partly covered
        var rim = Enumerable.Range(0, 16).Select(x => img.GetPixel(x, 3).A).Where(a => a is > 0 and < 255);
        // Row 3 is the circle's top edge (centre 8 minus radius 5), where coverage is partial.
        Assert.NotEmpty(rim);
    }
}
