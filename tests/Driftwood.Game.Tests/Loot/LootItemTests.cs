/*
 * Follows loot containers from creation to removal: entries are resolved to fixed counts, topped
 * up through AddLoot, taken out through TakeItem, and at last the container itself goes.
 * LootScene.Container sets the fields while a build is open, so entries and flags are in place
 * when the container is created. The scene's ControllerStandIn supplies the list of containers in
 * reach and the disappearing effect, and tests step the scene where time or a frame has to pass.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.WorldLoot;

/// <summary>Loot containers: resolving entries, topping them up, emptying them and making them disappear.</summary>
public class LootItemTests
{
    private static LootItem Basket(LootScene scene, params Loot[] entries) =>
        scene.Container<LootItem>("Basket", c => c.loot.AddRange(entries));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(50)]
    [InlineData(99)]
    [InlineData(100)]
    public void A_unit_above_the_minimum_comes_on_exactly_chance_of_the_hundred_rolls(int chance)
    {
        var roll = new FixedRoll();
        using var scene = new LootScene(source: roll);
        int units = 0;
        // With a range of 0 to 1 a container ends up with 0 or 1 unit, so the sum counts the rolls
        // that succeeded.
        for (roll.roll = 0; roll.roll < 100; roll.roll++)
            units += Basket(scene, new Loot(ItemType.Wood, 0, 1, chance)).loot[0].minCount;

        // unlike a chest slot, whose chance K comes up on K + 1 rolls
        Assert.Equal(chance, units);
    }

    /// <summary>
    /// With 1 to 4 at chance 50 every count in the range must turn up. Chance 0 stays at the
    /// minimum, 100 reaches the maximum, and a maximum below the minimum, as in 5 and 2, gives the
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 50, new[] { 1, 2, 3, 4 })]
    [InlineData(3, 3, 80, new[] { 3 })]
    [InlineData(2, 5, 0, new[] { 2 })]
    [InlineData(2, 5, 100, new[] { 5 })]
    [InlineData(5, 2, 100, new[] { 5 })]
    public void A_new_container_resolves_each_entry_to_a_count_in_its_range(int min, int max, int chance, int[] outcomes)
    {
        using var scene = new LootScene(seed: 11);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // The second entry has no room above its minimum, so it must stay at 2 whatever
            // happens to the first.
            var c = Basket(scene, new Loot(ItemType.Berries, min, max, chance), new Loot(ItemType.Stone, 2, 2, 0));
            Assert.True(c.isRandomized);
            Assert.Equal("Loot", c.Tag);
            var e = c.loot[0];
            Assert.Equal((e.minCount, 0), (e.maxCount, e.chance));
            Assert.Equal(2, c.loot[1].minCount);
            seen.Add(e.minCount);
        }
        Assert.Equal(outcomes, seen);
    }

    /// <summary>
    /// With isRandomized set before creation the entry keeps its range and chance instead of being
    /// rolled again, yet the container still gets its tag.
    /// </summary>
    [Fact]
    public void A_container_already_resolved_keeps_its_entries_as_they_are()
    {
        using var scene = new LootScene();
        var c = scene.Container<LootItem>("Restored", c =>
        {
            c.isRandomized = true;
            c.loot.Add(new Loot(ItemType.Wood, 1, 4, 50));
        });

        Assert.Equal("Loot", c.Tag);
        Assert.Equal((1, 4, 50), (c.loot[0].minCount, c.loot[0].maxCount, c.loot[0].chance));
    }

    /// <summary>
    /// The sum is cut at the limiter: 500 + 800 becomes 1000, 500 + 300 stays 800, and 10 + 5
    /// becomes 12. The amount joins the existing entry, so the list stays at two and Stone keeps
    /// its 3.
    /// </summary>
    [Theory]
    [InlineData(500, 800, 1000, 1000)]
    [InlineData(500, 300, 1000, 800)]
    [InlineData(10, 5, 12, 12)]
    [InlineData(1000, 1, 1000, 1000)]
    public void Adding_to_an_entry_of_the_same_kind_is_capped_by_the_limiter(int held, int added, int limiter, int expected)
    {
        using var scene = new LootScene();
        var c = scene.Container<LootItem>("Basket", c =>
        {
            c.lootCountLimiter = limiter;
            c.loot.Add(Loot.Resolved(ItemType.Wood, held));
            c.loot.Add(Loot.Resolved(ItemType.Stone, 3));
        });

        c.AddLoot(Loot.Resolved(ItemType.Wood, added));

        Assert.Equal(2, c.loot.Count);
        Assert.Equal((expected, expected), (c.loot[0].minCount, c.loot[0].maxCount));
        Assert.Equal(3, c.loot[1].minCount);
    }

    [Fact]
    public void A_generator_refilling_an_emptied_basket_makes_it_loot_again_without_touching_its_authored_entry()
    {
        using var scene = new LootScene();
        var authored = new Loot(ItemType.Coconut, 1, 4, 100, "Coconut");
        var c = Basket(scene, Loot.Resolved(ItemType.Stone, 2));
        c.TakeItem(0);
        Assert.Equal("Untagged", c.Tag);

        // The container keeps the very object passed in and later adds to it, which is why a copy
        // is handed over: the authored entry would otherwise lose its range.
        var first = authored.GetCopy();
        c.AddLoot(first);
        c.AddLoot(authored.GetCopy());
        scene.Step();

        Assert.Same(first, Assert.Single(c.loot));
        // At chance 100 each copy resolves to its maximum of 4, and the second joins the first,
        // giving 8.
        Assert.Equal((8, 8, 0), (first.minCount, first.maxCount, first.chance));
        Assert.Equal("", first.name);
        Assert.Equal((ItemType.Coconut, 1, 4, 100, "Coconut"), (authored.item, authored.minCount, authored.maxCount, authored.chance, authored.name));
        Assert.Equal("Loot", c.Tag);
        Assert.Same(c.Object, SceneObject.FindWithTag("Loot"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Taking_the_last_entry_untags_the_container_and_drops_it_from_reach(bool destroyOnEmpty, bool creatureBody)
    {
        using var scene = new LootScene();
        var c = scene.Container<LootItem>("Body", c =>
        {
            c.destroyOnEmpty = destroyOnEmpty;
            c.loot.AddRange(new[] { Loot.Resolved(ItemType.Meat, 2), Loot.Resolved(ItemType.AnimalSkin, 1), Loot.Resolved(ItemType.Bone, 3) });
            // A container that shares its object with a creature body leaves the removal to that
            // body, which is told to disappear instead of the object being destroyed.
            if (creatureBody) c.Object.AddComponent<CreatureStandIn>();
        });
        scene.Host!.lootsInRange.Add(c);

        // Index 1 removes the skin, while 5 and -1 lie outside the list and only log a warning
        // each. Bone is left after the next take, so tag and reach must still hold.
        c.TakeItem(1);
        c.TakeItem(5);
        c.TakeItem(-1);
        Assert.Equal(new[] { ItemType.Meat, ItemType.Bone }, c.loot.Select(e => e.item));
        Assert.Equal(2, scene.Lines(LogLevel.Warning).Count(l => l.StartsWith("TakeItem")));
        c.TakeItem(0);
        scene.Step();
        Assert.Equal("Loot", c.Tag);
        Assert.Contains(c, scene.Host.lootsInRange);

        c.TakeItem(0);
        // Tag and reach are checked before the next step, so both must change within the TakeItem
        // call itself.
        Assert.Equal("Untagged", c.Tag);
        Assert.Null(SceneObject.FindWithTag("Loot"));
        Assert.Empty(scene.Host.lootsInRange);
        scene.Step();

        // With a creature the object stays alive in both cases, and Disappear is called once only
        // when destroyOnEmpty is set.
        bool destroyedAtOnce = destroyOnEmpty && !creatureBody;
        Assert.Equal(!destroyedAtOnce, c.Object.IsAlive);
        if (creatureBody) Assert.Equal(destroyOnEmpty ? 1 : 0, c.GetComponent<CreatureStandIn>()!.disappeared);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disappearing_container_shows_its_effect_and_goes_after_one_and_a_half_seconds_of_play(bool withHost)
    {
        using var scene = new LootScene(withHost: withHost);
        var c = scene.Container<LootItem>("Crate", c => c.loot.Add(Loot.Resolved(ItemType.Wood, 1)), new Vector3(3, 0, -4));
        scene.Step();

        // The second call must not start another effect, so exactly one is expected with a host.
        // Without a host there is none, but the container still goes.
        c.SelfDistruction();
        c.SelfDistruction();

        var effects = scene.Rt.Roots.Where(o => o.Name == "DeathParticle").ToList();
        Assert.Equal(withHost ? 1 : 0, effects.Count);
        if (withHost) Assert.Equal(new Vector3(3, 0, -4), effects[0].Transform.Position);

        scene.Step(29); // 1.45 s
        Assert.True(c.Object.IsAlive);
        Time.TimeScale = 0;
        // These sixty steps would add 3 seconds if paused time counted. Once the scale is back at
        // 1, two more steps bring play time to 1.55 s, just past the limit.
        scene.Step(60); // paused play does not count
        Assert.True(c.Object.IsAlive);
        Time.TimeScale = 1;
        scene.Step(2);
        Assert.False(c.Object.IsAlive);
    }
}
