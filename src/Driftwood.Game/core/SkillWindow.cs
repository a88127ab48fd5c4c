using System.Numerics;
using Driftwood.Game.Inventory;
using Driftwood.Game.Loading;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The skill window: a row per skill with its icon, level and steps bar, the free points and the player's
/// health, food and energy. K (the "Skills" action) or the backpack window's Skills button opens it; K, Esc or
/// its close button closes it. While it is up the world takes no movement or look.
/// </summary>
public sealed class SkillWindow : Behaviour
{
    public const string WindowName = "SkillWindow";
    public const string CloseName = "SkillsClose";
    public const string BackpackButtonName = "ButtonSkills";
    public const string RowPrefix = "SkillRow";
    public const string PointsName = "SkillPoints";
    public const string Action = "Skills";

    public SceneObject? window;
    public SkillController? skills;

    private bool heldWorld;

    public static SkillWindow? Instance => GameRuntime.Current.Instance<SkillWindow>();

    public bool IsOpen => window is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        var top = UiSystem.Of(Object.Runtime).TopWindow;
        if (IsOpen)
        {
            if (top == window && (Input.GetButtonDown("Pause") || Input.GetButtonDown(Action))) Close();
            else if (skills != null) skills.UpdateInterface();
            return;
        }
        // over play or over the backpack; never over the pause window, a box or a question
        if (Input.GetButtonDown(Action) && (top == null || top == InventoryWindows.Instance?.backpackWindow)) Open();
    }

    public void Open()
    {
        if (window == null || IsOpen) return;
        var input = Object.Runtime.Input;
        heldWorld = input.WorldInputEnabled;
        input.WorldInputEnabled = false;
        input.CursorLocked = false;
        window.SetActive(true);
        skills?.UpdateInterface();
    }

    public void Close()
    {
        if (!IsOpen) return;
        window!.SetActive(false);
        // opened over the backpack, the world stays held until the backpack goes too
        if (heldWorld && InventoryWindows.Instance is not { AnyOpen: true }) Object.Runtime.Input.WorldInputEnabled = true;
        heldWorld = false;
    }

    private const float RowWidth = 680, RowHeight = 84, RowGap = 10, ColumnWidth = RowWidth + 20, Top = 200;
    private const int PerColumn = 7;

    /// <summary>
    /// Builds the window, fills <paramref name="controller"/>'s skills from the shipped list and adds the Skills
    /// button to the backpack window (when there is one).
    /// </summary>
    public static SkillWindow Build(SkillController controller, IReadOnlyList<SkillEntry> list, SceneObject? backpackWindow)
    {
        foreach (var e in list)
            controller.skills.Add(new SkillController.Skill { name = e.Name, skillType = e.Skill, iconImage = e.Icon, barColor = e.BarColor });

        var canvas = UiFactory.Canvas("SkillCanvas", sortOrder: 25).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var size = new Vector2(2 * ColumnWidth + 100, Top + PerColumn * (RowHeight + RowGap) + 30);
        var panel = WindowLook.Panel(root, "SkillFrame", new(0.5f), new(0, 20), size).Object;
        WindowLook.Title(panel, "SkillTitle", "Skills");
        var close = WindowLook.Button(panel, CloseName, "X", new(1, 1), new(-24, -24), new(84, 64), WindowLook.Tone.Stop);
        UiRect.Of(close.Object).Pivot = new(1, 1);

        // the free points on the left, the player's health, food and energy on the right
        var points = UiFactory.Text(panel, PointsName, "Skill points: 0", 40, WindowLook.Ink, TextAnchor.MiddleLeft);
        points.Rect.AnchorMin = new(0, 1); points.Rect.AnchorMax = new(0, 1); points.Rect.Pivot = new(0, 1);
        points.Rect.AnchoredPosition = new(54, -122); points.Rect.SizeDelta = new(520, 60);
        points.Bold = true;
        controller.freeSkillsText = points;
        controller.healthStatText = StatLabel(panel, "Health", 0);
        controller.foodStatText = StatLabel(panel, "Food", 1);
        controller.energyStatText = StatLabel(panel, "Energy", 2);

        // two columns, filled a line at a time
        var rows = UiFactory.Rect(panel, "SkillRows", new(0, 1), new(50, -Top), new(2 * ColumnWidth, PerColumn * (RowHeight + RowGap)), pivot: new(0, 1));
        var grid = rows.Object.AddComponent<GridLayout>();
        grid.CellSize = new(RowWidth, RowHeight);
        grid.Spacing = new(ColumnWidth - RowWidth, RowGap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        controller.skillListContainer = rows.Object;
        controller.skillRowTemplate = RowTemplate();

        var window = new SceneObject("SkillWindowKeeper").AddComponent(new SkillWindow { window = root, skills = controller });
        close.OnClick.Add(window.Close);
        if (backpackWindow?.Transform.Find("BackpackFrame")?.Object is { } frame)
        {
            var open = WindowLook.Button(frame, BackpackButtonName, "Skills", new(0.5f, 1), new(40, -20), new(200, 64), WindowLook.Tone.Plain, 34);
            UiRect.Of(open.Object).Pivot = new(0.5f, 1);
            open.OnClick.Add(window.Open);
        }
        root.SetActive(false);
        return window;
    }

    private static UiText StatLabel(SceneObject panel, string caption, int i)
    {
        var r = UiFactory.Rect(panel, "Stat" + caption, new(1, 1), new(-60 - (2 - i) * 300, -122), new(280, 60), pivot: new(1, 1));
        var name = UiFactory.Text(r.Object, "Caption", caption, 32, WindowLook.SoftInk, TextAnchor.MiddleLeft);
        name.Rect.Stretch(0, 0, 140, 0);
        var value = UiFactory.Text(r.Object, "Value", "", 36, WindowLook.Ink, TextAnchor.MiddleRight);
        value.Rect.Stretch(120, 0, 0, 0);
        value.Bold = true;
        return value;
    }

    /// <summary>A row: the whole row is its tap area; the icon, the name, "Level" with the number and the steps bar sit on it.</summary>
    private static ObjectTemplate RowTemplate() => new("SkillRowTemplate", root =>
    {
        UiRect.Of(root).Place(new(0, 1), Vector2.Zero, new(RowWidth, RowHeight), pivotAt: new(0, 1));
        var back = root.AddComponent<UiImage>();
        back.Sprite = Art.UiSprites.All["Slot"];
        back.Type = ImageType.Sliced;
        var button = root.AddComponent<UiButton>();
        button.TargetGraphic = back;
        button.NormalColor = WindowLook.ButtonRest;
        button.HighlightedColor = WindowLook.ButtonLit;
        button.PressedColor = WindowLook.ButtonDown;
        // a counter skill's row takes no points: it rests like the others
        button.DisabledColor = WindowLook.ButtonRest;

        var icon = UiFactory.Image(root, "Icon", Color.White, new(0, 0.5f), new(48, 0), new(64, 64));
        icon.Rect.Pivot = new(0.5f);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var name = UiFactory.Text(root, "Name", "", 34, WindowLook.Ink, TextAnchor.MiddleLeft);
        name.Rect.Stretch(92, 40, 200, 4);
        name.Bold = true;
        var levelCaption = UiFactory.Text(root, "LevelCaption", "Level", 26, WindowLook.SoftInk, TextAnchor.MiddleRight);
        levelCaption.Rect.Stretch(RowWidth - 190, 40, 72, 4);
        var level = UiFactory.Text(root, "Level", "0", 40, WindowLook.Ink, TextAnchor.MiddleRight);
        level.Rect.Stretch(RowWidth - 70, 36, 18, 0);
        level.Bold = true;

        var barBack = UiFactory.Image(root, "BarBack", Color.Black.WithAlpha(0.45f), new(0, 0), Vector2.Zero, Vector2.Zero);
        barBack.Rect.Stretch(92, 14, 150, 48);
        barBack.RaycastTarget = false;
        var fill = UiFactory.Image(barBack.Object, "Fill", Color.White, new(0.5f), Vector2.Zero, Vector2.Zero);
        fill.Rect.Stretch(2, 2, 2, 2);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var steps = UiFactory.Text(root, "Steps", "", 26, WindowLook.SoftInk, TextAnchor.MiddleRight);
        steps.Rect.Stretch(RowWidth - 140, 6, 18, 42);

        root.AddComponent(new SkillRow { name = name, level = level, icon = icon, button = button, bar = new SkillBar { fill = fill, text = steps } });
    });
}
