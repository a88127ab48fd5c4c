using System.Text.Json;
using System.Text.Json.Nodes;

namespace Driftwood.Platform;

/// <summary>
/// The game state as one JSON object: the runtime's own keys (scene, frame, time, timeScale, log) and
/// every section the subsystems registered with <see cref="AutomationRegistry.AddDumpSection"/>.
/// </summary>
public static class StateDump
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static JsonObject Build(GameRuntime rt)
    {
        using var _ = rt.Enter();
        var t = rt.TimeState;
        var log = rt.Log;
        var last = new JsonArray();
        foreach (var e in log.Recent)
            if (e.Level != LogLevel.Info) last.Add($"[{e.Level.ToString().ToLowerInvariant()}] {Logger.StripTags(e.Text)}");
        while (last.Count > 10) last.RemoveAt(0);

        var dump = new JsonObject
        {
            ["scene"] = rt.Scenes.ActiveScene?.Name,
            ["frame"] = t.FrameCount,
            ["time"] = Math.Round(t.TimeExact, 5),
            ["unscaledTime"] = Math.Round(t.UnscaledTimeExact, 5),
            ["timeScale"] = Math.Round((double)t.TimeScale, 5),
            ["log"] = new JsonObject
            {
                ["errors"] = log.Errors,
                ["warnings"] = log.Warnings,
                ["exceptions"] = log.Exceptions,
                ["last"] = last,
            },
        };
        foreach (var (key, build) in rt.Automation.DumpSections)
        {
            JsonNode? node;
            try { node = build(rt); }
            catch (Exception ex)
            {
                rt.Log.Exception(ex, $"state dump section '{key}'");
                node = new JsonObject { ["error"] = $"{ex.GetType().Name}: {ex.Message}" };
            }
            if (node != null) dump[key] = node;
        }
        return dump;
    }

    public static string ToText(JsonNode dump) => dump.ToJsonString(Indented);

    /// <summary>
    /// Writes the dump by temp-and-rename so a reader never sees half a file. False when it cannot: the
    /// reason is logged and kept in <see cref="GameRuntime.OutputFailures"/>, so the run can say so at its end.
    /// </summary>
    public static bool Write(GameRuntime rt, string path)
    {
        var text = ToText(Build(rt));
        string? tmp = null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new IOException("that is a folder");
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            tmp = full + ".tmp";
            File.WriteAllText(tmp, text);
            File.Move(tmp, full, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (tmp != null) try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            rt.Log.Error($"The state dump could not be written to {path}: {ex.Message}");
            rt.ReportOutputFailure($"the state dump {path} ({ex.Message})");
            return false;
        }
    }

    /// <summary>
    /// A value of the dump by dotted path ("player.position.x", "hotPanel.0" or "hotPanel[0]"); "length" past
    /// an array or object gives its size. False when the path leads nowhere.
    /// </summary>
    public static bool TryGet(JsonNode? root, string path, out JsonNode? value)
    {
        value = root;
        foreach (var raw in SplitPath(path))
        {
            switch (value)
            {
                case JsonObject o:
                    if (o.TryGetPropertyValue(raw, out var child)) { value = child; continue; }
                    var ci = o.FirstOrDefault(kv => string.Equals(kv.Key, raw, StringComparison.OrdinalIgnoreCase));
                    if (ci.Key != null) { value = ci.Value; continue; }
                    if (raw == "length") { value = JsonValue.Create(o.Count); continue; }
                    value = null; return false;
                case JsonArray a:
                    if (int.TryParse(raw, out var i) && i >= 0 && i < a.Count) { value = a[i]; continue; }
                    if (raw == "length") { value = JsonValue.Create(a.Count); continue; }
                    value = null; return false;
                default:
                    value = null; return false;
            }
        }
        return true;
    }

    private static IEnumerable<string> SplitPath(string path)
    {
        foreach (var part in path.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = part;
            int b = p.IndexOf('[');
            if (b < 0) { yield return p; continue; }
            if (b > 0) yield return p[..b];
            while (b >= 0)
            {
                int e = p.IndexOf(']', b);
                if (e < 0) { yield return p[(b + 1)..]; break; }
                yield return p[(b + 1)..e];
                b = p.IndexOf('[', e);
            }
        }
    }
}
