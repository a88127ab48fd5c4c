namespace Driftwood.Platform;

/// <summary>PCM samples (interleaved floats −1…1) with a rate and channel count.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name; Samples = samples; SampleRate = sampleRate; Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames => Samples.Length / Channels;
    public float Length => Frames / (float)SampleRate;
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}

/// <summary>
/// A sound source: clip, volume, loop, pitch; play, stop, pause, resume and one-shots. Headless it keeps
/// the same state (playing stops when a non-looping clip has run out), so tests can check it.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private readonly List<(AudioClip clip, float volume)> oneShots = new();
    private double startedAt;
    private double pausedAt;

    public AudioClip? Clip { get; set; }
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public bool Loop { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool PlayOnStart { get; set; }
    /// <summary>0: heard the same everywhere; 1: fades with distance from the listener.</summary>
    public float SpatialBlend { get; set; }
    public float MaxDistance { get; set; } = 40f;
    public bool IsPaused { get; private set; }
    /// <summary>Music follows the music volume of the settings; every other source the effects volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Counts Play calls; the backend restarts the sound when it moves.</summary>
    public int PlayRequest { get; private set; }
    private bool playing;

    public bool IsPlaying
    {
        get
        {
            if (!playing || IsPaused) return false;
            if (Loop || Clip == null) return playing;
            var rt = GameRuntime.CurrentOrNull ?? (IsAttached ? Object.Runtime : null);
            if (rt == null) return playing;
            var elapsed = rt.TimeState.UnscaledTime - startedAt;
            if (elapsed * Math.Max(0.01f, Pitch) >= Clip.Length) playing = false;
            return playing;
        }
    }

    protected internal override void OnAttached() => Object.Runtime.Registry<AudioSource>().Add(this);
    protected internal override void OnDetached() { Stop(); Object.Runtime.Registry<AudioSource>().Remove(this); }

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
        else if (PlayOnStart && !playing) Play();
    }

    public void Play()
    {
        playing = Clip != null;
        IsPaused = false;
        startedAt = Now();
        PlayRequest++;
    }

    public void Stop() { playing = false; IsPaused = false; }

    public void Pause()
    {
        if (!playing || IsPaused) return;
        IsPaused = true;
        pausedAt = Now();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        startedAt += Now() - pausedAt;
    }

    public void UnPause() => Resume();

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        oneShots.Add((clip, Math.Clamp(volumeScale, 0f, 1f)));
        OneShotCount++;
    }

    /// <summary>One-shots played since the start (tests read it).</summary>
    public int OneShotCount { get; private set; }

    /// <summary>The backend takes the one-shots queued since its last look.</summary>
    public void DrainOneShots(List<(AudioClip clip, float volume)> into)
    {
        into.AddRange(oneShots);
        oneShots.Clear();
    }

    private double Now() => IsAttached ? Object.Runtime.TimeState.UnscaledTime : 0;
}

/// <summary>Volume shared by every source (the settings' master volume).</summary>
public sealed class AudioListener : Component
{
    public static float MasterVolume { get; set; } = 1f;
}
