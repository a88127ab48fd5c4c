using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The right half of the crafting window: the chosen recipe's result, a row per ingredient and one for the
/// tool or station it needs, the craft button with its caption, the note when the backpack has no room and
/// the earn button when a single ingredient is short. Crafting runs the controller's dial and gives the
/// result when the dial has gone round.
/// </summary>
public class RecipeDetails : Behaviour
{
    public const string CraftCaption = "Craft";
    public const string FullCaption = "Inventory    is full";
    public const string CampfireCaption = "Campfire is required";
    public const string EarnPrefix = "Earn ";
    public static readonly Color RefusedColor = new(1, 0, 0, 1);

    public SceneObject? ingredientContainer;
    public UiImage? icon;
    public UiText? Recname;
    public UiImage? CraftButton;
    public UiText? CraftButtonText;
    public SceneObject? AttText;
    /// <summary>The named sound a craft starts with.</summary>
    public string soundCraft = "craft";
    public UiButton? earnButton;
    /// <summary>Under the earn button: where the missing ingredient comes from, once asked.</summary>
    public UiText? earnHintText;
    public CraftingRecipe? recipe;
    public ItemType neededItem = ItemType.None;
    public int neededItemCount;

    private List<IngredientItem>? rows;
    private UiText? earnLabel;
    /// <summary>The recipe the running dial will make: the one pressed, whatever is shown when it ends.</summary>
    private CraftingRecipe? crafting;

    public static RecipeDetails? Instance => GameRuntime.Current.Instance<RecipeDetails>();

    /// <summary>True from a craft's start until its dial has gone round.</summary>
    public bool IsCrafting => crafting != null;
    /// <summary>The recipe being made while <see cref="IsCrafting"/>.</summary>
    public CraftingRecipe? Crafting => crafting;
    /// <summary>The last hint the earn button gave ("" before any).</summary>
    public string LastHint { get; private set; } = "";

    /// <summary>The rows, found once under <see cref="ingredientContainer"/> in their order.</summary>
    public IReadOnlyList<IngredientItem> Rows => rows ??= ingredientContainer?.GetComponentsInChildren<IngredientItem>(true).ToList() ?? new List<IngredientItem>();

    private static GameController? Gm => GameController.InstanceOrNull;
    private static InventoryBackpack? Backpack => GameRuntime.Current.Instance<InventoryBackpack>();

    public void Set(CraftingRecipe rcp)
    {
        if (rcp == null) return;
        recipe = rcp;
        var catalogue = ItemsSetup.Instance;
        if (icon != null) icon.Sprite = catalogue.GetItemSprite(rcp.result);
        if (Recname != null) Recname.Text = catalogue.GetName(rcp.result);
        var all = Rows;
        if (all.Count < rcp.ingredients.Length + rcp.needItems.Length)
            Log.Error($"The recipe details have {all.Count} rows; {rcp.name} needs {rcp.ingredients.Length + rcp.needItems.Length}");
        int n = rcp.ingredients.Length;
        for (int i = 0; i < all.Count; i++)
        {
            if (i < n)
            {
                all[i].Object.SetActive(true);
                all[i].Set(rcp.ingredients[i]);
                continue;
            }
            int j = i - n;
            if (j < rcp.needItems.Length)
            {
                all[i].Object.SetActive(true);
                all[i].Set(rcp.needItems[j]);
            }
            // only the first need item shows until a better one is found
            if (j >= rcp.needItems.Length || j > 0) all[i].Object.SetActive(false);
        }

        int shortRows = 0;
        IngredientItem? shortRow = null;
        for (int i = 0; i < Math.Min(n, all.Count); i++)
            if (!all[i].isEnough) { shortRows++; shortRow = all[i]; }
        if (shortRows == 1 && shortRow?.ingredient != null)
        {
            var kind = shortRow.ingredient.type;
            string name = EnumNames<ItemType>.NameOf(kind);
            Log.Info("ShowButton " + name);
            earnButton?.Object.SetActive(true);
            if (earnLabel == null && earnButton != null) earnLabel = earnButton.Object.GetComponentInChildren<UiText>(true);
            if (earnLabel != null) earnLabel.Text = EarnPrefix + name;
            neededItem = kind;
            neededItemCount = shortRow.ingredient.count - CountOf(kind);
        }
        else
        {
            earnButton?.Object.SetActive(false);
            neededItem = ItemType.None;
            neededItemCount = 0;
        }
        if (earnHintText != null) earnHintText.Text = "";
        UpdateCount();
    }

