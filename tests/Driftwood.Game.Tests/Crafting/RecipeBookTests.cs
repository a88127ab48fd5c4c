/*
 * Checks crafting recipes two ways: the shipped content is loaded from the output folder and
 * followed along its crafting chain, and small JSON books built in code are parsed to see which
 * fault the exception names. The broken books start from one valid recipe, change one thing in it
 * by text replacement and, but for the last, are padded so that a missing list is not the fault.
 * With a null catalogue a book is judged by itself; with the shipped one the building kinds must
 * have recipes too.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Crafting;

/// <summary>The shipped recipe book, and small broken books that must stop the start with the fault named.</summary>
public class RecipeBookTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Static fields are set in textual order, so Folder has to stay above this one; otherwise
    /// Path.Combine would get null and throw.
    /// </summary>
    private static readonly ItemCatalogue Items = ItemCatalogue.Load(Path.Combine(Folder, ItemCatalogue.FileName), new PlaceholderItemArt());
    private static RecipeBook Shipped() => RecipeBook.Load(Path.Combine(Folder, RecipeBook.FileName), Items);

    [Fact]
    public void The_shipped_book_leads_from_stone_tools_to_a_workbench_to_metal_tools()
    {
        var book = Shipped().Recipes;
        // Takes the first recipe for a result and throws when there is none, so a missing recipe
        // already fails the test here.
        CraftingRecipe Of(ItemType t) => book.First(r => r.result == t);
        var gathered = new[] { ItemType.Wood, ItemType.Stone, ItemType.Fiber, ItemType.Leaf, ItemType.Berries };
        var start = new[] { ItemType.Axe, ItemType.PickAxe, ItemType.Knife };

        // stone tools from what the island gives and what the player starts with
        foreach (var tool in start)
        {
            var r = Of(tool);
            Assert.All(r.needItems, n => Assert.Contains(n, start));
            // An ingredient may be gathered or be one craft away, the result of a recipe whose own
            // ingredients are all gathered. A longer chain fails, and the message names the tool
            // and the ingredient.
            Assert.All(r.ingredients, i => Assert.True(gathered.Contains(i.type) || book.Any(b => b.result == i.type && b.ingredients.All(x => gathered.Contains(x.type))), $"{tool}: {i.type}"));
        }
        Assert.All(Of(ItemType.BTableW).needItems, n => Assert.Contains(n, start));
        Assert.Contains(ItemType.BTableW, Of(ItemType.MetalAxe).needItems);
        Assert.Equal(RecipeList.Cook, Of(ItemType.FriedMeat).recList);
        foreach (var t in new[] { ItemType.Bow, ItemType.Arrow, ItemType.GunPowder, ItemType.HealthPack, ItemType.BigBag, ItemType.YBody })
            Assert.Contains(book, r => r.result == t);
        // every building kind is made in the Buildings list
        foreach (var s in Items.All.Where(RecipeBook.IsBuildingKind))
            Assert.Contains(book, r => r.result == s.type && r.recList == RecipeList.Buildings);
        Assert.Contains(Shipped().Sources, s => s.Type == ItemType.Meat && s.From.Contains("hunting"));
    }

    private const string Good = "{\"recList\": \"Tools\", \"result\": \"Stick\", \"ingredients\": [{\"type\": \"Wood\", \"count\": 1}]}";

    /// <summary>
    /// Puts the recipe under test at index 0, which the $.recipes[0] paths in the cases rely on,
    /// then adds a Rope recipe for each list except None and Tools. With Good filling Tools, no
    /// list is left empty.
    /// </summary>
    private static string Book(string recipe) =>
        "{\"recipes\": [" + recipe + string.Concat(Enum.GetValues<RecipeList>().Where(l => l is not (RecipeList.None or RecipeList.Tools))
            .Select(l => $", {{\"recList\": \"{l}\", \"result\": \"Rope\", \"ingredients\": [{{\"type\": \"Fiber\", \"count\": 1}}]}}")) + "]}";

    /// <summary>
    /// Pairs each book with fragments that must all stand in the message. Replace runs on Good
    /// before Book pads it, so the Rope recipes stay whole. The last case skips the padding and
    /// fills Tools alone, and Weapons is the list named.
    /// </summary>
    public static TheoryData<string, string[]> Broken => new()
    {
        { Book(Good.Replace("\"Stick\"", "\"Stik\"")), new[] { "$.recipes[0]", "field \"result\"", "\"Stik\" is not a ItemType name" } },
        { Book(Good.Replace("\"count\": 1", "\"count\": 0")), new[] { "$.recipes[0].ingredients[0]", "field \"count\"", "out of range" } },
        { Book(Good.Replace("}]}", "}, {\"type\": \"Wood\", \"count\": 2}]}")), new[] { "ingredients[1]", "Wood is listed twice" } },
        { Book(Good.Replace("\"Tools\"", "\"None\"")), new[] { "field \"recList\"", "None shows nowhere" } },
        { Book(Good.Replace("\"Tools\"", "\"tools\"")), new[] { "field \"recList\"", "\"tools\" is not a RecipeList name" } },
        { Book(Good.Replace("}]}", "}], \"needItems\": [\"Knif\"]}")), new[] { "field \"needItems\"", "\"Knif\" is not an ItemType name" } },
        { Book(Good.Replace("}]}", "}], \"craftTime\": 600}")), new[] { "field \"craftTime\"", "out of range" } },
        { Book(Good.Replace("\"ingredients\": [{\"type\": \"Wood\", \"count\": 1}]", "\"ingredients\": []")), new[] { "field \"ingredients\"", "is empty" } },
        { Book(Good.Replace("\"Wood\"", "\"Stick\"")), new[] { "Stick cannot be an ingredient of itself" } },
        { "{\"recipes\": [" + Good + "]}", new[] { "has no recipe of the Weapons list" } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_book_stops_the_start_naming_the_record_and_the_fault(string json, string[] named)
    {
        var ex = Assert.Throws<ContentException>(() => RecipeBook.Parse(json, null));
        Assert.StartsWith("content/recipes.json: ", ex.Message);
        foreach (var n in named) Assert.True(ex.Message.Contains(n, StringComparison.Ordinal), $"\"{n}\" not in: {ex.Message}");
    }

    [Fact]
    public void Against_the_catalogue_a_building_kind_without_a_recipe_is_named()
    {
        // The Buildings list is filled here, but only with Rope, so nothing makes BFloor; that
        // shows once the catalogue is passed in.
        var ex = Assert.Throws<ContentException>(() => RecipeBook.Parse(Book(Good), Items));
        Assert.Contains("no Buildings recipe makes the building kind BFloor", ex.Message);
        Assert.DoesNotContain("Bookcase1", ex.Message);
    }
}
