/*
 * Exercises looting, consuming, crafting, wearing, eating and placing through GameController, with
 * the real backpack, quick-access panel and journal behind it. A new PlayScene already holds the
 * starting gifts with the axe in hand, and the expected counts build on that. A loot reports
 * through the canloot flag whether it fitted, and crafting depends on that answer before it takes
 * any ingredient. Tests that need a full backpack lower maxSize to the cells in use, as filling it
 * would take many loots.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>Every change of what the player owns, made through the controller on the real panels.</summary>
public class ItemOperationTests
{
    /// <summary>
    /// Capacity of a loot: a kind already held is never refused; a new kind needs room for all of it,
    /// else nothing comes in, the flag drops and the journal says so even for a silent loot.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 500, true)]    // held kind into a full backpack: accepted, over capacity
    [InlineData(false, 0, 1, false)]    // new kind, no free cell
    [InlineData(false, 1, 100, true)]   // new kind filling exactly one free cell (stack 100)
    [InlineData(false, 1, 101, false)]  // new kind one unit over the room: refused whole
    [InlineData(false, 2, 150, true)]
    public void A_loot_fits_or_is_refused_whole(bool holdWoodFirst, int freeCells, int count, bool accepted)
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        // The kind is made known before the room is measured, so its cell is already part of
        // currentSize.
        if (holdWoodFirst) gm.LootTheItem(ItemType.Wood, 5, hidden: true);
        int before = play.Count(ItemType.Wood);
        // Leaves exactly freeCells empty. With one free cell 100 Wood fits and 101 is refused;
        // with none, a held kind still goes from 5 to 505.
        play.Backpack.maxSize = play.Backpack.currentSize + freeCells;

        gm.LootTheItem(ItemType.Wood, count, hidden: true);

        Assert.Equal(accepted, gm.canloot);
        Assert.Equal(accepted ? before + count : before, play.Count(ItemType.Wood));
        Assert.Equal(accepted ? Array.Empty<string>() : new[] { "My inventory is full" }, play.Journal.VisibleLines());
        Assert.Equal(accepted ? 0 : 1, play.LogCount("Inventory is full"));
    }

    [Fact]
    public void A_loot_of_nothing_changes_nothing()
    {
        using var play = new PlayScene();
        // The flag is set to false by hand so that a loot of zero or less can be seen to leave it
        // alone; an accepted loot would raise it.
        play.Gm.canloot = false;
        play.Gm.LootTheItem(ItemType.Wood, 0, hidden: false);
        play.Gm.LootTheItem(ItemType.Wood, -3, hidden: false);
        Assert.False(play.Backpack.HaveItem(ItemType.Wood));
        Assert.False(play.Gm.canloot);
        Assert.Empty(play.Journal.VisibleLines());
    }

    [Fact]
    public void A_loot_shows_its_line_and_keeps_the_quick_access_copy_equal_to_the_backpack()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        gm.LootTheItem(ItemType.Banana, 2, hidden: false);
        // The panel gets its entry while the count is 2. The next loot must raise it along with
        // the backpack, to 5 in both.
        play.Hot.AddItem(play.Backpack.itemsDictionary[ItemType.Banana]);

        gm.LootTheItem(ItemType.Banana, 3, hidden: false);
        // The overload that takes a number loots one piece and shows its line.
        gm.LootTheItem((int)ItemType.Rope);

        Assert.Equal(5, play.Count(ItemType.Banana));
        Assert.Equal(5, play.Hot.GetItemCount(ItemType.Banana));
        Assert.Equal(1, play.Count(ItemType.Rope));
        Assert.Equal(new[] { "Banana +2", "Banana +3", "Rope +1" }, play.Journal.VisibleLines());
        Assert.Equal(play.Items.GetItemSprite(ItemType.Banana), play.Journal.Object.GetComponentsInChildren<LootJournalItem>()[0].imag!.Sprite);
    }

    [Theory]
    [InlineData(1, ItemType.Axe, ItemType.Fists)]    // the last axe in hand: the hand is empty
    [InlineData(2, ItemType.Axe, ItemType.Axe)]      // one axe left: still held
    [InlineData(1, ItemType.Knife, ItemType.Knife)]  // the last axe, but the knife is in hand
    public void Consuming_the_last_tool_in_hand_leaves_the_fists(int axes, ItemType inHand, ItemType handAfter)
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        // The start already gives one axe, so just the difference is added.
        if (axes > 1) gm.LootTheItem(ItemType.Axe, axes - 1, hidden: true);
        gm.Equip(inHand);

        Assert.True(gm.ConsumeItem(ItemType.Axe));

        Assert.Equal(handAfter, gm.currentWeaponType);
        Assert.Equal(axes - 1, play.Count(ItemType.Axe));
        // When the last axe goes, its place in the quick-access panel goes with it.
        Assert.Equal(axes > 1, play.Hot.HaveItem(ItemType.Axe));
    }

    [Fact]
    public void Consuming_a_kind_not_held_says_no_and_changes_nothing()
    {
        using var play = new PlayScene();
        int cells = play.Backpack.currentSize;
        Assert.False(play.Gm.ConsumeItem(ItemType.Meat));
        // The overload that takes a number must be just as harmless for a kind not held.
        play.Gm.ConsumeItem((int)ItemType.Meat);
        Assert.Equal(cells, play.Backpack.currentSize);
        Assert.Equal(ItemType.Axe, play.Gm.currentWeaponType);
    }

    [Fact]
    public void Crafting_gives_the_result_then_takes_the_ingredients_and_costs_nothing_when_the_result_does_not_fit()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        gm.LootTheItem(ItemType.Wood, 10, hidden: true);
        gm.LootTheItem(ItemType.Rope, 2, hidden: true);
        var recipe = new CraftingRecipe
        {
            recList = RecipeList.Buildings,
            result = ItemType.Campfire,
            resultCount = 2,
            ingredients = new[] { new CraftingIngredient(ItemType.Wood, 4), new CraftingIngredient(ItemType.Rope, 2) },
        };

        gm.CraftItem(recipe);
        // Two campfires come in, Wood drops from 10 to 6 and Rope from 2 to 0.
        Assert.Equal((2, 6, 0), (play.Count(ItemType.Campfire), play.Count(ItemType.Wood), play.Count(ItemType.Rope)));
        // A kind used up leaves the backpack altogether instead of staying on with a count of
        // zero.
        Assert.False(play.Backpack.HaveItem(ItemType.Rope));

        var torch = new CraftingRecipe { result = ItemType.Meat, ingredients = new[] { new CraftingIngredient(ItemType.Wood, 3) } };
        // No cell is free and Meat is a new kind, so the result is refused. Because the result
        // goes in before the ingredients come out, the refusal costs nothing and the 6 Wood stay.
        play.Backpack.maxSize = play.Backpack.currentSize;
        gm.CraftItem(torch);
        Assert.False(gm.canloot);
        Assert.Equal(6, play.Count(ItemType.Wood));
        Assert.Equal(0, play.Count(ItemType.Meat));
    }

    /// <summary>A bigger bag takes a smaller one's place (the old one leaves the backpack); a smaller one over a bigger does nothing.</summary>
    [Theory]
    [InlineData(ItemType.SmallBag, ItemType.BigBag, ItemType.BigBag, 0, 0)]
    [InlineData(ItemType.BigBag, ItemType.SmallBag, ItemType.BigBag, 1, 0)]
    [InlineData(ItemType.Bag, ItemType.Bag, ItemType.Bag, 1, 0)]
    public void Wearing_a_bag_over_a_bag(ItemType first, ItemType second, ItemType worn, int secondLeft, int firstLeft)
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        gm.LootTheItem(first, 1, hidden: true);
        gm.LootTheItem(second, 1, hidden: true);
        // The slot and its icon are built by hand and given to the controller, so that the picture
        // can be checked along with what is worn.
        var bagImage = new SceneObject("BagSlot").AddComponent(new ArmoryItemSprite { slot = Slot.bag, image = new SceneObject("BagIcon").AddComponent<UiImage>() });
        gm.Bag = bagImage;

        gm.Wear(first);
        // Going from small to big, the small bag is lost and both counts end at 0. Going from big
        // to small, the second call does nothing, so the small bag stays in the backpack.
        gm.Wear(second);

        Assert.Equal(worn, gm.clothController!.weared[Slot.bag].Stats.type);
        Assert.Equal(worn, bagImage.Type);
        Assert.Equal(play.Items.GetItemSprite(worn), bagImage.image!.Sprite);
        // With the same kind twice there is one shared count, so the two columns cannot be checked
        // separately.
        if (first != second)
        {
            Assert.Equal(secondLeft, play.Count(second));
            Assert.Equal(firstLeft, play.Count(first));
        }
    }

    [Fact]
    public void Eating_takes_one_food_with_its_sound_and_wearing_or_eating_the_wrong_kind_does_nothing()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        gm.LootTheItem(ItemType.Banana, 2, hidden: true);
        gm.LootTheItem(ItemType.Wood, 2, hidden: true);

        gm.Eat(ItemType.Banana);
        // Wood is neither food nor clothing, and a banana cannot be worn, so these three calls
        // must leave the counts and the clothes alone.
        gm.Eat(ItemType.Wood);
        gm.Wear(ItemType.Wood);
        gm.Wear(ItemType.Banana);

        Assert.Equal(1, play.Count(ItemType.Banana));
        Assert.Equal(2, play.Count(ItemType.Wood));
        Assert.True(gm.soundEat!.IsPlaying);
        Assert.Empty(gm.clothController!.weared);
    }

    [Fact]
    public void Putting_on_a_saved_piece_takes_nothing_from_the_backpack_and_an_occupied_slot_stays()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        gm.LootTheItem(ItemType.YHat, 1, hidden: true);
        // MHat was never in the backpack: LoadWear puts a piece on without asking for it there, as
        // restoring a save needs.
        gm.LoadWear(ItemType.MHat);
        // The head is taken, so the hat stays in the backpack. This differs from bags, where a
        // bigger one replaces a smaller.
        gm.Wear(ItemType.YHat);

        Assert.Equal(ItemType.MHat, gm.clothController!.weared[Slot.head].Stats.type);
        Assert.Equal(1, play.Count(ItemType.YHat));
    }

    [Fact]
    public void Using_a_placeable_kind_parks_its_object_for_the_placement_tool()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        // No campfire was looted, so UseItem does not itself require one to be held.
        gm.UseItem((int)ItemType.Campfire);

        var creator = gm.creator!;
        Assert.NotNull(creator.obj);
        Assert.Equal(ItemType.Campfire, creator.objtype);
        // The object waits at the fixed parking place until the placement tool moves it.
        Assert.Equal(GameController.ParkedPosition, creator.obj!.Transform.Position);
        Assert.Equal(1, play.LogCount("CREATE OBJECT"));
        Assert.Equal(0, play.Count(ItemType.Campfire)); // nothing is used up until the placement is confirmed
    }

    [Fact]
    public void Loot_volumes_in_reach_are_kept_once_each()
    {
        using var play = new PlayScene();
        var a = new SceneObject("A").AddComponent(new BoxCollider { IsTrigger = true });
        var b = new SceneObject("B").AddComponent(new BoxCollider { IsTrigger = true });
        var gm = play.Gm;
        gm.ProcessLoot(a, true);
        // Reporting a volume that is already listed must not add it again.
        gm.ProcessLoot(a, true);
        gm.ProcessLoot(b, true);
        gm.ProcessLoot(a, false);
        // By now the volume has left the list; removing it again must not fail or disturb the
        // other one.
        gm.ProcessLoot(a, false);
        Assert.Equal(new Collider[] { b }, gm.lootsInRange);
    }
}
