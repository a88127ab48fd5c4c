using System.Text.Json.Nodes;

namespace Driftwood.Platform;

/// <summary>
/// Script commands and state-dump sections that subsystems add as they land. The script runner and the
/// state dump read them; game code registers its own (teleport, tap, the backpack section) at set-up.
/// </summary>
public sealed class AutomationRegistry
{
    private readonly Dictionary<string, ScriptCommand> commands = new(StringComparer.Ordinal);
    private readonly List<(string key, Func<GameRuntime, JsonNode?> build)> sections = new();

    public IReadOnlyDictionary<string, ScriptCommand> Commands => commands;
    public IReadOnlyList<(string key, Func<GameRuntime, JsonNode?> build)> DumpSections => sections;

    /// <summary>
    /// Adds (or replaces) a script command. <paramref name="check"/> looks at a line's arguments when the script
    /// is loaded, before the first frame, and returns what is wrong with them (null when they fit), so a typo
    /// late in a script stops the run at once; <paramref name="usage"/> is shown with the problem.
    /// </summary>
    public void AddCommand(string name, string usage, Func<IReadOnlyList<string>, string?> check, Action<ScriptCommandContext> run) =>
        commands[name] = new ScriptCommand(name, usage, check, run);

    /// <summary>Adds a top-level key of the state dump; a later section with the same key replaces it.</summary>
    public void AddDumpSection(string key, Func<GameRuntime, JsonNode?> build)
    {
        sections.RemoveAll(s => s.key == key);
        sections.Add((key, build));
    }
}

public sealed record ScriptCommand(string Name, string Usage, Func<IReadOnlyList<string>, string?> Check, Action<ScriptCommandContext> Run);

/// <summary>Argument checkers for script commands, run when a script is loaded.</summary>
public static class ScriptArgs
{
    /// <summary>Exactly these numbers, by name ("X", "Y", "Z").</summary>
    public static Func<IReadOnlyList<string>, string?> Numbers(params string[] names) => a =>
    {
        if (a.Count != names.Length)
            return $"expects {names.Length} number{(names.Length == 1 ? "" : "s")} ({string.Join(" ", names)}), got {a.Count} argument{(a.Count == 1 ? "" : "s")}";
        for (int i = 0; i < a.Count; i++)
            if (!IsNumber(a[i])) return $"{names[i]} must be a number, not '{a[i]}'";
        return null;
    };

    /// <summary>Exactly these words, by name ("TAG").</summary>
    public static Func<IReadOnlyList<string>, string?> Words(params string[] names) => a =>
        a.Count != names.Length
            ? $"expects {names.Length} argument{(names.Length == 1 ? "" : "s")} ({string.Join(" ", names)}), got {a.Count}"
            : a.Any(string.IsNullOrWhiteSpace) ? "an argument is empty" : null;

    public static bool IsNumber(string s) =>
        float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);
}

/// <summary>What a script command sees: its runtime, its arguments, and a way to fail or to ask for time.</summary>
public sealed class ScriptCommandContext
{
    public ScriptCommandContext(GameRuntime runtime, IReadOnlyList<string> args, int line, string? scriptFolder)
    {
        Runtime = runtime; Args = args; Line = line; ScriptFolder = scriptFolder;
    }

    public GameRuntime Runtime { get; }
    public IReadOnlyList<string> Args { get; }
    public int Line { get; }
    public string? ScriptFolder { get; }

    /// <summary>Seconds of play the runner advances after this command (the wait command sets it).</summary>
    public float WaitSeconds { get; set; }

    /// <summary>Frames the runner advances after this command (for commands that need the next frame).</summary>
    public int WaitFrames { get; set; }

    /// <summary>Bad arguments or an unusable command: exit code 2.</summary>
    public ScriptException BadUsage(string message) => new(ScriptFailure.BadScript, message);

    /// <summary>A check of the game that did not hold (expect): exit code 3.</summary>
    public ScriptException Failed(string message) => new(ScriptFailure.ExpectFailed, message);

    public float FloatArg(int i)
    {
        if (i >= Args.Count || !float.TryParse(Args[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw BadUsage($"argument {i + 1} must be a number");
        return v;
    }

    public string StringArg(int i) => i < Args.Count ? Args[i] : throw BadUsage($"argument {i + 1} is missing");
}

public enum ScriptFailure { BadScript = 2, ExpectFailed = 3 }

public sealed class ScriptException : Exception
{
    public ScriptException(ScriptFailure failure, string message) : base(message) => Failure = failure;
    public ScriptFailure Failure { get; }
}
