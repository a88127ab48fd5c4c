using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The save timeline: each automatic save is kept as a backup with a small picture of the view beside it
/// (backups/prefs-N.png), the day, the clock and the name of the place the player stood at: the nearest
/// landmark within its reach, else "the shore". The rows of the load windows and the dump's "timeline" read it.
/// </summary>
public static class SaveTimeline
{
    public const int ThumbnailWidth = 256;
    public const int ThumbnailHeight = 144;
    public const string Shore = "the shore";
    /// <summary>A thumbnail file larger than this is no picture the game wrote: it is not decoded.</summary>
    public const long MaxThumbnailBytes = 4 << 20;

    /// <summary>The nearest landmark whose reach holds <paramref name="at"/> (measured on the ground), else "the shore".</summary>
    public static string PlaceName(IReadOnlyList<LandmarkPlacement> landmarks, Vector3 at)
    {
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Z)) return Shore;
        string? best = null;
        float bestDistance = float.MaxValue;
        foreach (var m in landmarks)
        {
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(m.Position.X, m.Position.Z));
            if (d <= m.Radius && d < bestDistance)
            {
                best = m.Name;
                bestDistance = d;
            }
        }
        return best ?? Shore;
    }

    public static string PlaceName(GameRuntime rt, Vector3 at) => PlaceName(GameContent.For(rt).World.Landmarks, at);

    /// <summary>Asks the window for the picture of this frame's view, written to <paramref name="path"/>; none without a window.</summary>
    public static bool RequestThumbnail(GameRuntime rt, string path)
    {
        var capture = rt.Services.Get<IScreenCapture>();
        if (capture == null)
        {
            rt.Log.Info("The save keeps no picture: there is no window to take it from.");
            return false;
        }
        capture.RequestView(path, ThumbnailWidth, ThumbnailHeight);
        return true;
    }

    /// <summary>
    /// The picture kept with <paramref name="entry"/>, or null (with a log line) when it is missing or cannot be
    /// read: the row then shows a plain tile.
    /// </summary>
    public static Image? ReadThumbnail(GameRuntime rt, PrefsBackups backups, PrefsBackup entry)
    {
        var path = backups.ThumbnailPath(entry);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                rt.Log.Info($"The save {entry.File} has no picture; a plain tile stands for it.");
                return null;
            }
            if (info.Length > MaxThumbnailBytes) throw new InvalidDataException($"{info.Length} bytes is no thumbnail");
            var image = Png.Decode(File.ReadAllBytes(path), entry.ThumbnailFile);
            if (image.Width > ThumbnailWidth * 4 || image.Height > ThumbnailHeight * 4) throw new InvalidDataException($"{image.Width}×{image.Height} is no thumbnail");
            return image;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException and not StackOverflowException)
        {
            // a damaged picture costs the row its thumbnail, never the list
            rt.Log.Warning($"The picture of the save {entry.File} cannot be read ({ex.Message}); a plain tile stands for it.");
            return null;
        }
    }

    public static bool HasThumbnail(PrefsBackups backups, PrefsBackup entry)
    {
        try { return File.Exists(backups.ThumbnailPath(entry)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>"Day 3, 14:20 — the landing camp" (a backup kept before places were named shows no place).</summary>
    public static string Heading(PrefsBackup b)
    {
        if (b.Day <= 0) return b.File;
        var when = $"Day {b.Day}, {b.Clock}";
        return b.Place.Length > 0 ? $"{when} — {b.Place}" : when;
    }

    /// <summary>"12 min ago · 1 h 05 played".</summary>
    public static string Ago(PrefsBackup b, DateTime nowUtc) =>
        b.Day > 0 ? $"{b.Ago(nowUtc)} · {GameSaver.Played(b.PlaySeconds)} played" : b.Ago(nowUtc);

    public static IReadOnlyList<PrefsBackup> List(GameRuntime rt) => rt.Prefs.Backups?.List() ?? Array.Empty<PrefsBackup>();

    /// <summary>The dump's "timeline": the kept saves, newest first, with their day, clock, place and whether a picture is there.</summary>
    public static void Register(GameRuntime rt) => rt.Automation.AddDumpSection("timeline", r =>
    {
        if (r.Prefs.Backups is not { } backups) return null;
        var now = DateTime.UtcNow;
        var entries = new JsonArray();
        foreach (var b in backups.List())
            entries.Add(new JsonObject
            {
                ["file"] = b.File,
                ["day"] = b.Day,
                ["clock"] = b.Clock,
                ["place"] = b.Place,
                ["thumbnail"] = HasThumbnail(backups, b),
                ["ago"] = b.Ago(now),
            });
        return new JsonObject { ["entries"] = entries, ["count"] = entries.Count };
    });
}
