using Driftwood.Game;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Desktop;

/// <summary>Exit codes of the program.</summary>
public static class ExitCodes
{
    public const int Done = 0;
    public const int BadArguments = 2;
    public const int ExpectFailed = 3;
    public const int GameException = 4;
    public const int OutputNotWritten = 5;
}

/// <summary>
/// Starts one game from the command line: folders, settings, scenes, the script, then the window loop or
/// the headless loop, and at the end the state dump and the exit code.
/// </summary>
public static class Launcher
{
    public static int Run(string[] args, TextWriter output, TextWriter errors) => Run(args, output, errors, null, null);

    /// <summary>
    /// As <see cref="Run(string[], TextWriter, TextWriter)"/>, with the config folder chosen by the caller and a look at the
    /// runtime once the game is configured (tests running the program in their own process).
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter errors, string? configDir, Action<GameRuntime>? afterSetup, string? contentDir = null)
    {
        var outcome = CommandLine.Parse(args, output, out var options, out var error);
        if (outcome == CommandLine.Outcome.Help) return ExitCodes.Done;
        if (outcome == CommandLine.Outcome.Bad)
        {
            errors.WriteLine($"driftwood: {error}");
            errors.WriteLine("Run driftwood --help for the options.");
            return ExitCodes.BadArguments;
        }

        if (!options.Headless && !DisplayProbe.CanOpenWindow(out var why))
        {
            errors.WriteLine($"driftwood: cannot open the game window: {why}.");
            errors.WriteLine("Run on a desktop with a display, or add --headless to play without a window.");
            return ExitCodes.BadArguments;
        }

        var folders = new DataFolders(
            options.DataDir ?? DataFolders.DefaultPersistentPath(),
            contentDir ?? DataFolders.DefaultReadOnlyPath(),
            configDir ?? DataFolders.DefaultConfigPath());
        var folderProblem = folders.Prepare();
        if (folderProblem != null)
        {
            errors.WriteLine($"driftwood: {folderProblem}");
            folders.Dispose();
            return ExitCodes.BadArguments;
        }

        try
        {
            return RunGame(options, folders, errors, afterSetup);
        }
        finally
        {
            folders.Dispose();
        }
    }

    private static int RunGame(LaunchOptions options, DataFolders folders, TextWriter errors, Action<GameRuntime>? afterSetup)
    {
        using var rt = new GameRuntime(new RuntimeOptions { EchoLogToConsole = true });
        using var enter = rt.Enter();
        rt.UseDataFolders(folders);
        var settings = GameSettings.Load(folders.ConfigFile("settings.json"), rt.Log);
        settings.ApplyTo(rt);
        rt.Services.Set(new LaunchInfo { Seed = options.Seed, Headless = options.Headless, FixedFrameSeconds = options.FixedDt,
            Scripted = options.Script != null || options.Frames != null || options.Seconds != null });

        try
        {
            GameSetup.Configure(rt);
            // the program's own memory, for soak runs that watch it stay flat
            rt.Automation.AddDumpSection("process", _ => new System.Text.Json.Nodes.JsonObject
            {
                ["workingSetMB"] = Math.Round(Environment.WorkingSet / 1048576.0, 1),
                ["managedMB"] = Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1),
            });
            // every shipped content file is read and checked now, before the first frame: a bad one stops the
            // start at once with its message, not later when the island is built
            GameContent.For(rt);
            afterSetup?.Invoke(rt);
        }
        catch (ContentException ex)
        {
            rt.Log.Error($"The game's content cannot be used: {ex.Message}");
            errors.WriteLine($"driftwood: the game's content cannot be used: {ex.Message}");
            return ExitCodes.BadArguments;
        }
        catch (Exception ex)
        {
            rt.Log.Exception(ex, "game set-up");
            errors.WriteLine($"driftwood: the game could not be set up: {ex.Message} (details in {Path.Combine(folders.PersistentPath, "log.txt")})");
            return ExitCodes.GameException;
        }

        if (options.Scene != null && rt.Scenes.Get(options.Scene) == null)
        {
            errors.WriteLine($"driftwood: --scene '{options.Scene}' is not a scene; the scenes are {string.Join(", ", rt.Scenes.All.Select(s => s.Name))}.");
            return ExitCodes.BadArguments;
        }

        ScriptRunner? script = null;
        if (options.Script != null)
        {
            try { script = ScriptRunner.Load(options.Script, rt.Automation); }
            catch (ScriptException ex)
            {
                errors.WriteLine($"driftwood: {ex.Message}");
                return ExitCodes.BadArguments;
            }
        }

        int exceptionsBefore = rt.Log.Exceptions;
        var session = new Session(rt, options, script);
        // Ctrl+C or a polite kill ends the run like closing the window: state dumped, prefs written
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; session.RequestStop(); });
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; session.RequestStop(); });
        try
        {
            GameSetup.StartIn(rt, options.Scene, asStarted: true);
            if (options.Headless) new HeadlessLoop(session).Run();
            else
            {
                using var window = new DesktopWindow(rt, settings, options);
                window.Run(session);
                window.SaveWindowSize(settings);
            }
        }
        catch (Exception ex)
        {
            // the game itself isolates behaviour faults; this is the shell failing around it
            rt.Log.Exception(ex, "the main loop");
            errors.WriteLine($"driftwood: stopped by an unexpected fault: {ex.Message} (details in {Path.Combine(folders.PersistentPath, "log.txt")})");
        }

        if (session.StoppedEarly != null) rt.Log.Warning(session.StoppedEarly);
        // the window closed or the run is over: the game saves what it holds before the last write of the store
        rt.Quit();
        if (options.DumpState != null) StateDump.Write(rt, options.DumpState);
        rt.Prefs.Flush();

        if (script?.Failure != null)
        {
            errors.WriteLine(script.Failure.Failure == ScriptFailure.ExpectFailed
                ? $"driftwood: expect failed: {script.Failure.Message}"
                : $"driftwood: {script.Failure.Message}");
            return (int)script.Failure.Failure;
        }
        var unwritten = rt.OutputFailures.ToList();
        if (rt.Prefs.LastWriteFailed)
            unwritten.Add($"the saved game {rt.Prefs.FilePath} ({rt.Prefs.WriteFailures} of {rt.Prefs.WriteAttempts} saves failed, the last one too)");
        if (unwritten.Count > 0)
        {
            foreach (var what in unwritten) errors.WriteLine($"driftwood: output could not be written: {what}.");
            return ExitCodes.OutputNotWritten;
        }
        if (rt.Log.Exceptions > exceptionsBefore)
        {
            errors.WriteLine($"driftwood: the game logged {rt.Log.Exceptions - exceptionsBefore} exception(s) during the run (see {Path.Combine(folders.PersistentPath, "log.txt")}).");
            return ExitCodes.GameException;
        }
        return ExitCodes.Done;
    }
}

