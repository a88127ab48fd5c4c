/*
 * Measures the shipped sounds sample by sample and checks them for faults and for balance.
 * ClipCheck does the measuring: Faults returns texts that begin with the fault's kind, and
 * Loudness returns a weighted level in dB. The synthetic clips test the checker itself, both with
 * faults and without. Heard joins the clip loudness to the volumes of the sound list, and the
 * balance tests compare those levels only with one another.
 */
using Driftwood.Game.Art;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Art;

/// <summary>
/// What the game relies on from every clip it ships, measured on the samples: nothing clipped, one-shots
/// start and end at silence, loops join without a jump, no offset; and, with the volumes of the sound
/// list applied, each family of effects at one loudness and the music under them.
/// </summary>
public class ClipQualityTests
{
    public static IEnumerable<object[]> AllNames() => Sounds.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_shipped_clip_is_clean(string name)
    {
        var faults = ClipCheck.Faults(Sounds.Get(name)!, Sounds.Loops.Contains(name));
        Assert.True(faults.Count == 0, $"{name}: {string.Join("; ", faults)}");
    }

    /// <summary>Clips with one known fault each: the check must name it.</summary>
    public static IEnumerable<object[]> FaultyClips()
    {
        const int rate = 22050;
        float[] Make(float seconds, Func<int, float> f) => Enumerable.Range(0, (int)(seconds * rate)).Select(f).ToArray();
        float Hann(int i, int n) => 0.5f - 0.5f * MathF.Cos(MathF.Tau * i / (n - 1));
        int n = rate / 2;
        float Tone(int i) => 0.5f * MathF.Sin(MathF.Tau * 440 * i / rate) * Hann(i, n);
        // The tone peaks at 0.5, so three times that reaches 1.5 and the clamp leaves flat runs at
        // full scale.
        yield return new object[] { "clipped", false, Make(0.5f, i => Math.Clamp(Tone(i) * 3, -1f, 1f)) };
        yield return new object[] { "beyond", false, Make(0.5f, i => Tone(i) * 2.5f) };
        // A cosine begins at its peak, 0.5, while the decay brings the end down to about 0.0002,
        // so only the start is at fault.
        yield return new object[] { "starts", false, Make(0.5f, i => 0.5f * MathF.Cos(MathF.Tau * 440 * i / rate) * MathF.Exp(-8f * i / n)) };
        // The ramp silences the start, but nothing fades the end: the last two samples are about
        // -0.12 and -0.06, beyond the 0.05 allowed.
        yield return new object[] { "ends", false, Make(0.5f, i => 0.5f * MathF.Sin(MathF.Tau * 440 * i / rate) * MathF.Min(1, i / 200f)) };
        // The Hann curve averages one half, so the added offset is about 0.01, five times the
        // limit, and both edges still reach zero.
        yield return new object[] { "offset", false, Make(0.5f, i => Tone(i) + 0.02f * Hann(i, n)) };
        // 440.25 cycles in the loop: the end meets the start a quarter cycle out
        yield return new object[] { "seam", true, Make(2f, i => 0.4f * MathF.Sin(MathF.Tau * 220.125f * i / rate)) };
    }

    [Theory]
    [MemberData(nameof(FaultyClips))]
    public void The_check_catches_a_clip_that_clicks_or_clips(string fault, bool loop, float[] samples)
    {
        var faults = ClipCheck.Faults(new AudioClip(fault, samples, 22050), loop);
        // Other faults may be reported beside the expected one: the "beyond" clip also counts as
        // clipped. The prefix match makes the first word of each message part of the contract with
        // FaultyClips.
        Assert.Contains(faults, f => f.StartsWith(fault));
    }

    [Fact]
    public void A_smooth_loop_and_a_faded_tone_pass_the_check()
    {
        const int rate = 22050;
        // 220 Hz over two seconds is 440 whole cycles, so the step from the last sample to the
        // first is an ordinary step of the sine.
        var loop = Enumerable.Range(0, 2 * rate).Select(i => 0.4f * MathF.Sin(MathF.Tau * 220 * i / rate)).ToArray();
        Assert.Empty(ClipCheck.Faults(new AudioClip("loop", loop, rate), true));
        int n = rate / 2;
        var tone = Enumerable.Range(0, n).Select(i => 0.5f * MathF.Sin(MathF.Tau * 440 * i / rate) * (0.5f - 0.5f * MathF.Cos(MathF.Tau * i / (n - 1)))).ToArray();
        Assert.Empty(ClipCheck.Faults(new AudioClip("tone", tone, rate), false));
    }

