using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Scenes;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

// Reading the store with a default for every fault, the backups, what the saver shows and its dump section.
public partial class GameSaver
{
    /// <summary>The key's whole number, or <paramref name="fallback"/> (with a log line) when it is of another type or out of range.</summary>
    private int ReadInt(string key, int fallback, int min, int max)
    {
        var prefs = Object.Runtime.Prefs;
        if (!prefs.HasKey(key)) return fallback;
        if (!prefs.IsInt(key))
        {
            Log.Warning($"Save: \"{key}\" holds \"{prefs.Describe(key)}\", not a whole number; loaded as {fallback}");
            return fallback;
        }
        int v = prefs.GetInt(key, fallback);
        if (v < min || v > max)
        {
            Log.Warning($"Save: \"{key}\" holds {v}, outside {min}…{max}; loaded as {fallback}");
            return fallback;
        }
        return v;
    }

    /// <summary>The key's number (a whole one is taken too), or <paramref name="fallback"/> with a log line.</summary>
    private float ReadFloat(string key, float fallback, float min, float max)
    {
        var prefs = Object.Runtime.Prefs;
        if (!prefs.HasKey(key)) return fallback;
        float v;
        if (prefs.IsFloat(key)) v = prefs.GetFloat(key, fallback);
        else if (prefs.IsInt(key)) v = prefs.GetInt(key, 0);
        else
        {
            Log.Warning($"Save: \"{key}\" holds \"{prefs.Describe(key)}\", not a number; loaded as {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }
        if (!float.IsFinite(v) || v < min || v > max)
        {
            Log.Warning($"Save: \"{key}\" holds {v.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}…{max.ToString(CultureInfo.InvariantCulture)}; loaded as {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }
        return v;
    }

    private string ReadString(string key, string fallback)
    {
        var prefs = Object.Runtime.Prefs;
        if (!prefs.HasKey(key)) return fallback;
        if (prefs.IsString(key)) return prefs.GetString(key, fallback);
        Log.Warning($"Save: \"{key}\" holds {prefs.Describe(key)}, not a text; loaded as \"{fallback}\"");
        return fallback;
    }

    // ------------------------------------------------------------------ backups

    /// <summary>The kept backups, newest first (none while the game plays without a file).</summary>
    public IReadOnlyList<PrefsBackup> ListBackups() => Object.Runtime.Prefs.Backups?.List() ?? Array.Empty<PrefsBackup>();

    /// <summary>
    /// Puts a backup in place of the save and starts the game again from it. Nothing of the game left is saved
    /// on the way; a backup that cannot be read changes nothing and says so.
    /// </summary>
    public bool LoadBackup(PrefsBackup backup)
    {
        restoring = true;
        if (!Object.Runtime.Prefs.LoadBackup(backup))
        {
            restoring = false;
            Tell("That backup cannot be read; nothing was changed.");
            return false;
        }
        Time.TimeScale = 1f;
        SceneManager.LoadScene("game");
        return true;
    }

    public static string Played(double seconds)
    {
        int minutes = (int)(Math.Max(0, seconds) / 60);
        return minutes < 60 ? $"{minutes} min" : $"{minutes / 60} h {minutes % 60:00}";
    }

    private void TellRestoredBackup()
    {
        var prefs = Object.Runtime.Prefs;
        if (prefs.TakeLoadedBackup() is { } chosen)
            Tell($"The backup of day {chosen.Day}, {chosen.Clock} is loaded.");
        else if (prefs.TakeStartDamage() is var (aside, restored) && aside != null)
            Tell(restored != null
                ? $"The save could not be read. The backup of day {restored.Day}, {restored.Clock} was restored."
                : "The save could not be read and no backup was found. A new game starts; the old file is kept.");
    }

    public const float NoticeSeconds = 8f;
    private float noticeLeft;

    /// <summary>A line over the play screen for a few seconds (and in the journal).</summary>
    public void Tell(string line)
    {
        Log.Warning(line);
        Object.Runtime.Instance<LootJournal>()?.AddText(line);
        if (notice == null) return;
        notice.Text = line;
        notice.Object.SetActive(true);
        noticeLeft = NoticeSeconds;
    }

    protected override void OnLateUpdate()
    {
        if (noticeLeft <= 0) return;
        noticeLeft -= Time.UnscaledDeltaTime;
        if (noticeLeft <= 0) notice?.Object.SetActive(false);
    }

    public string? NoticeShown => notice is { } n && n.Object.ActiveSelf ? n.Text : null;

    // ------------------------------------------------------------------ on screen

    public const string SavingBarName = "SavingBar";
    public const string NoticeName = "SaveNotice";

    /// <summary>The saving bar (a small bar with its word at the top of the play screen, hidden between saves) and the notice line.</summary>
    public void BuildScreen(SceneObject hud)
    {
        var back = UiFactory.Image(hud, SavingBarName, Color.White.WithAlpha(0.9f), new(0.5f, 1), new(0, -24), new(360, 64), UiSprites.All["DarkPanel"]);
        back.Type = ImageType.Sliced;
        back.Rect.Pivot = new(0.5f, 1);
        back.RaycastTarget = false;
        var word = UiFactory.Text(back.Object, "SavingWord", "Saving…", 26, WindowLook.Ink, TextAnchor.MiddleLeft);
        UiRect.Of(word.Object).Place(new(0, 0.5f), new(18, 0), new(120, 40), new(0, 0.5f));
        word.Bold = true;
        word.OutlineColor = Color.Black.WithAlpha(0.6f);
        var frame = UiFactory.Image(back.Object, "SavingFrame", Color.White, new(0, 0.5f), new(140, 0), new(200, 22), UiSprites.All["BarFrame"]);
        frame.Rect.Pivot = new(0, 0.5f);
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        var fill = UiFactory.Image(frame.Object, "Fill", Color.White, new(0.5f), Vector2.Zero, new(200, 22), UiSprites.All["BarEnergy"]);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        // the bar object is the whole strip: the routine shows and hides it
        savingBar = back.Object.AddComponent(new StatBar { indicatorImage = fill, inPercent = false });
        back.Object.SetActive(false);

        var text = UiFactory.Text(hud, NoticeName, "", 30, WindowLook.Ink, TextAnchor.MiddleCenter);
        UiRect.Of(text.Object).Place(new(0.5f, 1), new(0, -100), new(1300, 60), new(0.5f, 1));
        text.BestFit = true; text.MinSize = 16; text.MaxSize = 30;
        text.OutlineColor = Color.Black.WithAlpha(0.7f);
        text.RaycastTarget = false;
        notice = text;
        text.Object.SetActive(false);
    }

    /// <summary>The state dump's "save": the last save, the next one, the backups.</summary>
    public static void Register(GameRuntime rt)
    {
        // what is worn is dumped with the clothes, each slot's kind with its wear ("worn")
        SaveTimeline.Register(rt);
        rt.Automation.AddDumpSection("save", r =>
        {
            if (r.Instance<GameSaver>() is not { } s) return null;
            var backups = new JsonArray();
            var now = DateTime.UtcNow;
            foreach (var b in s.ListBackups())
                backups.Add(new JsonObject { ["file"] = b.File, ["day"] = b.Day, ["clock"] = b.Clock, ["playSeconds"] = Math.Round(b.PlaySeconds, 1), ["ago"] = b.Ago(now) });
            return new JsonObject
            {
                ["loaded"] = s.Loaded,
                ["autoSaving"] = s.isSaving,
                ["lastSaveAt"] = s.LastSaveAt < 0 ? null : Math.Round(s.LastSaveAt, 3),
                ["sinceLastSave"] = s.LastSaveAt < 0 ? null : Math.Round(r.TimeState.UnscaledTime - s.LastSaveAt, 3),
                ["nextSaveIn"] = s.isSaving && !s.wiped ? Math.Round(Math.Max(0, s.saveEvery - s.sinceSave), 3) : null,
                ["autoSaves"] = s.AutoSaves,
                ["barShowing"] = s.BarShowing,
                ["playTime"] = Math.Round(s.playTime, 1),
                ["replayPending"] = s.ReplayPending,
                ["restoredFrom"] = r.Prefs.RestoredFrom?.File,
                ["backups"] = backups,
            };
        });
    }
}
