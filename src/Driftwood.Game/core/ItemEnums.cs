using Driftwood.Game.Combat;

namespace Driftwood.Game.Core;

// The integers of these enums are written into saves: never renumber a value.

/// <summary>Broad class of an item kind. Only weapons can carry an enchantment crystal.</summary>
public enum ItemClass
{
    Weapon = 0,
    Food = 1,
    Others = 2,
    Clothes = 100,
}

/// <summary>What an inventory item's use action does with its stack.</summary>
public enum ItemUsingType
{
    NotSet = -1,
    None = 0,
    Eat = 1,
    Use = 2,
    Equip = 3,
    PlayPhrase = 4,
    Loot = 5,
    Poot = 6,
    Wear = 7,
    Enchant = 8,
}

/// <summary>Loot tier a chest draws its contents from.</summary>
public enum itemsGrade
{
    None = -1,
    Map = 0,
    Low = 1,
    Normal = 2,
    Rare = 3,
}

/// <summary>How a placed object of a kind may be positioned.</summary>
public enum buildMode
{
    None = 0,
    Normal = 1,
    OnlyFloorCraft = 2,
}

/// <summary>Where a wearable piece is worn.</summary>
public enum Slot
{
    head = 1,
    body = 2,
    lags = 3,
    hand = 4,
    steps = 5,
    bag = 6,
}
