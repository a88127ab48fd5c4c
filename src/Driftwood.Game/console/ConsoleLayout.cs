/*
 * Builds the console's screen objects in code: a corner button on a canvas of its own, the
 * scrolling log panel and the column of info cells. OnCreate makes these three once and then calls
 * InitModules, which must come last because cells are parented to infoContent. InitModules runs
 * again after a scene load and on Rebuild, replacing the cells with new ones made from vSystems,
 * vListeners and vButtons. The moduleList it fills is both the stacking order on screen and the
 * list OnUpdate refreshes.
 */
using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.DebugConsole;

public sealed partial class Console
{
    // dark enough that the cells' words read over the noon sky and nothing of the HUD shows through them
    private static readonly Color CellButton = new(0.04f, 0.05f, 0.2f, 0.94f);
    private static readonly Color PlusTint = new(0.03f, 0.22f, 0.05f, 0.94f);
    private static readonly Color MinusTint = new(0.24f, 0.03f, 0.03f, 0.94f);

    /// <summary>Under every window of play: a corner square must not cover a window's controls.</summary>
    public const int OpenButtonSortOrder = 9;

    /// <summary>
    /// The button stands on a root object of its own, since the console's canvas sorts at 5000 and
    /// this one must stay under windows. That is why KeepAcrossLoads is set again here and why
    /// OnDestroy destroys openButtonCanvas separately.
    /// </summary>
    private void InitOpenButton()
    {
        var holder = UiFactory.Canvas("ConsoleOpenButtonCanvas", OpenButtonSortOrder).Object;
        holder.KeepAcrossLoads = true;
        holder.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(1280, 720);
        openButtonCanvas = holder;
        // a faint square with a prompt mark: found by who looks for it, no blank box in a player's way
        var img = UiFactory.Image(holder, "OpenButton", Color.Black.WithAlpha(0.06f), new(1, 0.9f), Vector2.Zero, Vector2.Zero);
        var r = img.Rect;
        r.AnchorMin = new(0.9f, 0.8f); r.AnchorMax = new(1f, 0.9f); r.Pivot = new(1, 1); r.SizeDelta = Vector2.Zero;
        UiFactory.Text(img.Object, "OpenButtonMark", ">_", 22, Color.White.WithAlpha(0.28f));
        var b = img.Object.AddComponent<UiButton>();
        b.TargetGraphic = img;
        b.OnClick.Add(TapOpenButton);
        openButton = img.Object;
    }

    private void InitLogHolder()
    {
        var bg = UiFactory.Image(Object, "Scroll Log View", Color.Black.WithAlpha(0.78f), new(0, 1), Vector2.Zero, Vector2.Zero);
        bg.RaycastTarget = false;
        logScroll = bg.Rect;
        // The full log's shape, in the upper half of the screen. UpdateLogPositions later moves
        // the Y of AnchorMin: at 1 both anchors meet and SizeDelta is the height, so 5 rows give
        // 90 units; at 0.5 this shape returns.
        logScroll.AnchorMin = new(0, 0.5f); logScroll.AnchorMax = new(0.9f, 1); logScroll.Pivot = new(0, 1);
        logScroll.SizeDelta = Vector2.Zero;
        logViewport = UiFactory.FillImage(bg.Object, "Viewport", Color.White.WithAlpha(0.01f));
        // Off until ChangeMode turns it on for the full log, so short-lived lines do not catch
        // clicks meant for the game.
        logViewport.RaycastTarget = false;
        logViewport.Object.AddComponent<UiMask>();
        var content = new SceneObject("Content", logViewport.Object);
        logContent = UiRect.Of(content);
        logContent.AnchorMin = new(0, 1); logContent.AnchorMax = new(1, 1); logContent.Pivot = new(0, 1);
        logContent.SizeDelta = Vector2.Zero;
        logView = bg.Object.AddComponent<ScrollView>();
        logView.Horizontal = false; logView.Vertical = true;
        logView.Viewport = logViewport.Rect;
        logView.Content = logContent;
        // Remembers where the reader scrolled to: UpdateLogPositions pulls the view back to 0 only
        // while this is at most 0.05, so new lines do not drag someone away from older ones.
        logView.OnValueChanged.Add(p => verticalLogPosition = p.Y);
        textPool = new TextBoxPool(content);
    }

