using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Presentation;

/// <summary>
/// The scene's named sounds. Each entry of <see cref="clips"/> plays from a child object of the same name
/// with its own audio source, so a sound is started, stopped or turned down by its name. Every button
/// click of the interface plays "click" through it.
/// </summary>
public class SoundManager : Behaviour
{
    public const string ClickName = "click";
    public const string NotFound = "Cant find object";

    public sealed class Sound
    {
        public string name = "";
        public AudioClip? clip;
        /// <summary>Volume in percent.</summary>
        public float volume = 100f;
        public bool loop;
    }

    public Sound[] clips = Array.Empty<Sound>();

    private UiSystem? ui;

    /// <summary>The scene's sound manager, or null in a scene without one.</summary>
    public static SoundManager? Instance => GameRuntime.CurrentOrNull?.Instance<SoundManager>();

    // set up at creation rather than before the first frame, so a sound asked for by another object's start is there
    protected override void OnCreate() => SetUp();

    /// <summary>Gives each sound its child and audio source: the one already there by that name, or a new one.</summary>
    public void SetUp()
    {
        foreach (var s in clips)
        {
            var child = Child(Transform, s.name)?.Object ?? new SceneObject(s.name, Object);
            var source = child.GetComponent<AudioSource>() ?? child.AddComponent<AudioSource>();
            source.Volume = s.volume * 0.01f;
            source.Clip = s.clip;
            source.Loop = s.loop;
            source.IsMusic = IsMusicName(s.name);
        }
    }

    /// <summary>The island's, the pause's and the menu's music follow the music volume; all else is an effect.</summary>
    public static bool IsMusicName(string name) => name == "music" || name.EndsWith("Music", StringComparison.Ordinal);

    protected override void OnEnable()
    {
        ui = UiSystem.Of(Object.Runtime);
        ui.ButtonClicked += OnButtonClicked;
    }

    protected override void OnDisable()
    {
        if (ui != null) ui.ButtonClicked -= OnButtonClicked;
        ui = null;
    }

    private void OnButtonClicked(UiButton _) => PlaySound(ClickName, true);

    /// <summary>Starts (or stops) the sound of that name.</summary>
    public void PlaySound(string name, bool play)
    {
        var source = Child(Transform, name)?.Object.GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warning(NotFound);
            return;
        }
        Switch(name, source, play);
    }

    /// <summary>Starts (or stops) the audio source of <paramref name="target"/>; the name only counts it.</summary>
    public void PlaySound(string name, SceneObject target, bool play)
    {
        var source = target.GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warning(NotFound);
            return;
        }
        Switch(name, source, play);
    }

    /// <summary>Starts (or stops) the last direct child of <paramref name="target"/> named <paramref name="name"/>.</summary>
    public void PlaySoundAt(string name, SceneObject target, bool play)
    {
        Transform? found = null;
        foreach (var c in target.Transform.Children)
            if (c.Object.Name == name) found = c;
        if (found == null)
        {
            Log.Warning(NotFound);
            return;
        }
        PlaySound(name, found.Object, play);
    }

    /// <summary>Sets the volume (a fraction, 0 to 1) of the sound of that name.</summary>
    public void SetVolume(string name, float value)
    {
        var source = Child(Transform, name)?.Object.GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warning(NotFound);
            return;
        }
        source.Volume = value;
    }

    /// <summary>The audio source that plays the sound of that name, or null.</summary>
    public AudioSource? SourceOf(string name) => Child(Transform, name)?.Object.GetComponent<AudioSource>();

    private void Switch(string name, AudioSource source, bool play)
    {
        if (!play)
        {
            source.Stop();
            return;
        }
        source.Play();
        PlayedSounds.For(Object.Runtime).Count(name);
        Captions.Heard(Object.Runtime, name);
    }

    private static Transform? Child(Transform parent, string name)
    {
        foreach (var c in parent.Children)
            if (c.Object.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Makes the scene's manager under <paramref name="parent"/> from the sound list, with a child for every
    /// sound already in place, so a scene builder can wire a sound's source into other objects.
    /// </summary>
    public static SoundManager Build(SceneObject parent, IEnumerable<SoundEntry> sounds)
    {
        var obj = new SceneObject("SoundManager", parent);
        var list = new List<Sound>();
        foreach (var e in sounds)
        {
            var sound = new Sound { name = e.Name, clip = Sounds.Get(e.Clip), volume = e.Volume, loop = e.Loop };
            list.Add(sound);
            // set up now as well, so a source that plays as the scene opens has its clip
            new SceneObject(e.Name, obj).AddComponent(new AudioSource { Clip = sound.clip, Volume = sound.volume * 0.01f, Loop = sound.loop, IsMusic = IsMusicName(e.Name) });
        }
        return obj.AddComponent(new SoundManager { clips = list.ToArray() });
    }

    /// <summary>Checks the sound list at start-up and adds the state dump's "audio" section: each sound played so far and how often.</summary>
    public static void Register(GameRuntime rt)
    {
        SoundList.For(rt);
        rt.Automation.AddDumpSection("audio", r =>
        {
            var o = new JsonObject();
            foreach (var (name, count) in PlayedSounds.For(r).Counts) o[name] = count;
            return o;
        });
    }
}

/// <summary>How often each named sound was started in this run (across scenes); the state dump shows it.</summary>
public sealed class PlayedSounds
{
    private readonly SortedDictionary<string, int> counts = new(StringComparer.Ordinal);

    public static PlayedSounds For(GameRuntime rt) => rt.Services.GetOrAdd(() => new PlayedSounds());

    public IReadOnlyDictionary<string, int> Counts => counts;

    public int Of(string name) => counts.GetValueOrDefault(name);

    public void Count(string name) => counts[name] = counts.GetValueOrDefault(name) + 1;
}
