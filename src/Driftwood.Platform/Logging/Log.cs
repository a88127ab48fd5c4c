/*
 * Takes log messages and fans them out to counters, a bounded list of recent entries, an optional
 * file, the terminal and event listeners. The convenience methods all end in Write, which does its
 * bookkeeping and output under one lock and calls the listeners after leaving it. OpenFile and
 * Close swap the file under the same lock, so logging works before, between and after them. The
 * static Log forwards to the logger of the runtime on the calling thread, or to a shared fallback.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Driftwood.Platform;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Text, string? StackTrace, int Frame, double RealTime);

/// <summary>
/// The runtime's log: listeners (the debug console), counters for the state dump, the terminal
/// and log.txt. Rich-text tags stay in the text and are stripped only for the terminal.
/// </summary>
public sealed partial class Logger
{
    /// <summary>
    /// Guards the file, the recent list and the counter updates, since several threads may write to
    /// one logger.
    /// </summary>
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly bool echo;
    private readonly List<LogEntry> recent = new();

    public Logger(bool echoToConsole) => echo = echoToConsole;

    public event Action<LogEntry>? MessageLogged;

    /// <summary>
    /// The counters run for the logger's whole life, so they can exceed what the trimmed recent
    /// list still holds.
    /// </summary>
    public int Infos { get; private set; }
    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    public int Exceptions { get; private set; }

    /// <summary>The last lines logged (for the state dump and tests).</summary>
    public IReadOnlyList<LogEntry> Recent { get { lock (gate) return recent.ToArray(); } }
    /// <summary>
    /// A new capacity takes effect at the next write, when the oldest entries are dropped: with
    /// 200, the 201st entry pushes out the first.
    /// </summary>
    public int RecentCapacity { get; set; } = 200;

    internal void OpenFile(string path)
    {
        string? refused = null;
        lock (gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var fs = FixedFile.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                // AutoFlush passes each line on as it is written, so the last lines before a crash
                // are not left in the writer's buffer.
                file = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"log: cannot write {path}: {ex.Message}");
                if (ex is SymbolicLinkRefusedException) refused = ex.Message;
            }
        }
        // Raised after the lock is released, so listeners do not run while it is held; file is
        // null by now, so the warning reaches only the other outputs.
        if (refused != null) Warning($"The log file is not written: {refused}.");
    }

    internal void Close()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    public void Info(string text) => Write(LogLevel.Info, text, null);
    public void Warning(string text) => Write(LogLevel.Warning, text, null);
    public void Error(string text) => Write(LogLevel.Error, text, null);

    public void Exception(Exception ex, string? context = null)
    {
        var text = context == null ? $"{ex.GetType().Name}: {ex.Message}" : $"{ex.GetType().Name} in {context}: {ex.Message}";
        Write(LogLevel.Exception, text, ex.StackTrace);
    }

    public void Write(LogLevel level, string text, string? stack)
    {
        var rt = GameRuntime.CurrentOrNull;
        // With no runtime on this thread, frame and time are both 0.
        var entry = new LogEntry(level, text, stack, rt?.TimeState.FrameCount ?? 0, rt?.TimeState.RealtimeSinceStartup ?? 0);
        Action<LogEntry>? listeners;
        lock (gate)
        {
            switch (level)
            {
                case LogLevel.Info: Infos++; break;
                case LogLevel.Warning: Warnings++; break;
                case LogLevel.Error: Errors++; break;
                default: Exceptions++; break;
            }
            recent.Add(entry);
            if (recent.Count > RecentCapacity) recent.RemoveRange(0, recent.Count - RecentCapacity);
            var prefix = level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "exception" };
            if (file != null) WriteToFile(prefix, text, stack);
            if (echo)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine($"[{prefix}] {StripTags(text)}");
            }
            // The delegate is copied here and invoked outside the lock, so a slow listener does
            // not block other threads' logging. An exception from a listener reaches whoever
            // logged.
            listeners = MessageLogged;
        }
        listeners?.Invoke(entry);
    }

    private void WriteToFile(string prefix, string text, string? stack)
    {
        try
        {
            file!.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{prefix}] {text}");
            if (stack != null) file.WriteLine(stack);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // a full disk must not turn every log call into a crash: the file is let go, the rest of the log goes on
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
            Console.Error.WriteLine($"log: the log file cannot be written any more ({ex.Message}); it is closed.");
        }
    }

    /// <summary>
    /// A tag name must be followed by "=" or "&gt;", so "&lt;b&gt;Hi&lt;/b&gt; &lt;bold&gt;"
    /// becomes "Hi &lt;bold&gt;".
    /// </summary>
    [GeneratedRegex(@"</?(color|b|i|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    /// <summary>The text without rich-text tags such as &lt;color=blue&gt;.</summary>
    public static string StripTags(string text) => text.Contains('<') ? TagPattern().Replace(text, "") : text;
}

/// <summary>The log of the runtime stepping on this thread (a process-wide one when none is).</summary>
public static class Log
{
    /// <summary>
    /// Shared by threads without a runtime, with counters and recent entries of its own.
    /// </summary>
    private static readonly Logger Fallback = new(echoToConsole: true);
    public static Logger Current => GameRuntime.CurrentOrNull?.Log ?? Fallback;

    public static void Info(string text) => Current.Info(text);
    public static void Warning(string text) => Current.Warning(text);
    public static void Error(string text) => Current.Error(text);
    public static void Exception(Exception ex, string? context = null) => Current.Exception(ex, context);
}
