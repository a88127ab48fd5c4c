/*
 * Builds the settings window in code and keeps its controls, the GameSettings object and the
 * running game in step. Build lays everything out hidden and wires the controls to SetValue,
 * SetSwitch and BeginCapture; Open fills them from the current settings before showing them. A
 * change is stored in GameSettings, in some cases pushed to a live object as well, and marked
 * dirty for OnUpdate to write later. During a key wait OnUpdate hands the frame to ReadCapture,
 * which ends in Bind or CancelCapture. The filling flag tells values the window puts into its own
 * controls from changes the player makes.
 */
using System.Numerics;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The settings window, the same from the menu and from the pause window: sound, look and feel on the left,
/// the keys of every action on the right. A change applies at once and reaches settings.json half a second
/// after the last one (and when the window closes). A key slot, clicked, waits for the next key, mouse
/// button or gamepad button; a key that another action uses too is bound all the same and warned about.
/// </summary>
public sealed class SettingsWindow : Behaviour
{
    public const string WindowName = "SettingsWindow";
    public const string CloseName = "SettingsClose";
    public const string ResetName = "SettingsResetKeys";
    public const string WarningName = "SettingsWarning";
    public const string CaptureName = "KeyCapture";
    public const string FitViewName = "SettingsFitView";
    /// <summary>
    /// Measured on the unscaled clock from the latest change, so dragging a slider ends in one
    /// write and not one per step.
    /// </summary>
    public const float SaveAfterSeconds = 0.5f;

    /// <summary>
    /// The dimmer at the root of the window, which Build sets. This component sits on a separate
    /// object, so hiding the window does not deactivate it.
    /// </summary>
    public SceneObject? window;
    public SceneObject? capture;
    public UiText? captureText;
    public UiText? warning;

    /// <summary>What the window shows and changes, by the settings' names.</summary>
    public readonly Dictionary<string, UiSlider> sliders = new();
    /// <summary>
    /// The text beside each slider, under the same key as its slider; SetValue and Fill both
    /// rewrite it.
    /// </summary>
    public readonly Dictionary<string, UiText> values = new();
    public readonly Dictionary<string, UiToggle> toggles = new();
    /// <summary>
    /// One entry per listed action, keyed by the action's name in the bindings and not by the label
    /// shown.
    /// </summary>
    public readonly Dictionary<string, (UiButton keys, UiButton pad, UiText label)> keyRows = new();

    public bool IsOpen => window is { ActiveSelf: true };
    /// <summary>The action waiting for a key, and whether it waits for a gamepad button.</summary>
    public string? Capturing { get; private set; }
    public bool CapturingPad { get; private set; }
    /// <summary>The last conflict warned about, or null.</summary>
    public string? Conflict { get; private set; }

    /// <summary>
    /// The frame in which the key wait began. ReadCapture skips it, because the click that opened
    /// the wait would otherwise cancel it at once.
    /// </summary>
    private int captureFrame;
    /// <summary>
    /// True while a change has not been handed to SaveNow.
    /// </summary>
    private bool dirty;
    private double changedAt;
    /// <summary>
    /// True while Fill writes to the controls: Changed then does nothing, and a view distance is
    /// not counted as the player's choice.
    /// </summary>
    private bool filling;

    private GameSettings Settings
    {
        get
        {
            var rt = Object.Runtime;
            var s = rt.Services.Get<GameSettings>();
            if (s == null)
            {
                // a bare runtime with no settings file: changes still apply, they are only not kept
                s = new GameSettings();
                // Registered, so the next read gets this same object and earlier changes are still
                // in it.
                rt.Services.Set(s);
            }
            return s;
        }
    }

    public static SettingsWindow? Instance => GameRuntime.Current.Instance<SettingsWindow>();

    public void Open()
    {
        // Does nothing before Build has set the window, or when it is already open, so a second
        // call cannot wipe a warning on show.
        if (window == null || IsOpen) return;
        // Filled before it is shown, because settings and bindings may have changed elsewhere
        // since the last time.
        Fill();
        Conflict = null;
        if (warning != null) warning.Text = "";
        window.SetActive(true);
        Object.Runtime.Input.CursorLocked = false;
    }

