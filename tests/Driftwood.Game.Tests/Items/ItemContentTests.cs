/*
 * Tests the item catalogue from two sides. The shipped file is loaded and its records are held
 * against rules that the game relies on, then served through GameContent to a running host. Small
 * JSON texts, built from two sample records and the File helper, are parsed to check error
 * messages, defaults and values. In the broken cases a single wrong detail is put into an
 * otherwise good text, and the message has to point to the list, record and field concerned.
 */
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Items;

/// <summary>Loading and checking item content: the shipped file, and small broken files that must stop the start.</summary>
public class ItemContentTests
{
    /// <summary>
    /// The copy that lies beside the built tests is read, so the content folder must be part of the
    /// build output.
    /// </summary>
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", ItemCatalogue.FileName);

    /// <summary>
    /// Loads the file afresh for each call, with placeholder art.
    /// </summary>
    private static ItemCatalogue Shipped() => ItemCatalogue.Load(ShippedPath, new PlaceholderItemArt());

    [Fact]
    public void The_shipped_catalogue_holds_every_kind_exactly_once()
    {
        // Counting per kind shows both faults at once: a kind without a record is absent here, and
        // a repeated one has a count above 1.
        var counts = Shipped().All.GroupBy(r => r.type).ToDictionary(g => g.Key, g => g.Count());

        var missing = Enum.GetValues<ItemType>().Where(k => !counts.ContainsKey(k)).ToArray();
        var twice = counts.Where(c => c.Value > 1).Select(c => c.Key).ToArray();
        Assert.Empty(missing);
        Assert.Empty(twice);
        // Adding a kind to the enum takes a record in the shipped file and a new number here.
        Assert.Equal(210, counts.Count);
    }

    [Fact]
    public void Shipped_records_follow_the_rules_the_game_leans_on()
    {
        var cat = Shipped();
        var problems = new List<string>();
        // Collects instead of stopping, so one run lists each record that breaks a rule.
        void Check(bool ok, ItemStats s, string what) { if (!ok) problems.Add($"{s.type}: {what}"); }

        foreach (var s in cat.Weapons)
        {
            Check(s.itemClass == ItemClass.Weapon && s.usingType == ItemUsingType.Equip, s, "a tool or weapon is a Weapon taken in hand");
            Check(s.countInStack == 1, s, "tools and weapons stack one to a cell");
        }
        foreach (var s in cat.Foods) Check(s.itemClass == ItemClass.Food && s.usingType == ItemUsingType.Eat, s, "foods are eaten");
        foreach (var s in cat.Clothes)
        {
            Check(s.itemClass == ItemClass.Clothes && s.usingType == ItemUsingType.Wear && s.countInStack == 1, s, "clothes are worn one to a cell");
            Check(s.DurabilityMax > 0, s, "a new piece has durability");
            // Comparing two truth values checks both directions: a bag that adds no cells fails,
            // and so does a hat that adds some.
            Check((s.slot == Slot.bag) == (s.BagSlotAdd > 0), s, "bags, and only bags, add backpack cells");
        }
        foreach (var s in cat.All)
        {
            Check(!string.IsNullOrWhiteSpace(s.itemName) && s.inventoryItemSprite != null, s, "a name and an icon");
            // Reads as "if used, then": the rule binds only records whose usingType is Use, and
            // the others pass at once.
            Check(s.usingType != ItemUsingType.Use || (s.objectTemplate != null && s.buildMode != buildMode.None), s, "what is used is placed, so it has a template and a build mode");
            // These ranges go by the numeric order of the enum, so moving or inserting a kind can
            // change which records need a template. They cover BFloor to railing5, and everything
            // from BotTiger upwards.
            bool placedOrMet = s.type is >= ItemType.BotTiger || (s.type >= ItemType.BFloor && s.type <= ItemType.railing5);
            Check(!placedOrMet || s.objectTemplate != null, s, "buildings, decorations, creatures and skins have a template");
            // a low-grade chest entry is 2 to 7 units, which only makes sense for things that stack
            Check(s.Grade != itemsGrade.Low || s.countInStack >= 10, s, "low-grade kinds stack");
        }
        Assert.Empty(problems);

        // ToDictionary throws if a kind occurs twice, so this part also relies on kinds being
        // unique.
        var all = cat.All.ToDictionary(s => s.type);
        Assert.Equal(ItemUsingType.Enchant, all[ItemType.MagicCrystal].usingType);
        Assert.Equal(ItemUsingType.None, all[ItemType.Wood].usingType);
        // A floor and not an exact value, so the stack size can be tuned upwards without touching
        // the test.
        Assert.True(all[ItemType.Wood].countInStack >= 100);
        // The record of kind None is the fallback, which a catalogue can't be loaded without.
        Assert.Contains(ItemType.None, all.Keys);
        foreach (var grade in new[] { itemsGrade.Low, itemsGrade.Normal, itemsGrade.Rare })
            Assert.True(all.Values.Count(s => s.Grade == grade) >= 8, $"chests of grade {grade} need a choice of kinds");
        Assert.True(((ClothesStats)all[ItemType.BigBag]).BagSlotAdd > ((ClothesStats)all[ItemType.SmallBag]).BagSlotAdd);
    }

