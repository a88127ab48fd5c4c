using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The crafting window's left half and its keeper: the tabs of the seven lists, the rows of the list shown,
/// each row lit when its recipe can be made now. C (the "Crafting" action) opens it on the list of the
/// workbench the player stands at, else on the last list used (Tools at first); C, Esc or the close button
/// closes it. While it is up the world takes no movement or look.
/// </summary>
public class RecipesWindow : Behaviour
{
    public const string WindowName = "RecipesWindow";
    public const string CloseName = "RecipesClose";
    public const string TabPrefix = "Tab";
    public const string RowPrefix = "Recipe";
    public const string Action = "Crafting";
    /// <summary>The last list the player chose, kept across restarts.</summary>
    public const string LastListKey = "recipesLastList";

    /// <summary>The lists in tab order.</summary>
    public static readonly RecipeList[] Lists =
    {
        RecipeList.Tools, RecipeList.Weapons, RecipeList.Foods, RecipeList.Chemistry,
        RecipeList.Buildings, RecipeList.Cook, RecipeList.Clothes,
    };

    public ObjectTemplate? recipeRowTemplate;
    public SceneObject? recipesGridTrf;
    public List<RecipeItem> recipeItems = new();
    public Color activeColor = Color.White;
    public Color inactiveColor = new(0.5f, 0.5f, 0.5f, 1f);
    public SceneObject? window;
    public CraftButtonSwicth? tabs;
    public ScrollView? scroll;

    private bool heldWorld;
    private bool pausedTheGame;
    private RecipeList lastList = RecipeList.Tools;

    public static RecipesWindow? Instance => GameRuntime.Current.Instance<RecipesWindow>();

    public bool IsOpen => window is { ActiveSelf: true };
    /// <summary>The list the rows show now.</summary>
    public RecipeList ShownList { get; private set; } = RecipeList.None;
    /// <summary>The row last tapped in the list shown, if any.</summary>
    public RecipeItem? Selected { get; private set; }
    /// <summary>The frame Esc closed the window: that press is the window's, not the pause window's.</summary>
    public int ClosedByEscapeFrame { get; private set; } = -1;

    protected override void OnCreate()
    {
        if (EnumNames<RecipeList>.TryParse(PrefsStore.GetString(LastListKey, ""), out var saved) && saved != RecipeList.None) lastList = saved;
    }

    protected override void OnStart()
    {
        // every change of the backpack's counts recolours the rows and refreshes the details
        if (Object.Runtime.Instance<GameController>() is { } gm) gm.ItemsChanged += Refresh;
    }

    private void Refresh()
    {
        if (!IsOpen) return;
        UpdateAvailability();
        RecipeDetails.Instance?.UpdateCount();
    }

    protected override void OnUpdate()
    {
        var top = UiSystem.Of(Object.Runtime).TopWindow;
        if (IsOpen)
        {
            if (top != window) return;
            bool escape = Input.GetButtonDown("Pause");
            if (escape || Input.GetButtonDown(Action))
            {
                Close();
                if (escape) ClosedByEscapeFrame = Time.FrameCount;
            }
            return;
        }
        if (Input.GetButtonDown(Action) && top == null && Playing) Open();
    }

    private bool Playing => Object.Runtime.Instance<GameController>()?.playerData is not { gameState: GameState.Lose or GameState.Win };

    /// <summary>Shows the window on the list a workbench set, else on the last list used.</summary>
    public void Open()
    {
        if (window == null || IsOpen) return;
        var input = Object.Runtime.Input;
        heldWorld = input.WorldInputEnabled;
        input.WorldInputEnabled = false;
        input.CursorLocked = false;
        window.SetActive(true);
        changeReclist(RecipeList.None);
    }

    /// <summary>Opened from a workbench: the game pauses until the window closes.</summary>
    public void OpenPaused()
    {
        if (IsOpen) return;
        var gm = Object.Runtime.Instance<GameController>();
        if (gm?.playerData is { gameState: GameState.Play })
        {
            gm.SetPause(true);
            pausedTheGame = true;
        }
        Open();
    }

    public void Close()
    {
        if (!IsOpen) return;
        window!.SetActive(false);
        if (pausedTheGame)
        {
            pausedTheGame = false;
            var gm = Object.Runtime.Instance<GameController>();
            gm?.playingPanel?.SetActive(true);
            gm?.SetPause(false);
        }
        if (heldWorld && InventoryWindows.Instance is not { AnyOpen: true }) Object.Runtime.Input.WorldInputEnabled = true;
        heldWorld = false;
    }

    /// <summary>When the window is shown: the list of the workbench in reach, else the last one chosen. The argument is not used.</summary>
    public void changeReclist(RecipeList _)
    {
        var data = Object.Runtime.Instance<GameController>()?.playerData;
        var list = data != null && data.recList != RecipeList.None ? data.recList : lastList;
        Show(list);
    }

    /// <summary>The tabs: shows the list named exactly so (case counts); any other name shows no recipes.</summary>
    public void changeReclist(string recipetype)
    {
        var list = EnumNames<RecipeList>.TryParse(recipetype ?? "", out var l) ? l : RecipeList.None;
        Show(list);
        if (list == RecipeList.None) return;
        lastList = list;
        PrefsStore.SetString(LastListKey, EnumNames<RecipeList>.NameOf(list));
    }

