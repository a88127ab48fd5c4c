using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The one random source of a running game. Every draw the game makes (loot counts, chest contents,
/// and whatever later subsystems roll) comes from here, so a run started with a seed is repeatable
/// and a test can fix what a chest holds. It lives in the runtime's services, shared by every scene.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed) : this(new Random(seed), seed) { }

    /// <summary>Draws from <paramref name="source"/> (tests hand in a source that plays set numbers).</summary>
    internal GameRandom(Random source, int seed)
    {
        Seed = seed;
        random = source;
    }

    /// <summary>The seed of the current sequence; logged once so an odd run can be played again.</summary>
    public int Seed { get; private set; }

    /// <summary>The runtime's source, made on first use from a fresh seed when none was set.</summary>
    public static GameRandom For(GameRuntime runtime) => runtime.Services.GetOrAdd(runtime, static runtime =>
    {
        // the command line's --seed makes a run repeat exactly
        var r = new GameRandom(runtime.Services.Get<LaunchInfo>()?.Seed ?? Random.Shared.Next());
        runtime.Log.Info("Random seed " + r.Seed);
        return r;
    });

    /// <summary>The source of the runtime stepping on this thread.</summary>
    public static GameRandom Current => For(GameRuntime.Current);

    /// <summary>Starts the runtime's sequence again from <paramref name="seed"/> (the command line's --seed, tests).</summary>
    public static GameRandom Use(GameRuntime runtime, int seed)
    {
        var r = runtime.Services.Get<GameRandom>();
        if (r == null)
        {
            r = new GameRandom(seed);
            runtime.Services.Set(r);
        }
        else r.Reseed(seed);
        return r;
    }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> up to (not including) <paramref name="max"/>.</summary>
    public float Range(float min, float max) => max <= min ? min : min + (float)random.NextDouble() * (max - min);

    /// <summary>A number from 0 up to (not including) 1.</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>One of <paramref name="items"/>, uniformly; the list must not be empty.</summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
