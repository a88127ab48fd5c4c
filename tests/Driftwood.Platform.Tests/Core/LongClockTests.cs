namespace Driftwood.Platform.Tests.Core;

/// <summary>Hours of play at a fixed frame time keep the clock on the wall clock's seconds.</summary>
public class LongClockTests
{
    [Fact]
    public void Two_hundred_minutes_of_sixtieth_frames_read_twelve_thousand_seconds()
    {
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        const int frames = 720_000;
        for (int i = 0; i < frames; i++) rt.Step(0.016667f);

        double expected = frames * (double)0.016667f; // 12000.24 s: 0.016667 as a float is a hair long
        Assert.InRange(rt.TimeState.TimeExact, expected - 0.01, expected + 0.01);
        Assert.InRange(rt.TimeState.UnscaledTimeExact, expected - 0.01, expected + 0.01);
        Assert.InRange(rt.TimeState.FixedTimeExact, expected - 0.03, expected + 0.01);
        // what game code reads is the same total, rounded once to a float
        Assert.InRange(Time.TimeSinceStart, (float)expected - 0.01f, (float)expected + 0.01f);
    }
}