    private void Show(RecipeList list)
    {
        ShownList = list;
        Selected = null;
        if (recipesGridTrf != null) DeleteChildrens(recipesGridTrf);
        recipeItems = new List<RecipeItem>();
        int tab = Array.IndexOf(Lists, list);
        tabs?.OnClick(tab);
        if (recipesGridTrf != null && recipeRowTemplate != null)
        {
            var catalogue = ItemsSetup.Instance;
            foreach (var r in catalogue.recipes)
            {
                if (r.recList != list) continue;
                var obj = SceneObject.Instantiate(recipeRowTemplate, recipesGridTrf.Transform);
                obj.Name = RowPrefix + EnumNames<ItemType>.NameOf(r.result);
                var row = obj.GetComponent<RecipeItem>();
                if (row == null) { Log.Error("The recipe row template makes no RecipeItem"); break; }
                row.Show(r, catalogue.GetName(r.result) + " LVL " + r.LvlNeed.ToString(System.Globalization.CultureInfo.InvariantCulture), catalogue.GetItemSprite(r.result));
                recipeItems.Add(row);
            }
        }
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
        if (recipeItems.Count > 0) recipeItems[0].ItemClick();
        UpdateAvailability();
    }

    internal void MarkSelected(RecipeItem row)
    {
        Selected = row;
        foreach (var r in recipeItems) r.SetSelected(r == row);
    }

    /// <summary>
    /// Lights every row whose recipe can be made now: every ingredient held in full and every need item met,
    /// a tool by holding it, a station also by standing at one.
    /// </summary>
    public void UpdateAvailability()
    {
        var backpack = Object.Runtime.Instance<InventoryBackpack>();
        var wc = Object.Runtime.Instance<GameController>()?.weaponController;
        foreach (var row in recipeItems)
        {
            if (row.button == null || row.craftingRecipe == null) continue;
            var c = Available(row.craftingRecipe, backpack, wc) ? activeColor : inactiveColor;
            row.button.NormalColor = c;
            row.button.HighlightedColor = c;
        }
    }

    /// <summary>The list's rule: every ingredient held in full and every need item met.</summary>
    public static bool Available(CraftingRecipe r, InventoryBackpack? backpack, Combat.WeaponController? wc)
    {
        if (backpack == null) return false;
        foreach (var ing in r.ingredients)
            if (!backpack.HaveItem(ing.type) || backpack.GetItemCount(ing.type) < ing.count) return false;
        foreach (var need in r.needItems)
        {
            bool tool = wc != null && wc.GetNumber(need) >= 0 && backpack.HaveItem(need);
            if (!tool && !RecipeDetails.StationNear(need)) return false;
        }
        return true;
    }

    /// <summary>Takes every recipe row away from <paramref name="container"/>.</summary>
    public void DeleteChildrens(SceneObject container)
    {
        foreach (var child in container.Transform.Children.ToArray())
        {
            if (child.Object.GetComponent<RecipeItem>() == null) continue;
            // out of the layout at once; the object goes at the end of the frame
            child.Object.SetActive(false);
            SceneObject.Destroy(child.Object);
        }
    }
}

/// <summary>One row of the recipe list: the result's icon and its name with the level, tapped to show the recipe.</summary>
public class RecipeItem : Behaviour
{
    public CraftingRecipe? craftingRecipe;
    public UiButton? button;
    public UiText? text;
    public UiImage? icon;
    /// <summary>The frame round the row shown in the details.</summary>
    public SceneObject? selectedFrame;

    internal void Show(CraftingRecipe recipe, string label, Sprite? picture)
    {
        craftingRecipe = recipe;
        if (text != null) text.Text = label;
        if (icon != null) icon.Sprite = picture;
    }

    public void ItemClick()
    {
        if (craftingRecipe == null) return;
        RecipeDetails.Instance?.Set(craftingRecipe);
        RecipesWindow.Instance?.MarkSelected(this);
    }

    /// <summary>Sets the label at the end of the frame.</summary>
    public void UpdateText(string label)
    {
        if (!Object.ActiveInHierarchy)
        {
            if (text != null) text.Text = label;
            return;
        }
        StartRoutine(SetAtEnd(label));
    }

    private System.Collections.IEnumerator SetAtEnd(string label)
    {
        yield return Wait.EndOfFrame;
        if (text != null) text.Text = label;
    }

    internal void SetSelected(bool on) => selectedFrame?.SetActive(on);
}

/// <summary>The tab bar of the lists: the tab shown gets the active picture, the others the inactive one.</summary>
public class CraftButtonSwicth : Behaviour
{
    public List<UiImage> buttons_Image = new();
    public Sprite? ActiveImage;
    public Sprite? InActiveImage;

    /// <summary>The tab shown now, −1 for none.</summary>
    public int Active { get; private set; } = -1;

    public void OnClick(int active)
    {
        Active = active;
        for (int i = 0; i < buttons_Image.Count; i++)
            buttons_Image[i].Sprite = i == active ? ActiveImage : InActiveImage;
    }
}
