using System.Numerics;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// Builds the item panels of the play screen: the hot panel on the HUD, the backpack window and the box
/// window with the box and the backpack side by side, plus the shared entry, cell and placeholder templates
/// and the window keeper. A game scene builder calls <see cref="Build"/> once, inside its build scope.
/// Sizes are canvas units of the 1920×1080 reference.
/// </summary>
public sealed class InventoryUi
{
    public const string HudName = "InventoryHud";
    public const string BackpackWindowName = "BackpackWindow";
    public const string BoxWindowName = "BoxWindow";
    public const string BackpackCloseName = "BackpackClose";
    public const string BoxCloseName = "BoxClose";
    public const string HotBarName = "HotPanel";

    public const float CellSize = 112, CellSpacing = 10;
    /// <summary>A grid row and the gap under it: the scroll views move by whole rows.</summary>
    public const float RowStep = CellSize + CellSpacing;

    /// <summary>
    /// The rows a window's grid shows at once. Its viewport is exactly that many rows high, so no row is cut at its
    /// lower edge at rest: a grid that holds more scrolls by whole rows, and its end lines up as its start does.
    /// </summary>
    public const int VisibleRows = 6;
    public const float ViewportHeight = VisibleRows * RowStep - CellSpacing;
    /// <summary>The title strip over a window's grid, and the margin under it.</summary>
    public const float HeaderHeight = 110, BottomMargin = 28;

    /// <summary>Window frames stand a little above the middle, clear of the hot bar under them.</summary>
    public const float FrameHeight = HeaderHeight + ViewportHeight + BottomMargin, FrameLift = 70;
    public const float HotCellSize = 120;
    public const int BackpackColumns = 8, BoxColumns = 5;

    public static readonly Color PanelColor = Color.FromBytes(0x26, 0x31, 0x3A);
    public static readonly Color DimColor = Color.Black.WithAlpha(0.35f);
    public static readonly Color CellColor = Color.FromBytes(0x4A, 0x5C, 0x6B);
    public static readonly Color PlaceholderColor = Color.FromBytes(0x33, 0x40, 0x4B);
    public static readonly Color HotBackColor = Color.FromBytes(0x1C, 0x24, 0x2B).WithAlpha(0.78f);
    public static readonly Color Ink = Color.FromBytes(0xEE, 0xF2, 0xF4);
    public static readonly Color BarColor = Color.FromBytes(0x5C, 0xD6, 0x5C);
    public static readonly Color CloseColor = Color.FromBytes(0xB0, 0x4A, 0x40);
    public static readonly Color InHandColor = Color.FromBytes(0xF0, 0xC8, 0x50);
    public static readonly Color CrystalColor = Color.FromBytes(0x9C, 0x6A, 0xFF);

    private InventoryUi() { }

    public InventoryBackpack Backpack { get; private set; } = null!;
    public InventoryHotPanel HotPanel { get; private set; } = null!;
    public BoxPack Box { get; private set; } = null!;
    public InventoryBackpackBox BoxBackpack { get; private set; } = null!;
    public InventoryWindows Windows { get; private set; } = null!;
    public ItemDragLayer DragLayer { get; private set; } = null!;
    public DropDownMenu Menu { get; private set; } = null!;
    public SceneObject Hud { get; private set; } = null!;
    public SceneObject BackpackWindow { get; private set; } = null!;
    public SceneObject BoxWindow { get; private set; } = null!;

    /// <summary>The crystal badge a controller hands to weapon cells while their weapon is enchanted.</summary>
    public static readonly ObjectTemplate CrystalBadgeTemplate = new("CrystalBadge", root =>
    {
        UiRect.Of(root).Place(new(0.5f), Vector2.Zero, new(34, 34));
        var img = root.AddComponent<UiImage>();
        img.Color = CrystalColor;
        img.Sprite = Diamond();
        img.RaycastTarget = false;
    });

