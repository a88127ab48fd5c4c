using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Presentation;

/// <summary>A walk along the beach: each footstep is the step clip at its own pitch and loudness, not one sound fired again and again.</summary>
public class FootstepVariationTests
{
    private static readonly string[] StepNames = { PlayerSounds.StepSand, PlayerSounds.StepGrass, PlayerSounds.StepGround, PlayerSounds.StepWater };

    /// <summary>Each footstep of a walk: the ground it was on, its pitch and its volume.</summary>
    private static List<(string name, float pitch, float volume)> Walk(int seed = 11)
    {
        using var play = new PlayScene(seed: seed);
        var steps = new List<(string, float, float)>();
        var heard = StepNames.ToDictionary(n => n, n => PlayedSounds.For(play.Rt).Of(n));
        play.TestHost.HoldFor(Key.W, 4f, () =>
        {
            foreach (var n in StepNames)
            {
                int now = PlayedSounds.For(play.Rt).Of(n);
                if (now == heard[n]) continue;
                var source = SoundManager.Instance!.SourceOf(n)!;
                steps.Add((n, source.Pitch, source.Volume));
                heard[n] = now;
            }
        });
        return steps;
    }

    [Fact]
    public void Steps_of_a_walk_vary_in_pitch_and_loudness_within_a_small_range()
    {
        var steps = Walk();
        Assert.True(steps.Count >= 3, $"only {steps.Count} steps in a 4 s walk: {string.Join(", ", steps)}");
        // no two steps in a row alike
        for (int i = 1; i < steps.Count; i++) Assert.NotEqual(steps[i - 1].pitch, steps[i].pitch);
        Assert.All(steps, s => Assert.InRange(s.pitch, 0.9f, 1.1f));
        Assert.True(steps.Max(s => s.pitch) - steps.Min(s => s.pitch) >= 0.05f, string.Join(", ", steps.Select(s => s.pitch.ToString("F3"))));
        var shipped = SoundList.Load(Path.Combine(DataFolders.DefaultReadOnlyPath(), SoundList.FileName)).ToDictionary(e => e.Name, e => e.Volume / 100f);
        Assert.All(steps, s => Assert.InRange(s.volume, shipped[s.name] * 0.85f, shipped[s.name] + 1e-4f));
        Assert.True(steps.Select(s => s.volume).Distinct().Count() > 1);
    }

    [Fact]
    public void The_same_walk_sounds_the_same_each_time()
    {
        Assert.Equal(Walk(), Walk());
    }
}
