using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// The warm area round a fire. While the player stands in one, <see cref="PlayerData.nearFire"/> is set and
/// <see cref="PlayerData.warmAreaValue"/> holds the warmth the area draws the player toward; where areas
/// overlap the warmest counts, and leaving one keeps the player warm while still inside another.
/// </summary>
public class WarmChanger : Behaviour
{
    public const string PlayerTag = "Player";

    public float warmValue = 80f;
    public bool inArea;
    public PlayerData? playerData;

    protected override void OnStart()
    {
        playerData ??= GameController.InstanceOrNull?.playerData ?? Object.Runtime.Instance<PlayerData>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(PlayerTag)) PlayerEntered();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.CompareTag(PlayerTag)) PlayerLeft();
    }

    public void PlayerEntered()
    {
        inArea = true;
        Refresh();
    }

    public void PlayerLeft()
    {
        inArea = false;
        Refresh();
    }

    // a fire put out or carried away while the player stands by it warms no more
    protected override void OnDisable()
    {
        if (!inArea) return;
        inArea = false;
        Refresh();
    }

    /// <summary>Sets the player's fire flag and warm target from every warm area the player is in.</summary>
    private void Refresh()
    {
        var data = playerData ?? GameController.InstanceOrNull?.playerData ?? Object.Runtime.Instance<PlayerData>();
        if (data == null) return;
        bool any = false;
        float warmest = float.MinValue;
        foreach (var area in Object.Runtime.FindObjectsOfType<WarmChanger>())
        {
            if (!area.inArea || !area.Enabled) continue;
            any = true;
            warmest = Math.Max(warmest, area.warmValue);
        }
        data.nearFire = any;
        data.warmAreaValue = any ? warmest : 0f;
    }
}
