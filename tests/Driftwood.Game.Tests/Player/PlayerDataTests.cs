/*
 * Checks that PlayerData finds float values by exact, case-sensitive name, giving null for an int
 * or unknown field, and turns rates per second into amounts per fixed step.
 */
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Player;

public class PlayerDataTests
{
    [Theory]
    [InlineData("healthCurrent", 37f)]
    [InlineData("fulnessMax", 100f)]
    [InlineData("warm2Regen", 0.06f)]
    [InlineData("Score", null)]        // an int, not a float value
    [InlineData("healthcurrent", null)] // names are exact
    [InlineData("noSuchField", null)]
    public void The_status_checks_read_the_players_float_values_by_their_exact_names(string field, float? expected)
    {
        using var host = new TestHost();
        var data = new SceneObject("Player").AddComponent<PlayerData>();
        data.healthCurrent = 37f;
        Assert.Equal(expected, data.ReadFloat(field));
    }

    [Fact]
    public void A_per_step_amount_is_the_rate_times_the_fixed_step_and_follows_a_rate_set_before_first_use()
    {
        using var host = new TestHost();
        var data = new SceneObject("Player").AddComponent<PlayerData>();
        // Set before fulnessRegenModifier is first read, so the amount must come from -0.5 and not
        // from the default. The energy rate is left alone and shows its default of 2 per second.
        data.fulnessRegenPerSecond = -0.5f;
        Assert.Equal(-0.5f * Time.FixedDeltaTime, data.fulnessRegenModifier, 6);
        Assert.Equal(2f * Time.FixedDeltaTime, data.energyRegenModifier, 6);
    }
}
