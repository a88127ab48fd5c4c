/*
 * Draws the interface's images in code and hands them out by name. Each drawing method makes a new
 * Image and paints it from the back layer to the front, so the order of the painter calls is the
 * stacking order. The first read of the sprite dictionary runs these methods once with their
 * default sizes, wraps the results as sprites and keeps them. Later reads share those same
 * sprites, so a change made to one shows wherever it is used.
 */
using Driftwood.Game.Core;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>
/// Member names become sprite keys ("Status" + name), so renaming one changes the key its users
/// must ask for. A new member also needs its own badge colour and drawing case in Status, or it
/// gets the LowOxygen colour and no symbol.
/// </summary>
public enum StatusIcon { Hunger, Thirst, Cold, LowHealth, LowEnergy, LowOxygen }

/// <summary>
/// The sprites the windows are made of: panels, buttons, slots, bars, the craft dial, the joystick and
/// the status icons. Panels, buttons and slots carry nine-slice borders so one image stretches to any size.
/// </summary>
public static class UiSprites
{
    private static readonly Color32 Edge = Rgb(0x2E2620);
    private static readonly Color32 PanelTop = Rgb(0xE9DCC0), PanelBottom = Rgb(0xD2BF98);

    public static Image Panel(int size = 96)
    {
        var img = new Image(size, size, "Panel");
        var p = new Painter(img);
        p.RoundRect(0, 0, size, size, 14, Edge);
        // The gradient runs over the same 3 to size - 3 span as the rectangle it fills, so both
        // end colours land on its edges.
        p.RoundRect(3, 3, size - 6, size - 6, 11, Painter.Vertical(PanelTop, PanelBottom, 3, size - 3));
        p.RoundRect(7, 7, size - 14, size - 14, 8, new Color32(255, 255, 255, 28));
        return img;
    }

    public static Image DarkPanel(int size = 96)
    {
        var img = new Image(size, size, "DarkPanel");
        var p = new Painter(img);
        p.RoundRect(0, 0, size, size, 14, new Color32(20, 22, 26, 235));
        p.RoundRect(2, 2, size - 4, size - 4, 12, Painter.Vertical(new Color32(58, 64, 74, 230), new Color32(36, 40, 48, 230), 2, size - 2));
        return img;
    }

    /// <summary>
    /// The face moves down 2 pixels when pressed, and the dark lip under it is left out. At height
    /// 48 the raised face covers 2 to 44 with the lip over 40 to 46, while the pressed face covers
    /// 4 to 46, so both states end on the same line.
    /// </summary>
    public static Image Button(int width = 128, int height = 48, bool pressed = false, Color32? color = null)
    {
        var c = color ?? Rgb(0x5FA04A);
        // The image name ignores the colour: the red and blue buttons are also called "Button"
        // here, and only their sprite names tell them apart.
        var img = new Image(width, height, pressed ? "ButtonPressed" : "Button");
        var p = new Painter(img);
        p.RoundRect(0, 0, width, height, 12, Edge);
        float lift = pressed ? 2 : 0;
        p.RoundRect(2, 2 + lift, width - 4, height - 6, 10, Painter.Vertical(Lighter(c, pressed ? 0.05f : 0.25f), c, 2, height - 4));
        if (!pressed) p.RoundRect(2, height - 8, width - 4, 6, 4, Darker(c, 0.65f));
        p.RoundRect(8, 5 + lift, width - 16, (height - 10) * 0.35f, 6, new Color32(255, 255, 255, 50));
        return img;
    }

    public static Image Slot(int size = 72, bool selected = false)
    {
        var img = new Image(size, size, selected ? "SlotSelected" : "Slot");
        var p = new Painter(img);
        p.RoundRect(0, 0, size, size, 9, selected ? Rgb(0xF2C94A) : new Color32(24, 22, 20, 220));
        p.RoundRect(3, 3, size - 6, size - 6, 7, Painter.Vertical(new Color32(92, 84, 74, 210), new Color32(64, 58, 52, 210), 3, size - 3));
        p.RoundRect(5, 5, size - 10, (size - 10) * 0.45f, 5, new Color32(255, 255, 255, 16));
        return img;
    }

    /// <summary>A bar frame and its fill (drawn with a fill amount on top of the frame).</summary>
    public static (Image frame, Image fill) Bar(Color32 fill, int width = 160, int height = 20)
    {
        // Frame and fill have the same pixel size, so they line up when stacked. The fill starts 2
        // pixels in, which leaves the frame's edge visible round it.
        var frame = new Image(width, height, "BarFrame");
        var p = new Painter(frame);
        p.RoundRect(0, 0, width, height, height / 2f, Edge);
        p.RoundRect(2, 2, width - 4, height - 4, height / 2f - 2, new Color32(60, 54, 50));
        var f = new Image(width, height, "BarFill");
        var q = new Painter(f);
        q.RoundRect(2, 2, width - 4, height - 4, height / 2f - 2, Painter.Vertical(Lighter(fill, 0.3f), Darker(fill, 0.8f), 2, height - 2));
        q.RoundRect(6, 4, width - 12, (height - 8) * 0.4f, 3, new Color32(255, 255, 255, 60));
        return (frame, f);
    }