    public void UpdateCount()
    {
        if (recipe == null) return;
        var all = Rows;
        int n = Math.Min(recipe.ingredients.Length, all.Count);
        for (int i = 0; i < n; i++) all[i].UpdateCount();
        int needEnd = Math.Min(recipe.ingredients.Length + recipe.needItems.Length, all.Count);
        for (int i = n; i < needEnd; i++)
        {
            all[i].UpdateContains();
            if (!all[i].isEnough) continue;
            for (int k = n; k < needEnd; k++) all[k].Object.SetActive(k == i);
            break;
        }
        // the room note is the check's own: it stays up over a craftable recipe whose result only joins a full stack
        bool can = CheckCanCraft();
        if (CraftButton != null) CraftButton.Color = can ? Color.White : RefusedColor;
    }

    /// <summary>Whether the shown recipe can be crafted now; writes the craft button's caption and the room note.</summary>
    public bool CheckCanCraft()
    {
        SetCaption(CraftCaption);
        if (recipe == null) return false;
        bool answer = Decide();
        if (recipe.recList == RecipeList.Cook && Gm is not { canCook: true })
        {
            SetCaption(CampfireCaption);
            return false;
        }
        return answer;
    }

    private bool Decide()
    {
        var backpack = Backpack;
        if (backpack == null || recipe == null) return false;
        if (backpack.FreeSpaceForItem(recipe.result) < recipe.resultCount)
        {
            AttText?.SetActive(true);
            // a kind already held takes the result into its own entry, full or not
            if (!backpack.HaveItem(recipe.result))
            {
                SetCaption(FullCaption);
                return false;
            }
        }
        else AttText?.SetActive(false);

        var all = Rows;
        int n = recipe.ingredients.Length;
        if (recipe.needItems.Length > 0)
        {
            bool any = false;
            for (int i = n; i < Math.Min(n + recipe.needItems.Length, all.Count) && !any; i++)
                any = all[i].isEnough || StationNear(all[i].Type);
            if (!any) return false;
        }
        for (int i = 0; i < Math.Min(n, all.Count); i++)
            if (!all[i].isEnough) return false;
        return all.Count >= n;
    }

    private void SetCaption(string text)
    {
        if (CraftButtonText != null) CraftButtonText.Text = text;
    }

    /// <summary>
    /// The craft button: starts the dial for the shown recipe. Refused while any dial runs (a second press would
    /// otherwise give a second result for one set of ingredients) and while the recipe cannot be crafted.
    /// </summary>
    public void Craft()
    {
        var gm = Gm;
        if (crafting != null || gm?.cooldown is { IsBusy: true })
        {
            Log.Info("Crafting waits for the dial to go round");
            return;
        }
        if (recipe == null || !CheckCanCraft()) return;
        if (gm?.cooldown == null)
        {
            Log.Error("RecipeDetails: the game controller has no cooldown dial; nothing is crafted");
            return;
        }
        crafting = recipe;
        SoundManager.Instance?.PlaySound(soundCraft, true);
        gm.cooldown.StartCooldown(CraftTheItem, recipe.craftTime, withStopTime: true);
    }

    /// <summary>The dial has gone round: the result, the tool's wear and the skill's steps.</summary>
    public void CraftTheItem()
    {
        var made = crafting;
        crafting = null;
        var gm = Gm;
        if (made == null || gm == null) return;
        gm.CraftItem(made);
        if (!gm.canloot)
        {
            UpdateCount();
            return;
        }
        WearTool(gm, made);
        var (skill, steps) = SkillOf(made.recList);
        if (steps > 0) SkillController.Instance?.AddStep(skill, steps);
        GameEvents.For(Object.Runtime).Report(GameEventKind.Crafted, EnumNames<ItemType>.NameOf(made.result));
        gm.weaponController?.UpdateInterface();
        UpdateCount();
        RecipesWindow.Instance?.UpdateAvailability();
    }

    /// <summary>The first need item the backpack holds wears by its craft wear when it is a tool; at 0 one unit breaks.</summary>
    private static void WearTool(GameController gm, CraftingRecipe made)
    {
        var backpack = Backpack;
        var wc = gm.weaponController;
        if (backpack == null || wc == null) return;
        foreach (var need in made.needItems)
        {
            if (!backpack.HaveItem(need)) continue;
            var tool = wc.GetWeapon(need);
            if (tool == null) return; // a station does not wear
            tool.durability -= tool.durabilityOnCraft;
            if (tool.durability > 0) return;
            tool.durability = tool.durabilityMax;
            tool.isEnchanted = false;
            gm.ConsumeItem(need);
            gm.lootJournal?.AddText(EnumNames<ItemType>.NameOf(need) + " is broken", ItemsSetup.Instance.GetItemSprite(need));
            if (wc.currentWeaponType == need && !backpack.HaveItem(need)) gm.Equip(ItemType.Fists);
            return;
        }
    }

