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

    /// <summary>
    /// The share of a blow the worn pieces take, 0 to 1: the sum of their damage resistances, never more than
    /// the whole blow (a blow never heals) nor less than none.
    /// </summary>
    public float GetFullResistance()
    {
        float sum = 0f;
        foreach (var piece in weared.Values)
            if (float.IsFinite(piece.Stats.damageResistance)) sum += piece.Stats.damageResistance;
        return Math.Clamp(sum, 0f, 1f);
    }

    public void RemoveCloth(ClothesStats stats)
    {
        if (weared.TryGetValue(stats.slot, out var worn) && worn.Stats == stats) weared.Remove(stats.slot);
        clothes.Remove(stats.type);
    }
}
