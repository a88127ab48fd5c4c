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
    private readonly LaunchOptions options;
    private readonly SceneRenderer renderer;
    private readonly RaylibAudio audio;
    private readonly RaylibInput input = new();
    private readonly ScreenCapture capture;
    private bool minimized;
    private bool focused;
    private bool everFocused;

    public DesktopWindow(GameRuntime rt, GameSettings settings, LaunchOptions options)
    {
        this.rt = rt;
        this.options = options;
        // raylib's own warnings repeat what the game logs itself (no sound device, a shader that failed)
        SetTraceLogLevel(TraceLogLevel.Error);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(settings.WindowWidth, settings.WindowHeight, "Driftwood");
        SetWindowMinSize(640, 360);
        // Esc belongs to the game (pause), not to closing the window
        SetExitKey(KeyboardKey.Null);
        Fonts.Load(rt.Log);
        renderer = new SceneRenderer(rt.Log);
        audio = new RaylibAudio(rt.Log);
        capture = new ScreenCapture(rt.Log);
        rt.Services.Set<IScreenCapture>(capture);
        if (!Overlays.Layers.OfType<PlaceholderMenuOverlay>().Any()) Overlays.Layers.Add(new PlaceholderMenuOverlay());
        Ui.UiRenderer.Install();
    }

    public void Run(Session session)
    {
        while (!WindowShouldClose() && !session.Finished)
        {
            input.Poll(rt);
            float dt = options.FixedDt ?? GetFrameTime();
            if (!session.StepFrame(dt)) break;
            audio.Sync(rt);
            TrackWindowState();
            DrawFrame(captureDue: true);
        }
        // the last frame once more, so --screenshot shows the state the run ended in
        if (options.Screenshot != null)
        {
            BeginDrawing();
            DrawScene();
            capture.CaptureTo(options.Screenshot);
            EndDrawing();
        }
    }

    private void DrawFrame(bool captureDue)
    {
        renderer.DrawTargetCameras(rt);
        BeginDrawing();
        DrawScene();
        if (captureDue) capture.CaptureDue();
        EndDrawing();
    }

    private void DrawScene()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        renderer.Draw(rt, w, h);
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
        if (IsWindowMaximized() || IsWindowFullscreen() || IsWindowMinimized()) return;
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
        renderer.Dispose();
        Ui.UiRenderer.Uninstall();
        Fonts.Unload();
        CloseWindow();
    }

    private sealed class NoCapture : IScreenCapture
    {
        public static readonly NoCapture Instance = new();
        public void Request(string path) => Log.Warning($"screenshot {path} skipped: the window is closed.");
    }
}
