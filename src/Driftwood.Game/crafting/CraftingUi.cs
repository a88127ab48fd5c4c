/*
 * Creates scene objects and hands them by reference to the components that run them: RecipesWindow
 * gets the tabs, list and row template, RecipeDetails its texts, buttons and rows,
 * CooldownController its dial. Build makes the window component before the tabs and list, because
 * their handlers and fields point into it, and hides the root once its contents exist. The table
 * section borrows its templates from an InventoryBackpack that must already be in the scene.
 * PlaceWorkbench then runs for each bench in the world content and ties its trigger to a
 * CraftArea. Register stands apart, adding a dump callback that looks the components up whenever
 * it runs.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Loading;
using Driftwood.Game.Scenes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// Builds the crafting window (tabs, the recipe list, the details), the busy dial over the world, and the
/// island's workbenches (content/world.json) whose context button opens the window. Sizes are canvas units
/// of the 1920×1080 reference. A game scene's builder calls <see cref="Build"/> once, inside its build scope.
/// </summary>
public static class CraftingUi
{
    /// <summary>
    /// These are object names, except WorkbenchLabel, which is the text a bench's trigger shows.
    /// Code that finds an object by name must use the same constant.
    /// </summary>
    public const string CraftButtonName = "ButtonCraft";
    public const string EarnButtonName = "ButtonEarn";
    public const string EarnHintName = "EarnHint";
    public const string AttentionName = "AttText";
    public const string DialName = "CraftDial";
    public const string WorkbenchLabel = "Craft";

    private const float PanelWidth = 1600, PanelHeight = 900;
    // rows low enough that seven show above the crafting table
    private const float ListWidth = 640, RowHeight = 62, RowGap = 6, ListTop = 236;
    /// <summary>
    /// Seven rows of 62 with gaps of 6 take 470 units, so the list ends 706 below the panel's top.
    /// The table section under it reaches 848 of the panel's 900, so an eighth row (68 more) would
    /// push it out.
    /// </summary>
    private const int VisibleRows = 7;
    /// <summary>Under the list: the backpack's kinds on the left, the table they are carried onto on the right.</summary>
    private const float TableCell = 96, TableGap = 8, TableLabelHeight = 36;
    /// <summary>
    /// Four cells take 408 units and two take 200; together they leave 32 of the list's 640 free.
    /// One more column on either side adds 104 and makes the two overlap.
    /// </summary>
    private const int BackpackViewColumns = 4, TableColumns = 2;
    public const string BackpackViewName = "CraftBackpack", TableName = "CraftTable";
    /// <summary>
    /// Works out to a left edge of 720 and a width of 830, which leaves a margin of 50 on the
    /// panel's right.
    /// </summary>
    private const float DetailsLeft = ListWidth + 80, DetailsWidth = PanelWidth - DetailsLeft - 50;
    private const float IngredientHeight = 70, IngredientGap = 10;

    private static readonly Color Green = new(0.50f, 0.86f, 0.50f);
    private static readonly Color Red = new(0.98f, 0.50f, 0.45f);
    private static readonly Color Warn = Color.FromBytes(0xFF, 0xB8, 0x6A);

    /// <summary>
    /// Drawn on first use and then shared by later builds, so the two button images are made once.
    /// The border of 18 keeps the corners unstretched when a tab is wider than the 160-unit source.
    /// </summary>
    private static readonly Lazy<(Sprite active, Sprite inactive)> tabSprites = new(() => (
        new Sprite(UiSprites.Button(160, 64, color: new Color32(0x5D, 0xB5, 0x51, 255)), "CraftTabActive") { Border = new Vector4(18) },
        new Sprite(UiSprites.Button(160, 64, color: new Color32(0x4A, 0x5A, 0x6A, 255)), "CraftTabInactive") { Border = new Vector4(18) }));

    /// <summary>
    /// Returns the window component, which the caller can keep; the window itself starts hidden.
    /// The game controller is used only for its cooldown, while content, art and terrain come from
    /// the runtime.
    /// </summary>
    public static RecipesWindow Build(GameRuntime rt, GameController gm)
    {
        var content = GameContent.For(rt);
        BuildDial(gm.cooldown);

        // Sort order 24 lies under the dial's canvas at 40, so the busy dial draws over this
        // window.
        var canvas = UiFactory.Canvas("RecipesCanvas", sortOrder: 24).Object;
        var root = WindowLook.Dimmer(canvas, RecipesWindow.WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var panel = WindowLook.Panel(root, "RecipesFrame", new(0.5f), new(0, 30), new(PanelWidth, PanelHeight)).Object;
        WindowLook.Title(panel, "RecipesTitle", "Crafting");
        var close = WindowLook.Button(panel, RecipesWindow.CloseName, "X", new(1, 1), new(-24, -24), new(84, 64), WindowLook.Tone.Stop);
        // With the pivot in the top right corner, the offset of -24, -24 is measured from corner
        // to corner.
        UiRect.Of(close.Object).Pivot = new(1, 1);

        // The component lives on its own object, not on the root it shows and hides: switching the
        // root off would otherwise switch off the component too.
        var window = new SceneObject("RecipesWindowKeeper").AddComponent(new RecipesWindow { window = root });
        window.tabs = BuildTabs(panel, window);
        BuildList(panel, window);
        BuildTable(panel, rt);
        // Ingredient rows are built once, here, and not per recipe, so there must be enough for
        // the longest recipe; shorter content still gets four.
        BuildDetails(panel, Math.Max(4, content.Recipes.MostRows));
        close.OnClick.Add(window.Close);
        root.SetActive(false);

        // Without an art service the placeholder art is used. The terrain may be missing as well:
        // it stays null and PlaceWorkbench copes with that.
        var art = rt.Services.Get<IItemArt>() ?? new PlaceholderItemArt();
        var ground = rt.Services.Get<IslandTerrain>();
        // The benches share one context button, found by its name, so that button's object must go
        // by LootButtonName.
        foreach (var bench in content.World.Workbenches) PlaceWorkbench(bench, art, ground, GameplayLayer.LootButtonName);
        return window;
    }

    private static CraftButtonSwicth BuildTabs(SceneObject panel, RecipesWindow window)
    {
        var bar = UiFactory.Rect(panel, "RecipeTabs", new(0.5f, 1), new(0, -128), new(PanelWidth - 100, 72), pivot: new(0.5f, 1));
        var layout = bar.Object.AddComponent<HorizontalLayout>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var tabs = bar.Object.AddComponent(new CraftButtonSwicth { ActiveImage = tabSprites.Value.active, InActiveImage = tabSprites.Value.inactive });
        // Shares the 1500-unit bar evenly after taking out the gaps. Five tabs, for example, would
        // have four gaps: (1500 - 40) / 5 = 292 each.
        float width = (PanelWidth - 100 - 10 * (RecipesWindow.Lists.Length - 1)) / RecipesWindow.Lists.Length;
        for (int i = 0; i < RecipesWindow.Lists.Length; i++)
        {
            var list = RecipesWindow.Lists[i];
            // Declared inside the loop so that each click handler captures its own name. Had the
            // handler used i, every tab would see the final value of the loop variable.
            string name = EnumNames<RecipeList>.NameOf(list);
            // The object name and the click argument use the enum's name, and only the caption
            // goes through TabLabel. The Cook tab thus reads "Cooking" but still asks the window
            // for "Cook".
            var b = WindowLook.Button(bar.Object, RecipesWindow.TabPrefix + name, TabLabel(list), new(0, 0.5f), Vector2.Zero, new(width, 68), WindowLook.Tone.Plain, 34);
            var img = (UiImage)b.TargetGraphic!;
            img.Sprite = tabSprites.Value.inactive;
            // Images are added in the order of RecipesWindow.Lists, so index i here and index i
            // there mean the same tab. They start with the inactive sprite; none is marked as
            // chosen at this point.
            tabs.buttons_Image.Add(img);
            b.OnClick.Add(() => window.changeReclist(name));
        }
        return tabs;
    }

    /// <summary>
    /// Only captions that differ from the enum name need a case; a new list shows its enum name
    /// until one is added.
    /// </summary>
    private static string TabLabel(RecipeList list) => list switch
    {
        RecipeList.Cook => "Cooking",
        _ => EnumNames<RecipeList>.NameOf(list),
    };

    private static void BuildList(SceneObject panel, RecipesWindow window)
    {
        // The last row has no gap after it, hence the subtraction: 7 × 68 - 6 = 470.
        float height = VisibleRows * (RowHeight + RowGap) - RowGap;
        var root = UiFactory.Rect(panel, "RecipeScroll", new(0, 1), new(40, -ListTop), new(ListWidth, height));
        var back = UiFactory.FillImage(root.Object, "RecipeScrollBack", Color.Black.WithAlpha(0.22f), -8);
        back.RaycastTarget = false;
        // One unit of scroll moves the list by a row and its gap, 68 units, so rows stay lined up
        // with the top edge.
        var view = root.Object.AddComponent(new ScrollView { ScrollSensitivity = RowHeight + RowGap });
        var viewport = UiFactory.FillImage(root.Object, "Viewport", Color.White.WithAlpha(0f));
        viewport.Object.AddComponent<UiMask>();
        // Starts with no size; FitToContent below lets the grid size it from its rows. Ten rows,
        // for instance, need 10 × 68 - 6 = 674 units, more than the 470 in view.
        var content = UiFactory.Rect(viewport.Object, "Recipes", new(0, 1), Vector2.Zero, Vector2.Zero);
        var grid = content.Object.AddComponent<GridLayout>();
        grid.CellSize = new(ListWidth, RowHeight);
        grid.Spacing = new(0, RowGap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        grid.FitToContent = true;
        view.Viewport = viewport.Rect;
        view.Content = content;
        window.scroll = view;
        window.recipesGridTrf = content.Object;
        // No rows exist yet: the window gets the template and the container to fill.
        window.recipeRowTemplate = RowTemplate();
    }

    /// <summary>
    /// The backpack's kinds and the crafting table under the recipe list: cells are carried from the one onto
    /// the other with the mouse. Both use the inventory's own entry, cell and placeholder templates.
    /// </summary>
    private static void BuildTable(SceneObject panel, GameRuntime rt)
    {
        // The backpack must be in the scene before Build runs. If it is not, the window still
        // works as a list with details, only without the table section.
        var source = rt.Instance<InventoryBackpack>();
        if (source == null) { Log.Warning("Crafting window: no backpack in the scene, so no crafting table"); return; }
        // Ten units under the list's end: 236 + 470 + 10 = 716.
        float top = ListTop + VisibleRows * (RowHeight + RowGap) - RowGap + 10;
        float viewWidth = BackpackViewColumns * (TableCell + TableGap) - TableGap;
        float tableWidth = TableColumns * (TableCell + TableGap) - TableGap;
        // Lines the table's right edge up with the list's: 40 + 640 - 200 = 480. The backpack view
        // ends at 448.
        float tableLeft = 40 + ListWidth - tableWidth;

        Label(panel, "CraftBackpackTitle", "Backpack", 40, top, viewWidth);
        Label(panel, "CraftTableTitle", "Table", tableLeft, top, tableWidth);
        // One cell high, so a single row of four kinds shows and further rows are reached by
        // scrolling, 104 units at a time.
        var viewRoot = UiFactory.Rect(panel, BackpackViewName, new(0, 1), new(40, -(top + TableLabelHeight)), new(viewWidth, TableCell), pivot: new(0, 1));
        var scroll = viewRoot.Object.AddComponent(new ScrollView { ScrollSensitivity = TableCell + TableGap });
        var viewport = UiFactory.FillImage(viewRoot.Object, "Viewport", Color.White.WithAlpha(0f));
        viewport.Object.AddComponent<UiMask>();
        var items = UiFactory.Rect(viewport.Object, "Items", new(0, 1), Vector2.Zero, Vector2.Zero);
        // This grid grows with its items so that the view can scroll it. The table's grid below
        // does not: its container already fills the fixed background.
        TableGrid(items.Object, BackpackViewColumns, fit: true);
        scroll.Viewport = viewport.Rect;
        scroll.Content = items;
        var view = viewRoot.Object.AddComponent<CraftBackpackView>();
        Wire(view, items.Object, source, "CraftBackpackCell");

        var tableBack = UiFactory.Image(panel, TableName, Color.Black.WithAlpha(0.22f), new(0, 1), new(tableLeft, -(top + TableLabelHeight)), new(tableWidth, TableCell));
        tableBack.Rect.Pivot = new(0, 1);
        // Set once more after the pivot has moved to the top left, so that the offset holds for
        // that corner.
        tableBack.Rect.AnchoredPosition = new(tableLeft, -(top + TableLabelHeight));
        var tableItems = UiFactory.Fill(tableBack.Object, "Items").Object;
        TableGrid(tableItems, TableColumns, fit: false);
        var table = tableBack.Object.AddComponent<InventoryCraft>();
        // The limit and the grid's column count come from one constant, which keeps the table to
        // the single row its background has room for.
        table.maxSize = TableColumns;
        Wire(table, tableItems, source, "CraftTableCell");
    }

    /// <summary>
    /// Takes top as a distance down from the panel's top edge and negates it, since y grows upwards
    /// here: 716 becomes -716.
    /// </summary>
    private static void Label(SceneObject panel, string name, string text, float left, float top, float width)
    {
        var t = UiFactory.Text(panel, name, text, 28, WindowLook.SoftInk, TextAnchor.MiddleLeft);
        t.Rect.Place(new(0, 1), new(left, -top), new(width, TableLabelHeight), pivotAt: new(0, 1));
        t.Bold = true;
        t.RaycastTarget = false;
    }

    private static void TableGrid(SceneObject o, int columns, bool fit)
    {
        var g = o.AddComponent<GridLayout>();
        g.CellSize = new(TableCell, TableCell);
        g.Spacing = new(TableGap, TableGap);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = columns;
        g.FitToContent = fit;
    }

    /// <summary>
    /// Copies the template references as they are at this moment, so the source panel must have its
    /// templates set before this call.
    /// </summary>
    private static void Wire(InventoryPanel panel, SceneObject container, InventoryPanel templates, string cellName)
    {
        panel.itemContainer = container;
        panel.entryTemplate = templates.entryTemplate;
        panel.cellTemplate = templates.cellTemplate;
        panel.placeholderTemplate = templates.placeholderTemplate;
        panel.cellName = cellName;
    }

    /// <summary>
    /// Builds the parts of one row under the given root. Text and icon start empty; RecipeItem
    /// holds references to the parts that differ between recipes.
    /// </summary>
    private static ObjectTemplate RowTemplate() => new("RecipeRow", root =>
    {
        UiRect.Of(root).Place(new(0, 1), Vector2.Zero, new(ListWidth, RowHeight), pivotAt: new(0, 1));
        var back = root.AddComponent<UiImage>();
        back.Sprite = UiSprites.All["Slot"];
        back.Type = ImageType.Sliced;
        var button = root.AddComponent<UiButton>();
        button.TargetGraphic = back;
        button.PressedColor = WindowLook.ButtonDown;
        var frame = UiFactory.Image(root, "Selected", Color.White, new(0.5f), Vector2.Zero, Vector2.Zero, UiSprites.All["SlotSelected"]);
        // Reaches 3 units past the row on each side. With a row gap of 6, the frames of two
        // neighbours would just touch and not overlap.
        frame.Rect.Stretch(-3, -3, -3, -3);
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.Object.SetActive(false);
        // Centred 40 from the left, the 52-unit icon spans 14 to 66, clear of the text that starts
        // at 80.
        var icon = UiFactory.Image(root, "Icon", Color.White, new(0, 0.5f), new(40, 0), new(52, 52));
        icon.Rect.Pivot = new(0.5f);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = UiFactory.Text(root, "Text", "", 31, WindowLook.Ink, TextAnchor.MiddleLeft);
        text.Rect.Stretch(80, 2, 16, 2);
        text.Bold = true;
        text.OutlineColor = Color.Black.WithAlpha(0.5f);
        text.RaycastTarget = false;
        // Added last because it takes the finished parts; the click can only be tied to it once it
        // exists.
        var row = root.AddComponent(new RecipeItem { button = button, text = text, icon = icon, selectedFrame = frame.Object });
        button.OnClick.Add(row.ItemClick);
    });

    private static void BuildDetails(SceneObject panel, int rows)
    {
        var area = UiFactory.Rect(panel, "RecipeDetails", new(0, 1), new(DetailsLeft, -ListTop), new(DetailsWidth, PanelHeight - ListTop - 40)).Object;
        // Added before its parts, since the button handlers below bind to this instance. Its
        // fields are filled one by one as the parts are made.
        var details = area.AddComponent<RecipeDetails>();

        var iconBack = UiFactory.Image(area, "ResultBack", Color.White, new(0, 1), Vector2.Zero, new(150, 150), UiSprites.All["Slot"]);
        iconBack.Type = ImageType.Sliced;
        iconBack.RaycastTarget = false;
        var icon = UiFactory.Image(iconBack.Object, "ResultIcon", Color.White, new(0.5f), Vector2.Zero, new(116, 116));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        details.icon = icon;
        var name = UiFactory.Text(area, "ResultName", "", 52, WindowLook.Ink, TextAnchor.MiddleLeft);
        name.Rect.Place(new(0, 1), new(180, -20), new(DetailsWidth - 180, 70));
        name.Bold = true;
        name.OutlineColor = Color.Black.WithAlpha(0.5f);
        details.Recname = name;
        // The message is fixed, so RecipeDetails gets the object to switch on and off and not the
        // text component.
        var att = UiFactory.Text(area, AttentionName, "No room in the backpack for a new kind", 30, Warn, TextAnchor.MiddleLeft);
        att.Rect.Place(new(0, 1), new(180, -92), new(DetailsWidth - 180, 50));
        att.Object.SetActive(false);
        details.AttText = att.Object;

        // Reserves 80 units per row: four rows take 320, from 176 to 496 below the area's top.
        var list = UiFactory.Rect(area, "Ingredients", new(0, 1), new(0, -176), new(DetailsWidth, rows * (IngredientHeight + IngredientGap)));
        var layout = list.Object.AddComponent<VerticalLayout>();
        layout.Spacing = IngredientGap;
        layout.ControlChildAcross = true;
        // The returned items are not kept; RecipeDetails receives only the container and has to
        // reach the rows through it.
        for (int i = 0; i < rows; i++) IngredientRow(list.Object, i);
        details.ingredientContainer = list.Object;

        var craft = WindowLook.Button(area, CraftButtonName, RecipeDetails.CraftCaption, new(1, 0), new(0, 0), new(460, 84), WindowLook.Tone.Go, 40);
        // Pivot and anchor share the bottom right corner, and Earn does the same at the bottom
        // left. Their widths, 460 and 300, leave 70 of the 830 between them.
        UiRect.Of(craft.Object).Pivot = new(1, 0);
        craft.OnClick.Add(details.Craft);
        details.CraftButton = (UiImage)craft.TargetGraphic!;
        // Relies on the button's caption being a child named "Text"; under another name Find has
        // nothing to return and the build fails here.
        details.CraftButtonText = craft.Object.Transform.Find("Text")!.Object.GetComponent<UiText>();
        // The caption changes with the state of the craft, so its size may go from 42 down to 24
        // to stay inside the button.
        details.CraftButtonText!.BestFit = true;
        details.CraftButtonText.MinSize = 24;
        details.CraftButtonText.MaxSize = 42;

        var earn = WindowLook.Button(area, EarnButtonName, "Earn", new(0, 0), new(0, 0), new(300, 84), WindowLook.Tone.Plain, 34);
        UiRect.Of(earn.Object).Pivot = new(0, 0);
        earn.OnClick.Add(details.Earn);
        earn.Object.SetActive(false);
        details.earnButton = earn;
        // one line between the rows and the buttons; a long hint shrinks to fit it
        var hint = UiFactory.Text(area, EarnHintName, "", 28, WindowLook.SoftInk, TextAnchor.MiddleLeft);
        // Starts 88 above the bottom, 4 clear of the 84-unit buttons.
        hint.Rect.Place(new(0, 0), new(4, 88), new(DetailsWidth - 4, 38));
        hint.BestFit = true;
        hint.MinSize = 18;
        hint.MaxSize = 28;
        hint.RaycastTarget = false;
        details.earnHintText = hint;
    }

    private static IngredientItem IngredientRow(SceneObject list, int i)
    {
        var row = UiFactory.Image(list, "Ingredient" + i, Color.White, new(0, 1), Vector2.Zero, new(DetailsWidth, IngredientHeight), UiSprites.All["Slot"]);
        row.Type = ImageType.Sliced;
        row.RaycastTarget = false;
        // The marker ends 16 from the right edge and is 150 wide, taking 166 units. The row's text
        // stops 180 short of that edge, so a long name does not run under it.
        var marker = UiFactory.Image(row.Object, "Tool", Color.White.WithAlpha(0.9f), new(1, 0.5f), new(-16, 0), new(150, 46), UiSprites.All["Button"]);
        marker.Rect.Pivot = new(1, 0.5f);
        marker.Type = ImageType.Sliced;
        marker.RaycastTarget = false;
        var markerText = UiFactory.Text(marker.Object, "Text", "tool", 26, Color.FromBytes(0x22, 0x26, 0x2C));
        markerText.Bold = true;
        markerText.RaycastTarget = false;
        var icon = UiFactory.Image(row.Object, "Image", Color.White, new(0, 0.5f), new(40, 0), new(56, 56));
        icon.Rect.Pivot = new(0.5f);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = UiFactory.Text(row.Object, "Text", "", 34, WindowLook.Ink, TextAnchor.MiddleLeft);
        text.Rect.Stretch(84, 2, 180, 2);
        text.Bold = true;
        text.OutlineColor = Color.Black.WithAlpha(0.6f);
        text.RaycastTarget = false;
        return row.Object.AddComponent(new IngredientItem
        {
            icon = icon, bgrImage = row, text = text, lineImage = marker.Object, greenColor = Green, redColor = Red,
        });
    }

    /// <summary>
    /// The busy dial in the middle of the screen, above every window: a face that fills and a knob on its rim,
    /// on a veil that dims what is under it, so the dial reads as the work going on and not as a part of the
    /// window it covers. The veil lets every click through, as the dial alone did.
    /// </summary>
    private static void BuildDial(CooldownController? controller)
    {
        // A scene without a cooldown controller gets no dial, and the rest of the window is built
        // as usual.
        if (controller == null) return;
        var canvas = UiFactory.Canvas("CooldownCanvas", sortOrder: 40).Object;
        var veil = UiFactory.FillImage(canvas, "CraftDialVeil", Color.Black.WithAlpha(0.45f));
        veil.RaycastTarget = false;
        // A child of the veil, as fill and hand are children of the face, so switching the veil
        // shows or hides the whole dial.
        var face = UiFactory.Image(veil.Object, DialName, Color.White, new(0.5f), new(0, 40), new(190, 190), UiSprites.All["DialFace"]);
        face.RaycastTarget = false;
        var fill = UiFactory.Image(face.Object, "DialFill", Color.White, new(0.5f), Vector2.Zero, new(190, 190), UiSprites.All["DialFill"]);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillClockwise = true;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var hand = UiFactory.Image(face.Object, "DialHand", Color.White, new(0.5f), new(0, 60), new(34, 34), UiSprites.All["JoystickKnob"]);
        hand.Rect.Pivot = new(0.5f);
        hand.RaycastTarget = false;
        // The controller is given the veil, not the face, as the object to switch; passing the
        // face would leave the veil hidden.
        controller.cooldown = veil.Object;
        controller.cooldownArrow = hand.Object;
        controller.dialFill = fill;
        // At 62 from the centre, the knob's own half width of 17 brings it to 79, inside the
        // face's 95.
        controller.handRadius = 62f;
        veil.Object.SetActive(false);
    }

    /// <summary>A workbench on the ground: the context button at it opens the crafting window on its list, and it counts as a station.</summary>
    public static CraftArea PlaceWorkbench(WorkbenchPlacement p, IItemArt art, IslandTerrain? ground, string buttonName)
    {
        // A Y of NaN means "stand on the ground": the height is read from the terrain, or is 0
        // without one. Any other Y is used as given, including 0. IsNaN is needed because NaN does
        // not equal itself.
        var at = float.IsNaN(p.Position.Y) ? new Vector3(p.Position.X, ground?.SurfaceHeight(p.Position.X, p.Position.Z) ?? 0f, p.Position.Z) : p.Position;
        // Yaw comes in degrees and the quaternion wants radians: 90 becomes about 1.571.
        var turn = Quaternion.CreateFromYawPitchRoll(p.Yaw * MathF.PI / 180f, 0, 0);
        var template = art.FindTemplate(nameof(ItemType.BTableW));
        // Without a model the bench is a bare object that still gets its collider, station and
        // trigger, so crafting works there though nothing is drawn.
        var obj = template != null ? SceneObject.Instantiate(template, at, turn) : new SceneObject(p.Name);
        obj.Name = p.Name;
        obj.Tag = "Workbench";
        // Set for both cases: the bare object has had no pose yet.
        obj.Transform.Position = at;
        obj.Transform.Rotation = turn;
        obj.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 0.95f, 0.8f), Center = new Vector3(0, 0.47f, 0) });
        // A separate child, so that the wide trigger can have its own layer. Creator's ground rays
        // mask out IgnoreRaycast, so they pass through this volume and meet the solid box on the
        // bench.
        var volume = new SceneObject("CraftVolume", obj) { Layer = LayerMask.IgnoreRaycast };
        volume.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 2.2f, Height = 6f, Center = new Vector3(0, 0.5f, 0) });
        volume.AddComponent(new CraftingObject { currentType = ItemType.BTableW });
        var area = volume.AddComponent(new CraftArea { recList = p.List });
        var trigger = volume.AddComponent(new ButtonTrigger { orYouCanFindByName = buttonName, label = WorkbenchLabel });
        // This is the link from the world to the window: a tap on the context button calls the
        // area, which carries the list to open.
        trigger.tapEvent.Add(area.Activate);
        return area;
    }

    /// <summary>The state dump's "recipes": whether the window is up, the list shown, the recipe chosen and the craft under way.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("recipes", r =>
        {
            // Looked up afresh on each dump, so the callback holds no reference to a scene's
            // objects. Without a window the section is null.
            var w = r.Instance<RecipesWindow>();
            if (w == null) return null;
            var d = r.Instance<RecipeDetails>();
            var dial = r.Instance<GameController>()?.cooldown;
            // Details and dial may be missing on their own; their entries then become null while
            // the window's are still written. "earn" is also null while the needed item is None.
            var o = new JsonObject
            {
                ["open"] = w.IsOpen,
                ["list"] = EnumNames<RecipeList>.NameOf(w.ShownList),
                ["rows"] = w.recipeItems.Count,
                ["selected"] = d?.recipe is { } shown ? EnumNames<ItemType>.NameOf(shown.result) : null,
                ["caption"] = d?.CraftButtonText?.Text,
                ["crafting"] = d?.Crafting is { } c ? EnumNames<ItemType>.NameOf(c.result) : null,
                ["earn"] = d != null && d.neededItem != ItemType.None ? EnumNames<ItemType>.NameOf(d.neededItem) : null,
                ["hint"] = d?.LastHint,
                ["dial"] = dial == null ? null : new JsonObject { ["running"] = dial.isCooldown, ["steps"] = dial.StepCount, ["done"] = dial.StepsDone },
            };
            return o;
        });
    }
}
