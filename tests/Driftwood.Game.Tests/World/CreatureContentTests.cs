/*
 * Checks the creature list from two sides. The first test loads the shipped records through a
 * whole play scene and compares them with the templates the game controller and the item stats
 * hold. The others feed short JSON texts straight to the parser and look through the problems its
 * exception carries for the right field and reason.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.World;

/// <summary>content/creatures.json: the shipped kinds and the faults a hand-edited file is stopped for.</summary>
public class CreatureContentTests
{
    [Fact]
    public void The_shipped_kinds_cover_every_creature_item_kind_a_bird_and_a_fish_and_the_game_controller_holds_a_template_of_each()
    {
        using var play = new PlayScene();
        var defs = GameContent.For(play.Rt).Creatures;
        Assert.Equal(BotAggressiveness.Aggressive, defs.Single(d => d.Name == "tiger").Behaviour);
        Assert.All(new[] { "chicken", "lamb", "cat" }, n => Assert.Equal(BotAggressiveness.Weak, defs.Single(d => d.Name == n).Behaviour));
        Assert.All(new[] { "horse", "pony", "pig", "dog" }, n => Assert.Equal(BotAggressiveness.Calm, defs.Single(d => d.Name == n).Behaviour));
        Assert.Contains(defs, d => d.Type == BotType.Bird && d.BotType == ItemType.None);
        Assert.Contains(defs, d => d.Type == BotType.Fish && d.BotType == ItemType.None);
        // Both name lists are sorted, so order does not matter, but a missing or an extra template
        // fails.
        Assert.Equal(defs.Select(d => d.Name).OrderBy(n => n), play.Gm.creatureTemplates.Keys.OrderBy(n => n));
        // Kinds with no item, such as the bird and the fish, have no item stats to compare. For
        // the rest the item must hold the very same template object, not an equal one.
        foreach (var d in defs.Where(d => d.BotType != ItemType.None))
            Assert.Same(play.Gm.creatureTemplates[d.Name], play.Items.GetStats(d.BotType).objectTemplate);
        // every body of a ground kind gives meat
        Assert.All(defs.Where(d => d.Type == BotType.Ground), d => Assert.Contains(d.Loot, l => l.Item == ItemType.Meat));
    }

    /// <summary>
    /// Left without its closing brace so that each case can add its own faulty field and close the
    /// record.
    /// </summary>
    private const string Good = """{"name": "x", "type": "Ground", "behaviour": "Calm", "health": 5""";

    [Theory]
    [InlineData(Good + """, "distanceToFollow": 2, "distanceToAttack": 3}""", "distanceToAttack", "not inside the follow range")]
    [InlineData(Good + """, "distanceToFollow": 200, "farDistance": 180}""", "distanceToFollow", "not inside the removal distance")]
    [InlineData(Good + """, "botType": "Wood"}""", "botType", "not a creature's item kind")]
    [InlineData(Good + """, "loot": [{"item": "Meat", "min": 2, "max": 1}]}""", "max", "below the minimum")]
    [InlineData(Good + """, "cries": {"bite": "CryTiger"}}""", "bite", "not a known field")]
    [InlineData(Good + """, "healt": 5}""", "healt", "not a known field")]
    [InlineData("""{"name": "x", "type": "Ground", "behaviour": "Calm", "health": 0}""", "health", "out of range")]
    public void A_bad_creature_record_is_named_with_its_field(string record, string field, string why)
    {
        var ex = Assert.Throws<ContentException>(() => CreatureList.Parse("{\"creatures\": [" + record + "]}"));
        // Other problems may be reported beside it; one with this field and this reason is enough.
        Assert.Contains(ex.Problems, p => p.Field == field && p.Message.Contains(why));
    }

    [Fact]
    public void Two_creatures_of_one_name_are_refused()
    {
        // Both records are the same and sound by themselves, so the repeated name is what gets
        // them refused.
        var ex = Assert.Throws<ContentException>(() => CreatureList.Parse("{\"creatures\": [" + Good + "}, " + Good + "}]}"));
        Assert.Contains(ex.Problems, p => p.Field == "name" && p.Message.Contains("used by an earlier creature"));
    }
}
