using BenchmarkDotNet.Attributes;
using Driftwood.Game;
using Driftwood.Game.Core;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// The world clock and the weather of the real island for one frame, at their worst: the clock recomputes
/// everything it drives (hours, the day counter, the sun, ambient light, fog and sky) every frame instead of
/// ten times a second, while it rains and the weather timer and the random rain switch run.
/// Target: at most 0.1 ms and no byte allocated a frame.
/// </summary>
[MemoryDiagnoser]
public class DayNightBenchmarks
{
    private GameRuntime rt = null!;
    private BenchIsland island = null!;
    private DayNightSurvival clock = null!;
    private Rain rain = null!;
    private RandomRain toggle = null!;
    private WeatherController weather = null!;

    [GlobalSetup]
    public void Setup()
    {
        island = new BenchIsland(11);
        rt = island.Rt;
        using var entered = rt.Enter();
        for (int i = 0; i < 3; i++) rt.Step(1 / 60f);
        clock = rt.Instance<DayNightSurvival>() ?? throw new InvalidOperationException("no clock on the island");
        rain = rt.Instance<Rain>() ?? throw new InvalidOperationException("no rain on the island");
        toggle = rain.Object.GetComponent<RandomRain>()!;
        weather = rain.prain!.Object.GetComponent<WeatherController>()!;
        rain.on = true;
        rain.timer = float.MaxValue;
        toggle.timer = float.MaxValue;
        weather.timer = float.MaxValue;
        for (int i = 0; i < 240; i++) ClockAndWeather();
    }

    [Benchmark(Description = "clock and weather, one frame")]
    public void ClockAndWeather()
    {
        using var entered = rt.Enter();
        const float dt = 1 / 60f;
        clock.Tick(dt);
        clock.UpdateTime();
        rain.Step(dt);
        toggle.Step(dt);
        weather.Step(dt);
    }

    [GlobalCleanup]
    public void End()
    {
        island.Dispose();
    }
}
