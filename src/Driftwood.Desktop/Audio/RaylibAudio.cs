/*
 * Mirrors the state of the game's audio sources into raylib once a frame. Sync compares each
 * registered source with the Voice kept for it; UpdateVoice then starts, pauses, resumes or stops
 * the source's main clip, and PlayOneShot fires its queued shots. Both get their samples through
 * ClipOf, which converts a clip once and caches the result in the clip's BackendData. What is
 * heard are aliases that share the samples of that cached sound, so Dispose frees aliases first,
 * then sounds, then the device.
 */
using System.Numerics;
using Driftwood.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Driftwood.Desktop;

/// <summary>
/// Plays the game's audio sources through raylib's audio device. Each clip is turned into one sound; each
/// source plays through its own alias of it, and one-shots through a small pool of aliases, so the same
/// clip can sound several times at once. With no audio device the game runs silent after one log line.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    private const int OneShotVoicesPerClip = 6;

    private readonly Logger log;
    /// <summary>
    /// Keyed by object identity, so two sources never share a voice even if they compare equal.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private readonly List<ClipSound> clips = new();
    /// <summary>
    /// Scratch list refilled for each source. It must be emptied before the next source, or that
    /// one would replay these shots at its own volume.
    /// </summary>
    private readonly List<(AudioClip clip, float volume)> oneShots = new();
    private int frame;

    /// <summary>
    /// AlsaQuiet has to run before InitAudioDevice, because opening the device is what makes the
    /// sound library print its messages.
    /// </summary>
    public RaylibAudio(Logger log)
    {
        this.log = log;
        AlsaQuiet.Apply();
        InitAudioDevice();
        Available = IsAudioDeviceReady();
        if (!Available) log.Warning("No audio device could be opened; the game runs without sound.");
    }

    public bool Available { get; }

    /// <summary>
    /// Valid stays false for an empty clip or one raylib refused, and such a sound must never be
    /// aliased. Owner is kept so that Dispose can clear the clip's link back to this object.
    /// </summary>
    private sealed class ClipSound
    {
        public ClipSound(AudioClip owner) => Owner = owner;
        public readonly AudioClip Owner;
        public Sound Sound;
        public bool Valid;
        public readonly List<Sound> OneShotVoices = new();
        public int NextOneShot;
    }

    /// <summary>
    /// PlayRequest is the last request acted on, Paused and Playing are what raylib was last told,
    /// and Seen is the frame in which Sync last met the source.
    /// </summary>
    private sealed class Voice
    {
        public Sound Sound;
        public bool HasSound;
        public AudioClip? Clip;
        public int PlayRequest;
        public bool Paused;
        public bool Playing;
        public int Seen;
    }

    /// <summary>Brings every sound in line with its source's state; called once a frame after the step.</summary>
    public void Sync(GameRuntime rt)
    {
        if (!Available) return;
        frame++;
        using var _ = rt.Enter();
        var settings = rt.Services.Get<GameSettings>();
        float effects = settings?.EffectsVolume ?? 1f;
        float music = settings?.MusicVolume ?? 1f;
        var listener = Platform.Camera.MainOf(rt)?.Transform;
        // The zero position never affects the volume: without a main camera VolumeOf is told there
        // is no listener and skips the distance falloff.
        var listenerPos = listener?.Position ?? Vector3.Zero;

        var sources = rt.Registry<AudioSource>().Items;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (!voices.TryGetValue(src, out var v))
            {
                // A source that is already playing when first met must look like a new request.
                // With PlayRequest 3 the voice stores 2, so UpdateVoice sees a difference and
                // starts it; a silent source stores 3 and nothing starts.
                v = new Voice { PlayRequest = src.PlayRequest - (src.IsPlaying ? 1 : 0) };
                voices[src] = v;
            }
            v.Seen = frame;
            float volume = VolumeOf(src, listenerPos, listener != null) * AudioListener.MasterVolume * (src.IsMusic ? music : effects);
            UpdateVoice(src, v, volume);

            src.DrainOneShots(oneShots);
            // The shot's own volume is scaled by the source's final volume, so mute, distance and
            // the volume settings apply to one-shots too.
            for (int k = 0; k < oneShots.Count; k++) PlayOneShot(oneShots[k].clip, oneShots[k].volume * volume);
            oneShots.Clear();
        }

        // sources that were destroyed: stop their sound and free the alias
        foreach (var (src, v) in voices) if (v.Seen != frame) gone.Add(src);
        for (int i = 0; i < gone.Count; i++)
        {
            var v = voices[gone[i]];
            ReleaseVoice(v);
            voices.Remove(gone[i]);
        }
        gone.Clear();
    }

    /// <summary>
    /// Falloff is the square of the remaining distance share, mixed in by SpatialBlend. At 10 of a
    /// MaxDistance of 20, fall is 0.5 and its square 0.25: a blend of 1 leaves 25 % of the volume,
    /// a blend of 0.5 leaves 62.5 %. From MaxDistance on, a fully spatial source is silent. The
    /// 0.01 floor avoids dividing by zero.
    /// </summary>
    private static float VolumeOf(AudioSource src, Vector3 listener, bool hasListener)
    {
        if (src.Mute) return 0f;
        float v = src.Volume;
        if (src.SpatialBlend > 0 && hasListener && src.IsAttached)
        {
            float d = Vector3.Distance(listener, src.Transform.Position);
            float fall = 1f - Math.Clamp(d / Math.Max(0.01f, src.MaxDistance), 0f, 1f);
            v *= 1f - src.SpatialBlend * (1f - fall * fall);
        }
        return v;
    }

    private void UpdateVoice(AudioSource src, Voice v, float volume)
    {
        // A changed request restarts the clip even while it is still sounding. The number is
        // stored before the sound is prepared, so a clip that cannot be played is not retried
        // every frame, only on the next request.
        if (v.PlayRequest != src.PlayRequest)
        {
            v.PlayRequest = src.PlayRequest;
            if (src.Clip != null && src.IsPlaying)
            {
                if (!EnsureSound(v, src.Clip)) return;
                SetSoundVolume(v.Sound, volume);
                SetSoundPitch(v.Sound, Math.Clamp(src.Pitch, 0.05f, 4f));
                PlaySound(v.Sound);
                v.Playing = true;
                v.Paused = false;
            }
        }
        if (!v.HasSound) return;

        bool wantPlaying = src.IsPlaying;
        if (src.IsPaused && !v.Paused && v.Playing) { PauseSound(v.Sound); v.Paused = true; return; }
        if (!src.IsPaused && v.Paused) { ResumeSound(v.Sound); v.Paused = false; }
        // Stopping keeps the alias loaded, so a later request for the same clip can reuse it.
        if (!wantPlaying && v.Playing && !src.IsPaused) { StopSound(v.Sound); v.Playing = false; return; }
        if (!v.Playing) return;

        SetSoundVolume(v.Sound, volume);
        SetSoundPitch(v.Sound, Math.Clamp(src.Pitch, 0.05f, 4f));
        // raylib sounds do not loop by themselves: start a looping one again when it ran out
        if (src.Loop && !IsSoundPlaying(v.Sound)) PlaySound(v.Sound);
    }

    /// <summary>
    /// Returns true when the voice holds a usable alias of this clip. A change of clip releases the
    /// old alias first; on failure the voice is left without a sound.
    /// </summary>
    private bool EnsureSound(Voice v, AudioClip clip)
    {
        if (v.HasSound && ReferenceEquals(v.Clip, clip)) return true;
        ReleaseVoice(v);
        var cs = ClipOf(clip);
        if (!cs.Valid) return false;
        // an alias of an invalid sound would crash the process, so only ever alias a checked one
        v.Sound = LoadSoundAlias(cs.Sound);
        v.HasSound = IsSoundValid(v.Sound);
        v.Clip = clip;
        return v.HasSound;
    }

    private static void ReleaseVoice(Voice v)
    {
        if (!v.HasSound) return;
        StopSound(v.Sound);
        UnloadSoundAlias(v.Sound);
        v.HasSound = false;
        v.Playing = false;
        v.Clip = null;
    }

    /// <summary>
    /// Each of a clip's first six shots adds an alias to the pool, whether or not earlier ones have
    /// finished. After that they are reused in turn: the seventh shot takes alias 0 and the eighth
    /// alias 1, cutting off the oldest shot if it still sounds.
    /// </summary>
    private void PlayOneShot(AudioClip clip, float volume)
    {
        var cs = ClipOf(clip);
        if (!cs.Valid) return;
        Sound voice;
        if (cs.OneShotVoices.Count < OneShotVoicesPerClip)
        {
            voice = LoadSoundAlias(cs.Sound);
            if (!IsSoundValid(voice)) return;
            cs.OneShotVoices.Add(voice);
        }
        else
        {
            voice = cs.OneShotVoices[cs.NextOneShot];
            cs.NextOneShot = (cs.NextOneShot + 1) % cs.OneShotVoices.Count;
        }
        SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        PlaySound(voice);
    }

    private unsafe ClipSound ClipOf(AudioClip clip)
    {
        if (clip.BackendData is ClipSound known) return known;
        var cs = new ClipSound(clip);
        // Cached before the samples are checked, so an empty or refused clip is neither converted
        // nor warned about again.
        clip.BackendData = cs;
        clips.Add(cs);
        int samples = clip.Samples.Length;
        if (samples == 0 || clip.Frames == 0) return cs;
        // raylib's allocator owns the buffer so UnloadWave can free it
        var data = (short*)MemAlloc((uint)(samples * sizeof(short)));
        for (int i = 0; i < samples; i++)
        {
            float s = clip.Samples[i];
            // Clamp lets NaN through, so non-finite samples are turned into silence first. After
            // scaling, 1 becomes 32767, -1 becomes -32767 and 0.5 becomes 16383.
            if (!float.IsFinite(s)) s = 0;
            data[i] = (short)(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        // SampleCount takes frames, not single values: one frame holds a sample for every channel.
        // SampleSize has to match the 16-bit buffer filled above.
        var wave = new Wave { SampleCount = (uint)clip.Frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = data };
        cs.Sound = LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now, so the wave's buffer can go.
        UnloadWave(wave);
        cs.Valid = IsSoundValid(cs.Sound);
        if (!cs.Valid) log.Warning($"The sound '{clip.Name}' could not be prepared for playback; it stays silent.");
        return cs;
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) ReleaseVoice(v);
        voices.Clear();
        foreach (var cs in clips)
        {
            foreach (var s in cs.OneShotVoices) UnloadSoundAlias(s);
            if (cs.Valid) UnloadSound(cs.Sound);
            // clips outlive the device (the kit's sounds are made once a process): the next device loads them afresh
            if (ReferenceEquals(cs.Owner.BackendData, cs)) cs.Owner.BackendData = null;
        }
        clips.Clear();
        if (Available) CloseAudioDevice();
    }
}
