/*
 * Checks that resource spots lose and regain their models, pay out, and keep their state in the
 * preference store. Each test builds its own PlayScene and usually takes a spot (ResourceObject)
 * with the model grown on it (ResourceController), then strikes the model through ChangeHealth and
 * reads the effects from the backpack, the skills, the coins, the store and the state dump. Spots
 * outlive their models: a felled spot stays in the scene with a null Model until ResetResources
 * grows a new one. Tests that need special values build a bare component inside BeginBuild, after
 * the scene has started, and read it once that scope has closed.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Survival;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;
using Driftwood.Game.Inventory;
using Skill = Driftwood.Game.Core.Skills;

namespace Driftwood.Game.Tests.World;

/// <summary>Gathering on the real island: its spots, felling through the blow's entry point, the store and the world reset.</summary>
public class GatheringTests
{
    /// <summary>
    /// Spots without a model are skipped, so a second call after a felling returns a different,
    /// still standing spot. It throws when no spot with the tag has a model.
    /// </summary>
    private static ResourceObject FirstSpot(PlayScene play, string spotTag) =>
        play.Rt.FindAllWithTag(spotTag).Select(o => o.GetComponent<ResourceObject>()!).First(s => s.Model != null);

    /// <summary>
    /// Asking HaveItem first makes a kind the panel doesn't hold count as 0, so before and after
    /// counts can be subtracted without a special case.
    /// </summary>
    private static int Count(InventoryPanel panel, ItemType kind) => panel.HaveItem(kind) ? panel.GetItemCount(kind) : 0;

    private static int Steps(PlayScene play, Skill skill) => play.Rt.Instance<SkillController>()!.GetSkill(skill)!.steps;

    [Fact]
    public void A_tree_struck_to_nothing_falls_once_paying_its_loot_a_lumbering_step_and_coins()
    {
        using var play = new PlayScene();
        var spot = FirstSpot(play, IslandScatter.TreeSpotTag);
        var model = spot.Model!;
        var tree = model.GetComponent<ResourceController>()!;
        Assert.Equal(ResourceController.TargetTag, model.Tag);
        // content's starting health until the balance book writes "treeH": several blows, not one
        Assert.Equal(GameContent.For(play.Rt).World.Resources.Tree.Health, tree.treeHealthMax);
        Assert.True(tree.treeHealthMax >= 4);
        // Summing minCount alone is enough because loot is rolled when the resource starts, after
        // which minCount and maxCount are equal. The sum is taken before the blows so that it can
        // be compared with what the backpack gains.
        int wood = tree.loot.Where(l => l.item == ItemType.Wood).Sum(l => l.minCount);
        // fruit in the crown: an eatable kind, which the hot panel copies too
        tree.loot.Add(Loot.Resolved(ItemType.Berries, 2));
        play.Gm.LootTheItem(ItemType.Berries, 1, hidden: true);
        // One more slot lets the hot panel take the berries whatever it already holds. The
        // backpack's own berry item is then put there, so the test can see the panel's count
        // follow the loot.
        play.Hot.maxHotItemsCount++;
        play.Hot.AddItem(play.Backpack.itemsDictionary[ItemType.Berries]);
        int backpackBefore = play.Count(ItemType.Wood), hotBefore = Count(play.Hot, ItemType.Berries);
        int steps = Steps(play, Skill.Lumbering), coins = play.Gm.playerData!.scores;
        var bar = play.Gm.healthBarForResources!.GetComponent<HealthBarResources>()!;

        // ChangeHealth returns true only for the blow that fells. With at least 4 health, 1.5
        // damage leaves some over, so this one returns false; at exactly 4 the bar would show (4 -
        // 1.5) / 4 = 0.625.
        Assert.False(tree.ChangeHealth(-1.5f));
        Assert.Equal((tree.treeHealthMax - 1.5f) / tree.treeHealthMax, bar.ind!.FillAmount, 3);
        Assert.True(bar.bar!.ActiveSelf);
        Assert.Equal(0, play.Count(ItemType.Wood) - backpackBefore);

        // Striking for precisely the health that is left lands on 0 with no overshoot, which
        // checks that 0 already counts as felled.
        Assert.True(tree.ChangeHealth(-tree.treeHealth));
        Assert.True(bar.bar.ActiveSelf); // exactly 0: the bar stays, empty
        Assert.Equal(0f, bar.ind.FillAmount, 3);
        Assert.True(wood > 0);
        Assert.Equal(backpackBefore + wood, play.Count(ItemType.Wood));
        Assert.Equal(hotBefore + 2, Count(play.Hot, ItemType.Berries));
        // A gained step can complete a level, after which the step count need not be higher than
        // before, so a level above 0 is accepted as proof too.
        Assert.True(Steps(play, Skill.Lumbering) > steps || play.Rt.Instance<SkillController>()!.GetSkillLevel(Skill.Lumbering) > 0);
        Assert.Equal(coins + tree.money, play.Gm.playerData.scores);
        Assert.False(spot.present);
        // The fallback of 1 differs from the expected 0, so this passes only if the felling really
        // wrote the key.
        Assert.Equal(0, PrefsStore.GetInt(spot.KeyName, 1));
        Assert.Null(spot.Model);

        // parked far below the world, not somewhere on the island where it could be seen and struck again
        var settings = GameContent.For(play.Rt).World.Island;
        Assert.True(model.Transform.Position.Y < settings.SeaFloor - 100f, $"parked at {model.Transform.Position}");

        // a blow after the fall does nothing
        Assert.False(tree.ChangeHealth(-10f));
        Assert.Equal(backpackBefore + wood, play.Count(ItemType.Wood));
        Assert.Equal(coins + tree.money, play.Gm.playerData.scores);

        // The struck model is removed a little after the fall rather than within the blow, so time
        // has to pass before it stops being alive.
        play.Run(0.2f);
        Assert.False(model.IsAlive);
    }

    [Fact]
    public void A_felled_spot_stays_empty_after_a_restart_and_grows_back_at_the_world_reset()
    {
        using var play = new PlayScene();
        var spot = FirstSpot(play, IslandScatter.RockSpotTag);
        string name = spot.Name;
        var rock = spot.Model!.GetComponent<ResourceController>()!;
        Assert.Equal(Skill.Mining, rock.skill);
        // One more than full health overshoots zero, the opposite edge to a blow that lands
        // exactly on it; it must fell just the same.
        Assert.True(rock.ChangeHealth(-rock.treeHealthMax - 1));
        play.Run(0.3f);

        play.Restart();
        // The spot is looked up again by the name saved earlier, because the restart builds the
        // scene anew and the old reference no longer stands for the spot in play.
        var again = play.Rt.FindObject(name)!.GetComponent<ResourceObject>()!;
        Assert.False(again.present);
        Assert.Null(again.Model);
        // This rock was not felled, so it serves as the control: the reset below must leave its
        // model alone instead of growing a second one on top.
        var neighbour = FirstSpot(play, IslandScatter.RockSpotTag);
        Assert.NotNull(neighbour.Model);

        play.Gm.ResetResources();
        Assert.True(again.present);
        // Here the fallback is 0, so reading 1 shows that the reset stored the regrown state and
        // didn't only change the object in memory.
        Assert.Equal(1, PrefsStore.GetInt(again.KeyName, 0));
        var grown = again.Model!.GetComponent<ResourceController>()!;
        Assert.Equal(Skill.Mining, grown.skill);
        Assert.Equal(grown.treeHealthMax, grown.treeHealth);
        Assert.Equal(again.Transform.Position, grown.Transform.Position);
        // a spot that still held its model keeps just that one
        Assert.Equal(1, neighbour.Transform.ChildCount);
    }

    [Fact]
    public void The_world_reset_in_the_same_session_regrows_a_spot_felled_a_moment_ago()
    {
        using var play = new PlayScene();
        var spot = FirstSpot(play, IslandScatter.BushSpotTag);
        var bush = spot.Model!.GetComponent<ResourceController>()!;
        Assert.True(bush.ChangeHealth(-100));
        // the felled model is still on its way out, yet the spot is already empty and regrows
        play.Gm.ResetResources();
        Assert.NotNull(spot.Model);
        // A new object is required: handing back the felled model would leave the spot with one
        // that is about to be destroyed.
        Assert.NotSame(bush.Object, spot.Model);
    }

    /// <summary>
    /// Stored values below 1 are raised to 1, so 0 and -5 both give 1, while 9 and 12 pass
    /// unchanged. Where nothing is stored, the component's healthDefault of 7 is used.
    /// </summary>
    [Theory]
    [InlineData(Skill.Lumbering, ResourceController.TreeHealthKey, 0, 1)]
    [InlineData(Skill.Lumbering, ResourceController.TreeHealthKey, -5, 1)]
    [InlineData(Skill.Lumbering, ResourceController.TreeHealthKey, 9, 9)]
    [InlineData(Skill.Mining, ResourceController.RockHealthKey, 0, 1)]
    [InlineData(Skill.Mining, ResourceController.RockHealthKey, 12, 12)]
    [InlineData(Skill.Squirrel, ResourceController.LeafHealthKey, -1, 1)]
    [InlineData(Skill.Squirrel, ResourceController.LeafHealthKey, null, 7)]
    [InlineData(Skill.Building, "", null, 7)]
    public void The_full_health_comes_from_its_skills_key_and_never_below_one(Skill skill, string key, int? stored, int expected)
    {
        using var play = new PlayScene();
        // The order matters: the value is set after the scene has started, since the start would
        // overwrite it, and before the component is built, since that is when it is read.
        if (stored is int v) PrefsStore.SetInt(key, v);
        // the balance book writes its keys at every game start: take this one away to see the default
        else if (key.Length > 0) PrefsStore.DeleteKey(key);
        ResourceController r;
        using (play.Rt.BeginBuild())
            r = new SceneObject("Stump").AddComponent(new ResourceController { skill = skill, healthDefault = 7 });
        Assert.Equal(expected, r.treeHealthMax);
        Assert.Equal(expected, r.treeHealth);
        Assert.Equal(ResourceController.HealthKey(skill), key);
        // one blow of its full health fells it, never sooner
        Assert.False(r.ChangeHealth(-(expected - 0.5f)));
        Assert.True(r.ChangeHealth(-0.5f));
    }

    /// <summary>
    /// A chance of 100 gives the maximum (3) and a chance of 0 the minimum (1). With equal bounds
    /// the roll can't change the result, so 50 is still predictable.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 100, 3)]
    [InlineData(1, 3, 0, 1)]
    [InlineData(2, 2, 50, 2)]
    public void Loot_is_resolved_once_at_start(int min, int max, int chance, int expected)
    {
        using var play = new PlayScene();
        ResourceController r;
        using (play.Rt.BeginBuild())
            r = new SceneObject("Heap").AddComponent(new ResourceController { loot = { new Loot(ItemType.Stone, min, max, chance) } });
        // Both bounds collapse to the rolled amount and the chance drops to 0, so resolving the
        // same entry again would give the same number.
        Assert.Equal((expected, expected, 0), (r.loot[0].minCount, r.loot[0].maxCount, r.loot[0].chance));
    }

    [Theory]
    [InlineData("Day")]
    [InlineData("Health")]
    [InlineData("t")]
    public void A_spot_named_like_another_setting_keeps_its_state_under_its_own_key(string name)
    {
        using var play = new PlayScene();
        // The odd fallback stands for "not stored". Reading with the same fallback afterwards
        // catches both an overwritten value and a key that was newly created under the bare name.
        int before = PrefsStore.GetInt(name, 12345);
        ResourceObject spot;
        using (play.Rt.BeginBuild())
            spot = new SceneObject(name).AddComponent<ResourceObject>();
        spot.Set(0);
        Assert.Equal(ResourceObject.KeyPrefix + name, spot.KeyName);
        Assert.Equal(0, PrefsStore.GetInt(spot.KeyName, 1));
        Assert.Equal(before, PrefsStore.GetInt(name, 12345));
    }

    [Fact]
    public void The_islands_spots_have_unique_prefixed_keys_and_each_kind_is_weak_to_its_own_tool()
    {
        using var play = new PlayScene();
        var spots = play.Rt.FindObjectsOfType<ResourceObject>();
        Assert.True(spots.Count >= 500, $"{spots.Count} spots");
        // Two spots sharing a key would share one stored state, so felling one would empty the
        // other after a restart.
        Assert.Equal(spots.Count, spots.Select(s => s.KeyName).Distinct().Count());
        Assert.All(spots, s => Assert.StartsWith(ResourceObject.KeyPrefix, s.KeyName));
        // Walks the whole enum, so a newly added ResourceType needs a grown spot on the island, or
        // First throws. Unless it gets its own arm in the switch, it is also expected to be weak
        // to ArmorClassB.
        foreach (var type in Enum.GetValues<ResourceType>())
        {
            var model = spots.First(s => s.type == type && s.Model != null).Model!.GetComponent<ResourceController>()!;
            var (own, others) = type switch
            {
                ResourceType.Tree => (model.ArmorClassW, model.ArmorClassS + model.ArmorClassB),
                ResourceType.Rock => (model.ArmorClassS, model.ArmorClassW + model.ArmorClassB),
                _ => (model.ArmorClassB, model.ArmorClassW + model.ArmorClassS),
            };
            Assert.Equal(1f, own);
            // The two other classes are added together, so their sum, not just each one, has to
            // stay under half of the matching class.
            Assert.True(others < 0.5f, $"{type}: {others}");
        }

        var dump = Driftwood.Platform.StateDump.Build(play.Rt)["resources"]!;
        Assert.Equal(spots.Count, dump["present"]!.GetValue<int>());
        var tree = FirstSpot(play, IslandScatter.TreeSpotTag).Model!.GetComponent<ResourceController>()!;
        tree.ChangeHealth(-1000);
        dump = Driftwood.Platform.StateDump.Build(play.Rt)["resources"]!;
        Assert.Equal(1, dump["felled"]!.GetValue<int>());
        Assert.Equal(1, dump["byKind"]!["Tree"]!["felled"]!.GetValue<int>());
    }

    [Fact]
    public void A_resource_whose_loot_does_not_fit_still_falls_and_pays()
    {
        // The size is set through the callback, before the scene starts. One slot can't take three
        // different kinds of loot, which forces the case where some of it doesn't fit.
        using var play = new PlayScene(prefs => prefs.SetInt("InventoryMaxSize", 1));
        ResourceController r;
        using (play.Rt.BeginBuild())
            r = new SceneObject("Crate of odds").AddComponent(new ResourceController
            {
                money = 3,
                loot = { new Loot(ItemType.Rope, 1, 1), new Loot(ItemType.Stick, 2, 2), new Loot(ItemType.Leaf, 2, 2) },
            });
        int coins = play.Gm.playerData!.scores;
        Assert.True(r.ChangeHealth(-100));
        Assert.Equal(coins + 3, play.Gm.playerData.scores);
        Assert.True(r.Felled);
    }

    [Fact]
    public void The_generator_refills_its_container_every_spawn_time()
    {
        using var play = new PlayScene();
        LootItem box;
        using (play.Rt.BeginBuild())
        {
            var o = new SceneObject("Berry bush box");
            box = o.AddComponent<LootItem>();
            o.AddComponent(new ResourceGenerator { spawntime = 1f, loots = { new Loot(ItemType.Berries, 2, 2) } });
        }
        // Just short of the 1 second spawn time, so the container must still be without berries:
        // the first refill waits a full period.
        play.Run(0.9f);
        Assert.DoesNotContain(box.loot, l => l.item == ItemType.Berries);
        play.Run(1.6f);
        // After 2.5 seconds in total, two periods have ended (at 1 and 2 seconds), each adding 2
        // berries, hence 4. Summing the entries works whether refills merge or stay separate.
        Assert.Equal(4, box.loot.Where(l => l.item == ItemType.Berries).Sum(l => l.minCount));
    }

    /// <summary>
    /// The rows cover a health below the allowed minimum, an item name that doesn't exist, a field
    /// the format doesn't know and a share above its range.
    /// </summary>
    [Theory]
    [InlineData("{\"tree\": {\"health\": 0}}", "health")]
    [InlineData("{\"rock\": {\"loot\": [{\"item\": \"NoSuchThing\", \"min\": 1}]}}", "item")]
    [InlineData("{\"bush\": {\"hp\": 3}}", "hp")]
    [InlineData("{\"flowerShare\": 2}", "flowerShare")]
    public void Bad_resource_content_stops_the_start_naming_the_field(string resources, string field)
    {
        var json = "{\"island\": {}, \"resources\": " + resources + "}";
        var e = Assert.Throws<ContentException>(() => WorldContent.Parse(json));
        Assert.Contains(field, e.Message);
    }
}
