using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>
/// The player: its scene object is the player's body. For now it carries the player data link and the
/// legacy money value that the exit to the menu writes back; movement and survival arrive with the
/// player's own subsystem.
/// </summary>
public class PlayerController : Behaviour
{
    public const string MoneyKey = "money";

    public PlayerData? playerData;
    /// <summary>A money value kept apart from the coin balance (<see cref="PlayerData.scores"/>).</summary>
    public int money;

    protected override void OnCreate() => money = PrefsStore.GetInt(MoneyKey, money);
}
