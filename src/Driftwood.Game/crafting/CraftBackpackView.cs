using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The backpack as the crafting window shows it: a copy of every kind the player holds, kept in step while the
/// window is up, whose cells are carried onto the table (<see cref="InventoryCraft"/>). Its cells do nothing
/// when tapped. A table cell carried back here takes one unit off the table.
/// </summary>
public sealed class CraftBackpackView : InventoryPanel
{
    private bool subscribed;

    public static new CraftBackpackView? Instance => GameRuntime.Current.Instance<CraftBackpackView>();

    /// <summary>Always the backpack's capacity.</summary>
    public override int maxSize
    {
        get => GameRuntime.Current.Instance<InventoryBackpack>()?.maxSize ?? 0;
        set { }
    }

    protected override void OnEnable()
    {
        if (!subscribed && Object.Runtime.Instance<GameController>() is { } gm)
        {
            gm.ItemsChanged += Refresh;
            subscribed = true;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (subscribed && Object.Runtime.Instance<GameController>() is { } gm) gm.ItemsChanged -= Refresh;
    }

    /// <summary>Brings the view in line with the backpack: its kinds, their counts and their order.</summary>
    public void Refresh()
    {
        if (!Object.ActiveInHierarchy) return;
        var backpack = Object.Runtime.Instance<InventoryBackpack>();
        if (backpack == null) return;
        var held = backpack.itemsDictionary;
        foreach (var e in itemsDictionary.Values.ToArray())
            if (!held.TryGetValue(e.type, out var b) || b.count <= 0) RemoveEntry(e);
        foreach (var b in backpack.EntriesInOrder())
        {
            if (b.type == ItemType.Fists) continue;
            if (itemsDictionary.TryGetValue(b.type, out var e))
            {
                if (e.count == b.count) continue;
                e.count = b.count;
            }
            else
            {
                e = NewEntry(b.type, b.count);
                e.usingType = ItemUsingType.None;
                AddItemButton(e);
            }
            e.UpdateChildrens();
        }
        Arrange(InCraftingOrder());
        UpdateUI();
    }

    private CraftingRecipe? shownRecipe;
    private HashSet<ItemType>? ingredients;

    /// <summary>
    /// What a crafter looks for first: the chosen recipe's ingredients, then anything some recipe takes, then
    /// the rest (the decorations and tools), each group in the backpack's own order.
    /// </summary>
    private List<InventoryItemParent> InCraftingOrder()
    {
        ingredients ??= GameContent.For(Object.Runtime).Recipes.Recipes.SelectMany(r => r.ingredients).Select(i => i.type).ToHashSet();
        var chosen = shownRecipe?.ingredients.Select(i => i.type).ToHashSet() ?? new HashSet<ItemType>();
        var backpack = Object.Runtime.Instance<InventoryBackpack>();
        var order = backpack?.EntriesInOrder().Select(b => b.type).ToList() ?? new List<ItemType>();
        int Rank(ItemType k) => chosen.Contains(k) ? 0 : ingredients.Contains(k) ? 1 : 2;
        return itemsDictionary.Values.Where(e => e.parts.Count > 0)
            .OrderBy(e => Rank(e.type)).ThenBy(e => order.IndexOf(e.type)).ToList();
    }

    protected override void OnUpdate()
    {
        // another recipe chosen: its ingredients come to the front, and the view back to its first row
        var recipe = RecipeDetails.Instance?.recipe;
        if (recipe == shownRecipe) return;
        shownRecipe = recipe;
        Arrange(InCraftingOrder());
        if (Object.GetComponent<ScrollView>() is { } scroll) scroll.VerticalNormalizedPosition = 1f;
    }

    public override bool TakesDrop(InventoryItemPart cell, Vector2 at) => cell.parentInventory is InventoryCraft && cell.parent != null;

    public override void TakeDrop(InventoryItemPart cell, Vector2 at) => cell.parentInventory!.RemoveItem(cell.parent!, 1);
}
