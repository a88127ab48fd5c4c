using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>
/// The play scene's own sounds, made on the CPU: the music of play and of the pause screen, the footstep
/// loop and the crunch of eating. Each is built once per process and shared.
/// </summary>
public static class GameSounds
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> music = new(() => Pad("music", new[] { 220f, 277.18f, 329.63f, 440f }, 8f, arpeggio: true));
    private static readonly Lazy<AudioClip> pauseMusic = new(() => Pad("pause music", new[] { 174.61f, 220f, 261.63f }, 6f, arpeggio: false));
    private static readonly Lazy<AudioClip> footsteps = new(Footsteps);
    private static readonly Lazy<AudioClip> eat = new(Crunch);

    public static AudioClip Music => music.Value;
    public static AudioClip PauseMusic => pauseMusic.Value;
    public static AudioClip Steps => footsteps.Value;
    public static AudioClip Eat => eat.Value;

    /// <summary>A soft chord that swells and fades so the loop point is not heard; optionally a slow arpeggio over it.</summary>
    private static AudioClip Pad(string name, float[] notes, float seconds, bool arpeggio)
    {
        var s = new float[(int)(Rate * seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float swell = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * t / seconds);
            float v = 0;
            foreach (var f in notes) v += MathF.Sin(2 * MathF.PI * f * t) * 0.5f + MathF.Sin(2 * MathF.PI * f * 2 * t) * 0.08f;
            v *= swell / notes.Length;
            if (arpeggio)
            {
                float beat = seconds / 8;
                int k = (int)(t / beat);
                float local = t - k * beat;
                float f = notes[k % notes.Length] * 2;
                v += MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-local * 3.5f) * 0.25f;
            }
            s[i] = v * 0.5f;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Two soft thuds on grass a little under half a second apart, looped while walking.</summary>
    private static AudioClip Footsteps()
    {
        var s = new float[(int)(Rate * 0.9f)];
        var rng = new Random(3);
        float low = 0;
        for (int step = 0; step < 2; step++)
        {
            int start = (int)(Rate * 0.45f * step);
            for (int i = 0; i < Rate / 8 && start + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                low += ((float)rng.NextDouble() * 2 - 1 - low) * 0.12f;
                s[start + i] = (low * 1.6f + MathF.Sin(2 * MathF.PI * 90 * t) * 0.5f) * MathF.Exp(-t * 38) * 0.7f;
            }
        }
        return new AudioClip("footsteps", s, Rate);
    }

    /// <summary>Three quick bites of filtered noise.</summary>
    private static AudioClip Crunch()
    {
        var s = new float[(int)(Rate * 0.5f)];
        var rng = new Random(5);
        for (int bite = 0; bite < 3; bite++)
        {
            int start = (int)(Rate * 0.15f * bite);
            float hp = 0, prev = 0;
            for (int i = 0; i < Rate / 12 && start + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float white = (float)rng.NextDouble() * 2 - 1;
                hp = 0.7f * (hp + white - prev);
                prev = white;
                s[start + i] = hp * MathF.Exp(-t * 45) * 0.6f;
            }
        }
        return new AudioClip("eat", s, Rate);
    }
}
