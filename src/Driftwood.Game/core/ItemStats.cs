using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The catalogue record of one item kind. Records are loaded once and shared by every panel,
/// menu and saver; nobody copies or changes them at play time.
/// </summary>
public class ItemStats
{
    public string itemName = "";
    public ItemClass itemClass;
    public ItemType type;
    public itemsGrade Grade;
    public ItemUsingType usingType;
    /// <summary>Most units one inventory stack holds.</summary>
    public int countInStack = 1000;
    public bool showCount = true;
    /// <summary>What goes into the world for this kind; null for kinds that are never placed.</summary>
    public ObjectTemplate? objectTemplate;
    public buildMode buildMode;
    public Sprite? inventoryItemSprite;

    public override string ToString() => $"{type} \"{itemName}\"";
}

/// <summary>An edible kind: what one unit is worth to each survival value.</summary>
public class FoodStats : ItemStats
{
    public int healingAmount;
    public int energyAmount;
    public int fulnessAmount;
    public int oxygenAmount;
    public int waterAmount;
    public int warmAmount;
}

/// <summary>A wearable kind: where it is worn, what it adds and how long a new piece lasts.</summary>
public class ClothesStats : ItemStats
{
    public int AddHealth;
    public int AddEnergy;
    public int AddWarm;
    /// <summary>Backpack cells a bag adds; a bigger bag replaces a smaller one.</summary>
    public int BagSlotAdd;
    public float WarmCoaf;
    public float warmResistance;
    public float coldResistance;
    public float damageResistance;
    public float DurabilityMax;
    public Slot slot;
}

/// <summary>One worn piece: what is left of its durability and the record it was made from.</summary>
public sealed class Cloth
{
    public float Durability;
    public ClothesStats Stats;

    public Cloth(ClothesStats stats, float durability)
    {
        Stats = stats;
        Durability = durability;
    }

    /// <summary>A new piece at full durability.</summary>
    public Cloth(ClothesStats stats) : this(stats, stats.DurabilityMax) { }
}

/// <summary>
/// The skin material list of a creature or character template. Skin kind 1500 + k shows
/// <c>mats[k]</c> on <c>target</c>.
/// </summary>
public sealed class RandomMaterial : Component
{
    public List<Material> mats = new();
    public MeshRenderer? target;

    /// <summary>The material of a skin kind, or null when the kind is no skin or the list is too short.</summary>
    public Material? MaterialFor(ItemType skin)
    {
        int k = (int)skin - (int)ItemType.Girl1;
        return k >= 0 && k < mats.Count ? mats[k] : null;
    }
}
