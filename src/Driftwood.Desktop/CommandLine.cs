/*
 * Turns the argument array into LaunchOptions plus an Outcome that tells the caller whether to
 * run. System.CommandLine splits the arguments and handles help, version and unknown options;
 * Parse then checks the values itself through small local functions that add to one shared list of
 * problems. Because checking goes on after a bad value, a single run reports every problem found
 * at that stage. The options are meant for use only when the outcome is Run.
 */
using System.CommandLine;
using System.Globalization;

namespace Driftwood.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null here and in the other nullable members means the option was not given; no default is
    /// filled in at this point.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// Zero is accepted. After a Run outcome at most one of Frames and Seconds is set.
    /// </summary>
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public float? FixedDt { get; init; }
    public string? Script { get; init; }
    public string? Screenshot { get; init; }
    public string? DumpState { get; init; }
}

/// <summary>Reads the command line. Unknown options and bad values give a message naming them, never a stack trace.</summary>
public static class CommandLine
{
    public enum Outcome { Run, Help, Bad }

    /// <summary>The shortest frame --fixed-dt accepts.</summary>
    public const double MinFrameSeconds = 1e-4;

    /// <summary>
    /// With Run, error is null; with Bad, it holds one message per line.
    /// </summary>
    public static Outcome Parse(string[] args, TextWriter output, out LaunchOptions options, out string? error)
    {
        options = new LaunchOptions();
        error = null;

        var headless = new Option<bool>("--headless") { Description = "Run without a window (no drawing, no sound); everything else is real." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, prefs and the log (default: $XDG_DATA_HOME/driftwood).", HelpName = "DIR" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene (menu or game); game starts as the menu's start button would.", HelpName = "NAME" };
        // Numeric options are read as text, so a malformed number reaches the checks below and
        // gets their wording and range instead of the library's conversion error.
        var seed = new Option<string?>("--seed") { Description = "World seed.", HelpName = "N" };
        var frames = new Option<string?>("--frames") { Description = "Stop after this many frames.", HelpName = "N" };
        var seconds = new Option<string?>("--seconds") { Description = "Stop after this many seconds of play.", HelpName = "S" };
        var fixedDt = new Option<string?>("--fixed-dt") { Description = "Make every frame this many seconds long, so runs repeat exactly (e.g. 0.016667).", HelpName = "SECONDS" };
        var script = new Option<string?>("--script") { Description = "Play a script of commands (wait, key, mouse, fire, call, screenshot, dump, expect, …).", HelpName = "FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG (needs the window).", HelpName = "PNG" };
        var dump = new Option<string?>("--dump-state") { Description = "Write the game state as JSON at the end.", HelpName = "JSON" };

        var root = new RootCommand("Driftwood — a first-person survival and crafting game.")
        {
            headless, dataDir, scene, seed, frames, seconds, fixedDt, script, screenshot, dump,
        };

        var result = root.Parse(args);
        // Syntax errors end the parse here, before any value is checked, and options keeps its
        // defaults.
        if (result.Errors.Count > 0)
        {
            error = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message));
            return Outcome.Bad;
        }
        if (result.Action != null)
        {
            // --help and --version carry their own action; a plain run has none

            result.Invoke(new InvocationConfiguration { Output = output });
            // A version request ends here as well: Help means the text has already been written to
            // output and there is nothing to run.
            return Outcome.Help;
        }

        var problems = new List<string>();
        // Null means either absent or bad; only the problems list tells them apart. Fractions,
        // exponents and numbers too large for an int fail to parse, so 1.5 and 3000000000 are both
        // reported. A minimum of int.MinValue means no lower limit, and the message then leaves it
        // out.
        int? Int(Option<string?> o, int min)
        {
            var s = result.GetValue(o);
            if (s == null) return null;
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min) return v;
            problems.Add($"{o.Name} needs a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{s}'");
            return null;
        }
        // The lower bound itself is refused: with a minimum of 0, 0 is reported while 0.5 passes.
        // The invariant culture makes the point the decimal sign on every machine, so "0,5" is
        // reported too.
        double? Number(Option<string?> o, double minExclusive, double max)
        {
            var s = result.GetValue(o);
            if (s == null) return null;
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v > minExclusive && v <= max) return v;
            problems.Add($"{o.Name} needs a number above {minExclusive.ToString(CultureInfo.InvariantCulture)} and at most {max.ToString(CultureInfo.InvariantCulture)}, not '{s}'");
            return null;
        }
        // Unlike Number, this accepts the lower bound itself, so a --fixed-dt of exactly 0.0001
        // passes.
        double? AtLeast(Option<string?> o, double min, double max)
        {
            var s = result.GetValue(o);
            if (s == null) return null;
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= min && v <= max) return v;
            problems.Add($"{o.Name} needs a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{s}'");
            return null;
        }
        // Refuses only blank text and returns the rest untrimmed. Whether a scene or file of that
        // name exists is not checked here.
        string? Text(Option<string?> o)
        {
            var s = result.GetValue(o);
            if (s != null && string.IsNullOrWhiteSpace(s)) { problems.Add($"{o.Name} needs a value"); return null; }
            return s;
        }

        options = new LaunchOptions
        {
            Headless = result.GetValue(headless),
            DataDir = Text(dataDir),
            Scene = Text(scene),
            Seed = Int(seed, int.MinValue),
            Frames = Int(frames, 0),
            Seconds = Number(seconds, 0, 1e7),
            // shorter frames round towards nothing in the clock, and a run of them would never end
            FixedDt = (float?)AtLeast(fixedDt, MinFrameSeconds, 1),
            Script = Text(script),
            Screenshot = Text(screenshot),
            DumpState = Text(dump),
        };
        // These two checks look at the parsed values, so an option already reported as bad is null
        // and does not raise a conflict as well: "--frames x --seconds 5" gives only the message
        // about --frames.
        if (options.Frames != null && options.Seconds != null) problems.Add("--frames and --seconds cannot be used together");
        if (options.Headless && options.Screenshot != null) problems.Add("--screenshot needs the window; it cannot be used with --headless");

        if (problems.Count > 0)
        {
            // By now options is already filled, with null in place of each bad value, so it must
            // not be taken for a valid set.
            error = string.Join(Environment.NewLine, problems);
            return Outcome.Bad;
        }
        return Outcome.Run;
    }
}
