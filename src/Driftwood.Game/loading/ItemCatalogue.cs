/*
 * Turns the JSON of the item file into typed records and refuses the whole file if any record is
 * wrong. Both public entry points that take a path or a text end in the private Read, which walks
 * the four lists with one shared error collector and one shared table of kinds already seen.
 * ReadBase fills the fields common to all records, and ReadFood and ReadClothes call it first and
 * then add their own. Problems are only collected along the way, so a single run reports them
 * together, and an instance exists only if none were found.
 */
using System.Text.Json;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Loading;

/// <summary>
/// The item records as loaded from content/items.json, in the four lists the catalogue keeps.
/// Loaded once and shared: every <see cref="ItemsSetup"/> built from it hands out these same records.
/// </summary>
public sealed class ItemCatalogue
{
    public const string FileName = "items.json";
    public const string DisplayName = "content/items.json";

    /// <summary>
    /// The top-level keys the file may have. A new list needs its name here as well as a ReadList
    /// call in Read, otherwise its key is reported as unknown.
    /// </summary>
    private static readonly string[] Lists = { "weapons", "foods", "clothes", "others" };

    private ItemCatalogue(List<ItemStats> weapons, List<FoodStats> foods, List<ClothesStats> clothes, List<ItemStats> others)
    {
        Weapons = weapons;
        Foods = foods;
        Clothes = clothes;
        Others = others;
    }

    public IReadOnlyList<ItemStats> Weapons { get; }
    public IReadOnlyList<FoodStats> Foods { get; }
    public IReadOnlyList<ClothesStats> Clothes { get; }
    public IReadOnlyList<ItemStats> Others { get; }

    /// <summary>
    /// Joined lazily on each enumeration, in the order weapons, foods, clothes, others.
    /// </summary>
    public IEnumerable<ItemStats> All => Weapons.Concat(Foods).Concat(Clothes).Concat(Others);

    /// <summary>Loads the shipped catalogue from the read-only data folder.</summary>
    public static ItemCatalogue Load(DataFolders folders, IItemArt art) =>
        Load(folders.ReadOnlyFile(FileName), art, DisplayName);

    public static ItemCatalogue Load(string path, IItemArt art, string displayName = DisplayName)
    {
        // The document is disposed on return, so Read has to build its records completely before
        // that.
        using var doc = ContentFile.Read(path, displayName);
        return Read(doc.RootElement, art, displayName);
    }

    public static ItemCatalogue Parse(string json, IItemArt art, string displayName = DisplayName)
    {
        using var doc = ContentFile.Parse(json, displayName);
        return Read(doc.RootElement, art, displayName);
    }

    private static ItemCatalogue Read(JsonElement root, IItemArt art, string displayName)
    {
        var errors = new ContentErrors(displayName);
        // Maps each kind to the path of its first record. It is shared by the four lists, so Girl1
        // at $.weapons[0] and again at $.others[3] is caught as a duplicate that names the first
        // path.
        var seen = new Dictionary<ItemType, string>();

        var weapons = ContentFile.ReadList(root, "weapons", errors, r => ReadBase(new ItemStats(), r, art, seen));
        var foods = ContentFile.ReadList(root, "foods", errors, r => ReadFood(r, art, seen));
        var clothes = ContentFile.ReadList(root, "clothes", errors, r => ReadClothes(r, art, seen));
        var others = ContentFile.ReadList(root, "others", errors, r => ReadBase(new ItemStats(), r, art, seen));
        ContentFile.RejectUnknownTopLevel(root, errors, Lists);

        // Lookups of a missing kind fall back to this record, so the file must carry it.
        if (root.ValueKind == JsonValueKind.Object && !seen.ContainsKey(ItemType.None))
            errors.Add("$", null, null, "has no fallback record of kind None");

        // Must come before the constructor call: records with problems were left out of the lists,
        // which may therefore be incomplete.
        errors.ThrowIfAny();
        return new ItemCatalogue(weapons, foods, clothes, others);
    }

