using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Game.DebugConsole;

/// <summary>
/// The on-screen console: the runtime's log on the left (recent lines, or the whole history), cells on the
/// right (frame time, time scale, watched fields, actions), and a corner button that brings it back after
/// it was hidden (three quick clicks). The grave key (`) opens and closes it.
/// </summary>
public sealed partial class Console : Behaviour
{
    public const float LOG_HEIGHT = 18;
    public const int LOG_SAVE_MAX = 100;
    public const int LOG_SAVE_EVERY = 10;
    public const float FPS_UPDATE_EVERY = 0.5f;
    public const string ObjectName = "Console";

    public bool showOpenButton = true;
    public bool writeOnlyError;
    public bool writeErrorsWhileHidden;
    public bool saveLogs;
    public string filter = "";
    public float logLifetime = 5f;
    public float updateVariableEvery = 0.2f;
    public SystemVariableListener[] vSystems = Array.Empty<SystemVariableListener>();
    public VariableListener[] vListeners = Array.Empty<VariableListener>();
    public ButtonAction[] vButtons = Array.Empty<ButtonAction>();

    public Mode currentMode = Mode.TempLog;
    public Mode lastMode = Mode.TempLog;
    public bool hided;
    public readonly List<ConsoleText> textList = new();
    public readonly List<int> visibleLogs = new();
    public float verticalLogPosition;
    public TextBoxPool textPool = null!;
    public readonly List<Module> moduleList = new();
    public FPSModule? fpsModule;
    public TimeScaleModule? timeScaleModule;
    public float variableTimer = 0.1f;
    public bool firstTap;
    public float dragTimer = -1f;

    private SceneObject openButtonCanvas = null!, openButton = null!, infoHolder = null!, infoContent = null!;
    private UiRect logContent = null!, logScroll = null!;
    private ScrollView logView = null!;
    private UiImage logViewport = null!;
    private Logger? listening;

    public static Console? Instance => GameRuntime.CurrentOrNull?.Instance<Console>();

