/*
 * Pins the seeded random source: a runtime shares one instance, the same seed gives the same
 * draws, and whole-number ranges leave out their upper bound.
 */
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.WorldLoot;

/// <summary>The game's one random source: shared through the runtime and restartable from a seed.</summary>
public class GameRandomTests
{
    [Fact]
    public void Seeding_a_runtime_restarts_the_source_everyone_already_holds()
    {
        using var rt = new GameRuntime();
        var held = GameRandom.For(rt);
        Assert.Contains(rt.Log.Recent, e => e.Text == "Random seed " + held.Seed);
        var sequence = Enumerable.Range(0, 8).Select(_ => held.Range(0, 1000)).ToArray();

        // Use returns the object already held and rewinds it, so the same eight numbers come
        // again.
        Assert.Same(held, GameRandom.Use(rt, held.Seed));
        Assert.Equal(sequence, Enumerable.Range(0, 8).Select(_ => held.Range(0, 1000)));
        var other = new GameRandom(held.Seed);
        Assert.Equal(sequence, Enumerable.Range(0, 8).Select(_ => other.Range(0, 1000)));
    }

    [Theory]
    [InlineData(2, 8)]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void A_whole_range_leaves_its_upper_bound_out_and_an_empty_one_gives_its_minimum(int min, int max)
    {
        var random = new GameRandom(3);
        // With a fixed seed, 500 draws cover every value of these small ranges: 2 to 8 must show 2
        // through 7, and 5 to 2 only 5.
        var seen = Enumerable.Range(0, 500).Select(_ => random.Range(min, max)).ToHashSet();
        var expected = max > min ? Enumerable.Range(min, max - min) : new[] { min };
        Assert.Equal(expected, seen.Order());
    }
}
