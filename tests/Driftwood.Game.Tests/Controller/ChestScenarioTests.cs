/*
 * Plays whole visits to a chest: walking up, opening, moving stacks between the box and the
 * backpack, and closing. Opening fills the box from the chest's loot, and closing writes what is
 * left back to the chest, which vanishes if that is nothing. Most checks therefore compare the
 * loot copied before opening with the backpack, box and chest afterwards. A second class follows a
 * creature's body, which leaves the player's reach as soon as it is emptied and sinks before it
 * goes.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Scenes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The player walks up to a chest on the island, opens it, moves stacks and closes it.</summary>
public class ChestScenarioTests
{
    private const string Landing = "Chest on the landing beach";

    private static Chest ChestNamed(PlayScene play, string name) =>
        play.Rt.FindObjectsOfType<Chest>().Single(c => c.Name == name);

    private static void WalkUpTo(PlayScene play, Chest chest)
    {
        // the landing chest is the one nearest the start, so the script's face-nearest walks up to it
        Assert.True(IslandAutomation.FaceNearest(play.Rt, play.Player.Object, LootItem.LootTag, out var target));
        Assert.Same(chest.Object, target);
        play.Step(2);
    }

    /// <summary>
    /// Copies the loot into value tuples, so later changes to the chest leave the result as it was.
    /// A kind can occur in more than one entry, which is why callers group or use Distinct.
    /// </summary>
    private static List<(ItemType kind, int count)> Contents(Chest chest) =>
        chest.loot.Select(l => (l.item, l.minCount)).ToList();

    [Fact]
    public void Taking_everything_from_a_chest_fills_the_backpack_and_the_emptied_chest_vanishes_after_its_dust()
    {
        using var play = new PlayScene();
        var chest = ChestNamed(play, Landing);
        var contents = Contents(chest);
        Assert.NotEmpty(contents);
        var before = contents.Select(c => c.kind).Distinct().ToDictionary(k => k, play.Count);

        // At 6 m the chest is out of reach, so there is no target and the context key opens
        // nothing.
        play.StandAt(chest.Transform.Position + new Vector3(0, 1.2f, 6f));
        play.Step(2);
        Assert.Null(play.LootButton.Target);
        play.Press(Key.E);
        Assert.False(play.Windows.BoxOpen);

        WalkUpTo(play, chest);
        Assert.Same(chest, play.LootButton.Target);
        Assert.True(play.LootButton.button!.Object.ActiveSelf);
        play.Press(Key.E);

        Assert.True(play.Windows.BoxOpen);
        // The box merges entries of one kind, so the expected counts are summed first: entries of
        // 3 and 2 of a kind must show as one count of 5.
        Assert.Equal(contents.GroupBy(c => c.kind).Select(g => (g.Key, g.Sum(c => c.count))).OrderBy(c => c.Key),
            play.Box.itemsDictionary.Select(e => (e.Key, e.Value.count)).OrderBy(c => c.Key));
        Assert.Equal(play.Backpack.currentSize, play.Mirror.currentSize);
        Assert.False(play.Mirror.HaveItem(ItemType.Fists));

        // Taps go on until the kind has left the box, so the test does not depend on how much one
        // tap moves.
        foreach (var kind in contents.Select(c => c.kind).Distinct())
            while (play.Box.HaveItem(kind)) play.Tap("BoxCell_" + EnumNames<ItemType>.NameOf(kind));
        foreach (var (kind, count) in contents.GroupBy(c => c.kind).Select(g => (g.Key, g.Sum(c => c.count))))
            Assert.Equal(before[kind] + count, play.Count(kind));

        play.Tap(InventoryUi.BoxCloseName);
        Assert.False(play.Windows.BoxOpen);
        Assert.Empty(play.Box.itemsDictionary);
        Assert.Empty(play.Mirror.itemsDictionary);
        Assert.True(chest.IsDisappearing);
        Assert.Single(play.Rt.FindObjectsOfType<ParticleEmitter>(), e => e.Object.Name.StartsWith("DustPuff"));

        var lines = play.Journal.VisibleLines();
        // The journal shows one line for each kind taken, but no more than three at once: five
        // kinds give three lines, two kinds give two.
        Assert.Equal(Math.Min(3, contents.Select(c => c.kind).Distinct().Count()), lines.Count);
        Assert.All(lines, l => Assert.Matches(@"^.+ \+\d+$", l));

        // The two waits bracket the vanishing time: still alive 1.4 s after closing, gone by 1.6
        // s.
        play.Run(1.4f);
        Assert.True(chest.Object.IsAlive);
        play.Run(0.2f);
        Assert.False(chest.Object.IsAlive);
        Assert.Null(play.LootButton.Target);
    }

    [Fact]
    public void What_the_player_puts_back_stays_in_the_chest_for_the_next_opening()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Wood, 30, hidden: true);
        var chest = ChestNamed(play, Landing);
        var contents = Contents(chest);
        WalkUpTo(play, chest);

        play.Tap(GameplayLayer.LootButtonName);
        Assert.True(play.Windows.BoxOpen);
        // the wood is the newest kind, far down the backpack's list: scroll to its row as a player would
        UiSystem.Of(play.Rt).Layout();
        // The scroll range comes from the layout, so the Layout call has to run first.
        var scroll = play.Mirror.itemContainer!.GetComponentInParent<ScrollView>()!;
        // Integer division turns the cell's index into its row: with 5 columns, index 13 would be
        // in row 2, counted from 0.
        int row = play.Rt.FindObject("BoxBackpackCell_Wood")!.Transform.SiblingIndex / InventoryUi.BoxColumns;
        // Position 1 is the top of the list and 0 the bottom. The row's distance from the top is
        // taken as a share of the scroll range: row 0 gives 1, and a row halfway down the range
        // gives 0.5.
        scroll.VerticalNormalizedPosition = 1 - row * (InventoryUi.CellSize + InventoryUi.CellSpacing) / scroll.ScrollRange.Y;
        play.Tap("BoxBackpackCell_Wood");
        Assert.Equal(0, play.Count(ItemType.Wood));
        play.Press(Key.E); // the context key closes the box again

        Assert.False(play.Windows.BoxOpen);
        Assert.False(chest.IsDisappearing);
        // Closing leaves one entry per kind in the chest, so the first contents and the 30 wood
        // are summed by kind before comparing.
        var expected = contents.Append((ItemType.Wood, 30)).GroupBy(c => c.Item1).Select(g => (g.Key, g.Sum(c => c.Item2))).OrderBy(c => c.Key);
        Assert.Equal(expected, chest.loot.Select(l => (l.item, l.minCount)).OrderBy(c => c.Item1));

        play.Press(Key.E);
        Assert.True(play.Windows.BoxOpen);
        Assert.Equal(30, play.Box.GetItemCount(ItemType.Wood));
    }

    [Fact]
    public void A_full_backpack_takes_no_new_kind_from_the_chest()
    {
        using var play = new PlayScene();
        var chest = ChestNamed(play, Landing);
        // A fixed stack replaces the random draw, so the test knows the kind and count it offers.
        chest.loot = new List<Loot> { Loot.Resolved(ItemType.Meat, 3) };
        // Lowering the limit to the current size fills the backpack without adding items.
        play.Backpack.maxSize = play.Backpack.currentSize;
        WalkUpTo(play, chest);
        play.Press(Key.E);

        play.Tap("BoxCell_Meat");

        // The refused stack stays whole in the box, and canloot turns false to record the refusal.
        Assert.Equal(3, play.Box.GetItemCount(ItemType.Meat));
        Assert.Equal(0, play.Count(ItemType.Meat));
        Assert.False(play.Gm.canloot);
    }

    [Fact]
    public void Closing_a_chest_that_was_opened_empty_makes_it_vanish()
    {
        using var play = new PlayScene();
        var chest = ChestNamed(play, Landing);
        play.Gm.Loot2backpack(chest);
        // The box is emptied in place of the player, with an amount meant to exceed any stack. The
        // chest's own loot is only checked after the close below, which writes the empty box back.
        foreach (var kind in chest.loot.Select(l => l.item).Distinct().ToArray()) play.Box.RemoveItem(kind, 10_000);
        play.Gm.poot2backpack();

        Assert.Empty(chest.loot);
        Assert.True(chest.IsDisappearing);
    }
}

/// <summary>A creature's body as a loot container: emptied, it sinks away instead of vanishing at once.</summary>
public class CreatureBodyTests
{
    [Fact]
    public void An_emptied_body_sinks_into_the_ground_and_goes_and_leaves_the_player_s_reach()
    {
        using var play = new PlayScene();
        LootItem body;
        BotController bot;
        using (play.Rt.BeginBuild())
        {
            var obj = new SceneObject("Boar");
            obj.Transform.Position = new Vector3(5, 2, 5);
            bot = obj.AddComponent<BotController>();
            body = obj.AddComponent(new LootItem { destroyOnEmpty = true });
            body.loot.Add(Loot.Resolved(ItemType.Meat, 2));
        }
        // Passing the volume to ProcessLoot puts the body in the player's range without walking
        // anyone up to it.
        var volume = body.Object.AddComponent(new BoxCollider { IsTrigger = true });
        play.Gm.ProcessLoot(volume, true);

        // This takes the only stack, so with destroyOnEmpty set the body starts to sink. Range and
        // tag are cleared at once, before the body is gone, so it can no longer be looted.
        body.TakeItem(0);
        Assert.Empty(play.Gm.lootsInRange);
        Assert.Equal("Untagged", body.Object.Tag);
        play.Run(1f);
        Assert.True(body.Object.IsAlive);
        // The body started at height 2, so it has sunk between 0.5 and 1.1 m in the first second;
        // it must be gone by 2.2 s.
        Assert.InRange(body.Transform.Position.Y, 0.9f, 1.5f);
        play.Run(1.2f);
        Assert.False(body.Object.IsAlive);
    }
}