    public void Close()
    {
        if (!IsOpen) return;
        // Ends a key wait first: it lifts the pause on navigation, which would otherwise outlast
        // the window.
        CancelCapture();
        window!.SetActive(false);
        SaveNow();
    }

    protected override void OnUpdate()
    {
        // Comes before the open check, so a change made through SetValue or Bind with the window
        // closed is written too. Unscaled time lets the wait run out even when game time stands
        // still.
        if (dirty && Object.Runtime.TimeState.UnscaledTimeExact - changedAt >= SaveAfterSeconds) SaveNow();
        if (!IsOpen) return;
        if (Capturing != null)
        {
            // The return below keeps the press that ends a key wait from being read as Pause in
            // the same frame, which would close the window as well.
            ReadCapture();
            return;
        }
        // Acts while this window is on top, so a window opened over it gets the press first.
        if (Input.GetButtonDown("Pause") && UiSystem.Of(Object.Runtime).TopWindow == window) Close();
    }

    /// <summary>
    /// Writes a change whose wait had not run out when the object went away.
    /// </summary>
    protected override void OnDestroy() => SaveNow();

    // ------------------------------------------------------------------ values

    private void Changed()
    {
        if (filling) return;
        dirty = true;
        // Each change restarts the wait: with changes at 10.0 and 10.3 seconds, one write follows
        // in the first update at or after 10.8.
        changedAt = Object.Runtime.TimeState.UnscaledTimeExact;
    }

    private void SaveNow()
    {
        if (!dirty) return;
        // Cleared before the file check, so a runtime without a settings file does not come back
        // here every frame.
        dirty = false;
        // Looks the service up directly and not through Settings, which would create and register
        // a new object if there were none.
        var s = Object.Runtime.Services.Get<GameSettings>();
        if (s != null && s.FilePath != null) s.Save(Object.Runtime.Log);
    }

    /// <summary>Sets one setting by its name as the window's control would, and applies it.</summary>
    public void SetValue(string name, float v)
    {
        var s = Settings;
        var rt = Object.Runtime;
        switch (name)
        {
            // Master volume, field of view and view distance are also pushed to the running game;
            // the other values are stored on the settings object and go no further here. Nothing
            // in this method clamps v: the ranges stand in SliderRows.
            case nameof(GameSettings.MasterVolume): s.MasterVolume = v; AudioListener.MasterVolume = v; break;
            case nameof(GameSettings.MusicVolume): s.MusicVolume = v; break;
            case nameof(GameSettings.EffectsVolume): s.EffectsVolume = v; break;
            case nameof(GameSettings.MouseSensitivity): s.MouseSensitivity = v; break;
            case nameof(GameSettings.FieldOfView):
                s.FieldOfView = v;
                // With no main camera the value is still stored.
                if (Camera.MainOf(rt) is { } cam) cam.FieldOfView = v;
                break;
            case nameof(GameSettings.UiScale): s.UiScale = v; break;
            case nameof(GameSettings.ViewDistance):
                // the window showing the setting is no choice of the player's, nor does it cut short a fit measuring another distance
                if (filling && v == s.ViewDistance) break;
                s.ViewDistance = v;
                // Reached while filling if the slider hands back a value other than the stored
                // one: that value is applied, but not marked as tuned by the player.
                if (!filling) s.ViewDistanceTuned = true;
                rt.RenderSettings.ViewDistance = v;
                break;
            // Returns before Changed, so an unknown name neither alters a text nor causes a write.
            default: Log.Warning($"Settings: no setting is called {name}"); return;
        }
        if (values.TryGetValue(name, out var text)) text.Text = Shown(name, v);
        Changed();
    }

