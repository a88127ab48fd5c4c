using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// What loot containers need from the game controller: it keeps the containers in reach of the
/// player's weapon trigger (<c>lootsInRange</c>) and owns the effect shown where an emptied one
/// disappears. Containers find it in the scene when they need it; a scene without one (a test
/// bench, a bare island) still empties and destroys its containers, just without the effect.
/// </summary>
public interface ILootHost
{
    /// <summary>The effect created where a container disappears; null for none.</summary>
    ObjectTemplate? DeathParticleTemplate { get; }

    /// <summary>The container was emptied: it is no longer loot in reach of the player.</summary>
    void ForgetLoot(LootItem container);
}

/// <summary>
/// A creature whose dead body is a loot container: an emptied body that goes away on empty leaves
/// in the creature's own way (sinking into the ground) instead of vanishing at once.
/// </summary>
public interface ICreatureBody
{
    void Disappear();
}
