/*
 * Builds a slider and an on/off toggle out of plain images, borrowing the resting and lit tints
 * from WindowLook so that they match its buttons. Both share sprites that are painted on first use
 * and then kept. Toggle and Show are tied together by the child named "State", which Show looks up
 * to correct the wording after a silent change.
 */
using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>The settings' controls in the windows' look: a slider with a lit fill and a round knob, and an on/off box.</summary>
public static class WindowWidgets
{
    public static readonly Color Track = Color.FromBytes(0x1B, 0x23, 0x2A);
    public static readonly Color Fill = Color.FromBytes(0x5D, 0xB5, 0x51);
    public static readonly Color Warn = Color.FromBytes(0xF0, 0x9A, 0x3E);

    private static readonly Lazy<Sprite> Knob = new(() =>
    {
        var img = new Image(48, 48, "SliderKnob");
        // Two full circles, since each radius is half its side: a dark one of 48 and a light one
        // of 40 set in by 4, leaving a rim 4 pixels wide.
        new Painter(img).RoundRect(0, 0, 48, 48, 24, new Color32(60, 70, 80, 255)).RoundRect(4, 4, 40, 40, 20, new Color32(245, 242, 232, 255));
        return new Sprite(img, "SliderKnob");
    });

    private static readonly Lazy<Sprite> Rounded = new(() =>
    {
        var img = new Image(32, 32, "RoundedBar");
        new Painter(img).RoundRect(0, 0, 32, 32, 12, new Color32(255, 255, 255, 255));
        // The border equals the corner radius, so slicing stretches only the straight parts and
        // the corners stay round at different widths.
        return new Sprite(img, "RoundedBar") { Border = new Vector4(12) };
    });

    /// <summary>A horizontal slider: the object itself is the track that takes the pointer.</summary>
    public static UiSlider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, bool whole)
    {
        var track = UiFactory.Image(parent, name, Track, anchor, position, size, Rounded.Value);
        track.Type = ImageType.Sliced;
        // Inset by 4 so that a margin of the track shows around the fill.
        var area = UiFactory.Fill(track.Object, "FillArea", 4);
        var fill = UiFactory.FillImage(area.Object, "Fill", Fill);
        fill.Sprite = Rounded.Value;
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        var handleArea = UiFactory.Fill(track.Object, "HandleArea");
        // The knob is 14 units larger than the track is tall, so a track of 24 gets a knob of 38
        // that stands out 7 on either side.
        var handle = UiFactory.Image(handleArea.Object, "Handle", Color.White, new(0, 0.5f), Vector2.Zero, new(size.Y + 14, size.Y + 14), Knob.Value);
        handle.RaycastTarget = false;
        var s = track.Object.AddComponent<UiSlider>();
        // The state tints go to the knob, not to the track that receives the pointer.
        s.TargetGraphic = handle;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.FillRect = fill.Rect;
        s.HandleRect = handle.Rect;
        s.NormalColor = WindowLook.ButtonRest;
        s.HighlightedColor = new Color(0.75f, 1f, 0.75f);
        s.PressedColor = WindowLook.ButtonLit;
        return s;
    }

    /// <summary>An on/off box with a green mark inside while on, and its state in words beside it.</summary>
    public static UiToggle Toggle(SceneObject parent, string name, Vector2 anchor, Vector2 position, float side)
    {
        var box = UiFactory.Image(parent, name, Color.White, anchor, position, new(side, side), UiSprites.All["Slot"]);
        box.Type = ImageType.Sliced;
        // The inset grows with the box: a side of 50 leaves 10 at each edge and a mark of 30.
        var mark = UiFactory.FillImage(box.Object, "Checkmark", Fill, side * 0.2f);
        mark.Sprite = Rounded.Value;
        mark.Type = ImageType.Sliced;
        mark.RaycastTarget = false;
        var words = UiFactory.Text(box.Object, "State", "Off", 30, WindowLook.SoftInk, TextAnchor.MiddleLeft);
        // Anchored to the box's right edge with its pivot on the left, so the words start outside
        // the box, 0.35 of a side away.
        words.Rect.Place(new(1, 0.5f), new(side * 0.35f, 0), new(120, side), new(0, 0.5f));
        var t = box.Object.AddComponent<UiToggle>();
        t.Checkmark = mark;
        t.NormalColor = WindowLook.ButtonRest;
        t.HighlightedColor = WindowLook.ButtonLit;
        t.OnValueChanged.Add(on => words.Text = on ? "On" : "Off");
        // Matches the initial "Off" wording, as no handler has run yet.
        mark.Enabled = false;
        return t;
    }

    /// <summary>Shows the toggle's state without running its handlers (filling the window from the settings).</summary>
    public static void Show(UiToggle t, bool on)
    {
        // The silent setter skips the handler that updates the words, so they are rewritten by
        // hand below; a toggle without a "State" child just has no words to change.
        t.SetIsOnWithoutNotify(on);
        var words = t.Object.Transform.Find("State")?.Object.GetComponent<UiText>();
        if (words != null) words.Text = on ? "On" : "Off";
    }
}
