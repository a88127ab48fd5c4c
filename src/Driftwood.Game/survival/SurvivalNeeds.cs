using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// The player's body through play: satiety and water run down, energy comes back, warmth follows the day,
/// the weather and the fires, an empty stomach, a dry throat or a frozen body cost health, a fed and watered
/// one slowly heals, and at no health left the player dies. Sits on the player's object. The
/// "survivalNeeds" setting switches all of it off (<see cref="SwitchedOn"/>).
/// </summary>
public sealed class SurvivalNeeds : Behaviour
{
    /// <summary>Health lost a second while satiety or water is empty.</summary>
    public const float StarvingLossPerSecond = 1f;
    /// <summary>Health regained a second while satiety and water are both above half.</summary>
    public const float HealthRegenPerSecond = 0.1f;
    /// <summary>Warmth the body keeps by day, and what night and rain pull it down to.</summary>
    public const float ComfortableWarmth = 50f;
    public const float NightWarmth = 20f;
    /// <summary>Below this the player is cold (the status shows it); at 0 the cold costs health.</summary>
    public const float ColdBelow = 25f;
    public const float FreezingLossPerSecond = 0.5f;
    /// <summary>Warmth a campfire gives the player standing by it.</summary>
    public const float FireWarmth = 75f;
    /// <summary>Warmth gained or lost a second in a warm area: a fire warms a frozen player in about a minute.</summary>
    public const float WarmAreaPerSecond = 1f;
    /// <summary>Below this light fraction of the clock it is night (the creatures' spawning reads it the same way).</summary>
    public const float NightBelowLight = 0.3f;
    /// <summary>Energy a second of running costs (instead of coming back), and what it takes to run again once spent.</summary>
    public const float RunEnergyPerSecond = 6f, RunAgainAbove = 15f;

    public const string ReasonHunger = "hunger";
    public const string ReasonThirst = "thirst";
    public const string ReasonCold = "cold";

    public PlayerData? pd;
    public PlayerController? pc;
    public DayNightSurvival? daynight;
    public FirstPersonController? fps;
    /// <summary>Whether the needs run; read from the settings when the scene starts.</summary>
    public bool on = true;

    /// <summary>
    /// Whether it rains where the player is; the weather sets this reader. Until it does, it is dry.
    /// </summary>
    public Func<bool>? isRaining;
    /// <summary>Whether it is night; by default the clock's light fraction decides (<see cref="NightAt"/>).</summary>
    public Func<bool>? isNight;

    // the warm areas the player stands in, by their warmth; entered and left, never touched per frame
    private readonly List<float> warmAreas = new(4);
    private Inventory.ClothController? clothes;

    /// <summary>Whether the player's settings let hunger, thirst, cold and death run (on when there are none).</summary>
    public static bool SwitchedOn(GameRuntime rt) => rt.Services.Get<GameSettings>()?.SurvivalNeeds ?? true;

    protected override void OnCreate()
    {
        on = SwitchedOn(Object.Runtime);
        pc ??= Object.GetComponent<PlayerController>();
        pd ??= pc?.playerData ?? Object.Runtime.Instance<PlayerData>();
        daynight ??= Object.Runtime.Instance<DayNightSurvival>();
        // a body that has never been saved starts comfortable, not frozen; a load later sets the saved warmth
        if (pd != null && pd.warm2Current == 0) pd.warm2Current = ComfortableWarmth;
    }

    /// <summary>A warm area (a campfire's circle, a heated hut) takes the player in: warmth moves toward its value.</summary>
    public void EnterWarmArea(float warmValue) => warmAreas.Add(warmValue);

    /// <summary>The player left a warm area; when it was the last one, warmth follows the day again.</summary>
    public void LeaveWarmArea(float warmValue) => warmAreas.Remove(warmValue);

    public bool InWarmArea => warmAreas.Count > 0 || pd is { nearFire: true };

    protected override void OnUpdate()
    {
        if (!on || pd == null || pd.gameState != GameState.Play) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;

        var (target, rate) = WarmthGoal();
        // what the player wears keeps some warmth in, whatever the weather or the fire give
        clothes ??= Object.Runtime.Instance<Inventory.ClothController>();
        if (clothes != null) target = MathF.Min(target + clothes.warmFromClothes, pd.warm2Max);
        fps ??= Object.GetComponent<FirstPersonController>() ?? Object.Runtime.Instance<FirstPersonController>();
        string? dying = Step(pd, dt, target, rate, running: fps is { IsRunning: true });
        // out of breath: no running until some energy has come back
        if (fps != null) fps.CanRun = pd.energyCurrent > (fps.CanRun ? 0f : RunAgainAbove);
        if (pd.healthCurrent <= 0)
        {
            pd.lastHitReason = dying ?? pd.lastHitReason;
            pc ??= Object.Runtime.Instance<PlayerController>();
            if (pc != null) pc.Death(pd.lastHitReason);
            else Log.Error("SurvivalNeeds: the player has no health left but there is no PlayerController to die");
        }
    }

