using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>The player taking a blow, dying, and the end of a game, lost or won.</summary>
public partial class PlayerController
{
    public const string DeathSound = "death";
    public const string HitSound = "hurt";
    public const string GameGuiName = "Game";

    /// <summary>The sound of a blow; the sound list's "hurt" when none is wired.</summary>
    public AudioSource? getHitSound;
    /// <summary>True until the player dies, loses or wins.</summary>
    public bool isActive = true;

    /// <summary>True once <see cref="Death"/> has run: a dead player does not die again.</summary>
    public bool IsDead { get; private set; }

    public void GetHit(float damage)
    {
        if (getHitSound != null) getHitSound.Play();
        else SoundManager.Instance?.PlaySound(HitSound, true);
    }

    /// <summary>The player dies of <paramref name="reason"/> and the game is lost; later calls do nothing.</summary>
    public void Death(string reason)
    {
        if (IsDead) return;
        IsDead = true;
        isActive = false;
        Log.Warning("YOU DIE!");
        SoundManager.Instance?.PlaySound(DeathSound, true);
        Lose(reason);
    }

    public void Lose() => Lose(null);

    private void Lose(string? reason)
    {
        isActive = false;
        Log.Warning("YOU LOSE!");
        EndGame(GameState.Lose);
        Object.Runtime.Instance<GameOverWindow>()?.Show(reason);
    }

    public void Win()
    {
        isActive = false;
        Log.Warning("YOU WIN!");
        EndGame(GameState.Win);
    }

    /// <summary>The world stops for good: only the game-over choices (a new game, the last save) go on from here.</summary>
    private void EndGame(GameState state)
    {
        var gm = GameController.InstanceOrNull;
        gm?.HideJOY();
        var data = playerData ?? gm?.playerData;
        if (data != null) data.gameState = state;
        Time.TimeScale = 0f;
    }

    public void HideGameGUI() => Object.Runtime.FindObject(GameGuiName)?.SetActive(false);
}
