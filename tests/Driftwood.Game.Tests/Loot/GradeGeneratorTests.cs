/*
 * Checks how a chest generator sorts the catalogue into lists by grade and draws chest entries
 * from them. Most tests use a LootScene, which sets the random source before it builds the
 * catalogue and the generator and then steps one frame. Odds are counted exactly by playing each
 * percent roll through a FixedRoll, while the spread of counts and kinds is gathered from many
 * seeded draws. The last test builds a tiny catalogue by hand so that one grade has no kinds.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.WorldLoot;

/// <summary>Chest contents drawn by grade from the shipped catalogue: which lists, how many slots, what odds, what counts.</summary>
public class GradeGeneratorTests
{
    [Fact]
    public void Each_tier_lists_the_catalogue_kinds_of_its_grade_in_ascending_order()
    {
        using var scene = new LootScene();
        var g = GradeGenerator.Instance;
        Assert.Same(scene.Generator, g);
        Assert.Same(scene.Items.itemsDictionary, g.items);

        var all = GameContent.For(scene.Rt).Items.All;
        // The expected lists are worked out from the shipped records, so the test follows the
        // catalogue when kinds are added or regraded.
        List<ItemType> Of(itemsGrade grade) => all.Where(s => s.Grade == grade).Select(s => s.type).OrderBy(t => (int)t).ToList();
        Assert.Equal(Of(itemsGrade.Map), g.mapGradeItems);
        Assert.Equal(Of(itemsGrade.Low), g.lowGradeItems);
        Assert.Equal(Of(itemsGrade.Normal), g.normalGradeItems);
        Assert.Equal(Of(itemsGrade.Rare), g.rareGradeItems);
        // Two empty lists would compare as equal above, so the three drawable grades must also
        // hold something.
        Assert.All(new[] { g.lowGradeItems, g.normalGradeItems, g.rareGradeItems }, Assert.NotEmpty);
        Assert.DoesNotContain(ItemType.None, g.mapGradeItems.Concat(g.lowGradeItems).Concat(g.normalGradeItems).Concat(g.rareGradeItems));
    }

    /// <summary>
    /// Every possible roll, 0 to 99, is played once; a slot of chance K comes up on K + 1 of them
    /// (all of them at 100, none at −1), so each tier's total is its slots × (K + 1).
    /// </summary>
    [Theory]
    [InlineData(itemsGrade.Map, 1 * 51, 1 * 16, 1 * 6)]
    [InlineData(itemsGrade.Low, 2 * 100, 1 * 26, 0)]
    [InlineData(itemsGrade.Normal, 2 * 100, 1 * 76, 1 * 11)]
    [InlineData(itemsGrade.Rare, 2 * 100, 2 * 76, 1 * 51)]
    [InlineData(itemsGrade.None, 0, 0, 0)]
    [InlineData((itemsGrade)9, 0, 0, 0)]
    public void Over_every_roll_each_tier_comes_up_slots_times_chance_plus_one(itemsGrade grade, int low, int normal, int rare)
    {
        var roll = new FixedRoll();
        using var scene = new LootScene(source: roll);
        // Map and None have no key, so a drawn entry of either grade would throw at the increment
        // below.
        var tally = new Dictionary<itemsGrade, int> { [itemsGrade.Low] = 0, [itemsGrade.Normal] = 0, [itemsGrade.Rare] = 0 };

        // The scene holds this same FixedRoll, so changing its field sets the next chest's percent
        // rolls. For a rare chest the one rare slot has chance 50 and must total 51.
        for (roll.roll = 0; roll.roll < 100; roll.roll++)
        {
            var chest = scene.Generator!.GenerateLoot(grade);
            var tiers = chest.Select(e => scene.Stats(e.item).Grade).ToList();
            // low slots are drawn first, then normal, then rare; map-grade kinds never come out
            Assert.Equal(tiers.OrderBy(t => t), tiers);
            foreach (var t in tiers) tally[t]++;
        }

        Assert.Equal(low, tally[itemsGrade.Low]);
        Assert.Equal(normal, tally[itemsGrade.Normal]);
        Assert.Equal(rare, tally[itemsGrade.Rare]);
    }

    [Fact]
    public void Drawn_entries_are_resolved_with_the_upper_count_left_out_and_any_kind_of_the_tier_can_come()
    {
        using var scene = new LootScene(seed: 2024);
        var g = scene.Generator!;
        var counts = new Dictionary<itemsGrade, SortedSet<int>>();
        var kinds = new HashSet<ItemType>();

        for (int i = 0; i < 3000; i++)
        {
            foreach (var e in g.GenerateLoot(itemsGrade.Rare))
            {
                // A resolved entry has equal minimum and maximum and a chance of 0, and the tuples
                // compare both at once.
                Assert.Equal((e.minCount, 0), (e.maxCount, e.chance));
                Assert.Equal(e.item.ToString(), e.name);
                var tier = scene.Stats(e.item).Grade;
                (counts.TryGetValue(tier, out var set) ? set : counts[tier] = new SortedSet<int>()).Add(e.minCount);
                kinds.Add(e.item);
            }
        }

        // Counts of 2 to 7 fit a draw from 2 to 8 with the 8 left out, and a constant 1 fits a
        // draw from 1 to 2.
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, counts[itemsGrade.Low]);
        Assert.Equal(new[] { 1 }, counts[itemsGrade.Normal]);
        Assert.Equal(new[] { 1 }, counts[itemsGrade.Rare]);
        // The set holds each kind once, so equality shows both that every listed kind can come up
        // and that none is listed twice.
        Assert.Equal(g.lowGradeItems.Concat(g.normalGradeItems).Concat(g.rareGradeItems).Order(), kinds.Order());
    }

    [Fact]
    public void A_tier_the_catalogue_has_no_kinds_for_leaves_its_slots_empty_with_a_warning()
    {
        var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        GameRandom.Use(rt, 5);
        GradeGenerator g;
        using (rt.BeginBuild())
        {
            var items = new SceneObject("Items").AddComponent<ItemsSetup>();
            items.others.Add(new ItemStats { type = ItemType.None, itemName = "None", Grade = itemsGrade.None });
            items.others.Add(new ItemStats { type = ItemType.Wood, itemName = "Wood", Grade = itemsGrade.Low });
            items.foods.Add(new FoodStats { type = ItemType.Banana, itemName = "Banana", Grade = itemsGrade.Normal });
            g = new SceneObject("Generator").AddComponent<GradeGenerator>();
        }

        var chest = g.GenerateLoot(itemsGrade.Rare);

        Assert.Empty(g.rareGradeItems);
        // Both low slots of a rare chest come up on every roll, and Wood is the only low kind, so
        // it must appear exactly twice.
        Assert.Equal(2, chest.Count(e => e.item == ItemType.Wood));
        // Banana depends on the roll, so its presence is allowed but not required.
        Assert.DoesNotContain(chest, e => e.item is not (ItemType.Wood or ItemType.Banana));
        Assert.Contains(rt.Log.Recent, e => e.Level == LogLevel.Warning && e.Text.Contains("no kinds of this grade"));
    }
}
