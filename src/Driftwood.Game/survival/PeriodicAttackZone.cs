using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// A volume that counts out periods of <see cref="period"/> seconds while the player stands in it, the first
/// after half a period. It carries a <see cref="damage"/> for whatever reacts to a period's end.
/// </summary>
public class PeriodicAttackZone : Behaviour
{
    public const string PlayerTag = "Player";

    public float damage = 2f;
    public float period = 0.5f;
    /// <summary>Seconds to the end of the running period; −1 once the player has left.</summary>
    public float attackTime;

    /// <summary>Periods ended since the zone was made.</summary>
    public int PeriodsEnded { get; private set; }
    public event Action<PeriodicAttackZone>? PeriodEnded;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(PlayerTag)) PlayerEntered();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.CompareTag(PlayerTag)) PlayerLeft();
    }

    public void PlayerEntered() => attackTime = period * 0.5f;
    public void PlayerLeft() => attackTime = -1f;

    protected override void OnUpdate() => Tick(Time.DeltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        if (attackTime <= 0) return;
        attackTime -= dt;
        // a frame that lands exactly on the end of a period starts the next one too; waiting for "below 0"
        // would leave the countdown at 0, where it never runs again
        if (attackTime <= 0)
        {
            attackTime = period;
            PeriodsEnded++;
            PeriodEnded?.Invoke(this);
        }
    }
}