    /// <summary>
    /// The switches' counterpart of SetValue. The console button and the captions are told at once
    /// if their instance exists; the other switches are just stored here.
    /// </summary>
    public void SetSwitch(string name, bool on)
    {
        var s = Settings;
        switch (name)
        {
            case nameof(GameSettings.InvertY): s.InvertY = on; break;
            case nameof(GameSettings.FullScreen): s.FullScreen = on; break;
            case nameof(GameSettings.SurvivalNeeds): s.SurvivalNeeds = on; break;
            case nameof(GameSettings.KeepToolInHand): s.KeepToolInHand = on; break;
            case nameof(GameSettings.ConsoleCornerButton): s.ConsoleCornerButton = on; DebugConsole.Console.Instance?.ShowOpenButton(on); break;
            case nameof(GameSettings.Captions): s.Captions = on; Presentation.Captions.Instance?.SetOn(on); break;
            default: Log.Warning($"Settings: no switch is called {name}"); return;
        }
        Changed();
    }

    /// <summary>
    /// Puts a value in the unit its row shows: a volume of 0.35 gives "35 %", an interface size of
    /// 1.25 gives "1.25×". A name without an arm gets two plain decimals.
    /// </summary>
    private static string Shown(string name, float v) => name switch
    {
        nameof(GameSettings.MasterVolume) or nameof(GameSettings.MusicVolume) or nameof(GameSettings.EffectsVolume) => $"{MathF.Round(v * 100)} %",
        nameof(GameSettings.FieldOfView) => $"{v:0}°",
        nameof(GameSettings.ViewDistance) => $"{v:0} m",
        nameof(GameSettings.UiScale) => $"{v:0.00}×",
        _ => $"{v:0.00}",
    };

    /// <summary>
    /// The last arm takes every name not listed, so a new slider needs its own arm here as well as
    /// a case in SetValue, or it would show the view distance.
    /// </summary>
    private float Current(string name)
    {
        var s = Settings;
        return name switch
        {
            nameof(GameSettings.MasterVolume) => s.MasterVolume,
            nameof(GameSettings.MusicVolume) => s.MusicVolume,
            nameof(GameSettings.EffectsVolume) => s.EffectsVolume,
            nameof(GameSettings.MouseSensitivity) => s.MouseSensitivity,
            nameof(GameSettings.FieldOfView) => s.FieldOfView,
            nameof(GameSettings.UiScale) => s.UiScale,
            _ => s.ViewDistance,
        };
    }

    /// <summary>Shows the settings as they are now.</summary>
    private void Fill()
    {
        // Set before the first slider is touched, since assigning a value can call back into
        // SetValue through the handler Build added.
        filling = true;
        var s = Settings;
        foreach (var (name, slider) in sliders)
        {
            slider.Value = Current(name);
            // Written from the slider's own value, so text and handle agree whether or not the
            // assignment raised an event.
            if (values.TryGetValue(name, out var text)) text.Text = Shown(name, slider.Value);
        }
        // The toggles are looked up by name and a missing key throws, so each name used here must
        // have a row in ToggleRows, and Build must have run.
        WindowWidgets.Show(toggles[nameof(GameSettings.InvertY)], s.InvertY);
        WindowWidgets.Show(toggles[nameof(GameSettings.FullScreen)], s.FullScreen);
        WindowWidgets.Show(toggles[nameof(GameSettings.SurvivalNeeds)], s.SurvivalNeeds);
        WindowWidgets.Show(toggles[nameof(GameSettings.KeepToolInHand)], s.KeepToolInHand);
        WindowWidgets.Show(toggles[nameof(GameSettings.ConsoleCornerButton)], s.ConsoleCornerButton);
        WindowWidgets.Show(toggles[nameof(GameSettings.Captions)], s.Captions);
        filling = false;
        ShowKeys();
    }

    // ------------------------------------------------------------------ keys