    [Fact]
    public void The_shipped_content_serves_a_scene_with_player_facing_names_and_live_templates()
    {
        using var host = new TestHost();
        var rt = host.Rt;
        var content = GameContent.For(rt);
        Assert.Same(content, GameContent.For(rt));
        ItemsSetup setup;
        // The catalogue object is added inside a build scope, which is closed before the host
        // steps. Only after that step is ItemsSetup.Instance compared.
        using (rt.BeginBuild()) setup = content.AddCatalogue(new SceneObject("Items"));
        host.Step();

        Assert.Same(setup, ItemsSetup.Instance);
        Assert.Equal("Stone axe", setup.GetName(ItemType.Axe));
        Assert.Equal("Banana", setup.GetName(ItemType.Banana));
        // The stats object must be of the class that belongs to its list, since food and clothes
        // carry fields of their own.
        Assert.IsType<FoodStats>(setup.GetStats(ItemType.Banana));
        Assert.IsType<ClothesStats>(setup.GetStats(ItemType.SmallBag));
        // The very same object, not an equal copy. It also fixes Fists as the first weapon in the
        // file.
        Assert.Same(content.Items.Weapons[0], setup.GetStats(ItemType.Fists));

        // A template has to yield a usable object, so one is instantiated and must come with a
        // mesh.
        var floor = SceneObject.Instantiate(setup.GetObjectTemplate("BFloor")!);
        Assert.NotNull(floor.GetComponent<MeshRenderer>()?.Mesh);
        // Looks on the prototype itself, without instantiating it. The skin is chosen by item
        // kind, and the material found must bear that kind's name.
        var skins = setup.GetStats(ItemType.Biker2).objectTemplate!.Prototype.GetComponentInChildren<RandomMaterial>(true);
        Assert.Equal("Biker2", skins!.MaterialFor(ItemType.Biker2)!.Name);
        Assert.Equal(0, rt.Log.Errors);
    }

    /// <summary>
    /// The smallest fallback record. It leaves out countInStack, showCount and objectTemplate,
    /// which are optional.
    /// </summary>
    private const string None = """{"type": "None", "itemName": "Unknown item", "itemClass": "Others", "Grade": "None", "usingType": "None", "inventoryItemSprite": "None"}""";
    /// <summary>
    /// The good record from which most broken cases are made by replacing a piece of text. The
    /// replacements match exact text, spaces included, so a change here can turn a broken case into
    /// a valid one.
    /// </summary>
    private const string Wood = """{"type": "Wood", "itemName": "Wood", "itemClass": "Others", "Grade": "Low", "usingType": "None", "countInStack": 100, "inventoryItemSprite": "Wood"}""";

    /// <summary>
    /// Puts the None record first in "others", so a test's own record there is number 1. With an
    /// empty others text the list ends in a comma, which the clothes and food cases need the parser
    /// to accept. The two dollar signs make double braces the placeholders and leave single braces
    /// as JSON.
    /// </summary>
    private static string File(string others, string foods = "", string clothes = "", string weapons = "") =>
        $$"""{ "weapons": [{{weapons}}], "foods": [{{foods}}], "clothes": [{{clothes}}], "others": [{{None}}, {{others}}] }""";

    /// <summary>Art that knows every name but "Ghost".</summary>
    private sealed class ArtWithoutGhost : IItemArt
    {
        private readonly PlaceholderItemArt inner = new();
        /// <summary>
        /// Null is the answer for "art not found", which the loader has to turn into a problem.
        /// Other names go on to the placeholder art.
        /// </summary>
        public ObjectTemplate? FindTemplate(string name) => name == "Ghost" ? null : inner.FindTemplate(name);
        public Sprite? FindIcon(string name) => name == "Ghost" ? null : inner.FindIcon(name);
    }

