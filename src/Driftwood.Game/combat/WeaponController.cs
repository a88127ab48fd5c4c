using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// What the player holds, and the player's weapons with their wear. For now it knows the kind in hand
/// and each weapon's durability and enchantment; held models, the action routine, wear per blow and
/// breaking arrive with combat.
/// </summary>
public class WeaponController : Behaviour
{
    public ItemType currentWeaponType = ItemType.Fists;
    /// <summary>One weapon per held kind the player can have.</summary>
    public List<Weapon> weapons = new();

    public event Action<ItemType>? WeaponChanged;

    /// <summary>Index of the weapon of the kind in hand, or −1.</summary>
    public int currentWeaponId => GetNumber(currentWeaponType);

    public void ChangeWeaponTo(ItemType type)
    {
        currentWeaponType = type;
        WeaponChanged?.Invoke(type);
    }

    /// <summary>Index of the player's weapon of that kind, or −1.</summary>
    public int GetNumber(ItemType type)
    {
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i].itemType == type) return i;
        return -1;
    }
}

/// <summary>A held item's wear: what is left of it and whether a crystal has enchanted it.</summary>
public class Weapon
{
    public ItemType itemType;
    public float durability = 100f;
    public float durabilityMax = 100f;
    public bool isEnchanted;
}