    /// <summary>The skill a recipe list trains and the steps one craft gives.</summary>
    public static (Skills skill, int steps) SkillOf(RecipeList list) => list switch
    {
        RecipeList.Tools => (Skills.Crafting, 2),
        RecipeList.Weapons => (Skills.Gunsmith, 2),
        RecipeList.Chemistry => (Skills.Cooking, 2),
        RecipeList.Cook => (Skills.Cooking, 2),
        RecipeList.Buildings => (Skills.Building, 3),
        RecipeList.Clothes => (Skills.Clothier, 2),
        _ => (Skills.Building, 0),
    };

    /// <summary>
    /// The earn button: a journal line and a hint under the button saying where the missing units come from
    /// (a resource and its tool, a creature, a recipe or the chests).
    /// </summary>
    public void Earn()
    {
        if (neededItem == ItemType.None) return;
        var catalogue = ItemsSetup.Instance;
        string where = EarnHint.Where(Object.Runtime, neededItem);
        LastHint = $"{catalogue.GetName(neededItem)}: {neededItemCount} more. {where}";
        Gm?.lootJournal?.AddText(LastHint, catalogue.GetItemSprite(neededItem));
        if (earnHintText != null) earnHintText.Text = where;
        Log.Info("Earn " + EnumNames<ItemType>.NameOf(neededItem) + ": " + where);
    }

    internal static int CountOf(ItemType kind)
    {
        var b = Backpack;
        return b != null && b.HaveItem(kind) ? b.GetItemCount(kind) : 0;
    }

    internal static bool StationNear(ItemType kind) => Gm?.playerController is { } pc && pc.GetCraftingObject(kind) >= 0;
}

/// <summary>One row of the recipe details: an ingredient with the count held against the count needed, or a need item.</summary>
public class IngredientItem : Behaviour
{
    public UiImage? icon;
    public UiImage? bgrImage;
    public UiText? text;
    public bool isEnough;
    public CraftingIngredient? ingredient;
    public ItemType Type = ItemType.None;
    public Color greenColor = new(0, 1, 0, 1);
    public Color redColor = new(1, 0, 0, 1);
    public string Recname = "";
    public SceneObject? lineImage;

    protected override void OnCreate()
    {
        icon ??= Transform.Find("Image")?.Object.GetComponent<UiImage>();
        bgrImage ??= GetComponent<UiImage>();
    }

    public void Set(CraftingIngredient ing)
    {
        SetIngredient(ing);
        Type = ing.type;
        SetIcon(ing.type);
        Recname = SetName(ing.type);
        UpdateCount();
        lineImage?.SetActive(false);
    }

    public void Set(ItemType type)
    {
        ingredient = null;
        Type = type;
        SetIcon(type);
        Recname = SetName(type);
        lineImage?.SetActive(true);
        UpdateContains();
    }

    public void Set(CraftingIngredient ing, int count)
    {
        SetIngredient(ing);
        Type = ing.type;
        SetIcon(ing.type);
        if (text != null) text.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetIngredient(CraftingIngredient ing) => ingredient = ing;

    public void UpdateCount() => SetCount(RecipeDetails.CountOf(Type));

    public void UpdateContains()
    {
        int held = RecipeDetails.CountOf(Type);
        if (held > 0) SetCountNeed(held);
        else SetCountNeed(RecipeDetails.StationNear(Type) ? 1 : 0);
    }

    public void SetCount(int count)
    {
        int needed = ingredient?.count ?? 0;
        if (text != null) text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}/{2}", Recname, count, needed);
        isEnough = count >= needed;
        if (bgrImage != null) bgrImage.Color = isEnough ? greenColor : redColor;
    }

    public void SetCountNeed(int count)
    {
        if (text != null) text.Text = Recname;
        isEnough = count != 0;
        if (bgrImage != null) bgrImage.Color = isEnough ? greenColor : redColor;
    }

    public void SetIcon(ItemType type)
    {
        if (icon != null) icon.Sprite = ItemsSetup.Instance.GetItemSprite(type);
    }

    public void SetIcon(Sprite? picture)
    {
        if (icon != null) icon.Sprite = picture;
    }

    public string SetName(ItemType type) => ItemsSetup.Instance.GetName(type);
}
