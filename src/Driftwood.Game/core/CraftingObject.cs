using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// A crafting station (a workbench, a campfire): it sits on an object with a trigger volume, and while the player
/// stands inside that volume the station is in reach for the recipes that need it.
/// </summary>
public sealed class CraftingObject : Behaviour
{
    /// <summary>The kind of station.</summary>
    public ItemType currentType;
}
