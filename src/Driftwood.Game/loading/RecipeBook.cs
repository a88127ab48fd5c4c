using System.Text.Json;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;

namespace Driftwood.Game.Loading;

/// <summary>A word on where a kind comes from, for kinds no resource, chest or recipe gives (a creature's meat).</summary>
public sealed record ItemSource(ItemType Type, string From);

/// <summary>
/// content/recipes.json: the recipe book ("recipes", in display order) and the authored word on where some
/// kinds come from ("sources"). Checked as it loads, against the item catalogue when that loaded: every kind
/// must be a catalogue kind, counts at least one, an ingredient listed once per recipe, a craft time that can
/// run, every one of the seven lists filled, and every building kind (a placeable kind of the catalogue that
/// is not a decoration) made by a recipe of the Buildings list.
/// </summary>
public sealed class RecipeBook
{
    public const string FileName = "recipes.json";
    public const string DisplayName = "content/recipes.json";
    /// <summary>The longest craft the dial is made for.</summary>
    public const float MaxCraftTime = 60f;

    private RecipeBook(IReadOnlyList<CraftingRecipe> recipes, IReadOnlyList<ItemSource> sources)
    {
        Recipes = recipes;
        Sources = sources;
    }

    public IReadOnlyList<CraftingRecipe> Recipes { get; }
    public IReadOnlyList<ItemSource> Sources { get; }

    /// <summary>The most rows a recipe's details need: its ingredients and need items together.</summary>
    public int MostRows => Recipes.Count == 0 ? 0 : Recipes.Max(r => r.ingredients.Length + r.needItems.Length);

    public static readonly RecipeBook Empty = new(Array.Empty<CraftingRecipe>(), Array.Empty<ItemSource>());

    /// <summary>A kind a player places in the world from a building recipe: placeable and not a market decoration.</summary>
    public static bool IsBuildingKind(ItemStats stats) =>
        stats.usingType == ItemUsingType.Use && stats.objectTemplate != null && (int)stats.type >= 0 && (int)stats.type < (int)ItemType.Bookcase1;

    public static RecipeBook Load(string path, ItemCatalogue? items, string displayName = DisplayName) =>
        ContentFile.Load(path, displayName, (root, name) => Read(root, items, name));

    public static RecipeBook Parse(string json, ItemCatalogue? items, string displayName = DisplayName) =>
        ContentFile.LoadText(json, displayName, (root, name) => Read(root, items, name));

    private static RecipeBook Read(JsonElement root, ItemCatalogue? items, string displayName)
    {
        var errors = new ContentErrors(displayName);
        var known = items?.All.Select(s => s.type).ToHashSet();
        var recipes = ContentFile.ReadList(root, "recipes", errors, r => ReadRecipe(r, known));
        var sources = ContentFile.ReadList(root, "sources", errors, required: false, readRecord: r =>
        {
            var type = Kind(r, "type", known);
            r.Label = type.ToString();
            var from = r.String("from");
            if (r.Has("from") && from.Trim().Length == 0) r.Problem("from", "is empty");
            return new ItemSource(type, from);
        });
        ContentFile.RejectUnknownTopLevel(root, errors, "recipes", "sources");

        if (errors.Problems.Count == 0)
        {
            foreach (var list in Enum.GetValues<RecipeList>())
                if (list != RecipeList.None && !recipes.Any(r => r.recList == list))
                    errors.Add("$.recipes", null, null, $"has no recipe of the {list} list");
            if (items != null)
                foreach (var stats in items.All.Where(IsBuildingKind))
                    if (!recipes.Any(r => r.recList == RecipeList.Buildings && r.result == stats.type))
                        errors.Add("$.recipes", null, null, $"no Buildings recipe makes the building kind {stats.type}");
        }
        errors.ThrowIfAny();
        return new RecipeBook(recipes, sources);
    }

    private static CraftingRecipe ReadRecipe(RecordReader r, HashSet<ItemType>? known)
    {
        var recipe = new CraftingRecipe
        {
            result = Kind(r, "result", known),
        };
        recipe.name = r.OptionalString("name") ?? recipe.result.ToString();
        r.Label = recipe.name;
        recipe.recList = r.Enum<RecipeList>("recList");
        if (r.Has("recList") && recipe.recList == RecipeList.None) r.Problem("recList", "None shows nowhere: name one of the seven lists");
        recipe.LvlNeed = r.Int("LvlNeed", 1, 0, 100);
        recipe.resultCount = r.Int("resultCount", 1, 1, 1000);
        recipe.craftTime = r.Float("craftTime", 2f, 0f, MaxCraftTime);

        var ingredients = new List<CraftingIngredient>();
        var seen = new HashSet<ItemType>();
        foreach (var (e, path) in Items(r, "ingredients", required: true))
        {
            var ir = new RecordReader(e, path, Errors(r), recipe.name);
            if (!ir.IsObject) continue;
            var type = Kind(ir, "type", known);
            int count = ir.Int("count", null, 1, 1000);
            ir.RejectUnknownFields();
            if (ir.Has("type") && !seen.Add(type)) ir.Problem("type", $"{type} is listed twice in one recipe");
            if (type == recipe.result && ir.Has("type")) ir.Problem("type", $"{type} cannot be an ingredient of itself");
            ingredients.Add(new CraftingIngredient(type, count));
        }
        if (ingredients.Count == 0 && r.Has("ingredients")) r.Problem("ingredients", "is empty: a recipe takes something");
        recipe.ingredients = ingredients.ToArray();

        var needs = new List<ItemType>();
        foreach (var name in r.StringList("needItems"))
        {
            if (!EnumNames<ItemType>.TryParse(name, out var t)) { r.Problem("needItems", $"\"{name}\" is not an ItemType name"); continue; }
            if (known != null && !known.Contains(t)) { r.Problem("needItems", $"{t} has no record in content/items.json"); continue; }
            if (needs.Contains(t)) { r.Problem("needItems", $"{t} is listed twice"); continue; }
            needs.Add(t);
        }
        recipe.needItems = needs.ToArray();
        return recipe;
    }

    private static ItemType Kind(RecordReader r, string field, HashSet<ItemType>? known)
    {
        var type = r.Enum<ItemType>(field);
        if (r.Has(field) && type == ItemType.None) r.Problem(field, "None is no kind to craft with");
        else if (known != null && r.Has(field) && r.IsValid && !known.Contains(type)) r.Problem(field, $"{type} has no record in content/items.json");
        return type;
    }

    // the reader keeps its error list to itself; nested lists report to the same file through a child reader
    private static ContentErrors Errors(RecordReader r) => r.ErrorList;

    private static IEnumerable<(JsonElement, string)> Items(RecordReader r, string field, bool required)
    {
        var list = r.Raw(field, required);
        if (list is not { } l) yield break;
        if (l.ValueKind != JsonValueKind.Array)
        {
            r.Problem(field, $"expected a list, got {RecordReader.Describe(l)}");
            yield break;
        }
        int i = 0;
        foreach (var e in l.EnumerateArray()) yield return (e, $"{r.Path}.{field}[{i++}]");
    }
}
