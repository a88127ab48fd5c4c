/*
 * Pins down the table that turns a game event into mission quests, one row per case, by calling
 * QuestEvents.Of directly without a scene. The meaning of the detail text depends on the kind of
 * event: the tool for something felled, "big" for a large animal, "body" for a carcass that was
 * opened. An event may stand for no quest, one or two, and unknown subjects give none instead of
 * failing.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Missions;

namespace Driftwood.Game.Tests.Missions;

public class QuestEventTests
{
    /// <summary>
    /// Building pieces count when placed, not when crafted: BFloor gives nothing as Crafted and
    /// CraftFoundation as Placed. The comparison is ordered, so a rock felled with a PickAxe must
    /// give DestroyStone first.
    /// </summary>
    [Theory]
    [InlineData(GameEventKind.Felled, "Tree", "Axe", new[] { Quest.DestroyTreeWithAxe })]
    [InlineData(GameEventKind.Felled, "Tree", "MetalAxe", new[] { Quest.DestroyTreeWithAxe })]
    [InlineData(GameEventKind.Felled, "Tree", "Knife", new Quest[0])]
    [InlineData(GameEventKind.Felled, "Rock", "Axe", new[] { Quest.DestroyStone })]
    [InlineData(GameEventKind.Felled, "Rock", "PickAxe", new[] { Quest.DestroyStone, Quest.CollectStoneWithPickaxe })]
    [InlineData(GameEventKind.Felled, "Bush", "Axe", new Quest[0])]
    [InlineData(GameEventKind.Crafted, "Axe", "", new[] { Quest.CraftAxe })]
    [InlineData(GameEventKind.Crafted, "FriedMeat", "", new[] { Quest.CraftMeat })]
    [InlineData(GameEventKind.Crafted, "FriedFish", "", new[] { Quest.FryFish })]
    [InlineData(GameEventKind.Crafted, "FishingPole", "", new[] { Quest.CraftFishingrod })]
    [InlineData(GameEventKind.Crafted, "YHands", "", new[] { Quest.CraftGlovers })]
    [InlineData(GameEventKind.Crafted, "BFloor", "", new Quest[0])]
    [InlineData(GameEventKind.Crafted, "NoSuchKind", "", new Quest[0])]
    [InlineData(GameEventKind.Placed, "BFloor", "", new[] { Quest.CraftFoundation })]
    [InlineData(GameEventKind.Placed, "BWallWD", "", new[] { Quest.CraftWall })]
    [InlineData(GameEventKind.Placed, "BRoofS", "", new[] { Quest.CraftRoof })]
    [InlineData(GameEventKind.Placed, "Campfire", "", new Quest[0])]
    [InlineData(GameEventKind.Killed, "chicken", "", new[] { Quest.KillAnimal })]
    [InlineData(GameEventKind.Killed, "tiger", "big", new[] { Quest.KillAnimal, Quest.KillBigAnimal })]
    [InlineData(GameEventKind.ContainerOpened, "Chest on the hillside", "", new[] { Quest.CollectBox })]
    [InlineData(GameEventKind.ContainerOpened, "chicken", "body", new Quest[0])]
    public void Each_game_event_stands_for_the_quests_of_its_action(GameEventKind kind, string subject, string detail, Quest[] quests) =>
        Assert.Equal(quests, QuestEvents.Of(kind, subject, detail).ToArray());
}
