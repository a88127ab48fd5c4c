/*
 * Moves a body in and out of a volume in a ButtonYard and checks that the volume's claim on the
 * shared context button is given up whenever it should be. One test removes the tap handler while
 * the player is inside, the other switches the whole object off and on. Steps after each change
 * let the volume notice it before the checks.
 */
using Driftwood.Game.Combat;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Combat;

/// <summary>A context volume's claim on the shared button in the ways a scene can change under the player.</summary>
public class ButtonTriggerVolumeTests
{
    [Fact]
    public void A_volume_whose_handlers_go_while_the_player_is_inside_still_lets_the_button_go_when_he_leaves()
    {
        using var yard = new ButtonYard();
        var (v, _) = yard.Volume("V", 0, withHandler: false);
        int exits = 0;
        // Kept in a variable because Remove needs the same delegate; a second lambda with the same
        // body would not match.
        Action tap = () => { };
        v.tapEvent.Add(tap);
        v.exitTriggerEvent.Add(() => exits++);
        var player = yard.Body("player", 20);
        yard.Step(3);

        yard.MoveTo(player, 0);
        Assert.True(yard.Shown);
        v.tapEvent.Remove(tap); // the bed was taken down, say
        yard.MoveTo(player, 20);

        Assert.False(v.playerInTrigger);
        // Leaving must undo everything entering did, even with no handler left: the stored action,
        // the claim and the button all go, and the exit event still fires exactly once.
        Assert.Null(v.onTapAction);
        Assert.False(yard.Shown);
        Assert.Equal(0, yard.Context.ClaimCount);
        Assert.Equal(1, exits);
    }

    [Fact]
    public void A_volume_switched_off_and_on_with_the_player_standing_in_it_offers_the_button_again()
    {
        using var yard = new ButtonYard();
        var (v, taps) = yard.Volume("V", 0);
        var player = yard.Body("player", 0);
        yard.Step(3);
        Assert.True(yard.Shown);

        v.Object.SetActive(false);
        yard.Step(3);
        Assert.False(yard.Shown);
        // The player never walked out, so switching off has to clear the count itself. If it
        // stayed at 1, switching on would make it 2, and one exit could not bring it back to 0.
        Assert.Equal(0, v.inTriggers);

        v.Object.SetActive(true);
        yard.Step(3);
        Assert.True(v.playerInTrigger);
        Assert.Equal(1, v.inTriggers);
        Assert.True(yard.Shown);
        yard.PressContextKey();
        Assert.Equal(1, taps());

        yard.MoveTo(player, 20);
        Assert.False(yard.Shown);
        Assert.Equal(0, v.inTriggers);
    }
}
