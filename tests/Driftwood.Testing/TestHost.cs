using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Driftwood.Platform;

namespace Driftwood.Testing;

/// <summary>
/// A fresh runtime entered on this thread and stepped at one fixed frame length, driven like a player:
/// keys held and let go, keys tapped, the mouse moved, clicked, dragged and scrolled, UI objects tapped
/// by name, script lines played, and play run until something happens (or the time limit says it never did).
/// Every test that steps a game builds its scene on one of these; game-specific scenes (the island, the loot
/// scene, the inventory scene, the UI harness) derive from it and only add their setup and a few names.
/// </summary>
/// <remarks>
/// Setting input (<see cref="Hold"/>, <see cref="Release"/>, <see cref="MouseTo"/>, <see cref="MouseDown"/>…)
/// does not step: the game sees it in the next frame that runs. The compound actions (<see cref="Tap(Key)"/>,
/// <see cref="Click"/>, <see cref="Drag"/>, <see cref="Tap(string)"/>) step the frames a player's hand would take.
/// </remarks>
public class TestHost : IDisposable
{
    /// <summary>Sixty frames a second, the rate the game is tuned for.</summary>
    public const float DefaultFrame = 1f / 60f;

    private GameRuntime.EnterScope entered;
    private bool disposed;

    /// <param name="frame">Seconds in every frame this host steps.</param>
    /// <param name="rethrow">An exception in a behaviour fails the test (true) or is logged and play goes on, as in the game (false).</param>
    /// <param name="options">Runtime options (frame-time cap, fixed steps a frame).</param>
    /// <param name="folders">A prepared data folder for prefs and saves; the host does not own it.</param>
    public TestHost(float frame = DefaultFrame, bool rethrow = true, RuntimeOptions? options = null, DataFolders? folders = null)
    {
        if (!(frame > 0) || !float.IsFinite(frame)) throw new ArgumentOutOfRangeException(nameof(frame), frame, "a frame lasts more than zero seconds");
        FrameSeconds = frame;
        Rt = new GameRuntime(options) { RethrowExceptions = rethrow };
        if (folders != null) Rt.UseDataFolders(folders);
        entered = Rt.Enter();
    }

    public GameRuntime Rt { get; }
    public float FrameSeconds { get; }
    public InputState Input => Rt.Input;
    /// <summary>The runtime's user interface: screen size, layout, open windows, taps by name.</summary>
    public UiSystem UiSystem => UiSystem.Of(Rt);
    /// <summary>Frames this host has stepped.</summary>
    public int Frames { get; private set; }
    /// <summary>Seconds of play (unscaled) this host has stepped.</summary>
    public float Elapsed => Frames * FrameSeconds;

    // ------------------------------------------------------------------ time

