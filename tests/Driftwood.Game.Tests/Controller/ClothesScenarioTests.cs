/*
 * Follows armour from the backpack to the moment it breaks: two pieces are put on by tapping,
 * three more are loaded directly, and all are worn down so that one tiger bite breaks the piece it
 * hits. The test then compares the health lost with the resistance before the bite, and checks
 * that the broken piece is gone from the worn set, the slot, the backpack and the armour figure.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Tests.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>Dressing on the real island, driven like a player, and a tiger's bites through the clothes.</summary>
public class ClothesScenarioTests
{
    [Fact]
    public void Dressed_from_the_backpack_the_player_takes_less_from_a_tiger_and_the_clothes_wear_until_one_breaks()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        var cc = gm.clothController!;
        // With needs switched off, hunger and the like cannot change health, so the loss measured
        // below is the bite's alone.
        play.Player.Object.GetComponent<Driftwood.Game.Survival.SurvivalNeeds>()!.Enabled = false;
        foreach (var kind in new[] { ItemType.YHat, ItemType.MBoots }) gm.LootTheItem(kind, 1, hidden: false);

        // Tab, then a tap on each piece's cell puts it on: the slots show them and the armour reads 13 %
        play.Press(Key.Tab);
        play.Tap("BackpackCell_YHat");
        play.Tap("BackpackCell_MBoots");
        Assert.Equal((ItemType.YHat, ItemType.MBoots), (gm.Head!.Type, gm.Steps!.Type));
        Assert.Equal((0, 0), (play.Count(ItemType.YHat), play.Count(ItemType.MBoots)));
        Assert.True(gm.Head.DurabilityBar!.Object.ActiveInHierarchy);
        Assert.Equal(1f, gm.Head.DurabilityBar.FillAmount);
        var armour = play.Rt.FindObjectsOfType<UiText>().Single(t => t.Name == EquipmentPanel.ArmorName);
        Assert.Same(cc.armorStats, armour);
        Assert.Equal("13%", armour.Text);
        Assert.True(armour.Object.ActiveInHierarchy);

        // the rest of a leather suit, worn out nearly to the end, so the first bite breaks whatever it lands on
        play.Press(Key.Tab);
        foreach (var kind in new[] { ItemType.YBody, ItemType.YLags, ItemType.YHands }) gm.LoadWear(kind);
        foreach (var piece in cc.weared.Values) piece.Durability = 0.04f;
        // Read before the bite, because the piece that breaks still softens the hit that breaks
        // it.
        float resistance = cc.GetFullResistance();
        Assert.Equal(0.24f, resistance, 4);

        var pd = gm.playerData!;
        var tiger = CreatureScenarioTests.Place(play, "tiger", 1.5f);
        // The tiger stands still in reach and attacks at full chance, so the wait for a bite stays
        // short.
        tiger.MoveSpeed = 0;
        tiger.ChanceToAttack = 100;
        tiger.AttackTime = 1f;
        float health = pd.healthCurrent;
        // Waiting ends on the first frame with less health, so only one bite is counted.
        play.RunUntil(() => pd.healthCurrent < health, 5f, () => $"state {tiger.State}, distance {tiger.CurrentDistance}");
        play.Step();

        // A bite of 10 at resistance 0.24 would take 7.6.
        Assert.Equal(health - tiger.Damage * (1 - resistance), pd.healthCurrent, 3);
        Assert.Equal(4, cc.weared.Count);
        // Which piece the bite lands on is not fixed, so it is found as the one kind no longer
        // worn; Single also fails if two broke.
        var broken = new[] { ItemType.YHat, ItemType.YBody, ItemType.YLags, ItemType.YHands, ItemType.MBoots }
            .Single(k => !cc.weared.Values.Any(p => p.Stats.type == k));
        var stats = (ClothesStats)play.Items.GetStats(broken);
        Assert.Contains(play.Journal.VisibleLines(), l => l.Contains(stats.itemName + " is broken"));
        Assert.Equal(stats.DurabilityMax, cc.clothes[broken].Durability);
        // The figure is rounded down, and the 0.001 makes up for float error: 22.9999 still reads
        // 23, not 22.
        Assert.Equal(((int)MathF.Floor((resistance - stats.damageResistance) * 100 + 0.001f)) + "%", armour.Text);
        Assert.Equal(0, play.Count(broken));
        Assert.Equal(ItemType.Fists, cc.SlotImage(stats.slot)!.Type);
    }
}
