/*
 * Turns script text into a checked list of commands and plays it in step with a game's frames.
 * Parse splits each command line into words, finds the command in the registry or the built-in
 * table and runs its check, so nothing executes until the whole text has passed. BeforeFrame runs
 * lines from a shared index until one sets a wait, and AfterFrame counts that wait down, so a host
 * must call both around each step, as RunHeadless does. The expect command tests values of the
 * state dump, while call goes through CallBinder, which uses reflection. A ScriptException at run
 * time ends the script; other exceptions are logged and it goes on.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Driftwood.Platform;

/// <summary>
/// Plays a text script of commands, one a line, against a running game. The host calls
/// <see cref="BeforeFrame"/> before each frame and <see cref="AfterFrame"/> after it; commands run until
/// one asks for time (wait). Every line is checked before the first frame, so a typo stops the run at once.
/// Commands registered in <see cref="AutomationRegistry"/> take precedence over the built-in ones.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptLine> lines;
    private readonly AutomationRegistry registry;
    /// <summary>
    /// Index into lines, not a line number. It moves on before a command runs, so during a wait the
    /// line being waited on is next - 1.
    /// </summary>
    private int next;
    /// <summary>
    /// Game time still owed to the last command. A long frame can take it below zero.
    /// </summary>
    private double waitSeconds;
    private int waitFrames;

    /// <summary>
    /// Private so that a runner comes only from Parse, with lines that have passed their checks.
    /// </summary>
    private ScriptRunner(List<ScriptLine> lines, AutomationRegistry registry, string? folder, string source)
    {
        this.lines = lines;
        this.registry = registry;
        Folder = folder;
        Source = source;
    }

    public string Source { get; }
    public string? Folder { get; }
    /// <summary>
    /// Counts commands only; blank lines and comments were dropped by Parse.
    /// </summary>
    public int LineCount => lines.Count;
    /// <summary>The failure that ended the script (exit code 2 or 3), or null.</summary>
    public ScriptException? Failure { get; private set; }
    /// <summary>
    /// Having run the last line is not enough: a script that ends in "wait 2" is finished only once
    /// those two seconds have been stepped.
    /// </summary>
    public bool IsFinished => Failure != null || (next >= lines.Count && waitSeconds <= WaitEpsilon && waitFrames <= 0);
    /// <summary>
    /// Also 0 while the script is still running, so read it together with IsFinished. The failure
    /// codes are the numeric values of ScriptFailure.
    /// </summary>
    public int ExitCode => Failure == null ? 0 : (int)Failure.Failure;
    /// <summary>1-based number of the line the script is at: the one it waits on, or the next to run.</summary>
    public int CurrentLine => lines.Count == 0 ? 0 : next > 0 && (waitSeconds > WaitEpsilon || waitFrames > 0 || next >= lines.Count) ? lines[next - 1].Number : lines[Math.Min(next, lines.Count - 1)].Number;

    /// <summary>
    /// Absorbs float rounding in the countdown. "wait 7" at 0.7f a frame leaves about 1.2e-7 after
    /// ten frames; without the margin it would cost an eleventh.
    /// </summary>
    private const double WaitEpsilon = 1e-6;

    /// <summary>Reads and checks a script file; an unreadable file or a bad line throws a <see cref="ScriptFailure.BadScript"/> failure.</summary>
    public static ScriptRunner Load(string path, AutomationRegistry registry)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(ScriptFailure.BadScript, $"cannot read script {path}: {ex.Message}");
        }
        // The full path is taken first so that a bare file name still yields a folder, which is
        // handed to commands as ScriptFolder.
        return Parse(text, registry, Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFileName(path));
    }

    /// <summary>
    /// Throws at the first bad line. Game commands must be in the registry before this is called,
    /// or their lines are rejected as unknown.
    /// </summary>
    public static ScriptRunner Parse(string text, AutomationRegistry registry, string? folder = null, string source = "script")
    {
        var lines = new List<ScriptLine>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            var t = raw[i].Trim();
            // A '#' marks a comment only at the start of a line; after a command it is an ordinary
            // argument.
            if (t.Length == 0 || t[0] == '#') continue;
            // Counted over the raw text, skipped lines included, so messages match what an editor
            // shows.
            int number = i + 1;
            List<string> words;
            try { words = Tokenize(t); }
            catch (FormatException ex) { throw Bad(source, number, t, ex.Message); }
            // words[0] exists because the trimmed line is not empty: Tokenize then returns at
            // least one word or throws.
            var line = new ScriptLine(number, t, words[0], words.Skip(1).ToList());
            // The registry is asked first, in the same order as in BeforeFrame, so the check
            // applied belongs to the command that will run.
            if (registry.Commands.TryGetValue(line.Name, out var added))
            {
                var problem = added.Check(line.Args);
                if (problem != null) throw Bad(source, number, t, problem + $" — usage: {added.Usage}");
            }
            else
            {
                if (!BuiltIns.TryGetValue(line.Name, out var builtIn))
                    throw Bad(source, number, t, $"unknown command '{line.Name}' (known: {string.Join(", ", KnownNames(registry))})");
                var problem = builtIn.Check(line.Args);
                if (problem != null) throw Bad(source, number, t, problem + $" — usage: {builtIn.Usage}");
            }
            lines.Add(line);
        }
        return new ScriptRunner(lines, registry, folder, source);
    }

    private static ScriptException Bad(string source, int line, string text, string why) =>
        new(ScriptFailure.BadScript, $"{source} line {line}: '{text}': {why}");

    /// <summary>
    /// A registered command may share a built-in's name, hence Distinct.
    /// </summary>
    private static IEnumerable<string> KnownNames(AutomationRegistry registry) =>
        BuiltIns.Keys.Concat(registry.Commands.Keys).Distinct().OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>Splits on spaces; double quotes group words ("a b"), a backslash escapes a quote inside them.</summary>
    internal static List<string> Tokenize(string line)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        // any remembers that the current word had a quote, so "" still counts as a word although
        // the buffer is empty. Quotes may also open mid-word: a"b c"d gives the single word ab cd.
        bool inQuotes = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inQuotes)
            {
                // Only \" and \\ are escapes; any other backslash is kept, so "C:\temp" stays as
                // written. A quoted text that ends in a backslash must double it, or the closing
                // quote is taken as part of the word.
                if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\')) { sb.Append(line[++i]); continue; }
                if (c == '"') { inQuotes = false; continue; }
                sb.Append(c);
            }
            else if (c == '"') { inQuotes = true; any = true; }
            else if (char.IsWhiteSpace(c))
            {
                if (any || sb.Length > 0) { words.Add(sb.ToString()); sb.Clear(); any = false; }
            }
            else sb.Append(c);
        }
        if (inQuotes) throw new FormatException("a quote is not closed");
        // The last word has no space after it to end it, so it is added here.
        if (any || sb.Length > 0) words.Add(sb.ToString());
        return words;
    }

    /// <summary>Runs commands until one asks for play time or the script ends.</summary>
    public void BeforeFrame(GameRuntime rt)
    {
        if (Failure != null) return;
        // Both waits must have run out before the next line may run.
        if (waitSeconds > WaitEpsilon || waitFrames > 0) return;
        // Drops what the last wait left over. "wait 1" at 0.3 s a frame takes four frames, and the
        // extra 0.2 s is not credited to the next wait.
        waitSeconds = 0;
        // Held until the method returns by any path, so commands run inside the runtime's scope.
        using var _ = rt.Enter();
        while (next < lines.Count)
        {
            var line = lines[next++];
            var ctx = new ScriptCommandContext(rt, line.Args, line.Number, Folder);
            try
            {
                // The built-in lookup cannot miss: Parse found the name in one of the two tables,
                // and the registry has no way to remove a command.
                if (registry.Commands.TryGetValue(line.Name, out var cmd)) cmd.Run(ctx);
                else BuiltIns[line.Name].Run(ctx);
            }
            catch (ScriptException ex)
            {
                // Rebuilt to add the source, line number and text, while keeping the kind of
                // failure that decides the exit code.
                Failure = new ScriptException(ex.Failure, $"{Source} line {line.Number}: '{line.Text}': {ex.Message}");
                return;
            }
            catch (Exception ex)
            {
                // An unexpected error does not fail the script: it is logged, a wait the command
                // had already set still counts, and the following lines run.
                rt.Log.Exception(ex, $"script line {line.Number} '{line.Text}'");
            }
            // "wait 0" sets neither value, so the next line runs before the same frame.
            if (ctx.WaitSeconds > 0 || ctx.WaitFrames > 0)
            {
                waitSeconds = ctx.WaitSeconds;
                waitFrames = ctx.WaitFrames;
                return;
            }
        }
    }

    /// <summary>Counts a stepped frame of <paramref name="frameSeconds"/> against the current wait.</summary>
    public void AfterFrame(float frameSeconds)
    {
        // The two waits count down side by side, not one after the other, so a command that sets
        // both waits for the longer.
        if (waitFrames > 0) waitFrames--;
        if (waitSeconds > 0) waitSeconds -= frameSeconds;
    }

    /// <summary>
    /// Steps <paramref name="rt"/> at a fixed frame length until the script ends, fails, or
    /// <paramref name="maxFrames"/> frames have run. Returns the frames stepped (headless hosts and tests).
    /// </summary>
    public int RunHeadless(GameRuntime rt, float frameSeconds, int maxFrames = 1_000_000)
    {
        int frames = 0;
        while (true)
        {
            BeforeFrame(rt);
            // Tested after BeforeFrame, so a script that never waits returns 0 frames and "wait
            // 0.5" at 0.25 s returns 2. When the frame limit ends the loop, IsFinished is false if
            // lines or a wait remain.
            if (IsFinished || frames >= maxFrames) return frames;
            rt.Step(frameSeconds);
            frames++;
            AfterFrame(frameSeconds);
        }
    }

    /// <summary>
    /// Text is the trimmed line for messages; Args holds the words after the name, with quotes
    /// already resolved.
    /// </summary>
    private sealed record ScriptLine(int Number, string Text, string Name, List<string> Args);

    // ------------------------------------------------------------------ built-in commands

    private sealed record BuiltIn(string Usage, Func<IReadOnlyList<string>, string?> Check, Action<ScriptCommandContext> Run);

    /// <summary>
    /// Names are case-sensitive. Each Run relies on its Check having passed at load, which is why
    /// the run side indexes and unwraps arguments without testing them again.
    /// </summary>
    private static readonly Dictionary<string, BuiltIn> BuiltIns = new(StringComparer.Ordinal)
    {
        ["wait"] = new("wait SECONDS", a => a.Count != 1 ? "expects one number of seconds" : ParseSeconds(a[0]) == null ? $"'{a[0]}' is not a number of seconds ≥ 0" : null,
            c => c.WaitSeconds = (float)ParseSeconds(c.Args[0])!.Value),
        ["key"] = new("key NAME down|up", CheckKey, RunKey),
        ["mouse"] = new("mouse DX DY", a => a.Count != 2 || !IsNumber(a[0]) || !IsNumber(a[1]) ? "expects two numbers of pixels" : null,
            c => c.Runtime.Input.AddMouseDelta(new System.Numerics.Vector2(c.FloatArg(0), c.FloatArg(1)))),
        ["fire"] = new("fire down|up", a => a.Count != 1 || (a[0] != "down" && a[0] != "up") ? "expects down or up" : null,
            c => c.Runtime.Input.SetMouseButton(MouseButton.Left, c.Args[0] == "down")),
        ["call"] = new("call Type.Method [args…]", a => CallBinder.Check(a), c => CallBinder.Run(c)),
        ["screenshot"] = new("screenshot FILE.png", a => a.Count != 1 ? "expects one file name" : null, RunScreenshot),
        ["dump"] = new("dump FILE.json", a => a.Count != 1 ? "expects one file name" : null,
            c => StateDump.Write(c.Runtime, c.Args[0])),
        ["expect"] = new("expect PATH ==|!=|<|<=|>|>= VALUE", Expectation.Check, Expectation.Run),
    };

    /// <summary>
    /// Null stands for anything unusable: not a number, negative, infinite or NaN. The invariant
    /// culture makes "0.5" valid and "0,5" invalid on any machine.
    /// </summary>
    private static double? ParseSeconds(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 ? v : null;

    /// <summary>
    /// The same test as ScriptCommandContext.FloatArg, so arguments accepted here cannot fail when
    /// "mouse" runs.
    /// </summary>
    private static bool IsNumber(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);

    private static string? CheckKey(IReadOnlyList<string> a)
    {
        if (a.Count != 2) return "expects a key name and down or up";
        if (!InputBindings.TryParseKey(a[0], out _)) return $"'{a[0]}' is not a key name";
        if (a[1] != "down" && a[1] != "up") return $"'{a[1]}' must be down or up";
        return null;
    }

    private static void RunKey(ScriptCommandContext c)
    {
        // The result is ignored because CheckKey has already parsed the same name.
        InputBindings.TryParseKey(c.Args[0], out var key);
        c.Runtime.Input.SetKey(key, c.Args[1] == "down");
    }

    private static void RunScreenshot(ScriptCommandContext c)
    {
        var capture = c.Runtime.Services.Get<IScreenCapture>();
        if (capture == null)
        {
            // Without a window this is only a warning, and no frame is waited for, so one script
            // can serve both windowed and headless runs.
            c.Runtime.Log.Warning($"screenshot {c.Args[0]} skipped: there is no window (headless run).");
            return;
        }
        capture.Request(c.Args[0]);
        // the picture is taken once the next frame is drawn; later lines wait for it so it shows the game as it is now
        c.WaitFrames = 1;
    }

    // ------------------------------------------------------------------ expect

    private static class Expectation
    {
        private static readonly string[] Ops = { "==", "!=", "<", "<=", ">", ">=" };

        public static string? Check(IReadOnlyList<string> a)
        {
            // More than three words are allowed: Run joins everything after the operator into the
            // value.
            if (a.Count < 3) return "expects a path, an operator and a value";
            if (!Ops.Contains(a[1])) return $"'{a[1]}' is not one of {string.Join(" ", Ops)}";
            return null;
        }

        public static void Run(ScriptCommandContext c)
        {
            string path = c.Args[0], op = c.Args[1];
            // Lets a value of several words go unquoted, as in expect PATH == Old Mill. Words are
            // rejoined with one space, so longer gaps survive only inside quotes.
            string want = string.Join(' ', c.Args.Skip(2));
            var dump = StateDump.Build(c.Runtime);
            // a path that leads nowhere is a failed check whatever it is compared with, so a misspelt one never passes
            if (!StateDump.TryGet(dump, path, out var node))
                throw c.Failed($"{path} is not in the state dump (keys: {string.Join(", ", dump.Select(kv => kv.Key))})");
            // A null node here means the path exists and holds JSON null; a missing path has
            // already thrown.
            var seen = node == null ? "null" : node.ToJsonString();
            if (!Holds(node, op, want, out var why))
                throw c.Failed($"expected {path} {op} {want}, but {path} is {seen}{(why == null ? "" : " (" + why + ")")}");
        }

        private static bool Holds(JsonNode? node, string op, string want, out string? why)
        {
            why = null;
            // Null matches only the word null. "!=" holds for any other text, and the ordering
            // operators are false.
            if (node == null) return op switch { "==" => want == "null", "!=" => want != "null", _ => false };
            if (node is JsonValue v)
            {
                switch (v.GetValueKind())
                {
                    case JsonValueKind.Number:
                        if (!double.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var w)) { why = $"'{want}' is not a number"; return false; }
                        // Goes through the JSON text because the value may be stored as int, float
                        // or another type. It also makes a float 0.1f read as 0.1, where a cast
                        // would give 0.10000000149 and miss the tolerance below.
                        var have = double.Parse(v.ToJsonString(), CultureInfo.InvariantCulture);
                        // The tolerance grows with the wanted value but never drops below 1e-9:
                        // for 2000000 it is 0.002, for 0.5 it is 1e-9.
                        return Compare(have.CompareTo(w), op, Math.Abs(have - w) <= 1e-9 * Math.Max(1, Math.Abs(w)));
                    case JsonValueKind.True:
                    case JsonValueKind.False:
                        if (!bool.TryParse(want, out var wb)) { why = $"'{want}' is not true or false"; return false; }
                        if (op is not ("==" or "!=")) { why = "true/false compare only with == or !="; return false; }
                        // Compares the outcome with the one the operator asks for: true against
                        // "false" with != gives false == false, so it holds.
                        return (v.GetValue<bool>() == wb) == (op == "==");
                    case JsonValueKind.String:
                        if (op is not ("==" or "!=")) { why = "text compares only with == or !="; return false; }
                        // Text is matched exactly, case included.
                        return (v.GetValue<string>() == want) == (op == "==");
                }
            }
            // objects and arrays compare by their JSON text
            var text = node.ToJsonString();
            // The wanted text must match the compact JSON exactly: [1,2] fits, [1, 2] does not.
            if (op is not ("==" or "!=")) { why = "a list or object compares only with == or !="; return false; }
            return (text == want) == (op == "==");
        }

        /// <summary>
        /// Equality within the tolerance overrules cmp, so a value a hair above the wanted one
        /// satisfies &lt;= and fails &gt;.
        /// </summary>
        private static bool Compare(int cmp, string op, bool equal) => op switch
        {
            "==" => equal,
            "!=" => !equal,
            "<" => cmp < 0 && !equal,
            "<=" => cmp <= 0 || equal,
            ">" => cmp > 0 && !equal,
            _ => cmp >= 0 || equal,
        };
    }
}

/// <summary>
/// Binds "call Type.Method args" to a public method of a scene's single instance: the type is found by name
/// among loaded components, the instance through <see cref="GameRuntime.Instance{T}"/>, the arguments are
/// converted to int, float, double, bool, string or an enum by name.
/// </summary>
internal static class CallBinder
{
    /// <summary>
    /// Guards componentTypes and assemblyCount, which must change together.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Each type is listed under its short name and its full name; a list with several entries
    /// means the name is ambiguous.
    /// </summary>
    private static Dictionary<string, List<Type>>? componentTypes;
    private static int assemblyCount;
    /// <summary>
    /// The open generic method; Run closes it over the type named in the script. GetMethod by name
    /// alone throws if GameRuntime gains a second public Instance overload.
    /// </summary>
    private static readonly MethodInfo InstanceMethod = typeof(GameRuntime).GetMethod(nameof(GameRuntime.Instance))!;

    /// <summary>
    /// Uses the same Resolve and Bind as Run but needs no scene, so a misspelt method or unfit
    /// argument shows at load, and a missing instance only when the line runs.
    /// </summary>
    public static string? Check(IReadOnlyList<string> a)
    {
        if (a.Count < 1) return "expects Type.Method";
        var error = Resolve(a[0], out var type, out var method);
        if (error != null) return error;
        return Bind(type!, method!, a.Skip(1).ToList(), out _, out _);
    }

    public static void Run(ScriptCommandContext c)
    {
        // Resolved and bound afresh, since only the words of the line are kept from loading.
        var error = Resolve(c.Args[0], out var type, out var methodName);
        if (error != null) throw c.BadUsage(error);
        var args = c.Args.Skip(1).ToList();
        error = Bind(type!, methodName!, args, out var method, out var values);
        if (error != null) throw c.BadUsage(error);
        var target = InstanceMethod.MakeGenericMethod(type!).Invoke(c.Runtime, null);
        // Ends the script with exit code 2, unlike an exception inside the called method, which is
        // only logged.
        if (target == null)
            throw c.BadUsage($"there is no {type!.Name} in the scene '{c.Runtime.Scenes.ActiveScene?.Name}'");
        try
        {
            var result = method!.Invoke(target, values);
            if (method.ReturnType != typeof(void)) c.Runtime.Log.Info($"call {c.Args[0]} returned {result ?? "null"}");
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // Reflection wraps what the method threw; the inner exception is logged so that the
            // real error and its stack are seen.
            c.Runtime.Log.Exception(ex.InnerException, $"call {c.Args[0]}");
        }
    }

    private static string? Resolve(string spec, out Type? type, out string? method)
    {
        type = null; method = null;
        // The last dot splits the two, so a type may carry its namespace:
        // Driftwood.Platform.AudioSource.Play gives type Driftwood.Platform.AudioSource and method
        // Play.
        int dot = spec.LastIndexOf('.');
        if (dot <= 0 || dot == spec.Length - 1) return $"'{spec}' is not Type.Method";
        var typeName = spec[..dot];
        method = spec[(dot + 1)..];
        var candidates = FindTypes(typeName);
        if (candidates.Count == 0) return $"no component type is named '{typeName}'";
        // The full names listed here can be used in the script to settle the choice.
        if (candidates.Count > 1) return $"'{typeName}' names several types: {string.Join(", ", candidates.Select(t => t.FullName))}";
        type = candidates[0];
        // A lambda cannot capture an out parameter, so the name is copied.
        var name = method;
        if (!type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Any(m => m.Name == name))
            return $"{type.Name} has no public method '{method}'";
        return null;
    }

    private static List<Type> FindTypes(string name)
    {
        lock (Gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            // Assemblies can load after the first lookup; a changed count is the signal to rebuild
            // the whole map.
            if (componentTypes == null || assemblies.Length != assemblyCount)
            {
                var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
                foreach (var asm in assemblies)
                {
                    if (asm.IsDynamic) continue;
                    Type[] types;
                    try { types = asm.GetTypes(); }
                    catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
                    foreach (var t in types)
                    {
                        if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                        foreach (var key in new[] { t.Name, t.FullName ?? t.Name })
                        {
                            if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
                            // A type without a namespace has equal short and full names; without
                            // this test it would be listed twice and look ambiguous.
                            if (!list.Contains(t)) list.Add(t);
                        }
                    }
                }
                componentTypes = map;
                assemblyCount = assemblies.Length;
            }
            // The cached list itself is returned, so callers must only read it.
            return componentTypes.TryGetValue(name, out var found) ? found : new List<Type>();
        }
    }

    /// <summary>
    /// Takes the first overload whose parameter count and types fit, in the order reflection lists
    /// them. Returns null on success and otherwise the message to show.
    /// </summary>
    private static string? Bind(Type type, string name, List<string> args, out MethodInfo? method, out object?[]? values)
    {
        method = null; values = null;
        string? lastProblem = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == name && !m.IsGenericMethodDefinition))
        {
            var ps = m.GetParameters();
            int required = ps.Count(p => !p.IsOptional);
            // Trailing optional parameters may be left out; with one required and one optional
            // parameter, one or two words fit.
            if (args.Count < required || args.Count > ps.Length) continue;
            var vs = new object?[ps.Length];
            bool ok = true;
            for (int i = 0; i < ps.Length && ok; i++)
            {
                if (i >= args.Count) { vs[i] = ps[i].DefaultValue; continue; }
                if (!TryConvert(args[i], ps[i].ParameterType, out vs[i]))
                {
                    ok = false;
                    lastProblem = $"'{args[i]}' does not fit {ps[i].Name} ({Describe(ps[i].ParameterType)}) of {type.Name}.{name}";
                }
            }
            if (ok) { method = m; values = vs; return null; }
        }
        // A failed conversion is reported before a wrong count, because it means some overload did
        // take this many arguments.
        if (lastProblem != null) return lastProblem;
        var shapes = type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == name)
            .Select(m => $"{name}({string.Join(", ", m.GetParameters().Select(p => Describe(p.ParameterType) + " " + p.Name))})");
        return $"{type.Name}.{name} does not take {args.Count} argument(s); it is {string.Join(" or ", shapes)}";
    }

    /// <summary>
    /// Writes types as a script author knows them, and lists an enum's names so the message shows
    /// what may be typed.
    /// </summary>
    private static string Describe(Type t) => t.IsEnum ? $"{t.Name} ({string.Join("|", Enum.GetNames(t))})" : t.Name switch
    {
        "Int32" => "int", "Int64" => "long", "Single" => "float", "Double" => "double", "Boolean" => "bool", "String" => "string", _ => t.Name,
    };

    private static bool TryConvert(string s, Type t, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        // An int? parameter is converted as int, since a boxed int can be passed for it. No word
        // produces null: "null" for a string parameter is just that text.
        var u = Nullable.GetUnderlyingType(t) ?? t;
        if (u == typeof(string)) { value = s; return true; }
        // Whole numbers only: "3.0" does not fit an int, so Bind moves on to another overload,
        // such as one taking float.
        if (u == typeof(int)) { if (int.TryParse(s, NumberStyles.Integer, inv, out var i)) { value = i; return true; } return false; }
        if (u == typeof(long)) { if (long.TryParse(s, NumberStyles.Integer, inv, out var l)) { value = l; return true; } return false; }
        if (u == typeof(float)) { if (float.TryParse(s, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) { value = f; return true; } return false; }
        if (u == typeof(double)) { if (double.TryParse(s, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) { value = d; return true; } return false; }
        if (u == typeof(bool)) { if (bool.TryParse(s, out var b)) { value = b; return true; } return false; }
        if (u.IsEnum)
        {
            // Matches names without regard to case. Enum.TryParse would also accept numbers such
            // as "2"; here they are refused.
            var n = Enum.GetNames(u).FirstOrDefault(x => string.Equals(x, s, StringComparison.OrdinalIgnoreCase));
            if (n == null) return false;
            value = Enum.Parse(u, n);
            return true;
        }
        // Any other parameter type cannot be written in a script, so an overload that needs a word
        // for one is passed over.
        return false;
    }
}
