using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Driftwood.Platform;

/// <summary>
/// The player's settings (settings.json in the config folder). Values out of range are pulled back in;
/// keys this build does not know are kept and written back, so a newer file survives an older game.
/// </summary>
public sealed class GameSettings
{
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.7f;
    public float EffectsVolume { get; set; } = 1f;
    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertY { get; set; }
    public float FieldOfView { get; set; } = 60f;
    public float UiScale { get; set; } = 1f;
    /// <summary>
    /// Metres to the far edge of the drawn world. The default is the longest view that holds 45 frames a
    /// second (median) at the forest edge of the render benchmark on a software renderer.
    /// </summary>
    public float ViewDistance { get; set; } = DefaultViewDistance;
    public const float DefaultViewDistance = 200f;
    /// <summary>
    /// The view distance was fitted to this machine, or the player chose one: the first launch leaves it be.
    /// A file from before this switch whose distance is not the default was the player's choice.
    /// </summary>
    public bool ViewDistanceTuned { get; set; }
    /// <summary>
    /// Hunger, thirst, cold and death: off, the player's values neither drain nor heal, food does nothing and
    /// nothing kills the player. A player's choice, not part of a game, so a new game keeps it.
    /// </summary>
    public bool SurvivalNeeds { get; set; } = true;
    /// <summary>The debug console's corner button (three quick clicks open the console); the ` key works either way.</summary>
    public bool ConsoleCornerButton { get; set; } = true;
    /// <summary>When the tool in hand breaks, the next of its kind, else the best of its family in the backpack, takes its place.</summary>
    public bool KeepToolInHand { get; set; } = true;
    /// <summary>The window covers the whole screen (F11 switches it too).</summary>
    public bool FullScreen { get; set; }
    /// <summary>Action name → key names ("Forward": ["W", "Up"]); actions left out keep their defaults.</summary>
    public Dictionary<string, string[]> KeyBindings { get; set; } = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// The balance book's web service: an https address (plain http only to this machine). Empty: the game
    /// reads the book's local copy only.
    /// </summary>
    public string BookEndpoint { get; set; } = "";
    /// <summary>The book service's password; sent with each request and never written to the log.</summary>
    public string BookPassword { get; set; } = "";
    /// <summary>The game's own advertising network fails every load (to see how the game takes an ad that never comes).</summary>
    public bool AdsNetworkFails { get; set; }
    /// <summary>A short line on screen for each sound that matters to play (a cry and where it came from, a bite, rain).</summary>
    public bool Captions { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }

    /// <summary>False when the file on disk could not be read: it is then never overwritten.</summary>
    [JsonIgnore] public bool CanSave { get; private set; } = true;
    [JsonIgnore] public string? FilePath { get; private set; }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Reads the file; a missing file gives defaults, a bad one is logged and left alone.</summary>
    public static GameSettings Load(string path, Logger log)
    {
        GameSettings s;
        if (!File.Exists(path))
        {
            s = new GameSettings();
        }
        else
        {
            try
            {
                s = Read(File.ReadAllText(path), path, log);
                s.KeyBindings = new Dictionary<string, string[]>(s.KeyBindings ?? new(), StringComparer.OrdinalIgnoreCase);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.Warning($"Settings file {path} could not be read ({FirstLine(ex.Message)}); using default settings and leaving the file as it is.");
                s = new GameSettings { CanSave = false };
            }
        }
        s.FilePath = path;
        s.Sanitize(log);
        return s;
    }

    private static readonly System.Reflection.PropertyInfo[] Settable = typeof(GameSettings).GetProperties()
        .Where(p => p.CanWrite && p.GetCustomAttributes(typeof(JsonIgnoreAttribute), true).Length == 0
                    && p.GetCustomAttributes(typeof(JsonExtensionDataAttribute), true).Length == 0)
        .ToArray();

    /// <summary>
    /// The file's values one by one: a value of the wrong kind (text for a number, a number for a switch) is
    /// told and left at its default, and the rest of the file still counts.
    /// </summary>
    private static GameSettings Read(string text, string path, Logger log)
    {
        var doc = JsonNode.Parse(text, new JsonNodeOptions { PropertyNameCaseInsensitive = true },
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc is not JsonObject obj) throw new JsonException(doc == null ? "the file holds null" : "the file does not hold an object");
        foreach (var p in Settable)
        {
            var name = JsonNamingPolicy.CamelCase.ConvertName(p.Name);
            var key = obj.Select(kv => kv.Key).FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
            if (key == null) continue;
            var value = obj[key];
            try
            {
                if (value == null) throw new JsonException("null");
                if (p.PropertyType == typeof(Dictionary<string, string[]>) && value is JsonObject bindings)
                {
                    // one unreadable action's keys do not cost the player every other binding
                    foreach (var (action, keys) in bindings.ToList())
                    {
                        try { if (keys == null || keys.Deserialize<string[]>(JsonOptions) == null) throw new JsonException("null"); }
                        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
                        {
                            log.Warning($"Setting {name}.{action} = {Shown(keys)} is not a list of key names; {action} keeps its default keys.");
                            bindings.Remove(action);
                        }
                    }
                }
                else value.Deserialize(p.PropertyType, JsonOptions);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException)
            {
                log.Warning($"Setting {name} = {Shown(value)} in {Path.GetFileName(path)} is not a {KindOf(p.PropertyType)}; using the default.");
                obj.Remove(key);
            }
        }
        return obj.Deserialize<GameSettings>(JsonOptions) ?? throw new JsonException("the file holds null");
    }

