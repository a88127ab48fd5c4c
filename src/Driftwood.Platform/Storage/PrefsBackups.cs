using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Driftwood.Platform;

/// <summary>One kept copy of the prefs file, with what the game was at when it was written and where the player stood.</summary>
public sealed record PrefsBackup(string File, int Day, string Clock, double PlaySeconds, DateTime SavedUtc, string Place = "")
{
    /// <summary>The picture of the view kept beside the copy: the same name with ".png".</summary>
    public string ThumbnailFile => Path.ChangeExtension(File, ".png");

    /// <summary>"3 min ago", "2 h ago", "5 days ago" (real time since the copy was kept).</summary>
    public string Ago(DateTime nowUtc)
    {
        var span = nowUtc - SavedUtc;
        if (span < TimeSpan.FromMinutes(1)) return "just now";
        if (span < TimeSpan.FromHours(1)) return $"{(int)span.TotalMinutes} min ago";
        if (span < TimeSpan.FromDays(1)) return $"{(int)span.TotalHours} h ago";
        int days = (int)span.TotalDays;
        return days == 1 ? "1 day ago" : $"{days} days ago";
    }
}

/// <summary>
/// The last few whole prefs files, kept in "backups" beside the file with a small index (day, clock, play
/// time, when). Every file here, the index included, is replaced whole (temporary file, flush, rename).
/// </summary>
public sealed class PrefsBackups
{
    public const int Kept = 5;
    public const string FolderName = "backups";
    public const string IndexName = "index.json";

    private readonly Logger log;
    private readonly string stem;

    internal PrefsBackups(Logger log, string dataFolder, string fileName)
    {
        this.log = log;
        Folder = Path.Combine(dataFolder, FolderName);
        stem = Path.GetFileNameWithoutExtension(fileName);
    }

    public string Folder { get; }

    /// <summary>The backups in the index, newest first; a missing or damaged index lists none.</summary>
    public IReadOnlyList<PrefsBackup> List()
    {
        var index = Path.Combine(Folder, IndexName);
        if (!File.Exists(index)) return Array.Empty<PrefsBackup>();
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(index, Encoding.UTF8)) as JsonObject;
            var list = new List<PrefsBackup>();
            if (root?["backups"] is not JsonArray items) throw new InvalidDataException("no list of backups");
            foreach (var n in items)
            {
                if (n is not JsonObject o) continue;
                var file = o["file"]?.GetValue<string>();
                if (file == null || !IsOurName(file)) continue;
                list.Add(new PrefsBackup(file,
                    o["day"]?.GetValue<int>() ?? 0,
                    o["clock"]?.GetValue<string>() ?? "",
                    o["playSeconds"]?.GetValue<double>() ?? 0,
                    DateTime.TryParse(o["savedUtc"]?.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue,
                    o["place"]?.GetValue<string>() ?? ""));
            }
            list.Sort((a, b) => Number(b.File).CompareTo(Number(a.File)));
            return list;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            log.Warning($"The backup index cannot be read ({ex.Message}); the backups are found by their names.");
            return Array.Empty<PrefsBackup>();
        }
    }

    /// <summary>Every backup newest first: those of the index, then any copy the index lost.</summary>
    public IEnumerable<PrefsBackup> Newest()
    {
        var listed = List();
        var seen = new HashSet<string>(listed.Select(b => b.File), StringComparer.Ordinal);
        var loose = Files().Where(f => !seen.Contains(f)).Select(f => new PrefsBackup(f, 0, "", 0, DateTime.MinValue));
        return listed.Concat(loose).OrderByDescending(b => Number(b.File)).ToList();
    }

    public bool TryRead(PrefsBackup entry, out string json)
    {
        json = "";
        if (!IsOurName(entry.File)) return false;
        try
        {
            json = File.ReadAllText(Path.Combine(Folder, entry.File), Encoding.UTF8);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The backup {entry.File} cannot be opened: {ex.Message}");
            return false;
        }
    }

    /// <summary>Where the picture of <paramref name="entry"/>'s view lies (it may not be there).</summary>
    public string ThumbnailPath(PrefsBackup entry) => Path.Combine(Folder, entry.ThumbnailFile);

    /// <summary>
    /// Keeps <paramref name="json"/> as the newest backup and lets the oldest beyond <see cref="Kept"/> go, their
    /// pictures with them. The entry kept, or null when it could not be written.
    /// </summary>
    internal PrefsBackup? Add(string json, int day, string clock, double playSeconds, string place = "")
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var all = Newest().ToList();
            long next = all.Count == 0 ? 1 : Number(all[0].File) + 1;
            var entry = new PrefsBackup($"{stem}-{next}.json", day, clock, playSeconds, DateTime.UtcNow, place);
            // a picture left over from an earlier copy of that name is not this one's
            Remove(entry.ThumbnailFile);
            WriteWhole(Path.Combine(Folder, entry.File), json);
            var keep = new List<PrefsBackup> { entry };
            keep.AddRange(all.Take(Kept - 1));
            WriteIndex(keep);
            foreach (var old in all.Skip(Kept - 1))
            {
                Remove(old.File);
                Remove(old.ThumbnailFile);
            }
            return entry;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The backup could not be written: {ex.Message}");
            return null;
        }
    }

    private void Remove(string file)
    {
        try
        {
            var path = Path.Combine(Folder, file);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { log.Warning($"The old backup file {file} could not be removed: {ex.Message}"); }
    }

    private void WriteIndex(List<PrefsBackup> list)
    {
        var items = new JsonArray();
        foreach (var b in list)
            items.Add(new JsonObject
            {
                ["file"] = b.File,
                ["day"] = b.Day,
                ["clock"] = b.Clock,
                ["playSeconds"] = Math.Round(b.PlaySeconds, 1),
                ["savedUtc"] = b.SavedUtc.ToString("o", CultureInfo.InvariantCulture),
                ["place"] = b.Place,
            });
        WriteWhole(Path.Combine(Folder, IndexName), new JsonObject { ["version"] = 1, ["backups"] = items }.ToJsonString());
    }

    /// <summary>Temporary file, flushed to disk, renamed over the old one: a reader only ever sees a whole file.</summary>
    internal static void WriteWhole(string target, string text)
    {
        var tmp = target + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, target, overwrite: true);
    }

    private IEnumerable<string> Files()
    {
        if (!Directory.Exists(Folder)) return Array.Empty<string>();
        try
        {
            return Directory.GetFiles(Folder, stem + "-*.json").Select(Path.GetFileName).Where(n => n != null && IsOurName(n)).Select(n => n!).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    private bool IsOurName(string file) => Number(file) > 0 && file == $"{stem}-{Number(file)}.json";

    private long Number(string file)
    {
        var prefix = stem + "-";
        if (!file.StartsWith(prefix, StringComparison.Ordinal) || !file.EndsWith(".json", StringComparison.Ordinal)) return 0;
        var digits = file.AsSpan(prefix.Length, file.Length - prefix.Length - 5);
        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