    /// <summary>
    /// Level of each list entry as played, keyed by entry name, while the samples and the loop
    /// choice come from its clip. Volume is added as gain: 50 lowers the level by about 6 dB, and 0
    /// is held at -60 dB so the logarithm stays finite. Two entries of one name would make
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, double> Heard()
    {
        var list = SoundList.Load(Path.Combine(DataFolders.DefaultReadOnlyPath(), SoundList.FileName));
        return list.ToDictionary(e => e.Name, e => ClipCheck.Loudness(Sounds.Get(e.Clip)!, Sounds.Loops.Contains(e.Clip)) + 20 * Math.Log10(Math.Max(1e-3, e.Volume / 100.0)));
    }

    [Theory]
    [InlineData("stepSand", "stepGrass", "stepGround", "stepWater")]
    [InlineData("jump", "land")]
    [InlineData("chestOpen", "chestClose")]
    [InlineData("woodChop", "stoneHit", "miss")]
    [InlineData("craft", "build")]
    [InlineData("CryTiger", "CryChicken", "CryPony", "CryDog", "CryHorse", "CryPig", "CryCat", "CryLamb", "CryHuman")]
    public void A_family_of_sounds_plays_at_one_loudness(params string[] family)
    {
        var heard = Heard();
        var levels = family.Select(n => heard[n]).ToList();
        // The limit is on the whole spread, loudest to quietest, so two members may not sit 3 dB
        // either side of a middle.
        Assert.True(levels.Max() - levels.Min() <= 3, string.Join(", ", family.Select(n => $"{n} {heard[n]:F1} dB")));
    }

    [Fact]
    public void Music_and_the_ambient_loops_sit_under_the_effects()
    {
        var heard = Heard();
        var list = SoundList.Load(Path.Combine(DataFolders.DefaultReadOnlyPath(), SoundList.FileName));
        var music = new[] { "music", "menuMusic", "pauseMusic" };
        var effects = list.Where(e => !e.Loop).Select(e => e.Name).ToList();
        // This minimum is one of the values in heard, unchanged, which is why the click can be
        // compared with it exactly further down.
        double quietestEffect = effects.Min(n => heard[n]);
        foreach (var m in music) Assert.True(heard[m] <= quietestEffect - 2, $"{m} at {heard[m]:F1} dB against the quietest effect at {quietestEffect:F1} dB");
        double steps = heard["stepGrass"];
        foreach (var a in new[] { "rain", "swim", "fire" }) Assert.True(heard[a] <= steps + 0.5, $"{a} at {heard[a]:F1} dB drowns the steps at {steps:F1} dB");
        // the click is the softest of the effects and short
        Assert.Equal(quietestEffect, heard["click"]);
        Assert.True(Sounds.Get(Sounds.UiClick)!.Length <= 0.05f);
    }

