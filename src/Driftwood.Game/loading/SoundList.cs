using Driftwood.Game.Art;
using Driftwood.Platform;

namespace Driftwood.Game.Loading;

/// <summary>One named sound of the play scene: the clip it plays, its volume in percent and whether it loops.</summary>
public sealed record SoundEntry(string Name, string Clip, float Volume, bool Loop);

/// <summary>
/// The play scene's sounds: content/sounds.json, a "sounds" list of {name, clip, volume, loop}. A clip the
/// game cannot make, a volume outside 0–100 or a name used twice stops the start with the file, record and
/// field named.
/// </summary>
public static class SoundList
{
    public const string FileName = "sounds.json";
    public const string DisplayName = "content/sounds.json";

    /// <summary>The sounds of the running game's content folder; none (with a warning) when it has no sound file.</summary>
    public static IReadOnlyList<SoundEntry> For(GameRuntime rt) => rt.Services.GetOrAdd(() =>
    {
        var folder = rt.Folders?.ReadOnlyPath ?? DataFolders.DefaultReadOnlyPath();
        var path = SafePath.Inside(folder, FileName);
        if (!File.Exists(path))
        {
            rt.Log.Warning($"{DisplayName} is missing: the game plays no sounds");
            return new Holder(Array.Empty<SoundEntry>());
        }
        return new Holder(Load(path));
    }).Sounds;

    public static List<SoundEntry> Load(string path, string displayName = DisplayName) => ContentFile.Load(path, displayName, Read);

    public static List<SoundEntry> Parse(string json, string displayName = DisplayName) => ContentFile.LoadText(json, displayName, Read);

    private static List<SoundEntry> Read(System.Text.Json.JsonElement root, string displayName)
    {
        var errors = new ContentErrors(displayName);
        ContentFile.RejectUnknownTopLevel(root, errors, "sounds");
        var names = new HashSet<string>(StringComparer.Ordinal);
        var known = new HashSet<string>(Sounds.Names, StringComparer.Ordinal);
        var list = ContentFile.ReadList(root, "sounds", errors, r =>
        {
            var name = r.String("name");
            r.Label = name;
            if (name.Length == 0 && r.Has("name")) r.Problem("name", "is empty");
            else if (name.Length > 0 && !names.Add(name)) r.Problem("name", $"\"{name}\" is used by an earlier sound");
            var clip = r.OptionalString("clip") ?? name;
            if (clip.Length > 0 && !known.Contains(clip)) r.Problem(r.Has("clip") ? "clip" : "name", $"\"{clip}\" is not a clip the game has");
            var volume = r.Float("volume", 100f, min: 0f, max: 100f);
            var loop = r.Bool("loop", Sounds.Loops.Contains(clip));
            return new SoundEntry(name, clip, volume, loop);
        });
        errors.ThrowIfAny();
        return list;
    }

    private sealed class Holder
    {
        public Holder(IReadOnlyList<SoundEntry> sounds) => Sounds = sounds;
        public IReadOnlyList<SoundEntry> Sounds { get; }
    }
}
