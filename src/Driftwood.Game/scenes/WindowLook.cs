using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>
/// The one look every window of play shares: the world dimmed behind it, a rounded dark panel with a
/// title, and rounded buttons that light up under the pointer and sink when pressed.
/// </summary>
/// <summary>What a window opened by a key of its own does this frame.</summary>
public enum KeyWindowStep { None, Open, Close, Shown }

public static class WindowLook
{
    /// <summary>
    /// A window with a key of its own (M, B): the key opens it from play only — never over the pause window, a
    /// box, the backpack or a question — and the key or Esc closes it while it is on top; Shown while it stays.
    /// </summary>
    public static KeyWindowStep KeyStep(GameRuntime rt, SceneObject? window, string action)
    {
        var top = UiSystem.Of(rt).TopWindow;
        if (window is { ActiveSelf: true })
            return top == window && (Input.GetButtonDown("Pause") || Input.GetButtonDown(action)) ? KeyWindowStep.Close : KeyWindowStep.Shown;
        return Input.GetButtonDown(action) && top == null && Inventory.InventoryWindows.Instance is not { AnyOpen: true }
            ? KeyWindowStep.Open : KeyWindowStep.None;
    }

    public enum Tone { Go, Plain, Stop }

    public static readonly Color Ink = Color.FromBytes(0xF4, 0xF1, 0xE8);
    public static readonly Color SoftInk = Color.FromBytes(0xC9, 0xCF, 0xD6);
    public static readonly Color Dim = Color.Black.WithAlpha(0.62f);

    private static readonly Lazy<Dictionary<Tone, Sprite>> buttons = new(() => new()
    {
        // painted a step lighter than they rest at: the resting tint darkens them, the pointer takes it off
        [Tone.Go] = Sliced(UiSprites.Button(160, 64, color: Color32Of(0x5DB551)), "WindowButtonGo"),
        [Tone.Plain] = Sliced(UiSprites.Button(160, 64, color: Color32Of(0x5E7890)), "WindowButtonPlain"),
        [Tone.Stop] = Sliced(UiSprites.Button(160, 64, color: Color32Of(0xD15747)), "WindowButtonStop"),
    });

    /// <summary>The tints of a window button: a white sprite cannot be lit by a tint above one, so it rests darker.</summary>
    public static readonly Color ButtonRest = new(0.85f, 0.85f, 0.85f);
    public static readonly Color ButtonLit = Color.White;
    public static readonly Color ButtonDown = new(0.7f, 0.7f, 0.7f);

    private static Sprite Sliced(Image img, string name) => new(img, name) { Border = new Vector4(18) };
    private static Color32 Color32Of(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    /// <summary>The dimmed screen behind a window; it also takes every click that misses the panel.</summary>
    public static UiImage Dimmer(SceneObject parent, string name) => UiFactory.FillImage(parent, name, Dim);

    /// <summary>A rounded, opaque panel: the world never shows through a window.</summary>
    public static UiImage Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = UiFactory.Image(parent, name, Color.White, anchor, position, size, UiSprites.All["DarkPanel"]);
        img.Type = ImageType.Sliced;
        // a soft shadow under the panel lifts it off the dimmed world
        var shadow = UiFactory.Image(parent, name + "Shadow", Color.Black.WithAlpha(0.35f), anchor, position + new Vector2(0, -10), size + new Vector2(16, 16), UiSprites.All["DarkPanel"]);
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        shadow.Transform.SiblingIndex = img.Transform.SiblingIndex;
        return img;
    }

    /// <summary>A bold title along the top of a panel, with a thin rule under it.</summary>
    public static UiText Title(SceneObject panel, string name, string text, float height = 96)
    {
        var r = UiFactory.Rect(panel, name, new(0.5f, 1), new(0, -14), new(0, height), pivot: new(0.5f, 1));
        r.AnchorMin = new(0, 1); r.AnchorMax = new(1, 1); r.SizeDelta = new(-60, height);
        var t = r.Object.AddComponent<UiText>();
        t.Text = "<b>" + text + "</b>"; t.FontSize = 52; t.Color = Ink; t.Alignment = TextAnchor.MiddleCenter;
        t.OutlineColor = Color.Black.WithAlpha(0.5f);
        var rule = UiFactory.Image(panel, name + "Rule", Color.White.WithAlpha(0.12f), new(0.5f, 1), new(0, -14 - height - 4), Vector2.Zero);
        rule.Rect.AnchorMin = new(0, 1); rule.Rect.AnchorMax = new(1, 1); rule.Rect.SizeDelta = new(-80, 3);
        rule.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred label that lights under the pointer.</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Tone tone, float fontSize = 40)
    {
        var b = UiFactory.Button(parent, name, label, anchor, position, size, Color.White, Ink, fontSize);
        var img = (UiImage)b.TargetGraphic!;
        img.Sprite = buttons.Value[tone];
        img.Type = ImageType.Sliced;
        b.NormalColor = ButtonRest;
        b.HighlightedColor = ButtonLit;
        b.PressedColor = ButtonDown;
        var text = b.Object.Transform.Find("Text")!.Object.GetComponent<UiText>()!;
        text.Bold = true;
        text.OutlineColor = Color.Black.WithAlpha(0.45f);
        // the label sits a little above the button's darker lower lip
        UiRect.Of(text.Object).Stretch(12, 14, 12, 6);
        return b;
    }
}
