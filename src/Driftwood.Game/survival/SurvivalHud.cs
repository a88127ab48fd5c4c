using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// The survival part of the play screen: the bars for health, energy, satiety, water and warmth at the lower
/// left beside the hot bar, the status icons over them, the status panel (H) and the struck-target bar, with
/// the status controller that feeds the icons and the panel. Sizes are canvas units of the 1920×1080 reference.
/// </summary>
public static class SurvivalHud
{
    public const string BarsName = "SurvivalBars";
    public const string IconsName = "StatusIcons";
    public const string PanelName = "StatusPanel";
    public const float BarWidth = 300, BarHeight = 30, RowHeight = 44, IconSize = 60;

    /// <summary>One HUD bar: its sprite, its badge and the player's fields it shows.</summary>
    public sealed record BarSpec(string Name, string Fill, string Icon, string Current, string Max);

    public static readonly BarSpec[] Bars =
    {
        new("Health", "BarHealth", "StatusLowHealth", "healthCurrent", "healthMax"),
        new("Energy", "BarEnergy", "StatusLowEnergy", "energyCurrent", "energyMax"),
        new("Satiety", "BarFood", "StatusHunger", "fulnessCurrent", "fulnessMax"),
        new("Water", "BarWater", "StatusThirst", "waterCurrent", "waterMax"),
        new("Warmth", "BarWarmth", "StatusCold", "warm2Current", "warm2Max"),
    };

    /// <summary>Builds it all on the HUD canvas for the player's values on <paramref name="data"/>.</summary>
    public static StatusController Build(GameRuntime rt, SceneObject hud, PlayerData data, GameController? gm = null)
    {
        var content = GameContent.For(rt).Statuses;
        var bars = BuildBars(hud, data);

        // the icons stand in a row over the bars
        var icons = UiFactory.Rect(hud, IconsName, new(0, 0), new(24, 28 + BarsHeight + 14), new(BarWidth + 120, IconSize), pivot: new(0, 0));
        var row = icons.Object.AddComponent<HorizontalLayout>();
        row.Spacing = 8;

        var panel = BuildPanel(hud, out var lines);

        var ctrl = new SceneObject("StatusController").AddComponent(new StatusController
        {
            iconContainer = icons.Object,
            iconTemplate = IconTemplate(),
            statusContainer = lines,
            statusTemplate = LineTemplate(),
        });
        foreach (var d in content.Statuses) ctrl.statuses.Add(StatusOf(d, data.Object));
        ctrl.allRightStatus = StatusOf(content.AllRight, data.Object);
        panel.controller = ctrl;
        bars.controller = ctrl;

        var healthBar = HealthBarResources.Build(hud);
        if (gm != null) gm.healthBarForResources = healthBar.Object;
        return ctrl;
    }

    private static StatusController.Status StatusOf(StatusDefinition d, SceneObject target) => new()
    {
        statusText = d.StatusText,
        minValue = d.MinValue,
        maxValue = d.MaxValue,
        variableName = d.VariableName,
        className = d.ClassName,
        targetObject = target,
        textColor = d.TextColor,
        icon = StatusSprite(d.Icon),
    };

    /// <summary>The picture of a status icon name: the art kit's badges, and a green tick for all right.</summary>
    public static Sprite StatusSprite(string icon)
    {
        if (icon == StatusList.AllRightIcon) return allRight.Value;
        return UiSprites.All.TryGetValue("Status" + icon, out var s) ? s : allRight.Value;
    }

    private static readonly Lazy<Sprite> allRight = new(() =>
    {
        const int size = 64;
        var img = new Image(size, size, "StatusAllRight");
        var p = new Painter(img);
        p.Circle(32, 32, 32, new Color32(46, 38, 32, 255));
        p.Circle(32, 32, 29, Painter.Vertical(new Color32(140, 214, 110, 255), new Color32(62, 140, 52, 255), 0, size));
        p.Path(7, new Color32(255, 255, 255, 255), new Vector2(18, 33), new Vector2(28, 43), new Vector2(46, 22));
        return new Sprite(img, "StatusAllRight");
    });

