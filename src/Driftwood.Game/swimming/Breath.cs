using Driftwood.Game.Core;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.Swimming;

/// <summary>
/// The player's breath: oxygen falls at the player's under-water rate while the eye is under the surface
/// and comes back at the over-water rate above it. With none left under water the player drowns: a blow
/// of 10 health a second, each with the red flash and the hurt sound, until the player comes up or dies.
/// </summary>
public sealed class Breath : Behaviour
{
    public const float DrownDamagePerSecond = 10f;
    public const string ReasonDrowning = "drowning";

    public PlayerData? pd;
    public PlayerController? pc;
    public UnderwaterCamera? underwater;
    /// <summary>Whether running out of breath hurts; the survival-needs setting switches it with the rest.</summary>
    public bool hurts = true;

    private float untilNextBlow;

    /// <summary>The player is under water with no breath left.</summary>
    public bool IsDrowning { get; private set; }

    protected override void OnCreate()
    {
        hurts = SurvivalNeeds.SwitchedOn(Object.Runtime);
        pc ??= Object.GetComponent<PlayerController>();
        pd ??= pc?.playerData ?? Object.Runtime.Instance<PlayerData>();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (pd == null || dt <= 0 || !pd.useOxygen || pd.gameState != GameState.Play) return;
        bool under = underwater is { isUnder: true };
        float rate = under ? pd.oxygenUnderRegenPerSecond : pd.oxygenOverRegenPerSecond;
        pd.oxygenCurrent = Math.Clamp(pd.oxygenCurrent + rate * dt, 0f, pd.oxygenMax);

        IsDrowning = under && pd.oxygenCurrent <= 0f;
        if (!IsDrowning || !hurts)
        {
            // the first blow of a new drowning comes the moment the breath runs out
            untilNextBlow = 0f;
            return;
        }
        untilNextBlow -= dt;
        if (untilNextBlow > 0f) return;
        untilNextBlow += 1f;
        pc ??= Object.Runtime.Instance<PlayerController>();
        if (pc != null) pc.TakeDamage(DrownDamagePerSecond, ReasonDrowning);
        else Log.Error("Breath: the player is drowning but there is no PlayerController to hurt");
    }
}
