using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// What the inventory cells ask of the game controller: the loot flag of the last move, the item actions a
/// tap starts, and the state of the player's weapons and clothes that a cell shows. The controller
/// implements it; panels find it in the scene, so a scene without one (a test bench, the gallery) still
/// counts, moves and draws items, and a tap that needs the controller writes a log line instead.
/// </summary>
public interface IInventoryHost
{
    /// <summary>True when the last loot attempt fitted; written by the backpack mirror, read right after by the box cell.</summary>
    bool canloot { get; set; }

    /// <summary>The badge put on a weapon cell while that weapon is enchanted; null for none.</summary>
    ObjectTemplate? crystalSpriteTemplate { get; }

    /// <summary>The kind in the player's hand (Fists when empty-handed).</summary>
    ItemType currentWeaponType { get; }

    void Equip(ItemType type);
    void Eat(ItemType type);
    void CreateItem(ItemType type);
    void Wear(ItemType type);
    bool ConsumeItem(ItemType type);

    /// <summary>Closes the open box: writes what is left back into the container and empties both box panels.</summary>
    void poot2backpack();

    /// <summary>The player's weapon of that kind: false when the player has none.</summary>
    bool TryGetWeapon(ItemType type, out float durability, out float durabilityMax, out bool isEnchanted);

    /// <summary>The worn piece of that kind: false when none is worn.</summary>
    bool TryGetCloth(ItemType type, out float durability, out float durabilityMax);

    /// <summary>Restores the weapon in hand to full durability and marks it enchanted; false with bare fists.</summary>
    bool EnchantWeaponInHand();

    /// <summary>Asks the player a yes/no question; <paramref name="accept"/> runs on yes.</summary>
    void Confirm(string question, Action accept);

    /// <summary>Plays a named interface sound.</summary>
    void PlaySound(string name);
}

/// <summary>
/// Finds the scene's <see cref="IInventoryHost"/> and keeps it while it lives, and keeps the loot
/// flag when there is no controller to hold it.
/// </summary>
public static class InventoryHost
{
    private sealed class Cache
    {
        public IInventoryHost? host;
        public int version = -1, frame = -1;
        public bool fallbackFlag;
    }

    /// <summary>The scene's controller side of the inventory, or null in a scene without one.</summary>
    public static IInventoryHost? Find()
    {
        var rt = GameRuntime.Current;
        var c = rt.Services.GetOrAdd(() => new Cache());
        if (c.host is Component alive && alive.IsAlive) return c.host;
        if (c.host != null && c.host is not Component) return c.host;
        // a scene without a controller is searched again only once its tree changed or a frame passed
        if (c.version == rt.HierarchyVersion && c.frame == rt.TimeState.FrameCount) return null;
        c.version = rt.HierarchyVersion;
        c.frame = rt.TimeState.FrameCount;
        c.host = rt.FindObjectOfType<IInventoryHost>() ?? rt.FindObjectOfType<IInventoryHost>(true);
        return c.host;
    }

    /// <summary>The controller's <c>canloot</c>, or a flag of the scene's own when it has no controller.</summary>
    public static bool canloot
    {
        get
        {
            var h = Find();
            return h?.canloot ?? GameRuntime.Current.Services.GetOrAdd(() => new Cache()).fallbackFlag;
        }
        set
        {
            var h = Find();
            if (h != null) h.canloot = value;
            else GameRuntime.Current.Services.GetOrAdd(() => new Cache()).fallbackFlag = value;
        }
    }
}