    /// <summary>The console of every scene: made once, on the first scene load, and kept across loads.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Scenes.SceneLoaded += _ =>
        {
            var console = rt.FindObjectOfType<Console>(true);
            if (console == null) console = Build(rt, rt.Services.Get<GameSettings>());
            console.OnSceneLoaded();
        };
        rt.Automation.AddDumpSection("console", r => r.FindObjectOfType<Console>(true) is { } c
            ? new JsonObject { ["visible"] = !c.hided, ["mode"] = c.currentMode.ToString(), ["messages"] = c.textList.Count }
            : null);
    }

    public static Console Build(GameRuntime rt, GameSettings? settings)
    {
        var root = new SceneObject(ObjectName) { KeepAcrossLoads = true };
        var canvas = root.AddComponent<Canvas>();
        // above every window of play: the console is looked at over whatever is open
        canvas.SortOrder = 5000;
        // a log line is 18 units: on a 720-line window that is 18 pixels, a size one can read
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var c = new Console
        {
            showOpenButton = settings?.ConsoleCornerButton ?? true,
            saveLogs = settings != null,
            vSystems = new[] { new SystemVariableListener { type = SystemVariableType.FPS }, new SystemVariableListener { type = SystemVariableType.TimeScale } },
        };
        root.AddComponent(c);
        return c;
    }

    protected override void OnCreate()
    {
        InitOpenButton();
        InitLogHolder();
        InitInfoHolder();
        InitModules();
        LoadLogs();
        mainThread = Environment.CurrentManagedThreadId;
        listening = Object.Runtime.Log;
        listening.MessageLogged += OnLogged;
        // the console is worked with the mouse and the ` key: the gamepad's focus never lands on it
        foreach (var b in Object.GetComponentsInChildren<UiSelectable>(true)) b.Navigable = false;
        foreach (var b in openButtonCanvas.GetComponentsInChildren<UiSelectable>(true)) b.Navigable = false;
        SetVisible(false);
    }

    protected override void OnDisable() => StopFilterTyping();

    protected override void OnDestroy()
    {
        StopFilterTyping();
        Unhook();
        if (openButtonCanvas.IsAlive) SceneObject.Destroy(openButtonCanvas);
    }

    private int mainThread;
    private readonly System.Collections.Concurrent.ConcurrentQueue<LogEntry> fromOtherThreads = new();

    private void OnLogged(LogEntry e)
    {
        if (!Object.IsAlive) { Unhook(); return; }
        // a line logged off the main loop waits for the next frame: the panel is only touched from the loop
        if (Environment.CurrentManagedThreadId != mainThread) { fromOtherThreads.Enqueue(e); return; }
        Take(e);
    }

    private void Unhook()
    {
        if (listening != null) listening.MessageLogged -= OnLogged;
        listening = null;
    }

    private void Take(LogEntry e)
    {
        var kind = e.Level switch
        {
            LogLevel.Error => LogType.Error,
            LogLevel.Warning => LogType.Warning,
            LogLevel.Exception => LogType.Exception,
            _ => LogType.Log,
        };
        HandleRuntimeLog(e.Text, e.StackTrace ?? "", kind);
    }

    /// <summary>A new scene's watched fields: the player's data, when the scene has a player.</summary>
    private void OnSceneLoaded()
    {
        var data = Object.Runtime.FindObjectOfType<Core.PlayerData>(true);
        vListeners = data == null ? Array.Empty<VariableListener>() : new[]
        {
            new VariableListener { className = nameof(Core.PlayerData), variableName = nameof(Core.PlayerData.healthCurrent), type = VariableType.Float, editSensivity = 10, targetObject = data.Object },
        };
        vButtons = new[]
        {
            new ButtonAction { buttonText = "Save logs", action = SaveLogs },
            new ButtonAction { buttonText = "Delete logs", action = DeleteLogs },
        };
        InitModules();
    }

    /// <summary>The corner button on or off (the settings' switch); the ` key opens the console either way.</summary>
    public void ShowOpenButton(bool show)
    {
        showOpenButton = show;
        openButton.SetActive(hided && showOpenButton);
    }

    public void SetFilter(string text)
    {
        filter = text ?? "";
        ShowFilterLabel();
        // the whole history shows only the lines holding the word, at once
        if (!hided && currentMode == Mode.FullLog) ChangeMode(Mode.FullLog);
    }

    /// <summary>The info cell that takes a word to filter by: a click, then typing, Enter (or a click again) to end.</summary>
    public const string FilterButtonName = "Filter";
    public bool typingFilter;
    private UiText? filterLabel;
    private bool mutedBeforeTyping;

    private void StartFilterTyping()
    {
        if (typingFilter) { StopFilterTyping(); return; }
        typingFilter = true;
        var input = Object.Runtime.Input;
        mutedBeforeTyping = input.Muted;
        // the letters typed are the filter's: the game hears no key meanwhile (B opens no market, W walks not)
        input.Muted = true;
        ShowFilterLabel();
    }

    private void StopFilterTyping()
    {
        if (!typingFilter) return;
        typingFilter = false;
        Object.Runtime.Input.Muted = mutedBeforeTyping;
        ShowFilterLabel();
    }

    private void ShowFilterLabel()
    {
        if (filterLabel == null) return;
        filterLabel.Text = typingFilter ? "Filter: " + filter + "_" : filter.Length > 0 ? "Filter: " + filter : "Filter: all";
    }

    /// <summary>The letters typed this frame go to the filter; Backspace takes one back, Enter or Esc ends.</summary>
    private void TypeFilter()
    {
        var input = Object.Runtime.Input.Direct;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) { StopFilterTyping(); return; }
        var word = filter;
        if (input.GetKeyDown(Key.Backspace) && word.Length > 0) word = word[..^1];
        foreach (var c in input.TypedChars)
            if (!char.IsControl(c) && c != '`' && word.Length < 40) word += c;
        if (word != filter) SetFilter(word);
    }

    public void HandleRuntimeLog(string message, string stackTrace, LogType kind)
    {
        if (filter.Length > 0 && !message.Contains(filter, StringComparison.Ordinal)) return;
        var suffix = "";
#if DEBUG
        suffix = SourceSuffix(stackTrace);
#endif
        var t = MathF.Floor(Time.TimeSinceStart * 10f) / 10f;
        PrintMessage(message + suffix + "// time: " + t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "s.", kind);
    }

    /// <summary>" // File.cs:12, Other.cs:40, " from the first two frames of a stack trace.</summary>
    internal static string SourceSuffix(string stackTrace)
    {
        if (string.IsNullOrEmpty(stackTrace)) return "";
        var sb = new System.Text.StringBuilder(" // ");
        var lines = stackTrace.Split('\n');
        for (int i = 0; i < Math.Min(2, lines.Length); i++)
        {
            // the file name and line of the frame; never the folders above it
            var parts = lines[i].Trim().Split('/', ')', '\\');
            if (parts.Length <= 1) continue;
            var piece = parts[^1].Trim();
            if (piece.Length == 0 && parts.Length > 3) piece = parts[^2].Trim();
            if (piece.Length > 0) sb.Append(piece).Append(", ");
        }
        return sb.ToString();
    }

    public void PrintMessage(string text) => PrintMessage(text, LogType.Log);

    public void PrintMessage(string text, LogType kind)
    {
        text ??= "";
        bool error = kind is LogType.Error or LogType.Exception;
        if (writeOnlyError && !error) return;
        var m = new ConsoleText { text = text, type = kind, rows = CountRows(text), bornTime = Math.Max(Time.UnscaledTime, 1e-4f) };
        if (!hided || (writeErrorsWhileHidden && error))
        {
            m.go = MakeBox(m);
            visibleLogs.Add(textList.Count);
        }
        textList.Add(m);
        if (textList.Count % LOG_SAVE_EVERY == 0) SaveLogs();
        UpdateLogPositions();
    }

    private static int CountRows(string text)
    {
        int rows = 1;
        foreach (var ch in text) if (ch == '\n') rows++;
        return rows;
    }

    private UiText MakeBox(in ConsoleText m)
    {
        var box = textPool.Take();
        box.Text = m.text;
        box.Rect.SizeDelta = new Vector2(logContent.Width > 0 ? logContent.Width : 1152, m.rows * LOG_HEIGHT);
        box.Color = ColourOf(m.type).WithAlpha(0.7f);
        box.Object.Name = m.type + "Log: " + m.text;
        return box;
    }

    public static Color ColourOf(LogType kind) => kind switch
    {
        LogType.Assert or LogType.Warning => Color.Yellow,
        LogType.Error or LogType.Exception => Color.Red,
        _ => Color.White,
    };

    public void UpdateLogPositions()
    {
        float rows = 0;
        foreach (var i in visibleLogs)
        {
            var m = textList[i];
            if (m.go == null) continue;
            m.go.Rect.AnchoredPosition = new Vector2(0, -LOG_HEIGHT * rows);
            m.go.Rect.SizeDelta = new Vector2(Math.Max(logContent.Width, 1), m.rows * LOG_HEIGHT);
            rows += m.rows;
        }
        logContent.SizeDelta = new Vector2(0, LOG_HEIGHT * rows);
        if (currentMode == Mode.TempLog)
        {
            // the panel grows with its lines, from the top down
            logScroll.AnchorMin = new Vector2(0, 1);
            logScroll.SizeDelta = new Vector2(0, Math.Min(LOG_HEIGHT * rows, 360));
        }
        else
        {
            logScroll.AnchorMin = new Vector2(0, 0.5f);
            logScroll.SizeDelta = Vector2.Zero;
        }
        if (verticalLogPosition <= 0.05f)
        {
            logView.VerticalNormalizedPosition = 0;
            verticalLogPosition = 0;
        }
    }

    private void UpdateLogs()
    {
        if (currentMode != Mode.TempLog || visibleLogs.Count == 0) return;
        var oldest = visibleLogs[0];
        var m = textList[oldest];
        if (Time.UnscaledTime - m.bornTime <= logLifetime) return;
        if (m.go != null) textPool.Give(m.go);
        m.go = null;
        textList[oldest] = m;
        visibleLogs.RemoveAt(0);
        UpdateLogPositions();
    }

    private void DeleteVisibleLog()
    {
        foreach (var i in visibleLogs)
        {
            var m = textList[i];
            if (m.go != null) textPool.Give(m.go);
            m.go = null;
            textList[i] = m;
        }
        visibleLogs.Clear();
    }

    public void ChangeMode(Mode mode)
    {
        currentMode = hided ? Mode.TempLog : mode;
        SaveLogs();
        DeleteVisibleLog();
        if (currentMode == Mode.FullLog)
        {
            for (int i = 0; i < textList.Count; i++)
                if (filter.Length == 0 || textList[i].text.Contains(filter, StringComparison.Ordinal)) Show(i);
            logViewport.RaycastTarget = true;
        }
        else
        {
            if (!hided)
            {
                int first = textList.Count;
                var now = Time.UnscaledTime;
                for (int i = textList.Count - 1; i >= 0; i--)
                {
                    if (textList[i].bornTime == 0) continue;
                    if (now - textList[i].bornTime > logLifetime) break;
                    first = i;
                }
                for (int i = first; i < textList.Count; i++) if (textList[i].bornTime != 0) Show(i);
            }
            logViewport.RaycastTarget = false;
        }
        UpdateLogPositions();
    }

    private void Show(int i)
    {
        var m = textList[i];
        m.go = MakeBox(m);
        textList[i] = m;
        visibleLogs.Add(i);
    }

    public void SetVisible(bool show)
    {
        FreeCursor(show);
        infoHolder.SetActive(show);
        bool wasHidden = hided;
        hided = !show;
        openButton.SetActive(hided && showOpenButton);
        if (!show) { if (!wasHidden) lastMode = currentMode; ChangeMode(Mode.TempLog); }
        else ChangeMode(lastMode);
        UpdateLogPositions();
    }

    private bool lockedBeforeOpening;

    /// <summary>
    /// The cells take clicks, so an open console frees the cursor that play captures; closing it gives the
    /// cursor back to play as it was, unless a window of the game has opened in the meantime.
    /// </summary>
    private void FreeCursor(bool show)
    {
        var input = Object.Runtime.Input;
        if (show && hided)
        {
            lockedBeforeOpening = input.CursorLocked;
            input.CursorLocked = false;
        }
        else if (!show && !hided)
        {
            if (lockedBeforeOpening && !UiSystem.Of(Object.Runtime).AnyWindowShown) input.CursorLocked = true;
            lockedBeforeOpening = false;
        }
    }

    /// <summary>
    /// Keeps the newest messages, at most <see cref="LOG_SAVE_MAX"/>, so the stored history follows the
    /// game; stored keys beyond the new count are taken away.
    /// </summary>
    public void SaveLogs()
    {
        if (!saveLogs) return;
        int count = Math.Min(LOG_SAVE_MAX, textList.Count);
        int start = textList.Count - count;
        int before = PrefsStore.GetInt("Console_logCount", 0);
        for (int i = 0; i < count; i++)
        {
            var m = textList[start + i];
            PrefsStore.SetString("Console_log" + i, m.text);
            PrefsStore.SetInt("Console_type" + i, (int)m.type);
            PrefsStore.SetInt("Console_rows" + i, m.rows);
        }
        for (int i = count; i < before; i++) DeleteKeys(i);
        PrefsStore.SetInt("Console_logCount", count);
    }

    public void LoadLogs()
    {
        DeleteVisibleLog();
        textList.Clear();
        int count = PrefsStore.GetInt("Console_logCount", -1);
        if (count > LOG_SAVE_MAX * 10)
        {
            Log.Warning($"Console: the stored history claims {count} messages; only the first {LOG_SAVE_MAX} are read.");
            count = LOG_SAVE_MAX;
        }
        for (int i = 0; i < count; i++)
        {
            int type = PrefsStore.GetInt("Console_type" + i, (int)LogType.Log);
            var text = PrefsStore.GetString("Console_log" + i, "");
            textList.Add(new ConsoleText
            {
                text = text,
                type = Enum.IsDefined((LogType)type) ? (LogType)type : LogType.Log,
                rows = CountRows(text),
                bornTime = 0,
            });
        }
    }

    public void DeleteLogs()
    {
        int count = PrefsStore.GetInt("Console_logCount", 0);
        PrefsStore.DeleteKey("Console_logCount");
        for (int i = 0; i < count; i++) DeleteKeys(i);
    }

    private static void DeleteKeys(int i)
    {
        PrefsStore.DeleteKey("Console_log" + i);
        PrefsStore.DeleteKey("Console_type" + i);
        PrefsStore.DeleteKey("Console_rows" + i);
    }

    protected override void OnUpdate()
    {
        while (fromOtherThreads.TryDequeue(out var e)) Take(e);
        if (Input.GetButtonDown("Console") || (typingFilter && Object.Runtime.Input.Direct.GetButtonDown("Console"))) SetVisible(hided);
        UpdateOpenButtonStuff();
        UpdateLogs();
        if (hided) { StopFilterTyping(); return; }
        if (typingFilter) TypeFilter();
        if (lockedBeforeOpening) Object.Runtime.Input.CursorLocked = false;
        variableTimer -= Time.UnscaledDeltaTime;
        if (variableTimer <= 0)
        {
            variableTimer = updateVariableEvery;
            UpdateVariableListeners();
        }
        UpdateInfo();
    }

    private void UpdateOpenButtonStuff()
    {
        if (dragTimer < 0) return;
        dragTimer -= Time.UnscaledDeltaTime;
        if (dragTimer < 0) firstTap = false;
    }

    /// <summary>A click on the corner button: the third of three quick ones brings the console back.</summary>
    public void TapOpenButton()
    {
        if (firstTap)
        {
            firstTap = false;
            dragTimer = -1;
            SetVisible(hided);
            return;
        }
        if (dragTimer >= 0) firstTap = true;
        dragTimer = 0.2f;
    }

    private void UpdateVariableListeners()
    {
        foreach (var m in moduleList) if (m is not FPSModule) m.UpdateValue();
    }

    private void UpdateInfo()
    {
        fpsModule?.Sample(Time.UnscaledDeltaTime, Time.UnscaledTime);
        timeScaleModule?.UpdateValue();
    }
}
