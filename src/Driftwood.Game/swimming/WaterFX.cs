using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Swimming;

/// <summary>
/// Under water costs strength: while the tested point (the player's eye) is below the sea level the
/// player's energy drains, and once it is spent the view flashes red and the hurt sounds about once a
/// second. Under water the footsteps go quiet and the underwater ambience comes up; above it, the reverse.
/// Energy never goes below 0.
/// </summary>
public sealed class WaterFX : Behaviour
{
    /// <summary>Energy spent a second under water.</summary>
    public const float EnergyPerSecond = 10f;
    /// <summary>The world height below which the tested point is under water.</summary>
    public const float SeaLevel = 0f;

    /// <summary>An animator setting that changes nothing; kept for scenes that wire one.</summary>
    public Animator? anim;
    /// <summary>The transform whose height is tested.</summary>
    public Transform? tr;
    public AudioSource? sndWaterFX;
    public AudioSource? sndSteps;
    public AudioSource? sndDamage;
    public PlayerData? pd;
    public RigidBody? rb;
    /// <summary>A one-second cycle: exactly 0 about once a second.</summary>
    public float th;
    /// <summary>The player's breath, when it has one: while it drowns, the spent energy does not flash as well.</summary>
    public Breath? breath;

    protected override void OnCreate()
    {
        pd ??= Object.Runtime.FindObject(GameplayLayer.ControllerName)?.GetComponent<PlayerData>();
        rb ??= Object.Runtime.FindObject(IslandPlayer.PlayerName)?.GetComponent<RigidBody>();
        breath ??= Object.GetComponent<Breath>();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        th += dt;
        if (th > 1f) th = 0f;
        if (tr != null && tr.Position.Y < SeaLevel)
        {
            if (pd != null && rb != null && rb.UseGravity)
            {
                float drain = EnergyPerSecond * dt;
                // spent: nothing was left to drain this frame (the rest of the body may give a little back meanwhile)
                bool spent = pd.energyCurrent <= drain;
                pd.energyCurrent = Math.Max(0f, pd.energyCurrent - drain);
                // drowning hurts on its own, once a second; spent strength adds no second flash to it
                if (spent && th == 0f && breath is not { IsDrowning: true }) Hurt();
            }
            if (sndWaterFX != null && sndWaterFX.Volume == 0f) sndWaterFX.Volume = 1f;
            if (sndSteps != null && sndSteps.Volume == 1f) sndSteps.Volume = 0f;
        }
        else
        {
            if (sndWaterFX != null && sndWaterFX.Volume == 1f) sndWaterFX.Volume = 0f;
            if (sndSteps != null && sndSteps.Volume == 0f) sndSteps.Volume = 1f;
        }
    }

    private void Hurt()
    {
        GameController.InstanceOrNull?.simpleFader?.GetComponent<SimpleFader>()?.StartFade(Color.Red, PlayerController.HurtFlashAlpha, 1f);
        if (sndDamage != null)
        {
            sndDamage.Play();
            PlayedSounds.For(Object.Runtime).Count(PlayerController.HitSound);
            Captions.Heard(Object.Runtime, PlayerController.HitSound);
        }
    }
}
