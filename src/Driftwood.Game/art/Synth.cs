namespace Driftwood.Game.Art;

/// <summary>
/// A sample buffer with the few tools the game's sounds are made of: oscillators with pitch glides,
/// seeded noise, envelopes, simple filters, plucked strings. Loop buffers wrap what runs past their
/// end back to the start, so a loop has no seam.
/// </summary>
public sealed class Synth
{
    public Synth(float seconds, int sampleRate = 44100, bool loop = false, int seed = 1)
    {
        Rate = sampleRate;
        Buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
        Loop = loop;
        Rng = new Random(seed);
    }

    public int Rate { get; }
    public float[] Buffer { get; }
    public bool Loop { get; }
    public Random Rng { get; }
    public float Seconds => Buffer.Length / (float)Rate;

    public void Add(int index, float v)
    {
        if (Loop) Buffer[((index % Buffer.Length) + Buffer.Length) % Buffer.Length] += v;
        else if ((uint)index < Buffer.Length) Buffer[index] += v;
    }

    public enum Wave { Sine, Triangle, Saw, Square }

    public static float Osc(Wave w, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return w switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
            Wave.Saw => 2 * p - 1,
            _ => p < 0.5f ? 1 : -1,
        };
    }

    /// <summary>A tone gliding from one pitch to another, shaped by an envelope of normalised time.</summary>
    public Synth Tone(float start, float length, Wave wave, float hzFrom, float hzTo, float gain, Func<float, float> env, float vibratoHz = 0, float vibratoDepth = 0)
    {
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float hz = hzFrom * MathF.Pow(hzTo / hzFrom, t);
            if (vibratoHz > 0) hz *= 1 + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * i / Rate);
            phase += hz / Rate;
            Add(i0 + i, Osc(wave, (float)phase) * gain * env(t));
        }
        return this;
    }

    /// <summary>Noise through a band-pass whose centre may glide (resonant state-variable filter).</summary>
    public Synth Noise(float start, float length, float gain, Func<float, float> env, float centreFrom = 0, float centreTo = 0, float q = 1f)
    {
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        // a bed of noise that fills a whole loop runs on past the end and fades across the join, so the
        // wrapped tail blends into the head instead of meeting it with a jump
        int join = Loop && n >= Buffer.Length ? Math.Min(n / 4, Rate / 20) : 0;
        float low = 0, band = 0;
        for (int i = 0; i < n + join; i++)
        {
            float t = (i % n) / (float)n;
            float x = (float)(Rng.NextDouble() * 2 - 1);
            float y = x;
            if (centreFrom > 0)
            {
                float fc = centreFrom * MathF.Pow(centreTo / centreFrom, t);
                float f = 2 * MathF.Sin(MathF.PI * MathF.Min(fc, Rate / 6f) / Rate);
                low += f * band;
                float high = x - low - band / q;
                band += f * high;
                y = band;
            }
            float seam = join == 0 ? 1 : i < join ? MathF.Sqrt(i / (float)join) : i >= n ? MathF.Sqrt(1 - (i - n) / (float)join) : 1;
            Add(i0 + i, y * gain * env(t) * seam);
        }
        return this;
    }

    /// <summary>A plucked string (Karplus–Strong): warm, decaying, good for melodies.</summary>
    public Synth Pluck(float start, float hz, float length, float gain, float damping = 0.996f)
    {
        int period = Math.Max(2, (int)(Rate / hz));
        var ring = new float[period];
        for (int i = 0; i < period; i++) ring[i] = (float)(Rng.NextDouble() * 2 - 1);
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            int k = i % period;
            float v = ring[k];
            ring[k] = damping * 0.5f * (v + prev);
            prev = v;
            // a few milliseconds of attack take the click off the noise burst that starts the string
            float fade = MathF.Min(MathF.Min(1, i / (Rate * 0.003f)), i > n - 400 ? (n - i) / 400f : 1);
            Add(i0 + i, v * gain * fade);
        }
        return this;
    }

    /// <summary>Smooths the whole buffer with a one-pole low-pass.</summary>
    public Synth LowPass(float hz)
    {
        float a = 1 - MathF.Exp(-MathF.Tau * hz / Rate), y = Loop ? Buffer[^1] : 0;
        for (int pass = 0; pass < (Loop ? 2 : 1); pass++)
            for (int i = 0; i < Buffer.Length; i++) { y += a * (Buffer[i] - y); if (pass == (Loop ? 1 : 0)) Buffer[i] = y; }
        return this;
    }

    /// <summary>Takes off a constant or sub-audible offset: a first-order high-pass (about 20 Hz); a loop wraps round.</summary>
    public Synth DcBlock(float hz = 20f)
    {
        float r = MathF.Exp(-MathF.Tau * hz / Rate), x1 = Loop ? Buffer[^1] : 0, y = 0;
        for (int pass = 0; pass < (Loop ? 2 : 1); pass++)
            for (int i = 0; i < Buffer.Length; i++)
            {
                float x = Buffer[i];
                y = x - x1 + r * y;
                x1 = x;
                if (pass == (Loop ? 1 : 0)) Buffer[i] = y;
            }
        return this;
    }

    /// <summary>
    /// Takes off any offset, scales to the given peak and, for one-shots, opens over the first millisecond
    /// and closes over the last ten with a smooth curve, so a clip starts and ends at silence.
    /// </summary>
    public float[] Finish(float peak = 0.85f)
    {
        DcBlock();
        if (!Loop)
        {
            int open = Math.Min(Buffer.Length / 4, Rate / 1000), close = Math.Min(Buffer.Length / 2, Rate / 100);
            for (int i = 0; i < open; i++) Buffer[i] *= Smooth(i / (float)open);
            for (int i = 0; i < close; i++) Buffer[Buffer.Length - 1 - i] *= Smooth(i / (float)close);
        }
        float max = 0;
        foreach (var v in Buffer) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 1e-6f ? peak / max : 0;
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] = Math.Clamp(Buffer[i] * k, -1f, 1f);
        return Buffer;
    }

    private static float Smooth(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * t);

    // envelopes over normalised time 0…1
    public static Func<float, float> Decay(float sharpness) => t => MathF.Exp(-t * sharpness) * MathF.Min(1, t * 200);
    public static Func<float, float> Bell => t => MathF.Sin(MathF.PI * t);
    public static Func<float, float> Ad(float attack) => t => t < attack ? t / attack : MathF.Pow(1 - (t - attack) / (1 - attack), 2);
    public static Func<float, float> Flat => t => MathF.Min(1, MathF.Min(t * 50, (1 - t) * 50));

    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);
}
