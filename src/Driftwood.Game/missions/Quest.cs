namespace Driftwood.Game.Missions;

/// <summary>
/// The player actions a mission counts. The values are kept in nothing but the content's names, yet they are
/// the numbers a scene event hands to <see cref="MissionController.CheckEvent_debug"/>, so they never change.
/// </summary>
public enum Quest
{
    None = 0,
    DestroyStone = 1,
    CollectBox = 2,
    CraftKnife = 3,
    CraftAxe = 4,
    DestroyTreeWithAxe = 5,
    CraftPickaxe = 6,
    CollectStoneWithPickaxe = 7,
    KillAnimal = 8,
    CraftCampfire = 9,
    CraftMeat = 10,
    CraftFishingrod = 11,
    CollectFish = 12,
    FryFish = 13,
    CraftBed = 14,
    CraftGlovers = 15,
    KillBigAnimal = 16,
    CraftBoat = 17,
    CraftFoundation = 18,
    CraftWall = 19,
    CraftRoof = 20,
}
