using System.Diagnostics;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// Runs the built program as its own process (raylib keeps one window per process) with private data and
/// config folders. Window runs use the display the tests were started under, or a private Xvfb.
/// </summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>The display the tests run under, or one private Xvfb shared by every window test of this run.</summary>
    private static readonly Lazy<string> SharedDisplay = new(() =>
    {
        var current = System.Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(current) ? StartXvfb() : current;
    });

    /// <summary>
    /// A private Xvfb for the runs driven by the real X mouse and keyboard: the pointer they move is the whole
    /// screen's, so on the shared display it would turn the view of every other window test running beside them.
    /// </summary>
    private static readonly Lazy<string> RealInputScreen = new(StartXvfb);

    private static string StartXvfb()
    {
        // a small shell keeps the server only as long as this test process lives, however the process ends
        var watch = $"Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp 2>/dev/null & x=$!; trap 'kill $x' EXIT INT TERM; " +
                    $"while kill -0 {System.Environment.ProcessId} 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done";
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(watch);
        Process xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb could not be started.");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException("Window tests need an X display: set DISPLAY, or install Xvfb (apt-get install xvfb) so they start one.");
        return ":" + number.Trim();
    }

    private readonly bool realInput;

    /// <param name="realInput">the run is driven by the real X mouse and keyboard (xdotool): it gets a screen of its own</param>
    public GameProcess(bool realInput = false)
    {
        this.realInput = realInput;
        Folder = Path.Combine(Path.GetTempPath(), "driftwood-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Folder);
        DataDir = Path.Combine(Folder, "data");
        ConfigHome = Path.Combine(Folder, "config");
    }

    public string Folder { get; }
    public string DataDir { get; }
    public string ConfigHome { get; }
    public string SettingsFile => Path.Combine(ConfigHome, "driftwood", "settings.json");

    /// <summary>Extra environment for the program (e.g. a sound configuration).</summary>
    public Dictionary<string, string> Environment { get; } = new();

    public string PathOf(string name) => Path.Combine(Folder, name);

    public string Write(string name, string text)
    {
        var p = PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return p;
    }

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public string All => Output + Errors;
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
    }

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "driftwood.dll");

    /// <summary>Runs without a display at all (headless runs and the no-display message).</summary>
    public Result RunHeadless(params string[] args) => Run(window: false, args);

    /// <summary>Runs with a display: the current one, or a private Xvfb when there is none.</summary>
    public Result RunWindowed(params string[] args) => Run(window: true, args);

    private Result Run(bool window, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = Folder;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Environment["XDG_CONFIG_HOME"] = ConfigHome;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Folder, "xdg-data");
        if (!window) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = OwnDisplay;
        foreach (var (k, v) in Environment) psi.Environment[k] = v;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the program");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"driftwood {string.Join(' ', args)} did not finish");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The display window runs use.</summary>
    public static string Display => SharedDisplay.Value;

    /// <summary>The screen of the runs driven from outside with xdotool (and the one xdotool must talk to).</summary>
    public static string RealInputDisplay => RealInputScreen.Value;

    private string OwnDisplay => realInput ? RealInputScreen.Value : SharedDisplay.Value;

    /// <summary>Starts a windowed run and leaves it going; read its result with <see cref="Finish"/>.</summary>
    public Process StartWindowed(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = Folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = ConfigHome;
        psi.Environment["DISPLAY"] = OwnDisplay;
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the program");
    }

    public static Result Finish(Process p)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("driftwood did not finish");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts a headless run and leaves it going (for a second game on the same folder).</summary>
    public Process StartHeadless(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = Folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = ConfigHome;
        psi.Environment.Remove("DISPLAY");
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the program");
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
