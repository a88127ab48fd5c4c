using Driftwood.Game.Core;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The volume round a built fire: while the player stands in it the player is near a fire
/// (<see cref="PlayerData.nearFire"/>). Leaving it keeps the flag while the player still stands in another
/// fire's zone or warm area.
/// </summary>
public class CampfireZone : Behaviour
{
    public const string PlayerTag = "Player";
    public float radiationResistance = 10f;
    public bool playerInside;
    private int inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(PlayerTag)) return;
        inside++;
        playerInside = true;
        if (Data is { } pd) pd.nearFire = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.CompareTag(PlayerTag) || inside == 0) return;
        if (--inside > 0) return;
        Leave();
    }

    protected override void OnDisable()
    {
        if (!playerInside) return;
        inside = 0;
        Leave();
    }

    private void Leave()
    {
        playerInside = false;
        if (Data is not { } pd) return;
        bool still = false;
        foreach (var z in Object.Runtime.FindObjectsOfType<CampfireZone>()) still |= z != this && z.playerInside;
        foreach (var w in Object.Runtime.FindObjectsOfType<WarmChanger>()) still |= w.inArea;
        pd.nearFire = still;
    }

    private PlayerData? Data => GameController.InstanceOrNull?.playerData ?? Object.Runtime.Instance<PlayerData>();
}