    /// <summary>
    /// Each row holds a label for the failure text, the JSON, and fragments that must all occur in
    /// the message. Replacing "Wood" with its comma changes the kind and the name but not the icon,
    /// which ends in a brace: the record is then labelled (Woood), as the kind's text is kept even
    /// when unknown. In the duplicate across lists the record under "others" gets the blame,
    /// because the one under "weapons" counts as first.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenFiles => new()
    {
        { "duplicate kind", File(Wood + "," + Wood), new[] { "$.others[2] (Wood)", "field \"type\"", "listed twice (first at $.others[1])" } },
        { "duplicate across lists", File(Wood, weapons: Wood.Replace("\"Others\"", "\"Weapon\"")), new[] { "$.others[1] (Wood)", "field \"type\"", "first at $.weapons[0]" } },
        { "unknown kind", File(Wood.Replace("\"Wood\",", "\"Woood\",")), new[] { "$.others[1] (Woood)", "field \"type\"", "\"Woood\" is not an item kind" } },
        { "kind in wrong case", File(Wood.Replace("\"type\": \"Wood\"", "\"type\": \"wood\"")), new[] { "(wood)", "\"wood\" is not an item kind" } },
        { "missing name", File(Wood.Replace("\"itemName\": \"Wood\", ", "")), new[] { "$.others[1] (Wood)", "field \"itemName\": is missing" } },
        { "empty kind", File(Wood.Replace("\"type\": \"Wood\"", "\"type\": \"\"")), new[] { "$.others[1], field \"type\": is empty" } },
        { "kind as number", File(Wood.Replace("\"type\": \"Wood\"", "\"type\": 300")), new[] { "$.others[1], field \"type\": expected a text, got the number 300" } },
        { "missing kind", File(Wood.Replace("\"type\": \"Wood\", ", "")), new[] { "$.others[1], field \"type\": is missing" } },
        { "missing template", File(Wood.Replace("\"countInStack\"", "\"objectTemplate\": \"Ghost\", \"countInStack\"")), new[] { "(Wood)", "field \"objectTemplate\"", "no object template named \"Ghost\"" } },
        { "missing icon", File(Wood.Replace("\"inventoryItemSprite\": \"Wood\"", "\"inventoryItemSprite\": \"Ghost\"")), new[] { "(Wood)", "field \"inventoryItemSprite\"", "no icon named \"Ghost\"" } },
        { "bad enum value", File(Wood.Replace("\"Low\"", "\"Common\"")), new[] { "(Wood)", "field \"Grade\"", "\"Common\" is not a itemsGrade name" } },
        { "number as enum", File(Wood.Replace("\"Low\"", "1")), new[] { "field \"Grade\"", "expected a itemsGrade name, got the number 1" } },
        { "text as number", File(Wood.Replace("100", "\"lots\"")), new[] { "field \"countInStack\"", "expected a whole number, got the text \"lots\"" } },
        { "empty stack", File(Wood.Replace("100", "0")), new[] { "field \"countInStack\"", "0 is out of range (at least 1)" } },
        { "misspelt field", File(Wood.Replace("countInStack", "countInStak")), new[] { "(Wood)", "field \"countInStak\": is not a known field" } },
        { "record not an object", File("42"), new[] { "$.others[1]", "expected an object, got the number 42" } },
        { "list not a list", """{ "weapons": [], "foods": {}, "clothes": [], "others": [""" + None + "] }", new[] { "$.foods", "expected a list" } },
        { "missing list", """{ "weapons": [], "foods": [], "others": [""" + None + "] }", new[] { "field \"clothes\": is missing" } },
        { "unknown list", """{ "weapons": [], "foods": [], "clothes": [], "tools": [], "others": [""" + None + "] }", new[] { "field \"tools\": is not a known list" } },
        { "no fallback record", """{ "weapons": [], "foods": [], "clothes": [], "others": [""" + Wood + "] }", new[] { "has no fallback record of kind None" } },
        { "clothes without a slot", File("", clothes: """{"type": "YHat", "itemName": "Leather cap", "itemClass": "Clothes", "Grade": "Normal", "usingType": "Wear", "DurabilityMax": 100, "inventoryItemSprite": "YHat"}"""), new[] { "$.clothes[0] (YHat)", "field \"slot\": is missing" } },
        { "clothes without durability", File("", clothes: """{"type": "YHat", "itemName": "Leather cap", "itemClass": "Clothes", "Grade": "Normal", "usingType": "Wear", "DurabilityMax": 0, "slot": "head", "inventoryItemSprite": "YHat"}"""), new[] { "(YHat)", "field \"DurabilityMax\": must be above 0" } },
        { "cells added by a hat", File("", clothes: """{"type": "YHat", "itemName": "Leather cap", "itemClass": "Clothes", "Grade": "Normal", "usingType": "Wear", "DurabilityMax": 9, "BagSlotAdd": 4, "slot": "head", "inventoryItemSprite": "YHat"}"""), new[] { "(YHat)", "field \"BagSlotAdd\"", "only bags add backpack cells" } },
        { "food amount as text", File("", foods: """{"type": "Banana", "itemName": "Banana", "itemClass": "Food", "Grade": "Low", "usingType": "Eat", "fulnessAmount": "ten", "inventoryItemSprite": "Banana"}"""), new[] { "$.foods[0] (Banana)", "field \"fulnessAmount\"", "expected a whole number" } },
        { "not JSON", "{ \"weapons\": [ }", new[] { "is not valid JSON", "line 1" } },
        { "placeable kind without a template", File("""{"type": "BFloor", "itemName": "Wooden floor", "itemClass": "Others", "Grade": "None", "usingType": "Use", "buildMode": "Normal", "inventoryItemSprite": "BFloor"}"""), new[] { "$.others[1] (BFloor)", "field \"objectTemplate\"", "usingType Use" } },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_stops_loading_and_names_file_record_and_field(string why, string json, string[] fragments)
    {
        // All rows run with art that lacks "Ghost", which matters only to the two that ask for it.
        var ex = Assert.Throws<ContentException>(() => ItemCatalogue.Parse(json, new ArtWithoutGhost()));
        Assert.Equal("content/items.json", ex.File);
        Assert.StartsWith("content/items.json: ", ex.Message);
        // Fragments are looked for one by one, so a row doesn't depend on the full wording or on
        // their order. The label tells which row failed.
        foreach (var f in fragments) Assert.True(ex.Message.Contains(f, StringComparison.Ordinal), $"{why}: \"{f}\" not in: {ex.Message}");
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        // Two bad records, a text for a number in record 1 and an unknown kind in record 2.
        // Reading must go on after the first for the count to reach 2.
        var json = File(Wood.Replace("100", "\"lots\"") + "," + Wood.Replace("\"Wood\",", "\"Woood\","));
        var ex = Assert.Throws<ContentException>(() => ItemCatalogue.Parse(json, new PlaceholderItemArt()));
        Assert.Equal(2, ex.Problems.Count);
        Assert.Contains("2 problems", ex.Message);
    }

    [Fact]
    public void A_good_file_fills_the_lists_with_defaults_and_values()
    {
        // The floor record leaves out countInStack and showCount, and the banana leaves out
        // healingAmount, so that their defaults show in the result.
        var json = File(
            """{"type": "BFloor", "itemName": "Wooden floor", "itemClass": "Others", "Grade": "None", "usingType": "Use", "buildMode": "Normal", "objectTemplate": "BFloor", "inventoryItemSprite": "BFloor"}""",
            foods: """{"type": "Banana", "itemName": "Banana", "itemClass": "Food", "Grade": "Low", "usingType": "Eat", "fulnessAmount": 15, "waterAmount": 3, "inventoryItemSprite": "Banana"}""",
            clothes: """{"type": "BigBag", "itemName": "Big backpack", "itemClass": "Clothes", "Grade": "Rare", "usingType": "Wear", "countInStack": 1, "showCount": false, "BagSlotAdd": 20, "DurabilityMax": 500, "coldResistance": 0.25, "slot": "bag", "inventoryItemSprite": "BigBag"}""");
        var cat = ItemCatalogue.Parse(json, new PlaceholderItemArt());

        // Index 0 is the None record that File puts in front.
        var floor = cat.Others[1];
        // 1000 and true come from the defaults, the other two values from the text.
        Assert.Equal((1000, true, buildMode.Normal, "BFloor"), (floor.countInStack, floor.showCount, floor.buildMode, floor.objectTemplate?.Name));
        var banana = Assert.Single(cat.Foods);
        Assert.Equal((0, 15, 3), (banana.healingAmount, banana.fulnessAmount, banana.waterAmount));
        var bag = Assert.Single(cat.Clothes);
        // Here showCount is given as false, which shows that a written value wins over the default
        // of true.
        Assert.Equal((20, 500f, 0.25f, Slot.bag, false), (bag.BagSlotAdd, bag.DurabilityMax, bag.coldResistance, bag.slot, bag.showCount));
        // An absent template is allowed for a kind that isn't placed, and stays null.
        Assert.Null(cat.Others[0].objectTemplate);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // The folder name is a new GUID that is never created, so the read itself fails. It must
        // surface as a ContentException like any other fault in the content, not as a bare file
        // error.
        var ex = Assert.Throws<ContentException>(() => ItemCatalogue.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "items.json"), new PlaceholderItemArt()));
        Assert.StartsWith("content/items.json: ", ex.Message);
        Assert.Contains("cannot be read", ex.Message);
    }
}
