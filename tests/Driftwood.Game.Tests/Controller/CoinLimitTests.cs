using Driftwood.Game.Core;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The coin balance never wraps round: past the largest amount it stays there, and is saved so.</summary>
public class CoinLimitTests
{
    [Fact]
    public void Two_grants_of_the_largest_amount_save_the_largest_balance_not_a_negative_one()
    {
        using var play = new PlayScene();
        play.Gm.GimmeMoney(int.MaxValue);
        play.Gm.GimmeMoney(int.MaxValue);
        Assert.Equal(int.MaxValue, play.Gm.playerData!.scores);

        play.Rt.Instance<GameSaver>()!.SaveAll();
        Assert.Equal(int.MaxValue, play.Rt.Prefs.GetInt(GameSaver.ScoresKey));

        play.Gm.GimmeMoney(-5);
        Assert.Equal(int.MaxValue - 5, play.Gm.playerData.scores);
    }
}