    private static string Shown(JsonNode? v)
    {
        var t = v?.ToJsonString() ?? "null";
        return t.Length > 40 ? t[..40] + "…" : t;
    }

    private static string KindOf(Type t) =>
        t == typeof(bool) ? "switch (true or false)" : t == typeof(string) ? "text" : t == typeof(int) || t == typeof(float) ? "number" : "list of key bindings";

    private static string FirstLine(string m) => m.Split('\n')[0].Trim();

    private void Sanitize(Logger log)
    {
        WindowWidth = Clamp(nameof(WindowWidth), WindowWidth, 320, 7680, 1280, log);
        WindowHeight = Clamp(nameof(WindowHeight), WindowHeight, 240, 4320, 720, log);
        MasterVolume = Clamp(nameof(MasterVolume), MasterVolume, 0, 1, 1, log);
        MusicVolume = Clamp(nameof(MusicVolume), MusicVolume, 0, 1, 0.7f, log);
        EffectsVolume = Clamp(nameof(EffectsVolume), EffectsVolume, 0, 1, 1, log);
        MouseSensitivity = Clamp(nameof(MouseSensitivity), MouseSensitivity, 0.05f, 20, 1, log);
        FieldOfView = Clamp(nameof(FieldOfView), FieldOfView, 30, 120, 60, log);
        UiScale = Clamp(nameof(UiScale), UiScale, 0.5f, 3, 1, log);
        ViewDistance = Clamp(nameof(ViewDistance), ViewDistance, 20, 2000, DefaultViewDistance, log);
        if (ViewDistance != DefaultViewDistance) ViewDistanceTuned = true;
        BookEndpoint ??= "";
        BookPassword ??= "";
    }

    private static int Clamp(string name, int v, int min, int max, int fallback, Logger log)
    {
        if (v >= min && v <= max) return v;
        log.Warning($"Setting {JsonNamingPolicy.CamelCase.ConvertName(name)} = {v} is outside {min}…{max}; using the default {fallback}.");
        return fallback;
    }

    private static float Clamp(string name, float v, float min, float max, float fallback, Logger log)
    {
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        // a value out of all reason is not the player's wish nearly met: it goes back to the default
        var use = fallback;
        log.Warning($"Setting {JsonNamingPolicy.CamelCase.ConvertName(name)} = {v} is outside {min}…{max}; using the default {use}.");
        return use;
    }

    /// <summary>Hands the settings to a runtime: key bindings, view distance, master volume, and the services entry game code reads.</summary>
    public void ApplyTo(GameRuntime rt)
    {
        foreach (var (action, names) in KeyBindings)
        {
            var keys = new List<Key>();
            foreach (var n in names ?? Array.Empty<string>())
            {
                if (InputBindings.TryParseKey(n ?? "", out var k)) keys.Add(k);
                else rt.Log.Warning($"Settings: key '{n}' bound to {action} is not a key name; ignored.");
            }
            if (keys.Count > 0) rt.Input.Bindings.Set(action, keys.ToArray());
        }
        rt.RenderSettings.ViewDistance = ViewDistance;
        AudioListener.MasterVolume = MasterVolume;
        rt.Services.Set(this);
    }

    /// <summary>Writes the file by temp-and-rename; does nothing when the file on disk was unreadable.</summary>
    public bool Save(Logger log)
    {
        if (!CanSave || FilePath == null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, JsonOptions));
            // the file may hold the book service's password: readable by its owner alone
            if (!OperatingSystem.IsWindows() && BookPassword.Length > 0)
                File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(tmp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings could not be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The settings as JSON for a look at them (a dump, a test): the book service's password left out.</summary>
    public JsonNode ToJson()
    {
        var node = JsonSerializer.SerializeToNode(this, JsonOptions)!;
        node.AsObject().Remove(JsonNamingPolicy.CamelCase.ConvertName(nameof(BookPassword)));
        return node;
    }
}