    private static float BarsHeight => Bars.Length * RowHeight + 20;

    private static SurvivalBars BuildBars(SceneObject hud, PlayerData data)
    {
        // a dark strip at the lower left, its foot level with the hot bar's
        var back = UiFactory.Image(hud, BarsName, Color.White.WithAlpha(0.9f), new(0, 0), new(20, 20), new(BarWidth + 150, BarsHeight), UiSprites.All["DarkPanel"]);
        back.Type = ImageType.Sliced;
        back.Rect.Pivot = new(0, 0);
        back.Rect.AnchoredPosition = new(20, 20);
        back.RaycastTarget = false;
        var view = back.Object.AddComponent(new SurvivalBars { data = data });
        for (int i = 0; i < Bars.Length; i++)
        {
            var spec = Bars[i];
            float y = -10 - i * RowHeight - RowHeight / 2;
            var icon = UiFactory.Image(back.Object, spec.Name + "Icon", Color.White, new(0, 1), new(16, y), new(36, 36), UiSprites.All[spec.Icon]);
            icon.Rect.Pivot = new(0, 0.5f);
            icon.RaycastTarget = false;
            var frame = UiFactory.Image(back.Object, spec.Name + "Bar", Color.White, new(0, 1), new(62, y), new(BarWidth, BarHeight), UiSprites.All["BarFrame"]);
            frame.Rect.Pivot = new(0, 0.5f);
            frame.Type = ImageType.Sliced;
            frame.RaycastTarget = false;
            var fill = UiFactory.Image(frame.Object, "Fill", Color.White, new(0.5f), Vector2.Zero, new(BarWidth, BarHeight), UiSprites.All[spec.Fill]);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.RaycastTarget = false;
            var number = UiFactory.Text(back.Object, spec.Name + "Value", "", 30, WindowLook.Ink, TextAnchor.MiddleRight);
            UiRect.Of(number.Object).Place(new(0, 1), new(62 + BarWidth + 8, y), new(70, RowHeight), new(0, 0.5f));
            number.Bold = true;
            number.OutlineColor = Color.Black.WithAlpha(0.6f);
            var bar = frame.Object.AddComponent(new StatBar { indicatorImage = fill, textIndicator = number, inPercent = false });
            view.bars.Add(bar);
        }
        return view;
    }

    private static StatusPanel BuildPanel(SceneObject hud, out SceneObject lines)
    {
        var root = UiFactory.Rect(hud, PanelName, new(0, 1), new(24, -24), new(560, 200), pivot: new(0, 1));
        var frame = WindowLook.Panel(root.Object, "StatusFrame", new(0.5f), Vector2.Zero, new(560, 200));
        UiRect.Of(frame.Object).Stretch(0, 0, 0, 0);
        var shadow = root.Object.Transform.Find("StatusFrameShadow");
        if (shadow != null) UiRect.Of(shadow.Object).Stretch(-8, -18, -8, 2);
        frame.RaycastTarget = false;
        var title = WindowLook.Title(frame.Object, "StatusTitle", "Status", 70);
        title.FontSize = 44;
        var list = UiFactory.Rect(frame.Object, "StatusLines", new(0, 1), new(30, -100), new(500, 100), pivot: new(0, 1));
        var layout = list.Object.AddComponent<VerticalLayout>();
        layout.Spacing = 6;
        lines = list.Object;
        var panel = root.Object.AddComponent(new StatusPanel { panel = root.Object, lines = list.Object });
        root.Object.SetActive(false);
        // the key stays live while the panel is hidden
        new SceneObject("StatusPanelKey").AddComponent(new StatusPanelKey { panel = panel });
        return panel;
    }

