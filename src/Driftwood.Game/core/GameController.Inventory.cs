/*
 * Answers questions about weapons and clothes by asking weaponController and clothController, and
 * passes confirmations and sounds on to their shared instances. Either controller may be missing:
 * the lookups then report nothing found, and the hand counts as Fists.
 */
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

// What the inventory cells ask of the controller: the hand, the wear of weapons and clothes, enchanting.
public partial class GameController
{
    public ItemType currentWeaponType => weaponController?.currentWeaponType ?? ItemType.Fists;

    public bool TryGetWeapon(ItemType type, out float durability, out float durabilityMax, out bool isEnchanted)
    {
        // A missing controller and a type without a number both end as a negative index, which
        // gives false and zeroed values.
        int i = weaponController?.GetNumber(type) ?? -1;
        if (i < 0)
        {
            durability = durabilityMax = 0;
            isEnchanted = false;
            return false;
        }
        var w = weaponController!.weapons[i];
        durability = w.durability;
        durabilityMax = w.durabilityMax;
        isEnchanted = w.isEnchanted;
        return true;
    }

    public bool TryGetCloth(ItemType type, out float durability, out float durabilityMax)
    {
        // Clothes are looked up by type, and the maximum comes from the piece's Stats.
        if (clothController != null && clothController.clothes.TryGetValue(type, out var piece))
        {
            durability = piece.Durability;
            durabilityMax = piece.Stats.DurabilityMax;
            return true;
        }
        durability = durabilityMax = 0;
        return false;
    }

    public bool EnchantWeaponInHand()
    {
        // Bare fists cannot be enchanted.
        if (weaponController == null || currentWeaponType == ItemType.Fists) return false;
        // Takes the weapon in hand by its current id, not by type; a negative id means there is
        // nothing to enchant.
        int i = weaponController.currentWeaponId;
        if (i < 0) return false;
        var w = weaponController.weapons[i];
        w.durability = w.durabilityMax;
        w.isEnchanted = true;
        return true;
    }

    public void Confirm(string question, Action accept) => ModalWindow.Instance.ShowWindow(question, accept, null);

    public void PlaySound(string name) => SoundManager.Instance?.PlaySound(name, true);
}