    /// <summary>Steps <paramref name="frames"/> frames, calling <paramref name="eachFrame"/> after each.</summary>
    public void Step(int frames = 1, Action? eachFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Rt.Step(FrameSeconds);
            Frames++;
            eachFrame?.Invoke();
        }
    }

    /// <summary>The fewest whole frames that cover <paramref name="seconds"/> (a float's last digit is not a frame).</summary>
    public int FramesFor(float seconds) => seconds <= 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-3f));

    /// <summary>Steps whole frames until <paramref name="seconds"/> of play have passed.</summary>
    public void RunFor(float seconds, Action? eachFrame = null) => Step(FramesFor(seconds), eachFrame);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds and returns the frames that took (0 when it already held).
    /// When <paramref name="seconds"/> pass first it throws a <see cref="ScenarioTimeoutException"/> naming what
    /// it waited for, how long, the <paramref name="state"/> it saw at the end and the errors the game logged.
    /// </summary>
    public int RunUntil(Func<bool> condition, float seconds, Func<string>? state = null,
        [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        int limit = FramesFor(seconds), frames = 0;
        while (!condition())
        {
            if (frames >= limit) throw new ScenarioTimeoutException(what, seconds, frames, FrameSeconds, state?.Invoke(), Trouble());
            Step();
            frames++;
        }
        return frames;
    }

    // ------------------------------------------------------------------ keyboard

    /// <summary>Holds a key down from the next frame on.</summary>
    public void Hold(Key key) => Input.SetKey(key, true);

    /// <summary>Lets a held key go from the next frame on.</summary>
    public void Release(Key key) => Input.SetKey(key, false);

    public void SetKey(Key key, bool down) => Input.SetKey(key, down);

    /// <summary>Presses a key for one frame and lets it go the next.</summary>
    public void Tap(Key key)
    {
        Hold(key);
        Step();
        Release(key);
        Step();
    }

    /// <summary>Holds a key for <paramref name="seconds"/> of play, then lets it go (without a further frame).</summary>
    public void HoldFor(Key key, float seconds, Action? eachFrame = null)
    {
        Hold(key);
        RunFor(seconds, eachFrame);
        Release(key);
    }

    // ------------------------------------------------------------------ mouse

    /// <summary>Puts the pointer at window pixels, y down from the top-left, as the mouse reports them.</summary>
    public void MouseTo(float x, float y) => Input.MousePosition = new Vector2(x, y);

    public void MouseTo(Vector2 p) => Input.MousePosition = p;

    /// <summary>The middle of a UI object as the mouse reports it (window pixels, y down), laid out as it is now.</summary>
    public Vector2 WindowPointOf(SceneObject ui)
    {
        UiSystem.Layout();
        var c = UiRect.Of(ui).ScreenRect.Center;
        return new Vector2(c.X, UiSystem.ScreenSize.Y - c.Y);
    }

    /// <summary>Holds the pointer over the middle of a UI object for a frame, so it sees the hover.</summary>
    public void PointAt(SceneObject ui)
    {
        MouseTo(WindowPointOf(ui));
        Step();
    }

    public void MouseDown(MouseButton button = MouseButton.Left) => Input.SetMouseButton(button, true);

    public void MouseUp(MouseButton button = MouseButton.Left) => Input.SetMouseButton(button, false);

    /// <summary>Moves the mouse by that many pixels, as the script's mouse command does: the view turns while the cursor is captured.</summary>
    public void Look(float dx, float dy) => Input.AddMouseDelta(new Vector2(dx, dy));

    public void Scroll(float notches) => Input.AddScroll(notches);

    /// <summary>Moves there, presses and lets go, a frame for each.</summary>
    public void Click(float x, float y, MouseButton button = MouseButton.Left)
    {
        MouseTo(x, y); Step();
        MouseDown(button); Step();
        MouseUp(button); Step();
    }

    public void Click(Vector2 p, MouseButton button = MouseButton.Left) => Click(p.X, p.Y, button);

    /// <summary>Presses at one point, moves to the other in <paramref name="steps"/> frames, lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        MouseTo(from); Step();
        MouseDown(); Step();
        for (int i = 1; i <= steps; i++)
        {
            MouseTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        MouseUp(); Step();
    }

    /// <summary>Clicks the shown UI object of that name the way the script runner's tap does, then lets a frame pass.</summary>
    public void Tap(string name)
    {
        if (!UiSystem.Tap(name, out var reason)) throw new ScenarioException($"tap {name}: {reason}");
        Step();
    }

    // ------------------------------------------------------------------ script commands

    /// <summary>Runs one command a subsystem registered for scripts (teleport, face-nearest…), now.</summary>
    public void Command(string name, params string[] args)
    {
        if (!Rt.Automation.Commands.TryGetValue(name, out var command))
            throw new ScenarioException($"no script command '{name}' is registered (known: {string.Join(", ", Rt.Automation.Commands.Keys.Order())})");
        command.Run(new ScriptCommandContext(Rt, args, 1, null));
    }

    /// <summary>
    /// Plays script lines to their end at this host's frame length, as <c>--script</c> does; a bad line or a
    /// failed expect throws with the runner's message. Returns the frames played.
    /// </summary>
    public int Play(string script, float maxSeconds = 600f)
    {
        ScriptRunner runner;
        try { runner = ScriptRunner.Parse(script, Rt.Automation); }
        catch (ScriptException ex) { throw new ScenarioException(ex.Message, ex); }
        int limit = FramesFor(maxSeconds);
        int played = runner.RunHeadless(Rt, FrameSeconds, limit);
        Frames += played;
        if (runner.Failure != null) throw new ScenarioException(runner.Failure.Message, runner.Failure);
        if (!runner.IsFinished) throw new ScenarioTimeoutException($"the script to end (at line {runner.CurrentLine})", maxSeconds, played, FrameSeconds, null, Trouble());
        return played;
    }

    // ------------------------------------------------------------------ the log

    public string[] Lines(LogLevel level) => Rt.Log.Recent.Where(e => e.Level == level).Select(e => e.Text).ToArray();

    public int LogCount(string text) => Rt.Log.Recent.Count(e => e.Text == text);

    /// <summary>The errors and exceptions the game logged lately, one a line, or null when there were none.</summary>
    public string? Trouble()
    {
        var bad = Rt.Log.Recent.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).TakeLast(5).ToList();
        if (bad.Count == 0) return null;
        var sb = new StringBuilder();
        foreach (var e in bad) sb.Append("  [").Append(e.Level).Append(" frame ").Append(e.Frame).Append("] ").AppendLine(e.Text);
        return sb.ToString().TrimEnd();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        entered.Dispose();
        Rt.Dispose();
    }
}

/// <summary>A scenario could not be played as written (a tap that found nothing, an unknown command, a failed script).</summary>
public class ScenarioException : Exception
{
    public ScenarioException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>What a scenario waited for did not happen within its time limit.</summary>
public sealed class ScenarioTimeoutException : ScenarioException
{
    public ScenarioTimeoutException(string what, float seconds, int frames, float frame, string? state, string? trouble)
        : base(Describe(what, seconds, frames, frame, state, trouble))
    {
        WaitedFor = what;
    }

    public string WaitedFor { get; }

    private static string Describe(string what, float seconds, int frames, float frame, string? state, string? trouble)
    {
        var sb = new StringBuilder();
        sb.Append($"waited {seconds:0.###} s ({frames} frames of {frame:0.#####} s) for {(what.Length == 0 ? "a condition" : what)}, and it never came");
        if (!string.IsNullOrEmpty(state)) sb.Append("\nat the end: ").Append(state);
        if (trouble != null) sb.Append("\nthe game logged:\n").Append(trouble);
        return sb.ToString();
    }
}