    /// <summary>Where warmth is heading now and how fast.</summary>
    private (float target, float perSecond) WarmthGoal()
    {
        if (InWarmArea)
        {
            // a warm area the player stands in names its own warmth; a fire flag without one is a plain fire
            float warmest = pd!.nearFire ? (pd.warmAreaValue > 0 ? pd.warmAreaValue : FireWarmth) : float.MinValue;
            foreach (var v in warmAreas) warmest = MathF.Max(warmest, v);
            return (warmest, WarmAreaPerSecond);
        }
        bool cold = (isNight?.Invoke() ?? NightAt(daynight)) || (isRaining?.Invoke() ?? Rain.IsRainingIn(Object.Runtime));
        return (cold ? NightWarmth : ComfortableWarmth, pd!.warm2Regen);
    }

    /// <summary>Night by the clock (its dark part, as the clock itself tells day from night). No clock: day.</summary>
    public static bool NightAt(DayNightSurvival? clock) => clock != null && clock.CurrentDayTime == DayTime.Night;

    /// <summary>
    /// One stretch of <paramref name="dt"/> seconds of play on the player's values; warmth moves toward
    /// <paramref name="warmthTarget"/> at <paramref name="warmthPerSecond"/>. Returns what is costing health
    /// (hunger, thirst, cold), or null when nothing does.
    /// </summary>
    public static string? Step(PlayerData pd, float dt, float warmthTarget, float warmthPerSecond, bool running = false)
    {
        // the rates are signed: satiety and water fall by adding them
        pd.fulnessCurrent = Math.Clamp(pd.fulnessCurrent + pd.fulnessRegenPerSecond * dt, 0, pd.fulnessMax);
        pd.waterCurrent = Math.Clamp(pd.waterCurrent + pd.waterRegenPerSecond * dt, 0, pd.waterMax);

        // energy comes back up to the ceiling it has now, never past it; above it (a load) it is left alone
        // running spends it instead
        float ceiling = MathF.Min(pd.maxEnergyCurrent, pd.energyMax);
        if (running) pd.energyCurrent -= RunEnergyPerSecond * dt;
        else if (pd.energyCurrent < ceiling) pd.energyCurrent = MathF.Min(ceiling, pd.energyCurrent + pd.energyRegenPerSecond * dt);
        pd.energyCurrent = Math.Clamp(pd.energyCurrent, 0, pd.energyMax);

        pd.warm2Current = Math.Clamp(MoveToward(pd.warm2Current, warmthTarget, warmthPerSecond * dt), 0, pd.warm2Max);

        string? dying = null;
        float health = pd.healthCurrent;
        if (pd.fulnessCurrent <= 0 || pd.waterCurrent <= 0)
        {
            health -= StarvingLossPerSecond * dt;
            dying = pd.fulnessCurrent <= 0 ? ReasonHunger : ReasonThirst;
        }
        else if (pd.fulnessCurrent > pd.fulnessMax * 0.5f && pd.waterCurrent > pd.waterMax * 0.5f)
            health += HealthRegenPerSecond * dt;
        if (pd.warm2Current <= 0)
        {
            health -= FreezingLossPerSecond * dt;
            dying ??= ReasonCold;
        }
        pd.healthCurrent = Math.Clamp(health, 0, pd.healthMax);
        return dying;
    }

    /// <summary>A food's amounts on the player's values, each kept between 0 and its maximum.</summary>
    public static void Feed(PlayerData pd, FoodStats food)
    {
        pd.healthCurrent = Math.Clamp(pd.healthCurrent + food.healingAmount, 0, pd.healthMax);
        pd.energyCurrent = Math.Clamp(pd.energyCurrent + food.energyAmount, 0, pd.energyMax);
        pd.fulnessCurrent = Math.Clamp(pd.fulnessCurrent + food.fulnessAmount, 0, pd.fulnessMax);
        pd.oxygenCurrent = Math.Clamp(pd.oxygenCurrent + food.oxygenAmount, 0, pd.oxygenMax);
        pd.waterCurrent = Math.Clamp(pd.waterCurrent + food.waterAmount, 0, pd.waterMax);
        pd.warm2Current = Math.Clamp(pd.warm2Current + food.warmAmount, 0, pd.warm2Max);
    }

    private static float MoveToward(float from, float to, float by) =>
        from < to ? MathF.Min(to, from + by) : MathF.Max(to, from - by);
}
