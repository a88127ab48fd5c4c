using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// A frame of the survival display at its busiest: every shipped status checked (the icons refresh only once a
/// second in play; here every frame), the five HUD bars fed from the player's values while those values drift,
/// so the numbers change, and four periodic zones counting. Target: 0.1 ms a frame and 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class SurvivalBenchmarks
{
    private GameRuntime rt = null!;
    private StatusController status = null!;
    private SurvivalBars bars = null!;
    private PlayerData data = null!;
    private readonly List<PeriodicAttackZone> zones = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        rt = new GameRuntime();
        using var _ = rt.Enter();
        rt.Services.Set(GameContent.Load(ItemCatalogueBenchmarks.FindContent(), new PlaceholderItemArt()));
        using (rt.BeginBuild())
        {
            data = new SceneObject("GameController").AddComponent<PlayerData>();
            status = SurvivalHud.Build(rt, UiFactory.Canvas("Hud").Object, data);
            for (int i = 0; i < 4; i++)
            {
                var z = new SceneObject("Zone" + i).AddComponent(new PeriodicAttackZone { period = 0.5f + i * 0.1f });
                z.PlayerEntered();
                zones.Add(z);
            }
        }
        rt.Step(1 / 60f);
        bars = rt.Instance<SurvivalBars>()!;
        if (status.iconsObjects.Count == 0 || bars.bars.Count != 5) throw new InvalidOperationException("the survival HUD was not built");
        // warm-up: every number a bar can show made once
        for (int i = 0; i < 400; i++) SurvivalFrame();
    }

    [Benchmark(Description = "survival frame: statuses checked, five bars fed, four zones counted")]
    public int SurvivalFrame()
    {
        using var _ = rt.Enter();
        // the values sweep 0..100 and back, crossing every status window
        float v = MathF.Abs((frame++ % 400) - 200) / 2f;
        data.healthCurrent = data.fulnessCurrent = data.waterCurrent = v;
        data.energyCurrent = data.oxygenCurrent = data.warm2Current = 100 - v;
        status.UpdateIcon();
        bars.Refresh();
        foreach (var z in zones) z.Tick(1 / 60f);
        return bars.bars[0].pcur;
    }
}
