using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The item catalogue of the game scene: one record per kind, and the lookups every panel,
/// menu and saver asks of a kind (record, name, icon, template, kind or slot by name).
/// The scene builder fills the lists from the loaded content before the scene starts.
/// </summary>
public sealed class ItemsSetup : Behaviour
{
    /// <summary>Stands in when a catalogue lacks even its fallback record, so a lookup never throws.</summary>
    private static readonly ItemStats Missing = new() { itemName = "None", type = ItemType.None, Grade = itemsGrade.None, usingType = ItemUsingType.None, itemClass = ItemClass.Others };

    public List<ItemStats> weapons = new();
    public List<FoodStats> foods = new();
    public List<ClothesStats> clothes = new();
    public List<ItemStats> others = new();
    /// <summary>Every recipe in display order; shared records, never copied.</summary>
    public List<Crafting.CraftingRecipe> recipes = new();

    private Dictionary<ItemType, ItemStats>? items;

    /// <summary>The scene's catalogue, searched on first use and again after the stored one was destroyed.</summary>
    public static ItemsSetup Instance =>
        GameRuntime.Current.Instance<ItemsSetup>() ?? throw new InvalidOperationException("The scene has no ItemsSetup: the item catalogue must be built into the game scene.");

    /// <summary>Kind → record, built on first read; later reads return the same map.</summary>
    public IReadOnlyDictionary<ItemType, ItemStats> itemsDictionary => items ??= BuildMap();

    /// <summary>Takes the records of a loaded catalogue; the map is built again on its next read.</summary>
    public void Fill(ItemCatalogue catalogue)
    {
        weapons = new List<ItemStats>(catalogue.Weapons);
        foods = new List<FoodStats>(catalogue.Foods);
        clothes = new List<ClothesStats>(catalogue.Clothes);
        others = new List<ItemStats>(catalogue.Others);
        items = null;
    }

    private Dictionary<ItemType, ItemStats> BuildMap()
    {
        var map = new Dictionary<ItemType, ItemStats>(weapons.Count + foods.Count + others.Count + clothes.Count);
        AddAll(map, weapons, "weapon ");
        AddAll(map, foods, "food ");
        AddAll(map, others, "otherItem ");
        AddAll(map, clothes, "cloth ");
        return map;
    }

    private static void AddAll<T>(Dictionary<ItemType, ItemStats> map, List<T> records, string prefix) where T : ItemStats
    {
        foreach (var r in records)
        {
            // The first record of a kind wins; a later one is a content mistake worth a line, not a stop.
            if (!map.TryAdd(r.type, r)) Log.Error(prefix + r.itemName + " exception");
        }
    }

    /// <summary>The kind's record; a missing kind logs and gets the fallback record of kind None.</summary>
    public ItemStats GetStats(ItemType type) => FindStats(type) ?? Missing;

    public string GetName(ItemType type)
    {
        var s = FindStats(type);
        if (s != null) return s.itemName;
        Log.Error("cant find item: " + EnumNames<ItemType>.NameOf(type));
        return EnumNames<ItemType>.NameOf(type);
    }

    public Sprite? GetItemSprite(ItemType type)
    {
        var s = FindStats(type);
        if (s != null) return s.inventoryItemSprite;
        // No record at all means the None record is missing too, so there is no icon to fall back on.
        Log.Error("cant find sprite for item: " + EnumNames<ItemType>.NameOf(type));
        return null;
    }

    /// <summary>The kind named exactly by <paramref name="type"/>; anything else is the empty hand.</summary>
    public ItemType GetType(string type) => EnumNames<ItemType>.TryParse(type, out var t) ? t : ItemType.Fists;

    /// <summary>The slot named exactly by <paramref name="type"/>; anything else is the body.</summary>
    public Slot GetSlot(string type) => EnumNames<Slot>.TryParse(type, out var s) ? s : Slot.body;

    /// <summary>The world template of the kind named by <paramref name="type"/> (restoring placed buildings).</summary>
    public ObjectTemplate? GetObjectTemplate(string type) => GetStats(GetType(type)).objectTemplate;

    /// <summary>The record of a kind, else the None record after the log line, else null when that is missing too.</summary>
    private ItemStats? FindStats(ItemType type)
    {
        var map = itemsDictionary;
        if (map.TryGetValue(type, out var s)) return s;
        Log.Error("cant find stats for item: " + EnumNames<ItemType>.NameOf(type));
        return map.TryGetValue(ItemType.None, out var none) ? none : null;
    }
}