    /// <summary>
    /// The inventory of the play screen under new canvases. <paramref name="backpackSize"/> is the capacity
    /// until a save sets it.
    /// </summary>
    public static InventoryUi Build(int backpackSize = 30)
    {
        var ui = new InventoryUi();
        var entry = new ObjectTemplate("InventoryEntry", root => root.AddComponent<InventoryItemParent>());
        var cell = CellTemplate();
        var placeholder = PlaceholderTemplate();

        // the HUD: the quick-access cells at the bottom middle, one row as wide as the cells it holds. It
        // sits above the backpack and box windows, so its cells can be hovered and tapped while they are open.
        var hud = UiFactory.Canvas(HudName, sortOrder: 22).Object;
        ui.Hud = hud;
        var hotBack = UiFactory.Image(hud, HotBarName, HotBackColor, new(0.5f, 0), new(0, 20), new(HotBarFit.WidthFor(4), HotCellSize + 24));
        hotBack.Rect.Pivot = new(0.5f, 0);
        hotBack.Rect.AnchoredPosition = new(0, 20);
        ui.HotPanel = hotBack.Object.AddComponent<InventoryHotPanel>();
        var hotGrid = Grid(hotBack.Object, "HotItems", HotCellSize, 4, fit: false);
        UiRect.Of(hotGrid).Stretch(12, 12, 12, 12);
        Wire(ui.HotPanel, hotGrid, null, entry, cell, placeholder, "HotCell");
        hotBack.Object.AddComponent<InHandFrame>();
        hotBack.Object.AddComponent<HotMenu>();
        hotBack.Object.AddComponent(new HotBarFit { grid = hotGrid.GetComponent<GridLayout>() });

        // the backpack window: a scrolling grid with the fill level and a close control
        var bpCanvas = UiFactory.Canvas("BackpackCanvas", sortOrder: 20).Object;
        var bpWindow = UiFactory.Fill(bpCanvas, BackpackWindowName).Object;
        bpWindow.AddComponent<UiWindow>().IsModal = true;
        WindowLook.Dimmer(bpWindow, "BackpackDimmer");
        ui.BackpackWindow = bpWindow;
        float bpWidth = BackpackColumns * (CellSize + CellSpacing) - CellSpacing + 60;
        var bpFrame = WindowLook.Panel(bpWindow, "BackpackFrame", new(0.5f), new(0, FrameLift), new(bpWidth, FrameHeight));
        ui.Backpack = bpFrame.Object.AddComponent<InventoryBackpack>();
        ui.Backpack.maxSize = backpackSize;
        Title(bpFrame.Object, "BackpackTitle", "Backpack");
        var bpCount = CountLabel(bpFrame.Object, "BackpackCount");
        Close(bpFrame.Object, BackpackCloseName);
        var bpGrid = Scrolling(bpFrame.Object, "BackpackScroll", new(bpWidth - 60, ViewportHeight), BackpackColumns);
        Wire(ui.Backpack, bpGrid, bpCount, entry, cell, placeholder, "BackpackCell");

        // the box window: the box on the left, the backpack on the right
        var boxCanvas = UiFactory.Canvas("BoxCanvas", sortOrder: 21).Object;
        var boxWindow = UiFactory.Fill(boxCanvas, BoxWindowName).Object;
        boxWindow.AddComponent<UiWindow>().IsModal = true;
        WindowLook.Dimmer(boxWindow, "BoxDimmer");
        ui.BoxWindow = boxWindow;
        float sideWidth = BoxColumns * (CellSize + CellSpacing) - CellSpacing + 60;
        var boxFrame = WindowLook.Panel(boxWindow, "BoxFrame", new(0.5f), new(-(sideWidth / 2 + 12), FrameLift), new(sideWidth, FrameHeight));
        ui.Box = boxFrame.Object.AddComponent<BoxPack>();
        Title(boxFrame.Object, "BoxTitle", "Chest");
        var boxCount = CountLabel(boxFrame.Object, "BoxCount", besideClose: false);
        var boxGrid = Scrolling(boxFrame.Object, "BoxScroll", new(sideWidth - 60, ViewportHeight), BoxColumns);
        Wire(ui.Box, boxGrid, boxCount, entry, cell, placeholder, "BoxCell");

        var mirrorFrame = WindowLook.Panel(boxWindow, "BoxBackpackFrame", new(0.5f), new(sideWidth / 2 + 12, FrameLift), new(sideWidth, FrameHeight));
        ui.BoxBackpack = mirrorFrame.Object.AddComponent<InventoryBackpackBox>();
        Title(mirrorFrame.Object, "BoxBackpackTitle", "Backpack");
        var mirrorCount = CountLabel(mirrorFrame.Object, "BoxBackpackCount");
        Close(mirrorFrame.Object, BoxCloseName);
        var mirrorGrid = Scrolling(mirrorFrame.Object, "BoxBackpackScroll", new(sideWidth - 60, ViewportHeight), BoxColumns);
        Wire(ui.BoxBackpack, mirrorGrid, mirrorCount, entry, cell, placeholder, "BoxBackpackCell");

        ItemTooltip.Build();
        ui.DragLayer = ItemDragLayer.Build();
        ui.Menu = DropDownMenu.Build();

        ui.Windows = new SceneObject("InventoryWindows").AddComponent(new InventoryWindows
        {
            backpackWindow = bpWindow,
            boxWindow = boxWindow,
        });
        Find(bpFrame.Object, BackpackCloseName).OnClick.Add(ui.Windows.CloseBackpack);
        Find(mirrorFrame.Object, BoxCloseName).OnClick.Add(ui.Windows.CloseBox);
        bpWindow.SetActive(false);
        boxWindow.SetActive(false);
        return ui;
    }

