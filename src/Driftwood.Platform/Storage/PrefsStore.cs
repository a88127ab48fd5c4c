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
        MovedAsideTo = null;
        RestoredFrom = null;
        startDamageTold = false;
        loadedBackup = null;
        backups = null;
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
            foreach (var (k, v) in Parse(json)) values[k] = v;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            values.Clear();
            var aside = MoveAside(filePath);
            if (aside == null)
            {
                // it could not be kept apart, so the fresh game must not save over it
                path = null;
                rt.Log.Error($"The saved prefs could not be read ({ex.Message}) nor moved aside; playing without saving, the file is left as it is.");
                return;
            }
            MovedAsideTo = aside;
            rt.Log.Error($"The saved prefs could not be read ({ex.Message}); moved aside as {Path.GetFileName(aside)}, starting fresh.");
            RestoreNewestBackup();
        }
    }

    private static bool IsDamage(Exception ex) => ex is JsonException or InvalidDataException or FormatException or InvalidOperationException;

    /// <summary>
    /// Moves a damaged file to a name of its own beside it (the time to the second, and a number when that name
    /// is taken), never over a copy kept before. Null when it could not be moved.
    /// </summary>
    private string? MoveAside(string filePath)
    {
        var stem = $"{filePath}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 1; n <= MaxAsideNames; n++)
        {
            var aside = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(filePath, aside, overwrite: false);
                return aside;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(aside) || Directory.Exists(aside)) continue; // taken in the meantime
                rt.Log.Warning($"The damaged prefs could not be moved to {Path.GetFileName(aside)}: {ex.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>Names tried for one second's damaged file before giving up.</summary>
    internal const int MaxAsideNames = 9;

    /// <summary>Where the damaged prefs of this start were moved to, or null.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>The backup this start restored because prefs.json could not be read, or null.</summary>
    public PrefsBackup? RestoredFrom { get; private set; }

    private PrefsBackups? backups;
    private PrefsBackup? loadedBackup;

    private bool startDamageTold;

    /// <summary>Once per start: where a damaged file went and the backup restored in its place (both null when all was well).</summary>
    public (string? aside, PrefsBackup? restored) TakeStartDamage()
    {
        if (startDamageTold) return (null, null);
        startDamageTold = true;
        return (MovedAsideTo, RestoredFrom);
    }

    /// <summary>The backup <see cref="LoadBackup"/> last put in place, handed out once (for the word on screen).</summary>
    public PrefsBackup? TakeLoadedBackup()
    {
        var b = loadedBackup;
        loadedBackup = null;
        return b;
    }

    /// <summary>The rolling backups beside the file; null while the store has no file.</summary>
    public PrefsBackups? Backups => path == null ? null : backups ??= new PrefsBackups(rt.Log, Path.GetDirectoryName(path)!, Path.GetFileName(path));

    private void RestoreNewestBackup()
    {
        if (Backups is not { } b) return;
        foreach (var entry in b.Newest())
        {
            if (!b.TryRead(entry, out var json)) continue;
            try
            {
                var read = Parse(json);
                foreach (var (k, v) in read) values[k] = v;
                RestoredFrom = entry;
                dirty = true; // written as the new prefs.json at the first flush
                rt.Log.Warning($"Restored the saved game from the backup {entry.File} (day {entry.Day}, {entry.Clock}).");
                return;
            }
            catch (Exception ex) when (IsDamage(ex))
            {
                rt.Log.Warning($"The backup {entry.File} cannot be read either ({ex.Message}); trying an older one.");
            }
        }
    }

    /// <summary>The backup <see cref="KeepBackup"/> last kept, or null.</summary>
    public PrefsBackup? LastKept { get; private set; }

    /// <summary>
    /// Keeps the file as it stands on disk (the last whole write) as the newest backup, labelled with the game's
    /// day, clock, play time and the place's name; the oldest beyond <see cref="PrefsBackups.Kept"/> go. False when there is nothing to keep.
    /// </summary>
    public bool KeepBackup(int day, string clock, double playSeconds, string place = "")
    {
        if (path == null || Backups is not { } b || !File.Exists(path)) return false;
        string json;
        try { json = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            rt.Log.Warning($"No backup this time: {path} could not be read ({ex.Message}).");
            return false;
        }
        try { Parse(json); }
        catch (Exception ex) when (IsDamage(ex))
        {
            rt.Log.Warning($"No backup this time: {path} does not read as a save ({ex.Message}).");
            return false;
        }
        LastKept = b.Add(json, day, clock, playSeconds, place);
        return LastKept != null;
    }

    /// <summary>
    /// Replaces the whole store with a backup and writes it at once. False (the store untouched) when the backup
    /// cannot be read.
    /// </summary>
    public bool LoadBackup(PrefsBackup entry)
    {
        if (Backups is not { } b || !b.TryRead(entry, out var json)) return false;
        Dictionary<string, PrefValue> read;
        try { read = Parse(json); }
        catch (Exception ex) when (IsDamage(ex))
        {
            rt.Log.Error($"The backup {entry.File} cannot be read ({ex.Message}); the game goes on as it is.");
            return false;
        }
        values.Clear();
        foreach (var (k, v) in read) values[k] = v;
        dirty = true;
        Flush();
        loadedBackup = entry;
        rt.Log.Warning($"Loaded the backup {entry.File} (day {entry.Day}, {entry.Clock}).");
        return true;
    }

    internal void Close() => path = null;

    /// <summary>The values of a prefs file; throws on anything that is not a whole, well-typed one.</summary>
    private static Dictionary<string, PrefValue> Parse(string json)
    {
        var read = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("prefs file is not a JSON object");
        ReadSection(read, root, "ints", JsonValueKind.Number, e => new PrefValue(e.GetInt32()));
        ReadSection(read, root, "floats", JsonValueKind.Number, e => new PrefValue(e.GetSingle()));
        ReadSection(read, root, "strings", JsonValueKind.String, e => new PrefValue(e.GetString()!));
        return read;
    }

    private static void ReadSection(Dictionary<string, PrefValue> values, JsonElement root, string name, JsonValueKind kind, Func<JsonElement, PrefValue> read)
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
    public bool IsInt(string key) => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int;
    public bool IsFloat(string key) => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float;
    public bool IsString(string key) => values.TryGetValue(key, out var v) && v.Kind == PrefKind.String;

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