    /// <summary>The key slot's click: the next key pressed (or gamepad button, for the pad slot) is the action's.</summary>
    public void BeginCapture(string action, bool pad)
    {
        // Both fields are set before the cover is shown; CapturingPad has a meaning only while
        // Capturing is not null.
        Capturing = action;
        CapturingPad = pad;
        captureFrame = Time.FrameCount;
        if (captureText != null)
            captureText.Text = pad
                ? $"Press a gamepad button for <b>{Label(action)}</b>\n\nEsc or a click cancels"
                : $"Press a key or a mouse button for <b>{Label(action)}</b>\n\nEsc or a left click cancels";
        capture?.SetActive(true);
        // Keeps the awaited press from also moving through or pressing the window's controls;
        // CancelCapture lifts it.
        UiSystem.Of(Object.Runtime).NavigationPaused = true;
    }

    public void CancelCapture()
    {
        // Harmless when no wait is on, so Close, Bind and ResetKeys call it without checking.
        if (Capturing == null) return;
        Capturing = null;
        capture?.SetActive(false);
        UiSystem.Of(Object.Runtime).NavigationPaused = false;
    }

    private void ReadCapture()
    {
        if (Time.FrameCount == captureFrame) return;
        var input = Object.Runtime.Input;
        // Goes through the keys in enum order, between the None and Count markers; if two go down
        // in one frame, the lower one is taken.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            // Tested before the slot's kind, so both keys cancel a gamepad wait too, and neither
            // can be bound by way of the window.
            if (k is Key.Escape or Key.MouseLeft) { CancelCapture(); return; }
            // A press from the wrong kind of device is passed over and the wait goes on.
            if (InputBindings.IsGamepad(k) != CapturingPad) continue;
            Bind(Capturing!, k, CapturingPad);
            return;
        }
    }

    /// <summary>Binds a key to an action in its keyboard-and-mouse slot or its gamepad slot, warning of a key shared.</summary>
    public void Bind(string action, Key key, bool padSlot)
    {
        CancelCapture();
        var bindings = Object.Runtime.Input.Bindings;
        // Drops the key from the action's list first, so it cannot end up there twice. With keys
        // A, B and pad button P, binding C gives C, B, P; binding B leaves A, P and then gives B,
        // P.
        var keys = bindings.Get(action).Where(k => k != key).ToList();
        int slot = keys.FindIndex(k => InputBindings.IsGamepad(k) == padSlot);
        // Replaces the first key of the slot's kind and leaves further ones bound. An empty slot
        // is filled at the front for a keyboard or mouse key and at the end for a gamepad button.
        if (slot >= 0) keys[slot] = key;
        else if (padSlot) keys.Add(key);
        else keys.Insert(0, key);
        bindings.Set(action, keys.ToArray());
        // The line above changes the live bindings; this one records the action's whole list by
        // key names in the settings, which is what gets saved.
        Settings.KeyBindings[action] = keys.Select(k => k.ToString()).ToArray();
        var others = bindings.ActionsUsing(key, action);
        Conflict = others.Count == 0 ? null
            : $"{ControlsOverlay.KeyName(key)} is bound to {Label(action)} and to {string.Join(", ", others.Select(Label))} as well: one press does both.";
        // A binding without a conflict clears the warning left by an earlier one.
        if (warning != null) warning.Text = Conflict ?? "";
        Log.Info($"Settings: {action} is bound to {string.Join(", ", keys)}");
        ShowKeys();
        Changed();
    }

    /// <summary>Closes the window and fits the view distance to this machine while play goes on.</summary>
    public void FitViewDistance()
    {
        // Closing first writes pending changes and takes the modal window away before the
        // measuring starts.
        Close();
        ViewDistanceFit.Start(Object.Runtime);
    }

    public void ResetKeys()
    {
        CancelCapture();
        Object.Runtime.Input.Bindings.ResetToDefaults();
        // The saved entries must go along with the live bindings, or the settings would still hold
        // the player's old keys. Sliders and switches are untouched.
        Settings.KeyBindings.Clear();
        Conflict = null;
        if (warning != null) warning.Text = "Every key is back to what it was at first.";
        ShowKeys();
        Changed();
    }

    /// <summary>
    /// Redoes every row and not just the one rebound, because a new key can start or end a conflict
    /// in another action's row.
    /// </summary>
    private void ShowKeys()
    {
        var bindings = Object.Runtime.Input.Bindings;
        foreach (var (action, (keysButton, padButton, label)) in keyRows)
        {
            var keys = bindings.Get(action);
            // Shows the first key of each kind, or a dash if there is none; further keys work
            // without being listed.
            SetLabel(keysButton, keys.Where(k => !InputBindings.IsGamepad(k)).Select(ControlsOverlay.KeyName).DefaultIfEmpty("—").First());
            SetLabel(padButton, keys.Where(InputBindings.IsGamepad).Select(ControlsOverlay.KeyName).DefaultIfEmpty("—").First());
            // Looks at all the action's keys, so a row can take the warning colour for a key that
            // neither slot shows.
            bool shared = keys.Any(k => bindings.ActionsUsing(k, action).Count > 0);
            label.Color = shared ? WindowWidgets.Warn : WindowLook.SoftInk;
        }
    }

    private static void SetLabel(UiButton b, string text)
    {
        var t = b.Object.Transform.Find("Text")?.Object.GetComponent<UiText>();
        if (t != null) t.Text = text;
    }

    /// <summary>The actions the window lists, in the order of play's controls.</summary>
    public static IEnumerable<string> Actions => InputBindings.Defaults.Select(d => d.Action).Where(a => a != "Console");

    public static string Label(string action) => action switch
    {
        "Forward" => "Move forward", "Back" => "Move back", "Left" => "Move left", "Right" => "Move right",
        "Context" => "Open, pick up", "Status" => "How you are", "Skip" => "Skip the intro page",
        "PhotoMode" => "Photo mode",
        _ => action,
    };

    // ------------------------------------------------------------------ building

    private static readonly (string name, string label, float min, float max, bool whole)[] SliderRows =
    {
        (nameof(GameSettings.MasterVolume), "Master volume", 0, 1, false),
        (nameof(GameSettings.MusicVolume), "Music", 0, 1, false),
        (nameof(GameSettings.EffectsVolume), "Effects", 0, 1, false),
        (nameof(GameSettings.MouseSensitivity), "Mouse sensitivity", 0.1f, 5, false),
        (nameof(GameSettings.FieldOfView), "Field of view", 40, 110, true),
        (nameof(GameSettings.UiScale), "Interface size", 0.75f, 1.5f, false),
        (nameof(GameSettings.ViewDistance), "View distance", 60, 600, true),
    };

    /// <summary>
    /// A new switch needs a row here, a case in SetSwitch and a line in Fill.
    /// </summary>
    private static readonly (string name, string label)[] ToggleRows =
    {
        (nameof(GameSettings.InvertY), "Invert mouse Y"),
        (nameof(GameSettings.FullScreen), "Full screen"),
        (nameof(GameSettings.SurvivalNeeds), "Hunger, thirst and cold"),
        (nameof(GameSettings.KeepToolInHand), "Keep a tool in hand"),
        (nameof(GameSettings.ConsoleCornerButton), "Console corner button"),
        (nameof(GameSettings.Captions), "Captions"),
    };

    /// <summary>
    /// Creates the canvas, the window and the component, and returns with the window hidden; Open
    /// shows it.
    /// </summary>
    public static SettingsWindow Build(int sortOrder = 36)
    {
        var canvas = UiFactory.Canvas("SettingsCanvas", sortOrder).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var panel = WindowLook.Panel(root, "SettingsFrame", new(0.5f), Vector2.Zero, new(1760, 1000)).Object;
        WindowLook.Title(panel, "SettingsTitle", "Settings", 84);
        var w = new SceneObject("Settings").AddComponent(new SettingsWindow { window = root });

        // left: sound, look and feel
        // the rows close up as settings are added, so the last one stays inside the frame
        const float top = -130;
        // The 7 sliders and 6 switches make 12 gaps, so a row is 790 / 12 ≈ 65.8 high and the last
        // starts at -920; its label of 74 ends at -994, inside the frame of 1000. Up to 11 rows
        // keep the full 78. The Max avoids a division by zero with a single row.
        float row = Math.Min(78f, 790f / Math.Max(1, SliderRows.Length + ToggleRows.Length - 1));
        // Counts on through both loops, so the switches follow straight below the sliders.
        int r = 0;
        foreach (var (name, label, min, max, whole) in SliderRows)
        {
            float y = top - r++ * row;
            RowLabel(panel, "Label" + name, label, new(70, y));
            // The 37 is half the label's height of 74: with the pivot at mid-height, slider and
            // value are centred on their label.
            var s = WindowWidgets.Slider(panel, "Setting" + name, new(0, 1), new(420, y - 37), new(330, 26), min, max, whole);
            UiRect.Of(s.Object).Pivot = new(0, 0.5f);
            var value = UiFactory.Text(panel, "Value" + name, "", 30, WindowLook.Ink, TextAnchor.MiddleLeft);
            value.Rect.Place(new(0, 1), new(790, y - 37), new(130, 60), new(0, 0.5f));
            w.sliders[name] = s;
            w.values[name] = value;
            var n = name;
            // Added once the slider is made, so its starting value does not reach SetValue as a
            // change.
            s.OnValueChanged.Add(v => w.SetValue(n, v));
        }
        foreach (var (name, label) in ToggleRows)
        {
            float y = top - r++ * row;
            RowLabel(panel, "Label" + name, label, new(70, y));
            var t = WindowWidgets.Toggle(panel, "Setting" + name, new(0, 1), new(420, y - 37), 56);
            UiRect.Of(t.Object).Pivot = new(0, 0.5f);
            w.toggles[name] = t;
            var n = name;
            t.OnValueChanged.Add(on => w.SetSwitch(n, on));
        }

        // right: the keys, a row an action with its keyboard-and-mouse slot and its gamepad slot
        var actions = Actions.ToList();
        // the rows close up as actions are added, so the last stays above the buttons at the foot
        float keyTop = -120, keyRow = Math.Min(42f, 700f / Math.Max(1, actions.Count));
        var head = UiFactory.Text(panel, "KeysHead", "<b>Action</b>", 28, WindowLook.Ink, TextAnchor.MiddleLeft);
        head.Rect.Place(new(0, 1), new(960, keyTop), new(300, 40), new(0, 1));
        var headKeys = UiFactory.Text(panel, "KeysHeadKeys", "<b>Key or mouse</b>", 28, WindowLook.Ink, TextAnchor.MiddleCenter);
        headKeys.Rect.Place(new(0, 1), new(1280, keyTop), new(230, 40), new(0, 1));
        var headPad = UiFactory.Text(panel, "KeysHeadPad", "<b>Gamepad</b>", 28, WindowLook.Ink, TextAnchor.MiddleCenter);
        headPad.Rect.Place(new(0, 1), new(1520, keyTop), new(190, 40), new(0, 1));
        for (int i = 0; i < actions.Count; i++)
        {
            // A local of its own for each turn: the click handlers below capture it, whereas i is
            // shared by the whole loop and would have moved on by the time of a click.
            var action = actions[i];
            // The 44 clears the heading, which is 40 high. With 20 actions a row is 700 / 20 = 35,
            // so the last starts at -829, above the foot buttons, whose tops are at -872.
            float y = keyTop - 44 - i * keyRow;
            var label = UiFactory.Text(panel, "KeyLabel" + action, Label(action), 27, WindowLook.SoftInk, TextAnchor.MiddleLeft);
            label.Rect.Place(new(0, 1), new(960, y), new(320, keyRow - 4), new(0, 1));
            var keys = WindowLook.Button(panel, "Key_" + action, "", new(0, 1), new(1280, y), new(230, keyRow - 6), WindowLook.Tone.Plain, 26);
            UiRect.Of(keys.Object).Pivot = new(0, 1);
            UiRect.Of(keys.Object.Transform.Find("Text")!.Object).Stretch(8, 4, 8, 2);
            var pad = WindowLook.Button(panel, "Pad_" + action, "", new(0, 1), new(1520, y), new(190, keyRow - 6), WindowLook.Tone.Plain, 26);
            UiRect.Of(pad.Object).Pivot = new(0, 1);
            UiRect.Of(pad.Object.Transform.Find("Text")!.Object).Stretch(8, 4, 8, 2);
            keys.OnClick.Add(() => w.BeginCapture(action, pad: false));
            pad.OnClick.Add(() => w.BeginCapture(action, pad: true));
            w.keyRows[action] = (keys, pad, label);
        }

        // along the bottom, between the switches and the key buttons: measure this machine and set the view distance
        var fit = WindowLook.Button(panel, FitViewName, "Fit view distance to this machine", new(0, 0), new(560, 40), new(300, 88), WindowLook.Tone.Plain, 26);
        UiRect.Of(fit.Object).Pivot = new(0, 0);
        // The label is long for a button 300 wide, so its size may shrink from 26 down to 16.
        if (fit.Object.Transform.Find("Text")?.Object.GetComponent<UiText>() is { } fitText) { fitText.BestFit = true; fitText.MinSize = 16; fitText.MaxSize = 26; }
        fit.OnClick.Add(w.FitViewDistance);

        var warn = UiFactory.Text(panel, WarningName, "", 28, WindowWidgets.Warn, TextAnchor.MiddleLeft);
        warn.Rect.Place(new(0, 0), new(70, 44), new(920, 88), new(0, 0));
        // The conflict sentence grows with the number of actions sharing the key, so the text
        // shrinks to stay in its box.
        warn.BestFit = true; warn.MinSize = 16; warn.MaxSize = 28;
        w.warning = warn;
        // Placed from the right edge: Close covers 60 to 380 from it and this button starts at
        // 420, which leaves a gap of 40.
        var reset = WindowLook.Button(panel, ResetName, "Reset keys", new(1, 0), new(-420, 40), new(320, 88), WindowLook.Tone.Plain, 36);
        UiRect.Of(reset.Object).Pivot = new(1, 0);
        reset.OnClick.Add(w.ResetKeys);
        var close = WindowLook.Button(panel, CloseName, "Close", new(1, 0), new(-60, 40), new(320, 88), WindowLook.Tone.Go, 36);
        UiRect.Of(close.Object).Pivot = new(1, 0);
        close.OnClick.Add(w.Close);

        // the key wait covers the window: its clicks are never another control's
        var cap = WindowLook.Dimmer(root, CaptureName);
        cap.Object.AddComponent<UiWindow>().IsModal = true;
        var capPanel = WindowLook.Panel(cap.Object, "KeyCaptureFrame", new(0.5f), Vector2.Zero, new(900, 300));
        var capText = UiFactory.Text(capPanel.Object, "KeyCaptureText", "", 38, WindowLook.Ink, TextAnchor.MiddleCenter, 40);
        // The whole cover is a button, so a click anywhere on it cancels. ReadCapture may see the
        // same click; whichever comes second finds no wait and does nothing.
        var cancel = cap.Object.AddComponent<UiButton>();
        cancel.OnClick.Add(w.CancelCapture);
        w.capture = cap.Object;
        w.captureText = capText;
        // Hidden apart from the root, so that opening the window does not bring up the key wait
        // with it.
        cap.Object.SetActive(false);
        root.SetActive(false);
        return w;
    }

    private static void RowLabel(SceneObject panel, string name, string text, Vector2 at)
    {
        var t = UiFactory.Text(panel, name, text, 32, WindowLook.SoftInk, TextAnchor.MiddleLeft);
        // Hangs from the panel's top left corner; callers count on the height of 74 when they
        // centre a control beside it.
        t.Rect.Place(new(0, 1), at, new(340, 74), new(0, 1));
    }
}