    private static UiButton Find(SceneObject root, string name) =>
        root.Transform.Find(name)!.Object.GetComponent<UiButton>()!;

    private static void Wire(InventoryPanel panel, SceneObject container, UiText? count, ObjectTemplate entry, ObjectTemplate cell, ObjectTemplate placeholder, string cellName)
    {
        panel.itemContainer = container;
        panel.countText = count;
        panel.entryTemplate = entry;
        panel.cellTemplate = cell;
        panel.placeholderTemplate = placeholder;
        panel.cellName = cellName;
    }

    private static SceneObject Grid(SceneObject parent, string name, float cell, int columns, bool fit)
    {
        var o = new SceneObject(name, parent);
        var g = o.AddComponent<GridLayout>();
        g.CellSize = new(cell, cell);
        g.Spacing = new(CellSpacing, CellSpacing);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = columns;
        g.FitToContent = fit;
        return o;
    }

    /// <summary>A masked scroll view whose content is a grid that grows with its cells.</summary>
    private static SceneObject Scrolling(SceneObject frame, string name, Vector2 size, int columns)
    {
        var root = UiFactory.Rect(frame, name, new(0.5f, 0), new(0, BottomMargin), size, pivot: new(0.5f, 0));
        // a wheel notch moves one row, so the grid comes to rest on whole rows
        var view = root.Object.AddComponent(new ScrollView { ScrollSensitivity = RowStep });
        var viewport = UiFactory.FillImage(root.Object, "Viewport", PanelColor.WithAlpha(0f));
        viewport.Object.AddComponent<UiMask>();
        var content = UiFactory.Rect(viewport.Object, "Items", new(0, 1), Vector2.Zero, Vector2.Zero);
        var g = content.Object.AddComponent<GridLayout>();
        g.CellSize = new(CellSize, CellSize);
        g.Spacing = new(CellSpacing, CellSpacing);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = columns;
        g.FitToContent = true;
        view.Viewport = viewport.Rect;
        view.Content = content;
        return content.Object;
    }