    /// <summary>The craft dial: a ring face; the fill image is the same ring in colour, filled radially.</summary>
    public static (Image face, Image fill) Dial(int size = 128)
    {
        float c = size / 2f;
        var face = new Image(size, size, "DialFace");
        var p = new Painter(face);
        p.Circle(c, c, c, Edge);
        p.Circle(c, c, c - 3, Rgb(0x4A4238));
        p.Circle(c, c, c * 0.62f, Edge);
        // For size 128 the centre disc spans about 26.3 to 101.7, and the gradient runs from 25.6
        // to 102.4, so it just covers the disc.
        p.Circle(c, c, c * 0.62f - 2, Painter.Vertical(PanelTop, PanelBottom, c * 0.4f, c * 1.6f));
        // Twelve ticks, 30 degrees apart and 2 degrees wide; the first runs from -1 to 1, so a
        // negative angle is passed.
        for (int i = 0; i < 12; i++) p.Pie(c, c, c - 5, i * 30 - 1, i * 30 + 1, new Color32(255, 255, 255, 60), c * 0.7f);
        var fill = new Image(size, size, "DialFill");
        var q = new Painter(fill);
        q.Ring(c, c, c - 4, c * 0.36f, Rgb(0x6CC24A));
        q.Ring(c, c, c - 4, 4, new Color32(255, 255, 255, 70));
        return (face, fill);
    }

    public static (Image pad, Image knob) Joystick(int size = 192)
    {
        float c = size / 2f;
        var pad = new Image(size, size, "JoystickPad");
        var p = new Painter(pad);
        p.Circle(c, c, c, new Color32(20, 20, 24, 110));
        p.Ring(c, c, c - 2, 4, new Color32(255, 255, 255, 120));
        foreach (var a in new[] { 0f, 90f, 180f, 270f })
        {
            // Angles run clockwise from straight up, because y grows downwards: 0 gives (0, -1)
            // and 90 gives (1, 0).
            float r = a * MathF.PI / 180f, dx = MathF.Sin(r), dy = -MathF.Cos(r);
            float tx = c + dx * (c - 16), ty = c + dy * (c - 16);
            // The tip lies 8 pixels further out and the two base corners 9 to each side, along the
            // perpendicular (-dy, dx). At size 192 the upper arrow has its tip at (96, 8) and its
            // base corners at (105, 16) and (87, 16).
            p.Polygon(new Color32(255, 255, 255, 140), tx + dx * 8, ty + dy * 8, tx - dy * 9, ty + dx * 9, tx + dy * 9, ty - dx * 9);
        }
        int k = size / 2;
        var knob = new Image(k, k, "JoystickKnob");
        var q = new Painter(knob);
        q.Circle(k / 2f, k / 2f, k / 2f, new Color32(30, 30, 34, 180));
        q.Circle(k / 2f, k / 2f, k / 2f - 3, Painter.Vertical(new Color32(250, 250, 250, 230), new Color32(190, 196, 204, 230), 0, k));
        return (pad, knob);
    }

