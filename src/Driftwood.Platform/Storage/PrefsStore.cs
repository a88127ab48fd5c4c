using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Driftwood.Platform;

/// <summary>
/// The persistent key-value store: ints, floats and strings. Kept in memory; written to its file at the
/// end of any frame that changed it (at most once a second) and on quit, by write-to-temp, flush and
/// rename, so a crash leaves the last whole state.
/// </summary>
public sealed class PrefsData
{
    private readonly GameRuntime rt;
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private bool dirty;
    private double lastFlush = double.NegativeInfinity;
    private string? path;

    internal PrefsData(GameRuntime rt) => this.rt = rt;

    public string? FilePath => path;
    public bool IsDirty => dirty;
    /// <summary>Writes of the file tried, and how many of them failed.</summary>
    public int WriteAttempts { get; private set; }
    public int WriteFailures { get; private set; }
    /// <summary>True while the last try to write the file failed: what is in memory is not on disk.</summary>
    public bool LastWriteFailed { get; private set; }
    public int Count => values.Count;
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Seconds between two writes of the file.</summary>
    public double FlushInterval { get; set; } = 1.0;

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the real one.</summary>
    internal Action<string>? BeforeRename { get; set; }

    internal void Open(string filePath)
    {
        path = filePath;
        values.Clear();
        dirty = false;
        var tmp = filePath + ".tmp";
        if (File.Exists(tmp))
        {
            // A write that never reached its rename: the real file still holds the last whole state.
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        if (!File.Exists(filePath)) return;
        string json;
        try
        {
            json = File.ReadAllText(filePath, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the file may be whole, just out of reach: never write over it
            path = null;
            rt.Log.Error($"The saved prefs at {filePath} could not be opened ({ex.Message}); playing without saving, the file is left as it is.");
            return;
        }
        try
        {
            Load(json);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or FormatException)
        {
            values.Clear();
            var aside = $"{filePath}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(filePath, aside, overwrite: true);
                rt.Log.Error($"The saved prefs could not be read ({ex.Message}); moved aside as {Path.GetFileName(aside)}, starting fresh.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                // it could not be kept apart, so the fresh game must not save over it
                path = null;
                rt.Log.Error($"The saved prefs could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); playing without saving, the file is left as it is.");
            }
        }
    }

    internal void Close() => path = null;

    private void Load(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("prefs file is not a JSON object");
        ReadSection(root, "ints", JsonValueKind.Number, e => new PrefValue(e.GetInt32()));
        ReadSection(root, "floats", JsonValueKind.Number, e => new PrefValue(e.GetSingle()));
        ReadSection(root, "strings", JsonValueKind.String, e => new PrefValue(e.GetString()!));
    }

    private void ReadSection(JsonElement root, string name, JsonValueKind kind, Func<JsonElement, PrefValue> read)
    {
        if (!root.TryGetProperty(name, out var sec)) return;
        if (sec.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{name}' is not an object");
        foreach (var p in sec.EnumerateObject())
        {
            if (p.Value.ValueKind != kind) throw new InvalidDataException($"'{name}.{p.Name}' has the wrong type");
            values[p.Name] = read(p.Value);
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new PrefValue(value));
    public void SetFloat(string key, float value) => Set(key, new PrefValue(value));
    public void SetString(string key, string value) => Set(key, new PrefValue(value ?? ""));

    private void Set(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(v)) return;
        values[key] = v;
        dirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    internal void FlushIfDue(double realNow)
    {
        if (!dirty || path == null) return;
        if (realNow - lastFlush < FlushInterval) return;
        lastFlush = realNow;
        Flush();
    }

    /// <summary>Writes the file now if anything changed.</summary>
    public void Flush()
    {
        if (!dirty || path == null) return;
        WriteAttempts++;
        try
        {
            WriteFile(path);
            dirty = false;
            LastWriteFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WriteFailures++;
            LastWriteFailed = true;
            rt.Log.Error($"The prefs could not be saved to {path}: {ex.Message}");
        }
    }

    private void WriteFile(string target)
    {
        var tmp = target + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = false }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", 1);
                WriteKind(w, "ints", PrefKind.Int);
                WriteKind(w, "floats", PrefKind.Float);
                WriteKind(w, "strings", PrefKind.String);
                w.WriteEndObject();
            }
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(tmp);
        File.Move(tmp, target, overwrite: true);
    }

    private void WriteKind(Utf8JsonWriter w, string name, PrefKind kind)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in values)
        {
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case PrefKind.Int: w.WriteNumber(k, v.Int); break;
                case PrefKind.Float:
                    if (float.IsFinite(v.Float)) w.WriteNumber(k, v.Float);
                    else w.WriteNumber(k, 0);
                    break;
                default: w.WriteString(k, v.String); break;
            }
        }
        w.WriteEndObject();
    }

    public string Describe(string key) =>
        values.TryGetValue(key, out var v)
            ? v.Kind switch
            {
                PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
                PrefKind.Float => v.Float.ToString(CultureInfo.InvariantCulture),
                _ => v.String!,
            }
            : "";
}

internal enum PrefKind : byte { Int, Float, String }

internal readonly struct PrefValue : IEquatable<PrefValue>
{
    public PrefValue(int v) { Kind = PrefKind.Int; Int = v; Float = 0; String = null; }
    public PrefValue(float v) { Kind = PrefKind.Float; Float = v; Int = 0; String = null; }
    public PrefValue(string v) { Kind = PrefKind.String; String = v; Int = 0; Float = 0; }
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;
    public bool Equals(PrefValue o) => Kind == o.Kind && Int == o.Int && Float.Equals(o.Float) && string.Equals(String, o.String, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is PrefValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Kind, Int, Float, String);
}

/// <summary>The store of the runtime stepping on this thread.</summary>
public static class PrefsStore
{
    private static PrefsData S => GameRuntime.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Flush();
}
