/*
 * Checks the samples of each named clip directly, without playing anything. A clip listed in
 * Sounds.Loops is held to the rules for a seamless repeat, any other to those of a short one-shot.
 * An unknown name must give null and a log line, which needs an entered GameRuntime to catch it.
 */
using Driftwood.Game.Art;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Art;

public class SoundTests
{
    public static IEnumerable<object[]> AllNames() => Sounds.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_finite_and_in_range(string name)
    {
        var clip = Sounds.Get(name)!;
        Assert.Equal(name, clip.Name);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f));
        // The root mean square measures loudness over the whole clip; a steady sine wave would
        // need a peak above about 0.014 to pass.
        double rms = Math.Sqrt(clip.Samples.Average(v => (double)v * v));
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");
        if (Sounds.Loops.Contains(name))
        {
            Assert.True(clip.Length >= 1.5f, $"{name}: a loop this short repeats audibly");
            // the end runs into the start without a click
            Assert.True(MathF.Abs(clip.Samples[^1] - clip.Samples[0]) < 0.25f, $"{name} has a seam");
        }
        else
        {
            Assert.True(clip.Length < 2f, $"{name} is long for a one-shot");
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} ends with a click");
        }
    }

    [Fact]
    public void Each_creature_cries_in_its_own_voice()
    {
        var cries = Creatures.Kinds.Select(k => Sounds.Get(Sounds.CryName(k))!).ToList();
        // Only the first 4000 samples, rounded to three decimals, are compared, so cries that
        // differ later or by less than that count as the same voice.
        Assert.Equal(cries.Count, cries.Select(c => string.Join(",", c.Samples.Take(4000).Select(v => v.ToString("F3")))).Distinct().Count());
    }

    [Fact]
    public void An_unknown_sound_logs_and_gives_nothing()
    {
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        var lines = new List<string>();
        // The listener must be attached before Get runs, or the message would be missed.
        rt.Log.MessageLogged += e => lines.Add(e.Text);
        Assert.Null(Sounds.Get("NoSuchSound"));
        Assert.Contains(lines, l => l.Contains("NoSuchSound"));
    }
}