    [Fact]
    public void The_art_kit_makes_the_same_samples_from_its_seeds()
    {
        var clip = Sounds.Get(Sounds.FootstepGrass)!;
        // The generator is private and found by its name in a string, so renaming it breaks this
        // test at run time, not at compile time. Calling it directly makes a second clip to
        // compare, sample for sample, with the one Get returned.
        var method = typeof(Sounds).GetMethod("MakeStepGrass", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var again = (AudioClip)method.Invoke(null, null)!;
        Assert.Equal(clip.Samples, again.Samples);
    }
}

/// <summary>Measurements of a clip's samples.</summary>
internal static class ClipCheck
{
    /// <summary>Each fault found, starting with its kind: "beyond", "clipped", "starts", "ends", "seam", "offset".</summary>
    public static List<string> Faults(AudioClip clip, bool loop)
    {
        // The clip must hold samples, since Max throws on an empty sequence; a loop needs at least
        // a two-hundredth of a second of them for the seam check.
        var s = clip.Samples;
        var faults = new List<string>();
        float peak = s.Max(v => MathF.Abs(v));
        if (s.Any(v => !float.IsFinite(v) || v < -1f || v > 1f)) faults.Add($"beyond ±1 (peak {peak:F3})");
        int flat = s.Count(v => MathF.Abs(v) >= 0.999f);
        if (flat > 0) faults.Add($"clipped: {flat} samples at full scale");
        // Integer division gives 2 samples at 22050 Hz and 4 at 44100; the minimum of 2 covers
        // lower rates.
        int edge = Math.Max(2, clip.SampleRate / 10000); // a tenth of a millisecond
        if (!loop)
        {
            float head = s.Take(edge).Max(v => MathF.Abs(v)), tail = s.TakeLast(edge).Max(v => MathF.Abs(v));
            if (head > 0.05f) faults.Add($"starts with a jump to {head:F3}");
            if (tail > 0.05f) faults.Add($"ends with a jump from {tail:F3}");
        }
        else
        {
            // the join, end to start, may step no further than the signal does around it
            int near = clip.SampleRate / 200;
            float around = 0;
            for (int i = 1; i < near; i++)
                around = MathF.Max(around, MathF.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)])));
            float join = MathF.Abs(s[0] - s[^1]);
            // The allowance scales with the signal, so a bright loop may step further than a soft
            // one. In the faulty seam clip the signal steps at most 0.025, which allows 0.06, and
            // the join steps 0.4.
            if (join > 2 * around + 0.01f) faults.Add($"seam: the join steps {join:F3} where the signal steps at most {around:F3}");
        }
        double dc = s.Average(v => (double)v);
        if (Math.Abs(dc) > 0.002) faults.Add($"offset of {dc:F4}");
        return faults;
    }

    /// <summary>
    /// How loud a clip is heard, in dB: the signal weighted as the ear hears it (low end down, presence up),
    /// its loudest tenth of a second for an effect, its average for a loop.
    /// </summary>
    public static double Loudness(AudioClip clip, bool loop)
    {
        var x = clip.Samples.Select(v => (double)v).ToArray();
        int rate = clip.SampleRate;
        {
            // High shelf that lifts the range above roughly 1.7 kHz by 4 dB. The angle is worked
            // out from the clip's own rate, so the corner stays put whatever the rate.
            double a = Math.Pow(10, 4.0 / 40), w = Math.Tau * 1682 / rate, al = Math.Sin(w) / (2 * 0.7072), c = Math.Cos(w), sa = 2 * Math.Sqrt(a) * al;
            x = Biquad(x, a * ((a + 1) + (a - 1) * c + sa), -2 * a * ((a - 1) + (a + 1) * c), a * ((a + 1) + (a - 1) * c - sa),
                (a + 1) - (a - 1) * c + sa, 2 * ((a - 1) - (a + 1) * c), (a + 1) - (a - 1) * c - sa);
        }
        {
            // High-pass at 38 Hz, run on the shelf's output, so rumble and any constant offset add
            // next to nothing to the level.
            double w = Math.Tau * 38 / rate, al = Math.Sin(w) / (2 * 0.5), c = Math.Cos(w);
            x = Biquad(x, (1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + al, -2 * c, 1 - al);
        }
        double power;
        if (loop) power = x.Average(v => v * v);
        else
        {
            // Windows overlap by nine tenths so a short hit is not split between two. At 22050 Hz
            // a 0.3 s clip of 6615 samples gets 21 windows of 2205, 220 apart. A clip shorter than
            // a window is measured once, whole. Taking the loudest window keeps a quiet tail from
            // lowering an effect's level.
            int win = Math.Min(x.Length, rate / 10), hop = rate / 100;
            power = 0;
            for (int start = 0; start + win <= x.Length; start += hop)
            {
                double m = 0;
                for (int i = start; i < start + win; i++) m += x[i] * x[i];
                power = Math.Max(power, m / win);
            }
        }
        // The tiny addend keeps silence finite, at about -120.7 dB. The constant shifts all clips
        // alike, so it cancels when levels are compared.
        return -0.691 + 10 * Math.Log10(power + 1e-12);
    }

    /// <summary>
    /// Second-order recursive filter, with the coefficients divided by a0 as it runs. The history
    /// starts at zero, as if silence came before the clip.
    /// </summary>
    private static double[] Biquad(double[] x, double b0, double b1, double b2, double a0, double a1, double a2)
    {
        var y = new double[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = (b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            // The older values must move before the newer ones are overwritten, or both delays
            // would hold the same sample.
            x2 = x1; x1 = x[i]; y2 = y1; y1 = v; y[i] = v;
        }
        return y;
    }
}
