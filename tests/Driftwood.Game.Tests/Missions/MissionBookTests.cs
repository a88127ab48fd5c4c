/*
 * Checks the reading of the mission chain from both sides: small faulty JSON texts must be
 * refused, and the shipped chain must load against the shipped world. Parse takes the set of known
 * place names, which is empty for the faulty texts since none names a place. For the shipped chain
 * the names come from the loaded world, so the world has to be read first.
 */
using Driftwood.Game.Loading;
using Driftwood.Game.Missions;

namespace Driftwood.Game.Tests.Missions;

public class MissionBookTests
{
    [Theory]
    [InlineData("""{"missions": []}""", "the chain needs at least one mission")]
    [InlineData("""{"missions": [{"name": "a", "subMissions": []}]}""", "at least one sub-mission")]
    [InlineData("""{"missions": [{"name": "a", "subMissions": [{"quest": "CraftAxe", "text": "x"}]}, {"name": "a", "subMissions": [{"quest": "CraftAxe", "text": "y"}]}]}""", "used by an earlier mission")]
    [InlineData("""{"missions": [{"name": "a", "subMissions": [{"quest": "CraftAxe"}]}]}""", "is missing")]
    [InlineData("""{"missions": [{"name": "a", "subMissions": [{"quest": "CraftAxe", "text": "x", "needChecks": 5000}]}]}""", "out of range")]
    [InlineData("""{"missions": [{"name": "a", "subMissions": [{"quest": "CraftAxe", "text": "x", "count": 2}]}]}""", "is not a known field")]
    public void A_chain_that_cannot_teach_anything_is_refused_with_its_fault_named(string json, string fault)
    {
        // The message must name both the fault and the mission book, so whoever edits the content
        // can find the place.
        var ex = Assert.Throws<ContentException>(() => MissionBook.Parse(json, new HashSet<string>()));
        Assert.Contains(fault, ex.Message);
        Assert.Contains(MissionBook.DisplayName, ex.Message);
    }

    [Fact]
    public void The_shipped_chain_teaches_the_game_in_order_and_every_target_is_a_place_of_the_island()
    {
        var folder = Platform.DataFolders.DefaultReadOnlyPath();
        var world = WorldContent.Load(Path.Combine(folder, WorldContent.FileName));
        var chain = MissionBook.Load(Path.Combine(folder, MissionBook.FileName), MissionBook.PlacesOf(world));
        // The first five missions are flattened to nine steps and compared in order, so swapping
        // two steps fails here.
        var firstQuests = chain.Take(5).SelectMany(m => m.SubMissions.Select(s => s.Quest)).ToList();
        Assert.Equal(new[] { Quest.DestroyTreeWithAxe, Quest.DestroyStone, Quest.CollectBox, Quest.CraftAxe, Quest.CraftFoundation,
            Quest.CraftWall, Quest.CraftCampfire, Quest.KillAnimal, Quest.CraftMeat }, firstQuests);
        // Further on only presence counts, so later missions may be reordered freely.
        var all = chain.SelectMany(m => m.SubMissions.Select(s => s.Quest)).ToHashSet();
        foreach (var q in new[] { Quest.CollectFish, Quest.CraftBed, Quest.CraftBoat, Quest.CraftRoof }) Assert.Contains(q, all);
    }
}
