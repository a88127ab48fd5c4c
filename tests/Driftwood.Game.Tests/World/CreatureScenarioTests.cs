/*
 * Plays hunting and being hunted through the whole game scene, where weapon, skills, coins, loot
 * window, clothes and screen fader all take part. The scenario tests place a creature in front of
 * the player, hold fire or wait, and compare the state with readings taken beforehand. The bite
 * tests borrow the same placing helper, but pin the creature down and make its attacks certain, so
 * that the health lost can be worked out exactly. Most waits run until a condition holds, with a
 * time limit.
 */
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.World;

/// <summary>Hunting on the real island, driven like a player: a chicken killed with the knife and looted, a tiger that comes and bites.</summary>
public class CreatureScenarioTests
{
    internal static WeaponController Wc(PlayScene play) => play.Rt.Instance<WeaponController>()!;

    /// <summary>
    /// Adds the item only when the player carries none, so a repeated call does not pile up copies.
    /// The step after equipping lets the weapon controller take it in hand before its current
    /// weapon is read.
    /// </summary>
    internal static Weapon InHand(PlayScene play, ItemType kind)
    {
        if (play.Count(kind) == 0) play.Gm.LootTheItem(kind, 1, hidden: true);
        play.Gm.Equip(kind);
        play.Step();
        return Wc(play).currentWeapon!;
    }

    internal static BotController Place(PlayScene play, string kind, float metres)
    {
        var bot = CreatureSetup.PlaceInFront(play.Rt, kind, metres);
        Assert.NotNull(bot);
        return bot!;
    }

    /// <summary>Turns the view onto the creature's middle, the way the player aims.</summary>
    internal static void Aim(PlayScene play, BotController bot)
    {
        // Yaw 0 looks along −Z and positive pitch looks down. A target straight along −X gives a
        // yaw of 90, and one as far below the eye as it is ahead gives a pitch of 45.
        var eye = Camera.MainOf(play.Rt)!.Transform;
        var box = bot.Object.GetComponent<BoxCollider>()!;
        var look = box.Bounds.Center - eye.Position;
        float yaw = MathF.Atan2(-look.X, -look.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length()) * MathUtil.Rad2Deg;
        play.Player.Object.GetComponent<FirstPersonController>()!.SetLook(yaw, pitch);
    }

    [Fact]
    public void A_chicken_struck_with_the_knife_dies_once_and_its_body_opens_like_a_chest_with_its_meat()
    {
        using var play = new PlayScene();
        var knife = InHand(play, ItemType.Knife);
        var chicken = Place(play, "chicken", 1.7f);
        // a chicken that stands still (the scenario is the blows, not the chase)
        chicken.MoveSpeed = 0;
        // Both speeds must be zero: a struck chicken flees, and a fleeing creature takes its
        // running speed from MoveSpeed, so clearing this one alone would let it run off.
        chicken.runSpeed = 0;
        // Steps, coins and durability are read before the first blow, because the checks below are
        // on the difference one kill makes.
        int huntingSteps = play.Rt.Instance<SkillController>()!.GetSkill(Core.Skills.Hunting)!.steps;
        int coins = play.Gm.playerData!.scores;
        float durability = knife.durability;
        var wc = Wc(play);

        wc.SetFire(true);
        int frames = play.RunUntil(() => !chicken.isAlive, 10f, () => $"health {chicken.HealthCurrent}, in reach {wc.trigger!.objects.Count}");
        wc.SetFire(false);
        // Letting go of fire does not end a swing already begun, so the test waits until the
        // weapon is ready again before it reads the results.
        play.RunUntil(() => wc.currentWeapon!.canFire, 3f);

        Assert.True(chicken.HealthCurrent <= 0);
        Assert.Equal(BotState.Death, chicken.State);
        Assert.True(knife.durability < durability, "the knife wore on the blows that struck");
        Assert.Equal(huntingSteps + 1, play.Rt.Instance<SkillController>()!.GetSkill(Core.Skills.Hunting)!.steps);
        Assert.Equal(coins + 2, play.Gm.playerData!.scores);
        Assert.Equal(1, GameEvents.For(play.Rt).Count(GameEventKind.Killed, "chicken"));
        // the body stays to be looted, no longer a target for the blows
        Assert.NotNull(chicken.Body);
        Assert.Equal(LootItem.LootTag, chicken.Object.Tag);
        // Durability drops only on blows that strike, so two more seconds of swinging at the same
        // spot must leave it unchanged if the body is no longer a target.
        float worn = knife.durability;
        wc.SetFire(true);
        play.Run(2f);
        wc.SetFire(false);
        play.RunUntil(() => wc.currentWeapon!.canFire, 3f);
        Assert.Equal(worn, knife.durability);

        int meat = play.Count(ItemType.Meat);
        play.Step(3);
        Assert.Same(chicken.Body, play.LootButton.Target);
        play.Press(Key.E);
        play.Step();
        Assert.True(play.Windows.BoxOpen, "E opened the body");
        // the window names what is being looted, not a chest
        Assert.Contains("Chicken", play.Rt.FindObject("BoxTitle")!.GetComponent<UiText>()!.Text);
        // The kinds are copied to an array first, since the taps below empty the box while the
        // loop runs. Distinct is enough because the inner loop taps a kind's cell until none of it
        // is left.
        var kinds = chicken.Body!.loot.Select(l => l.item).Distinct().ToArray();
        foreach (var kind in kinds)
            while (play.Box.HaveItem(kind)) play.Tap("BoxCell_" + EnumNames<ItemType>.NameOf(kind));
        play.Tap(Driftwood.Game.Inventory.InventoryUi.BoxCloseName);
        play.Step(2);
        Assert.True(play.Count(ItemType.Meat) > meat, "the meat came into the backpack");
        Assert.True(chicken.IsDisappearing, "the emptied body sinks away");
        play.RunUntil(() => !chicken.Object.IsAlive, 5f);
    }