    public static Image Status(StatusIcon icon, int size = 64)
    {
        var img = new Image(size, size, icon.ToString());
        var p = new Painter(img);
        // The symbols are laid out on a 64-pixel grid, and s scales each coordinate and stroke to
        // the requested size.
        float s = size / 64f, c = size / 2f;
        var badge = icon switch
        {
            StatusIcon.Hunger => Rgb(0xD88A2E), StatusIcon.Thirst => Rgb(0x2F8AD8), StatusIcon.Cold => Rgb(0x7AC8E8),
            StatusIcon.LowHealth => Rgb(0xD83A3A), StatusIcon.LowEnergy => Rgb(0xE8C83A), _ => Rgb(0x4AB8B0),
        };
        p.Circle(c, c, c, Edge);
        p.Circle(c, c, c - 3 * s, Painter.Vertical(Lighter(badge, 0.25f), Darker(badge, 0.8f), 0, size));
        var w = new Color32(255, 255, 255);
        switch (icon)
        {
            case StatusIcon.Hunger: // a drumstick
                p.Ellipse(27 * s, 28 * s, 14 * s, 10 * s, -40, w);
                p.Line(34 * s, 35 * s, 45 * s, 46 * s, 6 * s, w);
                p.Circle(46 * s, 44 * s, 4 * s, w); p.Circle(44 * s, 49 * s, 4 * s, w);
                break;
            case StatusIcon.Thirst: // a drop
                p.Circle(c, 38 * s, 13 * s, w);
                // The triangle's base sits 6 units above the circle's centre, where a circle of
                // radius 13 is about 11.5 wide to each side, so the two outlines meet without a
                // step.
                p.Polygon(w, c, 12 * s, c + 11.5f * s, 32 * s, c - 11.5f * s, 32 * s);
                p.Ellipse(c - 5 * s, 38 * s, 3 * s, 5 * s, 0, Lighter(badge, 0.5f));
                break;
            case StatusIcon.Cold: // a snowflake
                // Three strokes through the centre, 60 degrees apart, give the six arms.
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI / 3, dx = MathF.Cos(a) * 20 * s, dy = MathF.Sin(a) * 20 * s;
                    p.Line(c - dx, c - dy, c + dx, c + dy, 4 * s, w);
                }
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3, ex = c + MathF.Cos(a) * 13 * s, ey = c + MathF.Sin(a) * 13 * s;
                    // The two barbs lean 0.9 radians, about 52 degrees, to either side of the arm.
                    // They start 13 units out and end about 16.7 along it, short of the arm's tip
                    // at 20.
                    float a1 = a + 0.9f, a2 = a - 0.9f;
                    p.Line(ex, ey, ex + MathF.Cos(a1) * 6 * s, ey + MathF.Sin(a1) * 6 * s, 3 * s, w);
                    p.Line(ex, ey, ex + MathF.Cos(a2) * 6 * s, ey + MathF.Sin(a2) * 6 * s, 3 * s, w);
                }
                break;
            case StatusIcon.LowHealth: // a cracked heart
                p.Circle(24 * s, 26 * s, 10 * s, w); p.Circle(40 * s, 26 * s, 10 * s, w);
                // At y = 29 the lobes reach out to about 14.5 and 49.5, which are the triangle's
                // upper corners, so the sides run on smoothly.
                p.Polygon(w, 14.5f * s, 29 * s, 49.5f * s, 29 * s, c, 50 * s);
                // The crack uses the badge's base colour over the white heart, so it must be
                // painted after it.
                p.Path(3 * s, badge, new System.Numerics.Vector2(c, 20 * s), new System.Numerics.Vector2(28 * s, 30 * s), new System.Numerics.Vector2(35 * s, 34 * s), new System.Numerics.Vector2(30 * s, 44 * s));
                break;
            case StatusIcon.LowEnergy: // a lightning bolt
                // The corners go round the outline in order. It bends inwards at (30, 35) and (34,
                // 27), so the bolt needs a polygon fill that copes with concave shapes.
                p.Polygon(w, 36 * s, 10 * s, 18 * s, 35 * s, 30 * s, 35 * s, 26 * s, 54 * s, 46 * s, 27 * s, 34 * s, 27 * s);
                break;
            case StatusIcon.LowOxygen: // bubbles
                p.Ring(26 * s, 38 * s, 11 * s, 3.5f * s, w);
                p.Ring(42 * s, 24 * s, 7 * s, 3 * s, w);
                p.Ring(40 * s, 45 * s, 4.5f * s, 2.5f * s, w);
                p.Circle(22 * s, 34 * s, 2.5f * s, w);
                break;
        }
        return img;
    }

    /// <summary>Named sprites the windows ask for; nine-slice borders set where the image stretches.</summary>
    public static IReadOnlyDictionary<string, Sprite> All => all.Value;

    private static readonly Lazy<Dictionary<string, Sprite>> all = new(() =>
    {
        var d = new Dictionary<string, Sprite>();
        // Assigning through the indexer replaces an existing entry instead of throwing, which the
        // bar loop below relies on. The border is the same on all four sides, and 0 means no
        // nine-slice margin.
        void Add(string name, Image img, float border = 0) => d[name] = new Sprite(img, name) { Border = new System.Numerics.Vector4(border) };
        // A border must be at least as wide as the corner radius, or the rounded corners stretch:
        // 20 against 14 here, 16 against 12 for buttons and 12 against 9 for slots.
        Add("Panel", Panel(), 20);
        Add("DarkPanel", DarkPanel(), 20);
        Add("Button", Button(), 16);
        Add("ButtonPressed", Button(pressed: true), 16);
        Add("ButtonRed", Button(color: Rgb(0xC8483A)), 16);
        Add("ButtonBlue", Button(color: Rgb(0x3A7AC8)), 16);
        Add("Slot", Slot(), 12);
        Add("SlotSelected", Slot(selected: true), 12);
        // The Health, Energy, Food, Water and Oxygen colours repeat the badge colours in Status,
        // so change both to keep a bar and its icon alike.
        foreach (var (name, col) in new[] { ("Health", Rgb(0xD83A3A)), ("Energy", Rgb(0xE8C83A)), ("Food", Rgb(0xD88A2E)), ("Water", Rgb(0x2F8AD8)), ("Oxygen", Rgb(0x4AB8B0)), ("Warmth", Rgb(0xE86A2A)), ("Progress", Rgb(0x6CC24A)) })
        {
            var (frame, fill) = Bar(col);
            // The frame doesn't depend on the bar's colour, so storing it again on each pass
            // leaves an equal image under the one key.
            Add("BarFrame", frame, 10);
            Add("Bar" + name, fill, 10);
        }
        var (face, dialFill) = Dial();
        Add("DialFace", face); Add("DialFill", dialFill);
        var (pad, knob) = Joystick();
        Add("JoystickPad", pad); Add("JoystickKnob", knob);
        foreach (var s in Enum.GetValues<StatusIcon>()) Add("Status" + s, Status(s));
        return d;
    });
}
