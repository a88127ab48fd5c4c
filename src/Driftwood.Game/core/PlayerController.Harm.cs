using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>The player struck by something of the world (a creature's bite, a harmful zone, water in the lungs).</summary>
public partial class PlayerController
{
    /// <summary>How red the view goes at the start of a hurt; the red fades out in that many seconds.</summary>
    public const float HurtFlashAlpha = 0.45f;

    /// <summary>
    /// A blow of <paramref name="damage"/>: health falls by it less what the worn clothes resist, the hurt sounds,
    /// the view flashes red, and at no health left the player dies of <paramref name="reason"/>. Returns the
    /// health lost.
    /// </summary>
    public float TakeDamage(float damage, string reason)
    {
        if (IsDead || !float.IsFinite(damage) || damage <= 0) return 0f;
        var gm = GameController.InstanceOrNull;
        var data = playerData ?? gm?.playerData;
        var clothes = gm?.clothController;
        float resistance = clothes?.GetFullResistance() ?? 0f;
        float lost = damage * (1f - resistance);
        // the clothes take their share of the blow and wear for it
        clothes?.Hit();
        GetHit(lost);
        gm?.simpleFader?.GetComponent<SimpleFader>()?.StartFade(Color.Red, HurtFlashAlpha, 1f);
        if (data == null) return 0f;
        data.healthCurrent = Math.Clamp(data.healthCurrent - lost, 0f, data.healthMax);
        if (data.healthCurrent <= 0)
        {
            data.lastHitReason = reason;
            // the survival needs may be switched off: the blow itself ends the game
            Death(reason);
        }
        return lost;
    }
}
