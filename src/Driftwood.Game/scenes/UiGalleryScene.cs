/*
 * Builds a development screen by hand in code: Build makes one canvas, fills it panel by panel
 * through the Build* helpers, and adds a second canvas for the dialog. Box turns top-left
 * coordinates into anchored rects, and Panel and Label put an image or a text on such a rect. The
 * order in Build matters, because the scroll list's status label and the dialog window are handed
 * on to the buttons, and the floating parent must exist before it is moved to the front. At run
 * time the drag item and the slots cooperate by reparenting: the item moves to the floating
 * parent, a slot may adopt it, and the end of the drag sends home what was not adopted.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>
/// A development scene with every UI widget in use: an item grid, a long scroll list, a slider, a dial,
/// a joystick, drag-and-drop slots, buttons, a modal dialog, rich and Cyrillic text.
/// Positions are in canvas units of the 1920×1080 reference, measured from the top-left.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "ui-gallery";
    public const int BuildIndex = 10;

    // the item grid: 6 columns of 110-unit cells, 10 apart, starting here
    public static readonly Vector2 GridTopLeft = new(60, 180);
    public const float CellSize = 110, CellSpacing = 10;
    /// <summary>
    /// Thirty cells in six columns give five rows: 6 × 110 + 5 × 10 = 710 wide and 5 × 110 + 4 × 10
    /// = 590 tall, which just fits the 720 × 600 ItemGrid rect. Raise a count or a size and that
    /// rect and its panel must grow too.
    /// </summary>
    public const int GridColumns = 6, GridCells = 30;
    public static readonly Color32 CellColor = new(0x5A, 0x6E, 0x80);
    public static readonly Color32 PanelColor = new(0x2E, 0x3D, 0x48);

    // the dial: a square whose fill sweeps clockwise from the top
    public static readonly Vector2 DialTopLeft = new(1380, 400);
    public const float DialSize = 200;
    /// <summary>
    /// Feeds both the dial's fill and the percentage under it, so 0.25 shows a quarter sweep and
    /// "25 %".
    /// </summary>
    public const float DialFill = 0.25f;
    public static readonly Color32 DialFillColor = new(0xF0, 0x8C, 0x1E);
    public static readonly Color32 DialBackColor = new(0x18, 0x20, 0x26);

    // texts checked for ink
    public static readonly Vector2 RichTextTopLeft = new(60, 830);
    /// <summary>
    /// The rich text's box starts at 830 and is 60 tall, so this one begins 5 units below it and
    /// ends at 955, 10 above the button bar.
    /// </summary>
    public static readonly Vector2 CyrillicTopLeft = new(60, 895);
    public static readonly Vector2 TextBoxSize = new(1240, 60);

    private static readonly Color Background = Color.FromBytes(0x1E, 0x2A, 0x33);
    private static readonly Color Ink = Color.FromBytes(0xEE, 0xF2, 0xF4);
    private static readonly Color Muted = Color.FromBytes(0x9D, 0xB0, 0xBD);
    private static readonly Color Accent = Color.FromBytes(0x3D, 0x8B, 0xD9);

    public static void Register(GameRuntime rt) => rt.Scenes.Register(Name, BuildIndex, Build);

    public static void Build(GameRuntime rt)
    {
        var canvas = UiFactory.Canvas("GalleryCanvas").Object;
        // Taken out of raycasts so that this full-screen picture is not what the pointer hits
        // between the widgets.
        UiFactory.FillImage(canvas, "Background", Background).RaycastTarget = false;
        Label(canvas, "Title", "<b>Driftwood</b> — UI gallery", new(60, 30), new(1200, 64), 48, Ink, TextAnchor.MiddleLeft);

        BuildGrid(canvas);
        var selected = BuildScrollList(canvas);
        BuildSlider(canvas);
        BuildDial(canvas);
        BuildJoystick(canvas);
        BuildSlots(canvas);
        var dialog = BuildDialog();
        // Comes after the list and the dialog because its handlers capture both: one button opens
        // the window, another writes into the list's status label.
        BuildButtons(canvas, dialog, selected);

        var rich = Label(canvas, "RichText", "<b>Bold</b>, <color=#FFCC33>gold</color> and <color=#FF5A4A>red</color> words, with an outline",
            RichTextTopLeft, TextBoxSize, 40, Ink, TextAnchor.MiddleLeft);
        rich.OutlineColor = Color.Black.WithAlpha(0.8f);
        Label(canvas, "CyrillicText", "Привет, мир! Ёлка, щука, ЪЫЬ — №5, 20°C • готово", CyrillicTopLeft, TextBoxSize, 40, Ink, TextAnchor.MiddleLeft);
        // a dragged item is carried above everything else on the canvas
        canvas.Transform.Find("floatingParent")!.SetAsLastSibling();
    }

    /// <summary>A rect placed by its top-left corner, in units from the parent's top-left.</summary>
    private static UiRect Box(SceneObject parent, string name, Vector2 topLeft, Vector2 size) =>
        UiFactory.Rect(parent, name, new(0, 1), new(topLeft.X, -topLeft.Y), size, pivot: new(0, 1));

    /// <summary>
    /// Goes through Box, so topLeft counts rightwards and downwards from the parent's top-left
    /// corner: (40, 110) becomes an anchored position of (40, -110).
    /// </summary>
    private static UiImage Panel(SceneObject parent, string name, Vector2 topLeft, Vector2 size, Color color)
    {
        var img = Box(parent, name, topLeft, size).Object.AddComponent<UiImage>();
        img.Color = color;
        return img;
    }

    private static UiText Label(SceneObject parent, string name, string text, Vector2 topLeft, Vector2 size, float fontSize, Color color, TextAnchor align)
    {
        var t = Box(parent, name, topLeft, size).Object.AddComponent<UiText>();
        t.Text = text; t.FontSize = fontSize; t.Color = color; t.Alignment = align;
        return t;
    }

    private static void BuildGrid(SceneObject canvas)
    {
        var panel = Panel(canvas, "InventoryPanel", new(40, 110), new(760, 690), PanelColor.ToColor());
        Label(panel.Object, "InventoryTitle", "Backpack  30 / 30", new(20, 12), new(720, 50), 36, Ink, TextAnchor.MiddleLeft);
        // GridTopLeft is in canvas units while the parent is the panel, so the panel's own corner
        // is subtracted: (60, 180) - (40, 110) = (20, 70). Move the panel and this offset must
        // change with it, or the cells leave GridTopLeft.
        var grid = Box(panel.Object, "ItemGrid", GridTopLeft - new Vector2(40, 110), new(720, 600));
        var layout = grid.Object.AddComponent<GridLayout>();
        layout.CellSize = new(CellSize, CellSize);
        layout.Spacing = new(CellSpacing, CellSpacing);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = GridColumns;
        for (int i = 0; i < GridCells; i++)
        {
            // The position stays zero because the GridLayout on the parent arranges the cells.
            var cell = UiFactory.Image(grid.Object, $"Cell{i:00}", CellColor.ToColor(), new(0.5f), Vector2.Zero, new(CellSize, CellSize));
            var icon = UiFactory.Image(cell.Object, "Icon", Color.White, new(0.5f), new(0, 6), new(76, 76), IconSprite(i));
            icon.RaycastTarget = false;
            // Gives counts from 1 to 20: cell 0 shows 1, cell 1 shows 8 and cell 3 shows (21 % 20)
            // + 1 = 2. As 7 and 20 share no factor, the first twenty cells all differ.
            var count = UiFactory.Text(cell.Object, "Count", ((i * 7) % 20 + 1).ToString(), 28, Ink, TextAnchor.LowerRight, 6);
            count.Bold = true;
            count.OutlineColor = Color.Black;
            // Picks cells 2, 7, 12, 17, 22 and 27.
            if (i % 5 == 2)
            {
                // a worn tool shows its durability under the icon
                var bar = UiFactory.Image(cell.Object, "Bar", Color.FromBytes(0x5C, 0xD6, 0x5C), new(0.5f, 0), new(0, 8), new(90, 8));
                // The remainder is at most 6, so the fill stays between 0.3 and 0.9: cell 2 gets
                // 0.5, cell 7 gets 0.3 and cell 27 gets 0.9.
                bar.Type = ImageType.Filled; bar.FillMethod = FillMethod.Horizontal; bar.FillAmount = 0.3f + 0.1f * (i % 7);
                bar.RaycastTarget = false;
            }
        }
    }

    /// <summary>
    /// Builds the nested rects a scroll view needs (root, masked viewport, content) and returns the
    /// label above them, which the rows write to and which BuildButtons reuses.
    /// </summary>
    private static UiText BuildScrollList(SceneObject canvas)
    {
        var frame = Panel(canvas, "ScrollList", new(830, 110), new(480, 690), PanelColor.ToColor());
        var selected = Label(frame.Object, "SelectedRow", "Tap a row", new(20, 12), new(440, 50), 32, Muted, TextAnchor.MiddleLeft);
        var root = Box(frame.Object, "ScrollView", new(10, 70), new(460, 610));
        var view = root.Object.AddComponent<ScrollView>();
        var viewport = UiFactory.FillImage(root.Object, "Viewport", Background);
        // Keeps 22 units free on the right: 14 for the scrollbar and 8 as a gap.
        viewport.Rect.Stretch(0, 0, 22, 0);
        viewport.Object.AddComponent<UiMask>();
        var track = UiFactory.Image(root.Object, "ScrollBar", DialBackColor.ToColor(), new(1, 0.5f), Vector2.Zero, new(14, 610));
        track.Rect.Pivot = new(1, 0.5f);
        // Replaces the fixed height with anchors along the parent's whole right edge. With a
        // vertical SizeDelta of 0 the track is as tall as the root, while 14 remains its width.
        track.Rect.AnchorMin = new(1, 0); track.Rect.AnchorMax = new(1, 1); track.Rect.SizeDelta = new(14, 0);
        var handle = UiFactory.Image(track.Object, "Handle", Muted, new(0.5f), Vector2.Zero, Vector2.Zero);
        handle.RaycastTarget = false;
        var bar = track.Object.AddComponent<UiScrollbar>();
        bar.HandleRect = handle.Rect;
        var content = UiFactory.Rect(viewport.Object, "Content", new(0, 1), Vector2.Zero, Vector2.Zero);
        var list = content.Object.AddComponent<VerticalLayout>();
        // With rows 56 tall, the content comes to 100 × 56 + 99 × 4 + 2 × 6 = 6008 units against a
        // viewport of 610, so there is plenty to scroll.
        list.Spacing = 4; list.FitToContent = true; list.ControlChildAcross = true; list.Padding = UiPadding.All(6);
        view.Viewport = viewport.Rect;
        view.Content = content;
        view.VerticalScrollbar = bar;
        string[] goods = { "Wood", "Stone", "Leaf", "Rope", "Plank", "Flint" };
        for (int i = 0; i < 100; i++)
        {
            var row = UiFactory.Button(content.Object, $"Row{i:000}", "", new(0.5f), Vector2.Zero, new(10, 56),
                i % 2 == 0 ? Color.FromBytes(0x33, 0x46, 0x55) : Color.FromBytes(0x2A, 0x3A, 0x47), Ink, 30);
            var label = row.Object.GetComponentInChildren<UiText>()!;
            // The number is padded to three characters, the goods repeat every six rows and the
            // amount runs from 1 to 17. For i = 7 the row reads "  8  Stone × 5", since 21 % 17 +
            // 1 = 5.
            label.Text = $"{i + 1,3}  {goods[i % goods.Length]} × {(i * 3) % 17 + 1}";
            label.Alignment = TextAnchor.MiddleLeft;
            // Keeps the row at the fixed size set next instead of one fitted to its box.
            label.BestFit = false;
            label.FontSize = 30;
            // A for loop has one variable that its lambdas share, so capturing i itself would make
            // each row report 101 after the loop. The copy gives each handler its own number.
            int n = i + 1;
            row.OnClick.Add(() => selected.Text = $"Selected: row {n}");
        }
        return selected;
    }

    private static void BuildSlider(SceneObject canvas)
    {
        var panel = Panel(canvas, "SliderPanel", new(1350, 110), new(530, 150), PanelColor.ToColor());
        var label = Label(panel.Object, "VolumeLabel", "Volume 60 %", new(20, 10), new(490, 50), 32, Ink, TextAnchor.MiddleLeft);
        var bg = Panel(panel.Object, "VolumeSlider", new(30, 85), new(470, 24), DialBackColor.ToColor());
        var fill = UiFactory.Image(bg.Object, "Fill", Accent, new(0), Vector2.Zero, Vector2.Zero);
        // Fill and handle let the pointer through, so a press on them still lands on the track,
        // which carries the UiSlider.
        fill.RaycastTarget = false;
        var handle = UiFactory.Image(bg.Object, "Handle", Ink, new(0.5f), Vector2.Zero, new(28, 28));
        handle.Rect.SizeDelta = new(28, 20);
        handle.RaycastTarget = false;
        var slider = bg.Object.AddComponent<UiSlider>();
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.MinValue = 0; slider.MaxValue = 100; slider.WholeNumbers = true;
        // Sets the start value silently. The label's initial text has to name the same number,
        // because the handler that rewrites it is not run for this value.
        slider.SetValueWithoutNotify(60);
        slider.OnValueChanged.Add(v => label.Text = $"Volume {v:0} %");
    }

    private static void BuildDial(SceneObject canvas)
    {
        var panel = Panel(canvas, "DialPanel", new(1350, 290), new(260, 360), PanelColor.ToColor());
        Label(panel.Object, "DialTitle", "Crafting", new(20, 10), new(220, 50), 32, Ink, TextAnchor.MiddleLeft);
        // Parented to the canvas, not to the panel, because DialTopLeft is in canvas units. It is
        // created after the panel so that it draws over it, and spans 1380 to 1580, centred in the
        // panel's 1350 to 1610.
        var back = Panel(canvas, "CraftDialBack", DialTopLeft, new(DialSize, DialSize), DialBackColor.ToColor());
        back.RaycastTarget = false;
        var dial = UiFactory.FillImage(back.Object, "CraftDial", DialFillColor.ToColor());
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        // Origin 2 is the top here; going clockwise from it, a fill of 0.25 covers the upper right
        // quarter.
        dial.FillOrigin = 2;
        dial.FillClockwise = true;
        dial.FillAmount = DialFill;
        dial.RaycastTarget = false;
        // Placed inside the panel, so 316 means canvas height 290 + 316 = 606, just under the
        // dial's lower edge at 600.
        Label(panel.Object, "DialPercent", $"{DialFill * 100:0} %", new(20, 316), new(220, 40), 30, Muted, TextAnchor.MiddleCenter);
    }

    private static void BuildJoystick(SceneObject canvas)
    {
        var panel = Panel(canvas, "JoystickPanel", new(1630, 290), new(250, 360), PanelColor.ToColor());
        var readout = Label(panel.Object, "JoystickReadout", "0.00  0.00", new(10, 10), new(230, 50), 30, Ink, TextAnchor.MiddleCenter);
        var area = Panel(panel.Object, "Joystick", new(15, 80), new(220, 220), DialBackColor.ToColor());
        // The disc is painted white so that the image's own colour tints it; the knob below does
        // the same with Accent.
        area.Sprite = Disc(new Color32(255, 255, 255, 255), 128);
        var knob = UiFactory.Image(area.Object, "Knob", Accent, new(0.5f), Vector2.Zero, new(90, 90), Disc(new Color32(255, 255, 255, 255), 96));
        knob.RaycastTarget = false;
        var stick = area.Object.AddComponent<Joystick>();
        stick.Knob = knob.Rect;
        stick.HandleRange = 0.6f; // the knob stays inside the ring
        // Passed as a ready instance so that both fields are filled before its first update.
        area.Object.AddComponent(new GalleryStickReadout { Stick = stick, Label = readout });
    }

    private static void BuildSlots(SceneObject canvas)
    {
        var panel = Panel(canvas, "SlotPanel", new(1350, 680), new(530, 190), PanelColor.ToColor());
        Label(panel.Object, "SlotTitle", "Drag between slots", new(20, 6), new(490, 44), 30, Ink, TextAnchor.MiddleLeft);
        // An empty rect over the whole canvas that holds the item during a drag. Build looks it up
        // by this name and does not check for null, so renaming it here alone would break the
        // scene.
        var floating = UiFactory.Fill(canvas, "floatingParent").Object;
        floating.AddComponent<UiLayoutIgnore>();
        UiImage Slot(string name, float x)
        {
            // The panel image keeps its raycast target, which lets a drop on the square reach the
            // GallerySlot.
            var s = Panel(panel.Object, name, new(x, 52), new(124, 124), CellColor.ToColor());
            s.Object.AddComponent<GallerySlot>();
            return s;
        }
        var a = Slot("SlotA", 80);
        Slot("SlotB", 320);
        var item = UiFactory.Image(a.Object, "DragItem", Color.White, new(0.5f), Vector2.Zero, new(96, 96), IconSprite(3));
        // The drag handlers fetch this group without a null check, so the item cannot be dragged
        // without it.
        item.Object.AddComponent<CanvasGroup>();
        item.Object.AddComponent(new GalleryDragItem { FloatingParent = floating });
    }

    /// <summary>
    /// Uses its own canvas with a higher sort order so that the window covers the gallery. Only the
    /// window object is switched on and off; the canvas stays active.
    /// </summary>
    private static SceneObject BuildDialog()
    {
        var top = UiFactory.Canvas("DialogCanvas", sortOrder: 10).Object;
        var window = UiFactory.Fill(top, "DialogWindow").Object;
        window.AddComponent<UiWindow>().IsModal = true;
        // Created before the panel, so it draws behind it, and left as a raycast target so that it
        // catches clicks meant for the gallery.
        UiFactory.FillImage(window, "Dimmer", Color.Black.WithAlpha(0.6f));
        var panel = UiFactory.Image(window, "DialogPanel", PanelColor.ToColor(), new(0.5f), Vector2.Zero, new(760, 380));
        Label(panel.Object, "DialogText", "Enchant the axe with a magic crystal?", new(40, 40), new(680, 160), 40, Ink, TextAnchor.MiddleCenter).BestFit = true;
        var yes = UiFactory.Button(panel.Object, "DialogYes", "Yes", new(0.5f, 0), new(-150, 90), new(240, 90), Accent, Ink);
        var no = UiFactory.Button(panel.Object, "DialogNo", "No", new(0.5f, 0), new(150, 90), new(240, 90), Color.FromBytes(0x55, 0x60, 0x68), Ink);
        yes.OnClick.Add(() => window.SetActive(false));
        no.OnClick.Add(() => window.SetActive(false));
        // Hidden only once it is fully built; the "Open dialog" button activates it, and either
        // answer merely hides it again.
        window.SetActive(false);
        return window;
    }

    private static void BuildButtons(SceneObject canvas, SceneObject dialog, UiText selected)
    {
        // Three buttons of 330 with two gaps of 20 take 1030 of the 1050 units.
        var bar = Box(canvas, "ButtonBar", new(830, 965), new(1050, 90)).Object;
        var layout = bar.AddComponent<HorizontalLayout>();
        layout.Spacing = 20;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        var open = UiFactory.Button(bar, "ButtonDialog", "Open dialog", new(0.5f), Vector2.Zero, new(330, 90), Accent, Ink);
        open.OnClick.Add(() => dialog.SetActive(true));
        var count = UiFactory.Button(bar, "ButtonCount", "Add wood", new(0.5f), Vector2.Zero, new(330, 90), Color.FromBytes(0x4E, 0x9A, 0x5A), Ink);
        // Captured by the handler, so the count lives as long as the button does and starts again
        // with each Build. The increment comes first, so the first click shows 1.
        int added = 0;
        count.OnClick.Add(() => selected.Text = $"Added wood × {++added}");
        var locked = UiFactory.Button(bar, "ButtonLocked", "Locked", new(0.5f), Vector2.Zero, new(330, 90), Color.FromBytes(0x80, 0x50, 0x50), Ink);
        locked.Interactable = false;
    }

    // ------------------------------------------------------------------ sample pictures

    private static readonly Color32[] IconColors =
    {
        new(0xC8, 0x8A, 0x4A), new(0x9A, 0xA4, 0xAC), new(0x5C, 0xB8, 0x5C), new(0xD9, 0x5C, 0x4A), new(0x4A, 0x90, 0xD9),
        new(0xE0, 0xC0, 0x40), new(0x9C, 0x6A, 0xD0),
    };

    /// <summary>
    /// Colour repeats every 7 indices and shape every 3, so pictures repeat after 21: cell 21 looks
    /// like cell 0. The index must not be negative. Each call paints a new image; nothing is
    /// cached.
    /// </summary>
    private static Sprite IconSprite(int i)
    {
        var c = IconColors[i % IconColors.Length];
        var img = new Image(64, 64, $"icon{i}");
        int shape = i % 3;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Pixels run from 0 to 63, so 31.5 is the exact middle and the shapes come out
                // symmetric.
                float dx = x - 31.5f, dy = y - 31.5f;
                // In order: a disc of radius 26, a diamond reaching 30 from the centre, and a
                // block 44 wide and 48 tall.
                bool inside = shape switch
                {
                    0 => dx * dx + dy * dy < 26 * 26,
                    1 => MathF.Abs(dx) + MathF.Abs(dy) < 30,
                    _ => MathF.Abs(dx) < 22 && MathF.Abs(dy) < 24,
                };
                if (!inside) continue;
                // A diagonal shade: 1.15 at the centre, brighter towards low x and y, darker
                // towards high. In the block it runs from about 1.65 to 0.65, so Shade must cope
                // with factors above 1.
                float light = 1.15f - (dx + dy) / 90f;
                img.SetPixel(x, y, new Color32(Shade(c.R, light), Shade(c.G, light), Shade(c.B, light)));
            }
        return new Sprite(img);
    }

    /// <summary>
    /// Clamps before narrowing to a byte: 200 × 1.5 = 300 becomes 255, where a bare cast would wrap
    /// to 44.
    /// </summary>
    private static byte Shade(byte v, float k) => (byte)Math.Clamp((int)(v * k), 0, 255);

    private static Sprite Disc(Color32 color, int size)
    {
        var img = new Image(size, size, "disc");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre, hence the added half.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Full inside the disc and fading over the last pixel, which smooths the rim. At
                // size 96, pixel (0, 47) lies about 47.5 from the centre, giving about 0.5 and an
                // alpha of 126.
                float a = Math.Clamp(r - d, 0, 1);
                // The coverage replaces the alpha of the colour passed in; it is not multiplied
                // with it.
                if (a > 0) img.SetPixel(x, y, color with { A = (byte)(a * 255) });
            }
        return new Sprite(img);
    }
}

/// <summary>Shows the gallery joystick's axes.</summary>
internal sealed class GalleryStickReadout : Behaviour
{
    public Joystick Stick = null!;
    public UiText Label = null!;
    /// <summary>
    /// NaN equals nothing, so the first update always writes the label, even with both axes at
    /// zero.
    /// </summary>
    private Vector2 shown = new(float.NaN);

    protected override void OnUpdate()
    {
        var v = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        // Leaves the text alone while the axes stand still.
        if (v == shown) return;
        shown = v;
        Label.Text = $"{v.X:0.00}  {v.Y:0.00}";
    }
}

/// <summary>The gallery's draggable item: carried above everything, back to its slot unless another takes it.</summary>
internal sealed class GalleryDragItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public SceneObject FloatingParent = null!;
    private Transform? startParent;

    public void OnBeginDrag(PointerEventData e)
    {
        // Must be read before the item is reparented, or it would remember the floating parent as
        // home.
        startParent = Transform.Parent;
        Transform.SetParent(FloatingParent.Transform);
        // Lets the pointer's raycast pass through the carried item to the slot beneath; otherwise
        // the item itself would be hit and the slot would get no drop.
        Object.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
    }

    /// <summary>
    /// Puts the item's position at the pointer, so the offset at which it was grabbed is not kept.
    /// </summary>
    public void OnDrag(PointerEventData e) => Transform.Position = new Vector3(e.Position, 0);

    public void OnEndDrag(PointerEventData e)
    {
        Object.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        // Relies on the slot's OnDrop having run first: an adopted item already has the slot as
        // its parent, so one still under the floating parent was refused or dropped elsewhere and
        // goes back.
        if (Transform.Parent == FloatingParent.Transform) Transform.SetParent(startParent, worldPositionStays: false);
        // centred in whichever slot holds it now
        UiRect.Of(Object).AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>A gallery slot that takes a dropped item when it is empty.</summary>
internal sealed class GallerySlot : Behaviour, IDropHandler
{
    public void OnDrop(PointerEventData e)
    {
        var dragged = e.PointerDrag;
        // Ignores a drop without an object and anything that is not the gallery's item.
        if (dragged == null || dragged.GetComponent<GalleryDragItem>() == null) return;
        // The slot the item came from counts as empty during the drag, because the item hangs
        // under the floating parent, so dropping it back there is accepted.
        if (Transform.ChildCount > 0) { Log.Info($"'{Name}' is taken"); return; }
        // Only the parent changes here; the item's OnEndDrag then centres it.
        dragged.Transform.SetParent(Transform, worldPositionStays: false);
    }
}
