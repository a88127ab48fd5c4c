using System.Text.Json;

namespace Driftwood.Platform;

/// <summary>Where named game events go. Reporting never fails the caller.</summary>
public interface IAnalytics
{
    void Report(string eventName);
}

/// <summary>
/// The default analytics: one JSON line per event, <c>{"time":…,"event":…}</c>, appended to
/// analytics.jsonl in the persistent data folder. Without a data folder (a bare test runtime) the
/// events are only kept in memory.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly string? path;
    private readonly List<string> reported = new();
    private bool failed;

    public FileAnalytics(string? path) => this.path = path;

    /// <summary>The events reported in this run, oldest first.</summary>
    public IReadOnlyList<string> Reported => reported;

    public void Report(string eventName)
    {
        reported.Add(eventName);
        if (path == null || failed) return;
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["time"] = DateTimeOffset.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ"),
                ["event"] = eventName,
            });
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // analytics must never stop play: say it once and keep the events in memory
            failed = true;
            Log.Warning($"Analytics: cannot write {FileName} ({e.Message}); events are no longer recorded to disk");
        }
    }
}

/// <summary>Reports named events through the running game's analytics service.</summary>
public static class Analytics
{
    /// <summary>The runtime's analytics, a file one in its data folder unless another was set.</summary>
    public static IAnalytics For(GameRuntime rt) => rt.Services.GetOrAdd<IAnalytics>(() =>
        new FileAnalytics(rt.Folders != null ? rt.Folders.PersistentFile(FileAnalytics.FileName) : null));

    public static void Report(string eventName) => For(GameRuntime.Current).Report(eventName);
}
