using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>Whether the world runs: creatures act only in <see cref="Play"/>.</summary>
public enum GameState
{
    Play = 0,
    Pause = 1,
    Win = 2,
    Lose = 3,
    Tutorial = 4,
}

public enum GameMode
{
    Missions = 1,
    Survival = 2,
}

/// <summary>
/// The player's running state that the game flow reads and writes: the game state and the coin
/// balance. Survival values, levels and skill points join it with the player's own subsystem.
/// </summary>
public class PlayerData : Behaviour
{
    public GameState gameState = GameState.Play;
    /// <summary>The coin balance.</summary>
    public int scores;

    /// <summary>Adds coins; the balance stops at the largest (and smallest) value an int holds instead of wrapping round.</summary>
    public void AddScores(int amount) => scores = (int)Math.Clamp((long)scores + amount, int.MinValue, int.MaxValue);
}
