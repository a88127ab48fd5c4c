using Driftwood.Desktop.Rendering;
using Driftwood.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Driftwood.Desktop;

/// <summary>
/// The game window: steps the runtime every frame and draws it, plays its sound, reads the keyboard and
/// mouse, and turns minimising and focus changes into the game's pause and focus events.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly GameRuntime rt;
    private readonly GameSettings settings;
    private readonly LaunchOptions options;
    private readonly SceneRenderer renderer;
    private readonly RaylibAudio audio;
    private readonly RaylibInput input = new();
    private readonly ScreenCapture capture;
    private readonly Ui.UiFonts fonts;
    private readonly Ui.UiRenderer ui;
    private bool minimized;
    private bool focused;
    private bool everFocused;
    private int lastWidth, lastHeight, lastFps;
    private bool lastCursorHidden;
    private readonly RealFrameClock frameClock = new();

    public DesktopWindow(GameRuntime rt, GameSettings settings, LaunchOptions options)
    {
        this.rt = rt;
        this.settings = settings;
        this.options = options;
        // raylib's own warnings repeat what the game logs itself (no sound device, a shader that failed)
        SetTraceLogLevel(TraceLogLevel.Error);
        RaylibOwnFiles.Refuse();
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(settings.WindowWidth, settings.WindowHeight, "Driftwood");
        SetWindowMinSize(640, 360);
        // Esc belongs to the game (pause), not to closing the window
        SetExitKey(KeyboardKey.Null);
        fonts = new Ui.UiFonts(rt.Log);
        rt.Log.Info($"UI font: {fonts.Description}");
        UiSystem.DefaultFontMetrics = fonts;
        UiSystem.Of(rt).FontMetrics = fonts;
        renderer = new SceneRenderer(rt.Log);
        audio = new RaylibAudio(rt.Log);
        capture = new ScreenCapture(rt.Log);
        rt.Services.Set<IScreenCapture>(capture);
        rt.Services.Set<IFrameClock>(frameClock);
        Overlays.Layers.Add(ui = new Ui.UiRenderer(fonts));
        // read from the last frame's numbers, so the dump written after the window closed still holds them
        rt.Automation.AddDumpSection("window", _ => new System.Text.Json.Nodes.JsonObject
        {
            ["width"] = lastWidth,
            ["height"] = lastHeight,
            ["fps"] = lastFps,
            ["drawn"] = renderer.DrawnLastFrame,
            ["triangles"] = renderer.TrianglesLastFrame,
            ["audio"] = audio.Available,
            ["cursorCaptured"] = lastCursorHidden,
        });
    }

    public void Run(Session session)
    {
        while (!WindowShouldClose() && !session.Finished)
        {
            input.Poll(rt);
            if (IsKeyPressed(KeyboardKey.F11))
            {
                settings.FullScreen = !settings.FullScreen;
                settings.Save(rt.Log);
            }
            // the settings window switches it too, so the window follows the setting
            if (settings.FullScreen != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
            float dt = options.FixedDt ?? GetFrameTime();
            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            frameClock.FrameStarted(frameStart);
            var sceneBefore = rt.Scenes.ActiveScene;
            if (!session.StepFrame(dt)) break;
            audio.Sync(rt);
            TrackWindowState();
            DrawFrame(captureDue: true);
            ReportStartup(sceneBefore, frameStart);
        }
        // the last frame once more, so --screenshot shows the state the run ended in
        if (options.Screenshot != null)
        {
            BeginDrawing();
            DrawScene();
            var failure = capture.CaptureTo(options.Screenshot);
            EndDrawing();
            // asked for on the command line, so a picture not written ends the run with exit code 5
            if (failure != null) rt.ReportOutputFailure($"the screenshot {options.Screenshot} ({failure})");
        }
    }

    private bool firstDrawn;

    /// <summary>
    /// The start-up's two waits, for the benchmark: launch to the first frame drawn, and a scene switch (the
    /// menu's Start) from the frame that asked for it to the first frame of the new scene on the screen.
    /// </summary>
    private void ReportStartup(SceneDefinition? sceneBefore, long frameStart)
    {
        if (!firstDrawn)
        {
            firstDrawn = true;
            var launched = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            rt.Log.Info($"[startup] first frame drawn {(DateTime.Now - launched).TotalMilliseconds:0} ms after launch ({rt.Scenes.ActiveScene?.Name})");
        }
        var now = rt.Scenes.ActiveScene;
        if (switchedAt is { } since)
        {
            // the new scene has now run its first frame (its starts, the game start, the first physics step) and shows it
            switchedAt = null;
            rt.Log.Info($"[startup] {now?.Name} drawn {System.Diagnostics.Stopwatch.GetElapsedTime(since).TotalMilliseconds:0} ms after leaving {switchedFrom}");
        }
        if (now != sceneBefore && sceneBefore != null && now != null)
        {
            switchedAt = frameStart;
            switchedFrom = sceneBefore.Name;
        }
    }

    private long? switchedAt;
    private string? switchedFrom;

    private void DrawFrame(bool captureDue)
    {
        renderer.DrawTargetCameras(rt);
        BeginDrawing();
        DrawScene(captureDue);
        if (captureDue) capture.CaptureDue();
        EndDrawing();
    }

    private void DrawScene(bool captureView = false)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        lastWidth = w;
        lastHeight = h;
        lastFps = GetFPS();
        lastCursorHidden = IsCursorHidden();
        renderer.Draw(rt, w, h);
        // a picture of the world alone (a save's thumbnail) is taken before the interface goes over it
        if (captureView) capture.CaptureViewDue();
        Overlays.DrawAll(rt, w, h);
    }

    private void TrackWindowState()
    {
        bool nowMinimized = IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            rt.SetApplicationPaused(minimized);
        }
        bool nowFocused = IsWindowFocused();
        if (nowFocused && !everFocused) { everFocused = true; focused = true; return; }
        // before the window first had focus there is nothing to lose (a bare X server never gives it)
        if (!everFocused || nowFocused == focused) return;
        focused = nowFocused;
        input.FocusChanged(rt, focused);
        rt.SetApplicationFocus(focused);
    }

    /// <summary>Keeps the window's size for the next start (unless the settings file on disk was unreadable).</summary>
    public void SaveWindowSize(GameSettings settings)
    {
        if (IsWindowMaximized() || IsWindowFullscreen() || IsWindowMinimized() || IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w == settings.WindowWidth && h == settings.WindowHeight) return;
        settings.WindowWidth = w;
        settings.WindowHeight = h;
        settings.Save(rt.Log);
    }

    public void Dispose()
    {
        rt.Services.Set<IScreenCapture>(NoCapture.Instance);
        audio.Dispose();
        input.Dispose();
        Overlays.Layers.Remove(ui);
        ui.Dispose();
        // text measured after the window closed (a state dump) must not reach into the freed font
        var measure = new FixedFontMetrics();
        if (UiSystem.DefaultFontMetrics == fonts) UiSystem.DefaultFontMetrics = measure;
        if (UiSystem.Of(rt).FontMetrics == fonts) UiSystem.Of(rt).FontMetrics = measure;
        fonts.Dispose();
        renderer.Dispose();
        CloseWindow();
    }

    /// <summary>The wall-clock time from one frame's start to the next, whatever length the game's frames are given.</summary>
    private sealed class RealFrameClock : IFrameClock
    {
        private long last;
        public float LastFrameSeconds { get; private set; }

        public void FrameStarted(long now)
        {
            if (last != 0) LastFrameSeconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
        }
    }

    private sealed class NoCapture : IScreenCapture
    {
        public static readonly NoCapture Instance = new();
        public void Request(string path) => Log.Warning($"screenshot {path} skipped: the window is closed.");
    }
}