    [Fact]
    public void A_tiger_that_sees_the_player_comes_at_it_and_hurts_it_with_a_red_flash()
    {
        using var play = new PlayScene();
        var tiger = Place(play, "tiger", 20f);
        var data = play.Gm.playerData!;
        float health = data.healthCurrent;
        var fader = play.Gm.simpleFader!.GetComponent<Driftwood.Game.Presentation.SimpleFader>()!;
        bool flashed = false;

        // Waiting in two stages tells a tiger that never arrives from one that arrives and does
        // not bite, and the message gives its distance and state.
        play.RunUntil(() => tiger.CurrentDistance < tiger.DistanceToAttack, 20f, () => $"distance {tiger.CurrentDistance}, state {tiger.State}");
        play.RunUntil(() =>
        {
            // Sampled before health is compared, so the frame that ends the wait is looked at too.
            // Strong red, hardly any green and some opacity are needed together, so a faint or
            // differently coloured fade does not count.
            flashed |= fader.color.R > 0.9f && fader.color.G < 0.1f && fader.color.A > 0.2f;
            return data.healthCurrent < health;
        }, 15f, () => $"distance {tiger.CurrentDistance}, state {tiger.State}, health {data.healthCurrent}");

        Assert.Equal(BotAggressiveness.Aggressive, tiger.BehaviourType);
        // The wait ends on the first frame with less health, so the loss is one whole bite.
        Assert.Equal(health - tiger.Damage, data.healthCurrent, 3);
        // One more frame is allowed for the flash to show, in case the bite landed after the fader
        // had its turn.
        play.Step();
        Assert.True(flashed || fader.color.R > 0.9f, "the view flashed red");
        Assert.True(Driftwood.Game.Presentation.PlayedSounds.For(play.Rt).Of("CryTiger") > 0, "the tiger's cry sounded");
    }
}

/// <summary>A creature's bite on the player on the real island, through what the player wears.</summary>
public class CreatureBiteTests
{
    [Theory]
    // worn damage resistances → share of the bite that hurts
    [InlineData(new float[0], 1f)]
    [InlineData(new[] { 0.3f }, 0.7f)]
    [InlineData(new[] { 0.7f, 0.6f }, 0f)]   // more armour than a whole bite still never heals
    [InlineData(new[] { -0.5f }, 1f)]        // nor does a broken record make a bite worse
    public void A_bite_costs_its_damage_less_the_worn_resistance_held_to_nothing_and_all(float[] resistances, float share)
    {
        using var play = new PlayScene();
        var clothes = play.Gm.clothController!;
        // Two pieces are worn at once only if they take different slots, hence a slot and an item
        // type for each. Their resistances add up: 0.7 and 0.6 make 1.3, which would leave −0.3 of
        // a bite and is held to 0, while −0.5 would leave 1.5 and is held to 1.
        var slots = new[] { Slot.body, Slot.head };
        for (int i = 0; i < resistances.Length; i++)
            clothes.WearCloth(new ClothesStats { type = i == 0 ? ItemType.MHat : ItemType.YHat, slot = slots[i], damageResistance = resistances[i], DurabilityMax = 10 });
        // the needs would heal a fed player a little meanwhile
        play.Player.Object.GetComponent<Driftwood.Game.Survival.SurvivalNeeds>()!.Enabled = false;
        var data = play.Gm.playerData!;
        // Starting at half of a hundred leaves room for a change either way, so a bite that healed
        // would show as well.
        data.healthCurrent = 50f;
        var tiger = CreatureScenarioTests.Place(play, "tiger", 1.5f);
        tiger.MoveSpeed = 0;
        // A chance of 100 takes luck out of the count. With one attack a second, 3.1 s holds three
        // bites, the last tenth giving the third time to land.
        tiger.ChanceToAttack = 100;
        tiger.AttackTime = 1f;

        play.Run(3.1f);

        // With a resistance of 0.3, for example, three bites cost 3 × 0.7 = 2.1 times the tiger's
        // damage.
        Assert.Equal(50f - 3 * tiger.Damage * share, data.healthCurrent, 3);
        Assert.True(play.Rt.Instance<PlayerController>()!.IsDead == false);
    }

    [Fact]
    public void Bites_that_take_the_last_health_end_the_game_even_with_the_survival_needs_off()
    {
        using var play = new PlayScene();
        // With the needs switched off they cannot be what ends the game, so the bite itself has to
        // bring about the death.
        play.Player.Object.GetComponent<Driftwood.Game.Survival.SurvivalNeeds>()!.Enabled = false;
        play.Gm.playerData!.healthCurrent = 5f;
        var tiger = CreatureScenarioTests.Place(play, "tiger", 1.5f);
        tiger.MoveSpeed = 0;
        tiger.ChanceToAttack = 100;
        tiger.AttackTime = 0.5f;

        play.RunUntil(() => play.Rt.Instance<PlayerController>()!.IsDead, 5f);

        // Exactly zero is expected, so a bite larger than the health left must not push it below
        // nothing. The creature's kind is kept as the reason for the loss.
        Assert.Equal(0f, play.Gm.playerData!.healthCurrent);
        Assert.Equal("tiger", play.Gm.playerData.lastHitReason);
        Assert.Equal(GameState.Lose, play.Gm.playerData.gameState);
    }
}