/// <summary>
/// What one frame of the program does around the runtime, the same with or without a window:
/// the script's commands, the step, and the stop conditions (--frames, --seconds, the end of the script).
/// </summary>
public sealed class Session
{
    private readonly LaunchOptions options;
    private double played;

    public Session(GameRuntime runtime, LaunchOptions options, ScriptRunner? script)
    {
        Runtime = runtime;
        this.options = options;
        Script = script;
    }

    public GameRuntime Runtime { get; }
    public ScriptRunner? Script { get; }
    public int Frames { get; private set; }
    public float? FixedDt => options.FixedDt;
    /// <summary>Set when the run ended before the script did (a frame or time limit).</summary>
    public string? StoppedEarly { get; private set; }

    private volatile bool stopRequested;

    /// <summary>Ends the run at the next frame boundary (safe from any thread).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>True once the run should end: asked to stop, a limit reached, the script done (with no limit given) or failed.</summary>
    public bool Finished
    {
        get
        {
            if (stopRequested || Runtime.QuitRequested || Script?.Failure != null) return true;
            bool limitReached = (options.Frames is { } f && Frames >= f) || (options.Seconds is { } s && played >= s - 1e-6);
            if (limitReached)
            {
                if (Script != null && !Script.IsFinished)
                    StoppedEarly = $"The run ended at its limit while the script was still at line {Script.CurrentLine}.";
                return true;
            }
            if (options.Frames == null && options.Seconds == null && Script != null) return Script.IsFinished;
            return false;
        }
    }

    /// <summary>Runs the script's due commands, then one frame of <paramref name="dt"/> seconds. False when the run is over instead.</summary>
    public bool StepFrame(float dt)
    {
        Script?.BeforeFrame(Runtime);
        if (Finished) return false;
        Runtime.Step(dt);
        Frames++;
        played += dt;
        Script?.AfterFrame(dt);
        return true;
    }
}

/// <summary>Steps the game with no window: at the fixed frame length as fast as it goes, or at the real clock capped at 60 frames a second.</summary>
public sealed class HeadlessLoop
{
    private readonly Session session;
    public HeadlessLoop(Session session) => this.session = session;

    public void Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        const double minFrame = 1.0 / 60.0;
        while (!session.Finished)
        {
            float dt;
            if (session.FixedDt is { } f) dt = f;
            else
            {
                var now = clock.Elapsed.TotalSeconds;
                var wait = minFrame - (now - last);
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                now = clock.Elapsed.TotalSeconds;
                dt = (float)(now - last);
                last = now;
            }
            if (!session.StepFrame(dt)) break;
        }
    }
}