    private void InitInfoHolder()
    {
        var bg = UiFactory.Image(Object, "Scroll Info View", Color.Black.WithAlpha(0.8f), new(1, 1), Vector2.Zero, Vector2.Zero);
        var r = bg.Rect;
        // seven cells tall: the buttons, the filter, the frame time, the time scale and a watched field or two
        r.AnchorMin = new(0.9f, 0.3f); r.AnchorMax = new(1, 1); r.Pivot = new(1, 1); r.SizeDelta = Vector2.Zero;
        var viewport = UiFactory.FillImage(bg.Object, "Viewport", Color.White.WithAlpha(0.01f));
        viewport.Object.AddComponent<UiMask>();
        infoContent = new SceneObject("Content", viewport.Object);
        var cr = UiRect.Of(infoContent);
        cr.AnchorMin = new(0, 1); cr.AnchorMax = new(1, 1); cr.Pivot = new(0.5f, 1); cr.SizeDelta = Vector2.Zero;
        var view = bg.Object.AddComponent<ScrollView>();
        view.Horizontal = false;
        view.Viewport = viewport.Rect;
        view.Content = cr;
        infoHolder = bg.Object;
    }

    private float CellHeight => 72; // a tenth of the 720-unit screen

    /// <summary>Builds the cells again after the wanted lists changed.</summary>
    public void Rebuild() => InitModules();

    /// <summary>(Re)builds the cells of the info panel from the wanted lists.</summary>
    private void InitModules()
    {
        foreach (var m in moduleList) if (m.go != null) SceneObject.Destroy(m.go);
        moduleList.Clear();
        // The duplicate checks below test these for null, so without the reset a rebuild would
        // refuse both system cells.
        fpsModule = null; timeScaleModule = null;

        AddButton("Hide console", () => SetVisible(false));
        AddButton("Change mode", () => ChangeMode(currentMode == Mode.TempLog ? Mode.FullLog : Mode.TempLog));
        var filterCell = AddButton(FilterButtonName, StartFilterTyping);
        filterLabel = filterCell.go!.Transform.Find("Text")?.Object.GetComponent<UiText>();
        ShowFilterLabel();
        foreach (var s in vSystems)
        {
            if (s.type == SystemVariableType.TimeScale)
            {
                if (timeScaleModule != null) { Log.Error("TimeScaleModule already exist"); continue; }
                var text = Cell(out var go, "TimeScale");
                timeScaleModule = new TimeScaleModule { info = s, go = go, text = text };
                PlusMinus(go, () => { TimeScaleModule.Change(0.5f); timeScaleModule?.UpdateValue(); }, () => { TimeScaleModule.Change(-0.5f); timeScaleModule?.UpdateValue(); });
                Keep(timeScaleModule);
            }
            else
            {
                if (fpsModule != null) { Log.Error("FPSModule already exist"); continue; }
                var text = Cell(out var go, "FPS");
                fpsModule = new FPSModule { info = s, go = go, text = text };
                // Writes the first text, as nextUpdate starts at 0; the UpdateValue call in Keep
                // does nothing for this module.
                fpsModule.Sample(Time.UnscaledDeltaTime, Time.UnscaledTime);
                Keep(fpsModule);
            }
        }
        foreach (var l in vListeners)
        {
            var binding = new FieldBinding(l);
            if (binding.Missing) continue;
            var text = Cell(out var go, "Field " + l.variableName);
            FitLongestWord(text, l.variableName);
            if (l.type == VariableType.String) Keep(new TextModule { info = l, go = go, text = text, field = binding });
            else
            {
                var m = new EditableModule { info = l, go = go, text = text, field = binding };
                PlusMinus(go, () => { binding.Edit(+1); m.UpdateValue(); }, () => { binding.Edit(-1); m.UpdateValue(); });
                Keep(m);
            }
        }
        foreach (var b in vButtons)
        {
            // The action is taken now: changing b.action later has no effect until the next
            // rebuild, and a null one makes a button that does nothing.
            var act = b.action;
            var m = AddButton(b.buttonText, () => act?.Invoke());
            m.info = b;
        }
        // OnCreate's own pass reaches only the cells of that moment, so rebuilt ones are taken out
        // of gamepad focus here.
        foreach (var b in infoContent.GetComponentsInChildren<UiSelectable>(true)) b.Navigable = false;
        // In a scene with a player whose health field binds there are 8 cells, 576 units, against
        // a panel of 504 (0.7 of 720), so the column scrolls.
        UiRect.Of(infoContent).SizeDelta = new Vector2(0, CellHeight * moduleList.Count);
        for (int i = 0; i < moduleList.Count; i++)
        {
            var r = UiRect.Of(moduleList[i].go!);
            // Buttons are 4 units shorter than a cell, so moving them 2 down centres them: a
            // button at index 1 covers 74 to 142 of its 72 to 144.
            r.AnchoredPosition = new Vector2(0, -CellHeight * i - (moduleList[i] is ButtonModule ? 2 : 0));
        }
    }