    /// <summary>
    /// Fills and returns the instance it is given, even after reporting problems; ReadArray then
    /// drops the record because its reader is no longer valid.
    /// </summary>
    private static T ReadBase<T>(T s, RecordReader r, IItemArt art, Dictionary<ItemType, string> seen) where T : ItemStats
    {
        var typeName = r.String("type");
        r.Label = typeName.Length > 0 ? typeName : null;
        if (typeName.Length > 0)
        {
            // Parses straight into the record's field. A kind is entered in the table even if a
            // later field of the same record fails, so a bad None record does not also raise the
            // missing fallback problem.
            if (!EnumNames<ItemType>.TryParse(typeName, out s.type))
                r.Problem("type", $"\"{typeName}\" is not an item kind");
            else if (seen.TryGetValue(s.type, out var first))
                r.Problem("type", $"{typeName} is listed twice (first at {first})");
            else
                seen[s.type] = r.Path;
        }
        else if (r.Has("type") && r.IsValid)
        {
            r.Problem("type", "is empty");
        }

        s.itemName = r.String("itemName");
        if (r.Has("itemName") && string.IsNullOrWhiteSpace(s.itemName)) r.Problem("itemName", "is empty");
        s.itemClass = r.Enum<ItemClass>("itemClass");
        s.Grade = r.Enum<itemsGrade>("Grade");
        // Has to be read before the template check below, which depends on it.
        s.usingType = r.Enum<ItemUsingType>("usingType");
        s.countInStack = r.Int("countInStack", 1000, min: 1);
        s.showCount = r.Bool("showCount", true);
        s.buildMode = r.Enum<buildMode>("buildMode", buildMode.None);

        var templateName = r.OptionalString("objectTemplate");
        if (!string.IsNullOrEmpty(templateName))
        {
            s.objectTemplate = art.FindTemplate(templateName);
            if (s.objectTemplate == null) r.Problem("objectTemplate", $"no object template named \"{templateName}\"");
        }
        else if (s.usingType == ItemUsingType.Use)
        {
            // using such a kind puts its object in the world: without one the player would lose the unit for nothing
            r.Problem("objectTemplate", "is missing, but a kind with usingType Use is placed in the world and needs one");
        }

        var iconName = r.String("inventoryItemSprite");
        // An empty name skips the lookup, so no second problem about an unknown icon is added.
        if (iconName.Length > 0)
        {
            s.inventoryItemSprite = art.FindIcon(iconName);
            if (s.inventoryItemSprite == null) r.Problem("inventoryItemSprite", $"no icon named \"{iconName}\"");
        }
        return s;
    }

    private static FoodStats ReadFood(RecordReader r, IItemArt art, Dictionary<ItemType, string> seen)
    {
        // The common fields come first because ReadBase also sets the label that names this record
        // in later problems.
        var f = ReadBase(new FoodStats(), r, art, seen);
        f.healingAmount = r.Int("healingAmount", 0);
        f.energyAmount = r.Int("energyAmount", 0);
        f.fulnessAmount = r.Int("fulnessAmount", 0);
        f.oxygenAmount = r.Int("oxygenAmount", 0);
        f.waterAmount = r.Int("waterAmount", 0);
        f.warmAmount = r.Int("warmAmount", 0);
        return f;
    }

    private static ClothesStats ReadClothes(RecordReader r, IItemArt art, Dictionary<ItemType, string> seen)
    {
        var c = ReadBase(new ClothesStats(), r, art, seen);
        c.AddHealth = r.Int("AddHealth", 0);
        c.AddEnergy = r.Int("AddEnergy", 0);
        c.AddWarm = r.Int("AddWarm", 0);
        c.BagSlotAdd = r.Int("BagSlotAdd", 0, min: 0);
        c.WarmCoaf = r.Float("WarmCoaf", 0f);
        // resistances are shares of a whole: 0.15 is 15 %, and a piece over 1 would make its wearer unhurtable
        c.warmResistance = r.Float("warmResistance", 0f, 0f, 1f);
        c.coldResistance = r.Float("coldResistance", 0f, 0f, 1f);
        c.damageResistance = r.Float("damageResistance", 0f, 0f, 1f);
        // The durability bar divides by it: a piece must start with something to lose.
        c.DurabilityMax = r.Float("DurabilityMax");
        // The Has check keeps an absent field from also being reported as not above 0. A value of
        // 0 is refused, 0.5 passes.
        if (r.Has("DurabilityMax") && c.DurabilityMax <= 0) r.Problem("DurabilityMax", $"must be above 0, got {c.DurabilityMax}");
        c.slot = r.Enum<Slot>("slot");
        // Needs the slot read just above. With BagSlotAdd 4, any slot but bag is refused; if the
        // slot field is absent, this check is skipped, since c.slot would not come from the file.
        if (c.BagSlotAdd > 0 && r.Has("slot") && c.slot != Slot.bag)
            r.Problem("BagSlotAdd", $"only bags add backpack cells, but this piece is worn on {c.slot}");
        return c;
    }
}