    private static void Title(SceneObject frame, string name, string text)
    {
        var r = UiFactory.Rect(frame, name, new(0, 1), new(30, -20), new(400, 64), pivot: new(0, 1));
        var t = r.Object.AddComponent<UiText>();
        t.Text = "<b>" + text + "</b>"; t.FontSize = 44; t.Color = Ink; t.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>The fill level at the top right, left of the close control when the frame has one.</summary>
    private static UiText CountLabel(SceneObject frame, string name, bool besideClose = true)
    {
        var r = UiFactory.Rect(frame, name, new(1, 1), new(besideClose ? -130 : -30, -20), new(220, 64), pivot: new(1, 1));
        var t = r.Object.AddComponent<UiText>();
        t.FontSize = 38; t.Color = Color.White; t.Alignment = TextAnchor.MiddleRight;
        return t;
    }

    private static void Close(SceneObject frame, string name)
    {
        var b = WindowLook.Button(frame, name, "X", new(1, 1), new(-20, -20), new(84, 64), WindowLook.Tone.Stop, 40);
        UiRect.Of(b.Object).Pivot = new(1, 1);
        UiRect.Of(b.Object).AnchoredPosition = new(-20, -20);
    }

    /// <summary>A cell: a tile that catches taps, the kind's picture, its count at the lower right and a durability bar.</summary>
    private static ObjectTemplate CellTemplate() => new("InventoryCell", root =>
    {
        UiRect.Of(root).Place(new(0.5f), Vector2.Zero, new(CellSize, CellSize));
        var back = root.AddComponent<UiImage>();
        back.Sprite = Art.UiSprites.All["Slot"];
        back.Type = ImageType.Sliced;
        var icon = UiFactory.Image(root, "Icon", Color.White, new(0.5f), new(0, 6), new(80, 80));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var count = UiFactory.Text(root, "Count", "", 30, Ink, TextAnchor.LowerRight, 6);
        count.Bold = true;
        count.OutlineColor = Color.Black;
        var bar = UiFactory.Image(root, "Bar", BarColor, new(0.5f, 0), new(0, 8), new(CellSize - 20, 8));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        bar.Object.SetActive(false);
        // a frame around the cell of the kind in hand, switched by the hot panel
        var frame = UiFactory.Fill(root, InHandFrame.FrameName).Object;
        foreach (var (anchor, size) in new[] { (new Vector2(0.5f, 1), new Vector2(CellSize, 5)), (new Vector2(0.5f, 0), new Vector2(CellSize, 5)),
                                                (new Vector2(0, 0.5f), new Vector2(5, CellSize)), (new Vector2(1, 0.5f), new Vector2(5, CellSize)) })
        {
            var edge = UiFactory.Image(frame, "Edge", InHandColor, anchor, Vector2.Zero, size);
            edge.Rect.Pivot = anchor;
            edge.RaycastTarget = false;
        }
        frame.SetActive(false);
        var part = root.AddComponent<InventoryItemPart>();
        part.itemImage = icon;
        var button = root.AddComponent<UiButton>();
        button.TargetGraphic = back;
        // a cell lights under the pointer like every button
        button.HighlightedColor = new Color(1.35f, 1.35f, 1.35f);
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        button.OnClick.Add(part.Tapped);
    });

    private static ObjectTemplate PlaceholderTemplate() => new("InventoryPlaceholder", root =>
    {
        UiRect.Of(root).Place(new(0.5f), Vector2.Zero, new(CellSize, CellSize));
        var img = root.AddComponent<UiImage>();
        img.Sprite = Art.UiSprites.All["Slot"];
        img.Type = ImageType.Sliced;
        img.Color = Color.White.WithAlpha(0.45f);
        img.RaycastTarget = false;
    });

    private static Sprite Diamond()
    {
        const int size = 32;
        var img = new Image(size, size, "crystal");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Abs(x - 15.5f) + MathF.Abs(y - 15.5f);
                if (d < 15) img.SetPixel(x, y, new Color32(255, 255, 255, (byte)(d > 12 ? 160 : 255)));
            }
        return new Sprite(img);
    }
}
