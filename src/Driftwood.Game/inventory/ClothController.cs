using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// What the player wears, one piece per slot. For now it keeps the pieces; the bonuses they give and
/// their wear arrive with the equipment.
/// </summary>
public class ClothController : Behaviour
{
    /// <summary>Slot → the piece worn there.</summary>
    public readonly Dictionary<Slot, Cloth> weared = new();
    /// <summary>Kind → the worn piece of that kind.</summary>
    public readonly Dictionary<ItemType, Cloth> clothes = new();

    public void WearCloth(ClothesStats stats)
    {
        var piece = new Cloth(stats);
        weared[stats.slot] = piece;
        clothes[stats.type] = piece;
    }

    public void RemoveCloth(ClothesStats stats)
    {
        if (weared.TryGetValue(stats.slot, out var worn) && worn.Stats == stats) weared.Remove(stats.slot);
        clothes.Remove(stats.type);
    }
}
