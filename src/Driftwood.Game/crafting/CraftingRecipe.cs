/*
 * Holds recipe data with no behaviour: a recipe names its result, its list and its tools, and
 * counts its ingredients through CraftingIngredient.
 */
using Driftwood.Game.Art;
using Driftwood.Game.Core;

namespace Driftwood.Game.Crafting;

public enum RecipeList
{
    /// <summary>
    /// None sits at -1 so the real lists start at zero. A recipe that leaves recList unset
    /// therefore lands in Tools, the enum's default 0, not in None.
    /// </summary>
    None = -1,
    Tools = 0,
    Weapons = 1,
    Foods = 2,
    Chemistry = 3,
    Buildings = 4,
    Cook = 5,
    Clothes = 6,
}

/// <summary>One recipe: what it makes, from what, with which tools. The recipe window arrives with crafting.</summary>
public class CraftingRecipe
{
    public string name = "";
    public RecipeList recList;
    public ItemType result;
    public CraftingIngredient[] ingredients = Array.Empty<CraftingIngredient>();
    public ItemType[] needItems = Array.Empty<ItemType>();
    public int LvlNeed;
    public int resultCount = 1;
    public float craftTime = 2f;
}

public class CraftingIngredient
{
    public ItemType type;
    public int count;

    public CraftingIngredient() { }
    public CraftingIngredient(ItemType type, int count) { this.type = type; this.count = count; }
}
