/*
 * Strikes creatures in a full PlayScene and reads the outcome from health, durability, game events
 * and the health bar. The tests that swing a weapon put it in hand first, then place a creature
 * with Target and call Blow, which fires whatever weapon is current. The bar test calls GetHit
 * directly instead, because it needs an exact amount of damage.
 */
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Survival;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using static Driftwood.Game.Tests.World.CreatureScenarioTests;

namespace Driftwood.Game.Tests.Combat;

/// <summary>Melee blows on creatures on the real island: creatures first, dead bodies passed over, the creature damage and the struck bar.</summary>
public class CreatureMeleeTests
{
    /// <summary>A creature standing still in reach straight ahead, with the view on it.</summary>
    private static BotController Target(PlayScene play, string kind, int health = 100)
    {
        var bot = Place(play, kind, 1.8f);
        // Both speeds go to zero so that the creature cannot walk out of the melee volume before
        // the blow.
        bot.MoveSpeed = 0;
        bot.runSpeed = 0;
        bot.HealthMax = health;
        bot.HealthCurrent = health;
        Aim(play, bot);
        // The trigger needs a few steps to take the creature in. Checking it here makes a bad
        // setup fail at once instead of looking like a missed blow.
        play.Step(3);
        Assert.Contains(bot.Object, Wc(play).trigger!.objects);
        return bot;
    }

    /// <summary>One whole action of the weapon in hand.</summary>
    private static void Blow(PlayScene play)
    {
        var wc = Wc(play);
        wc.Fire();
        play.RunUntil(() => wc.currentWeapon!.canFire, 3f);
    }

    [Fact]
    public void A_blow_with_a_creature_and_a_resource_in_reach_strikes_only_the_creature()
    {
        using var play = new PlayScene();
        InHand(play, ItemType.Axe);
        var lamb = Target(play, "lamb");
        // The tree stands at 1.2, closer than the 1.8 given for the lamb, so being nearer must not
        // win it the blow.
        var tree = MeleeTests.PlaceResource(play, health: 50f, distance: 1.2f);
        play.Step(2);
        Assert.Contains(tree.Object, Wc(play).trigger!.objects);

        Blow(play);

        Assert.True(lamb.HealthCurrent < 100f);
        Assert.Equal(50f, tree.treeHealth);
    }

    [Fact]
    public void A_dead_body_in_reach_is_passed_over_and_the_blow_falls_on_what_stands_behind_it()
    {
        using var play = new PlayScene();
        var axe = InHand(play, ItemType.Axe);
        // With a health of 1 the first blow kills, which leaves a body for the second.
        var lamb = Target(play, "lamb", health: 1);
        Blow(play);
        play.Step(2);
        Assert.False(lamb.isAlive);
        var tree = MeleeTests.PlaceResource(play, health: 50f, distance: 1.2f);
        // the body is in reach again, as a body left lying in front of the player would be
        Wc(play).trigger!.AddItem(lamb.Object);
        play.Step(2);
        // Read after the killing blow, so the last assertion measures the wear of the second blow
        // alone.
        float durability = axe.durability;

        Blow(play);

        Assert.True(tree.treeHealth < 50f, "the tree behind the body took the blow");
        Assert.Equal(0f, lamb.HealthCurrent);
        Assert.Equal(1, GameEvents.For(play.Rt).Count(GameEventKind.Killed, "lamb"));
        Assert.True(axe.durability < durability);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_blow_on_a_creature_takes_three_quarters_to_all_of_the_creature_damage_doubled_when_enchanted(bool enchanted)
    {
        using var play = new PlayScene();
        var knife = InHand(play, ItemType.Knife);
        knife.baseDamage = 2f;
        knife.damageCoefA = 2f;
        // The product is stored by hand because both factors were just changed: 2 × 2 = 4, so a
        // plain blow takes 3 to 4 and an enchanted one 6 to 8.
        knife._damage = knife.baseDamage * knife.damageCoefA;
        knife.isEnchanted = enchanted;
        var pig = Target(play, "pig");
        float most = enchanted ? 8f : 4f;

        // Damage varies within the range, so several blows are sampled. Four take at most 32 of
        // the pig's 100 health, so no loss is cut short by death.
        for (int i = 0; i < 4; i++)
        {
            float before = pig.HealthCurrent;
            Blow(play);
            Assert.InRange(before - pig.HealthCurrent, 0.75f * most - 1e-3f, most + 1e-3f);
        }
    }

    [Theory]
    [InlineData(3f)]   // a blow that leaves exactly nothing
    [InlineData(5f)]   // and one that would go below
    public void The_struck_bar_shows_an_empty_creature_at_nothing_and_hides_when_it_dies(float blow)
    {
        using var play = new PlayScene();
        var bar = play.Rt.Instance<HealthBarResources>()!;
        var cat = Target(play, "cat", health: 3);

        Assert.True(cat.GetHit(blow));
        // The bar is read before any step, since one step later the cat is dead and the bar
        // hidden.
        Assert.True(bar.bar!.ActiveSelf);
        Assert.Equal(0f, bar.ind!.FillAmount);
        Assert.Equal(Platform.Color.Red, bar.ind.Color);
        play.Step();
        Assert.False(cat.isAlive);
        Assert.False(bar.bar.ActiveSelf);
    }
}
