using Driftwood.Game.Core;

namespace Driftwood.Game.Missions;

/// <summary>
/// Which quests a reported game event stands for: a rock felled is a stone destroyed (and, struck with the
/// pickaxe, stone collected with it), a tree felled with an axe, each craft result a quest names, a floor, wall
/// or roof placed, a creature killed (and a big one), a chest or box opened. A creature's body opened is no box.
/// </summary>
public static class QuestEvents
{
    /// <summary>The detail a kill carries for a creature big enough to count as a big animal.</summary>
    public const string Big = "big";
    /// <summary>The detail an opened container carries when it is a creature's body.</summary>
    public const string Body = "body";

    private static readonly Dictionary<ItemType, Quest> crafted = new()
    {
        [ItemType.Knife] = Quest.CraftKnife,
        [ItemType.Knife_1] = Quest.CraftKnife,
        [ItemType.Axe] = Quest.CraftAxe,
        [ItemType.MetalAxe] = Quest.CraftAxe,
        [ItemType.PickAxe] = Quest.CraftPickaxe,
        [ItemType.Campfire] = Quest.CraftCampfire,
        [ItemType.FishingPole] = Quest.CraftFishingrod,
        [ItemType.BBed] = Quest.CraftBed,
        [ItemType.Boat] = Quest.CraftBoat,
        [ItemType.YHands] = Quest.CraftGlovers,
        [ItemType.MHands] = Quest.CraftGlovers,
        [ItemType.FriedMeat] = Quest.CraftMeat,
        [ItemType.FriedFish] = Quest.FryFish,
    };

    private static readonly Dictionary<ItemType, Quest> placed = new()
    {
        [ItemType.BFloor] = Quest.CraftFoundation,
        [ItemType.BFloor1] = Quest.CraftFoundation,
        [ItemType.BFloor2] = Quest.CraftFoundation,
        [ItemType.BWall] = Quest.CraftWall,
        [ItemType.BWallWW] = Quest.CraftWall,
        [ItemType.BWallWD] = Quest.CraftWall,
        [ItemType.BWallS] = Quest.CraftWall,
        [ItemType.BWallSWW] = Quest.CraftWall,
        [ItemType.BWallSWD] = Quest.CraftWall,
        [ItemType.BWallSWD2] = Quest.CraftWall,
        [ItemType.BWallSWR] = Quest.CraftWall,
        [ItemType.BRoof] = Quest.CraftRoof,
        [ItemType.BRoofS] = Quest.CraftRoof,
    };

    /// <summary>The quests of one event, in the order they are counted (none for an event no quest names).</summary>
    public static IEnumerable<Quest> Of(GameEventKind kind, string subject, string detail)
    {
        switch (kind)
        {
            case GameEventKind.Felled when subject == "Rock":
                yield return Quest.DestroyStone;
                if (Tool(detail) == ItemType.PickAxe) yield return Quest.CollectStoneWithPickaxe;
                break;
            case GameEventKind.Felled when subject == "Tree":
                if (Tool(detail) is ItemType.Axe or ItemType.MetalAxe) yield return Quest.DestroyTreeWithAxe;
                break;
            case GameEventKind.Crafted when EnumNames<ItemType>.TryParse(subject, out var made) && crafted.TryGetValue(made, out var q):
                yield return q;
                break;
            case GameEventKind.Placed when EnumNames<ItemType>.TryParse(subject, out var built) && placed.TryGetValue(built, out var b):
                yield return b;
                break;
            case GameEventKind.Killed:
                yield return Quest.KillAnimal;
                if (detail == Big) yield return Quest.KillBigAnimal;
                break;
            case GameEventKind.ContainerOpened when detail != Body:
                yield return Quest.CollectBox;
                break;
            case GameEventKind.Caught:
                yield return Quest.CollectFish;
                break;
        }
    }

    private static ItemType Tool(string detail) => EnumNames<ItemType>.TryParse(detail, out var t) ? t : ItemType.None;
}
