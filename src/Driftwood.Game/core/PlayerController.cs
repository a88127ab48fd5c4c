using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The player: its scene object is the player's body. For now it carries the player data link and the
/// legacy money value that the exit to the menu writes back; movement and survival arrive with the
/// player's own subsystem.
/// </summary>
public partial class PlayerController : Behaviour
{
    public const string MoneyKey = "money";

    public PlayerData? playerData;
    /// <summary>A money value kept apart from the coin balance (<see cref="PlayerData.scores"/>).</summary>
    public int money;
    /// <summary>The footstep loop: it runs while the player walks.</summary>
    public AudioSource? footsteps;

    private System.Numerics.Vector3 last;

    protected override void OnCreate()
    {
        money = PrefsStore.GetInt(MoneyKey, money);
        last = Transform.Position;
    }

    protected override void OnUpdate()
    {
        var now = Transform.Position;
        var moved = now - last;
        last = now;
        if (footsteps == null || Time.DeltaTime <= 0) return;
        // only walking over the ground counts, not a fall or a jump
        bool walking = moved.X * moved.X + moved.Z * moved.Z > 0.25f * Time.DeltaTime * Time.DeltaTime;
        if (walking && !footsteps.IsPlaying) { if (footsteps.IsPaused) footsteps.Resume(); else footsteps.Play(); }
        else if (!walking && footsteps.IsPlaying) footsteps.Pause();
    }
}