    private static ObjectTemplate IconTemplate() => new("StatusIcon", root =>
    {
        UiRect.Of(root).Place(new(0, 0.5f), Vector2.Zero, new(IconSize, IconSize));
        var img = root.AddComponent<UiImage>();
        img.RaycastTarget = false;
        root.AddComponent(new StatusItem { statusIcon = img });
    });

    private static ObjectTemplate LineTemplate() => new("StatusLine", root =>
    {
        UiRect.Of(root).Place(new(0, 1), Vector2.Zero, new(500, StatusPanel.LineHeight));
        var icon = UiFactory.Image(root, "Icon", Color.White, new(0, 0.5f), new(6, 0), new(48, 48));
        icon.RaycastTarget = false;
        var text = UiFactory.Text(root, "Text", "", 36, Color.White, TextAnchor.MiddleLeft);
        UiRect.Of(text.Object).Stretch(66, 0, 0, 0);
        text.OutlineColor = Color.Black.WithAlpha(0.5f);
        root.AddComponent(new StatusItem { statusIcon = icon, statusText = text });
    });

    /// <summary>The "statuses" section of the state dump: the texts of the statuses shown now.</summary>
    public static void Register(GameRuntime rt)
    {
        // a bad status list stops the start here, with the file, record and field named
        _ = GameContent.For(rt).Statuses;
        rt.Automation.AddDumpSection("statuses", r =>
        {
            if (r.Instance<StatusController>() is not { } c) return null;
            var a = new JsonArray();
            foreach (var s in c.Shown()) a.Add(s);
            return a;
        });
    }
}

/// <summary>Feeds the HUD bars from the player's values each frame; a bar's text changes only when its number does.</summary>
public sealed class SurvivalBars : Behaviour
{
    public PlayerData? data;
    public StatusController? controller;
    public List<StatBar> bars = new();

    protected override void OnLateUpdate() => Refresh();

    public void Refresh()
    {
        if (data == null) return;
        for (int i = 0; i < bars.Count && i < SurvivalHud.Bars.Length; i++)
        {
            var spec = SurvivalHud.Bars[i];
            var bar = bars[i];
            var max = data.ReadFloat(spec.Max) ?? 0f;
            bar.pmax = Math.Max(0, (int)MathF.Floor(max));
            bar.SetCurrent(data.ReadFloat(spec.Current) ?? 0f);
        }
    }
}

/// <summary>The status panel: a line per status that holds (or the all-right line), refreshed while it is up.</summary>
public sealed class StatusPanel : Behaviour
{
    public const float LineHeight = 56;
    public SceneObject? panel;
    public SceneObject? lines;
    public StatusController? controller;
    private float untilRefresh;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Toggle()
    {
        if (panel == null) return;
        if (IsOpen) panel.SetActive(false);
        else
        {
            panel.SetActive(true);
            Refresh();
        }
    }

    protected override void OnUpdate()
    {
        untilRefresh -= Time.UnscaledDeltaTime;
        if (untilRefresh <= 0) Refresh();
    }

    private void Refresh()
    {
        untilRefresh = StatusController.UPDATE_TIME;
        controller?.UpdateStatus(true);
        if (panel == null || lines == null) return;
        int shown = 0;
        foreach (var child in lines.Transform.Children)
            if (child.Object.ActiveSelf) shown++;
        var size = UiRect.Of(panel).SizeDelta;
        float height = 100 + Math.Max(1, shown) * (LineHeight + 6) + 20;
        if (size.Y != height) UiRect.Of(panel).SizeDelta = new Vector2(size.X, height);
    }
}

/// <summary>The "Status" key (H unless rebound) shows and hides the status panel in play.</summary>
public sealed class StatusPanelKey : Behaviour
{
    public const string Action = "Status";
    /// <summary>The key bound to the panel out of the box.</summary>
    public const Key ToggleKey = Key.H;
    public StatusPanel? panel;

    protected override void OnUpdate()
    {
        if (panel != null && Input.GetButtonDown(Action) && Object.Runtime.Input.WorldInputEnabled) panel.Toggle();
    }
}