    /// <summary>
    /// The cells are narrow: a long field name would be cut in the middle, so the text is kept small enough
    /// for its longest word to fit on one line.
    /// </summary>
    private static void FitLongestWord(UiText t, string word)
    {
        // A letter is reckoned at 0.6 of the font size, and the usable width is 128 less 8, so
        // 120. The 13 letters of healthCurrent give 120 / 7.8, about 15.4; up to 4 letters reach
        // the cap of 50, and from 25 on the size stays at MinSize.
        const float cellWidth = 1280 * 0.1f - 8, advance = 0.6f;
        if (word.Length == 0) return;
        t.MaxSize = Math.Clamp(cellWidth / (word.Length * advance), t.MinSize, 50);
    }

    /// <summary>
    /// Fills in the text before the cell joins the list; the order of Keep and AddButton calls is
    /// the order down the panel.
    /// </summary>
    private void Keep(Module m)
    {
        m.UpdateValue();
        moduleList.Add(m);
    }

    private UiRect CellRect(string name)
    {
        var o = new SceneObject(name, infoContent);
        var r = UiRect.Of(o);
        r.AnchorMin = new(0, 1); r.AnchorMax = new(1, 1); r.Pivot = new(0.5f, 1); r.SizeDelta = new(0, CellHeight);
        return r;
    }

    private UiText Cell(out SceneObject go, string name)
    {
        var r = CellRect("Cell " + name);
        go = r.Object;
        var t = UiFactory.Text(go, "Text", "", 50, Color.White, TextAnchor.MiddleCenter, 4);
        t.BestFit = true; t.MaxSize = 50; t.MinSize = 8;
        t.OutlineColor = Color.Black;
        return t;
    }

    /// <summary>
    /// Adds the module to moduleList itself, so callers must not pass it to Keep, or it would take
    /// two places in the column.
    /// </summary>
    private ButtonModule AddButton(string label, Action onClick)
    {
        // the cell is the button: a script's "tap Button Change mode" finds it by name
        var b = UiFactory.Button(infoContent, "Button " + label, label, new(0.5f, 1), Vector2.Zero, Vector2.Zero, CellButton, Color.White, 50);
        var r = UiRect.Of(b.Object);
        r.AnchorMin = new(0, 1); r.AnchorMax = new(1, 1); r.Pivot = new(0.5f, 1); r.SizeDelta = new(0, CellHeight - 4);
        b.OnClick.Add(() => onClick());
        var m = new ButtonModule { go = b.Object };
        moduleList.Add(m);
        return m;
    }

    /// <summary>
    /// Two buttons cover the whole cell, the right half for plus and the left for minus. The cell
    /// must come from Cell, because the child named Text is looked up at the end and has to exist.
    /// </summary>
    private static void PlusMinus(SceneObject cell, Action plus, Action minus)
    {
        var up = UiFactory.Image(cell, "Increase", PlusTint, new(1, 0.5f), Vector2.Zero, Vector2.Zero);
        up.Rect.AnchorMin = new(0.5f, 0); up.Rect.AnchorMax = new(1, 1); up.Rect.SizeDelta = Vector2.Zero; up.Rect.AnchoredPosition = Vector2.Zero;
        up.Object.AddComponent<UiButton>().OnClick.Add(() => plus());
        var down = UiFactory.Image(cell, "Decrease", MinusTint, new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        down.Rect.AnchorMin = new(0, 0); down.Rect.AnchorMax = new(0.5f, 1); down.Rect.SizeDelta = Vector2.Zero; down.Rect.AnchoredPosition = Vector2.Zero;
        down.Object.AddComponent<UiButton>().OnClick.Add(() => minus());
        // the value's text stays readable above its buttons
        cell.Transform.Find("Text")!.SetAsLastSibling();
    }
}
