using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>
/// The play screen's inventory on a small catalogue with round stack sizes (Wood, Stone and Berries stack
/// by 10, Banana and Rope by 5, tools by 1), built the way the game scene builds it, stepped on the test host.
/// </summary>
internal sealed class InventoryScene : TestHost
{
    public const float Frame = 1f / 60;

    public InventoryScene(int backpackSize = 10, bool withHost = true) : base(Frame)
    {
        UiAutomation.Register(Rt);
        var art = new PlaceholderItemArt();
        // The catalogue, the panels and the controller are all made inside one build scope, and
        // the first frame runs only after it has closed.
        using (Rt.BeginBuild())
        {
            Items = new SceneObject("Items").AddComponent<ItemsSetup>();
            // Fists are listed as a weapon like the tools, with the Equip use and a stack of 1.
            Items.weapons.AddRange(new[]
            {
                Weapon(ItemType.Fists, art), Weapon(ItemType.Axe, art), Weapon(ItemType.PickAxe, art),
                Weapon(ItemType.Knife, art), Weapon(ItemType.Sword, art),
            });
            Items.foods.Add(Food(ItemType.Berries, 10, art));
            Items.foods.Add(Food(ItemType.Banana, 5, art));
            // The kind None has an entry of its own, so a lookup of it finds stats too.
            Items.others.Add(Other(ItemType.None, 1, ItemUsingType.None, art));
            Items.others.Add(Other(ItemType.Wood, 10, ItemUsingType.None, art));
            Items.others.Add(Other(ItemType.Stone, 10, ItemUsingType.None, art));
            Items.others.Add(Other(ItemType.Rope, 5, ItemUsingType.None, art));
            // The one kind here with the Enchant use; the crystal tests depend on it.
            Items.others.Add(Other(ItemType.MagicCrystal, 10, ItemUsingType.Enchant, art));
            Items.others.Add(Other(ItemType.Bench1, 10, ItemUsingType.Use, art));
            Items.clothes.Add(new ClothesStats
            {
                type = ItemType.SmallBag, itemName = "Small bag", itemClass = ItemClass.Clothes, usingType = ItemUsingType.Wear,
                countInStack = 1, slot = Slot.bag, BagSlotAdd = 5, DurabilityMax = 100, inventoryItemSprite = art.FindIcon("SmallBag"),
            });
            Ui = InventoryUi.Build(backpackSize);
            // Leaving the controller out lets a test see how cells behave when nothing answers
            // their requests.
            if (withHost) Host = new SceneObject("GameController").AddComponent<HostStandIn>();
        }
        Step();
    }

    public ItemsSetup Items { get; }
    public InventoryUi Ui { get; }
    /// <summary>
    /// Null when the scene was built with withHost false, so tests that use it write Host!.
    /// </summary>
    public HostStandIn? Host { get; }

    public InventoryBackpack Backpack => Ui.Backpack;
    public InventoryHotPanel Hot => Ui.HotPanel;
    public BoxPack Box => Ui.Box;
    public InventoryBackpackBox Mirror => Ui.BoxBackpack;

    /// <summary>
    /// Hides the count, since a tool stacks by 1 and the number would tell nothing.
    /// </summary>
    private static ItemStats Weapon(ItemType t, IItemArt art) => new()
    {
        type = t, itemName = t.ToString(), itemClass = ItemClass.Weapon, usingType = ItemUsingType.Equip,
        countInStack = 1, showCount = false, inventoryItemSprite = art.FindIcon(t.ToString()),
    };

    private static FoodStats Food(ItemType t, int stack, IItemArt art) => new()
    {
        type = t, itemName = t.ToString(), itemClass = ItemClass.Food, usingType = ItemUsingType.Eat,
        countInStack = stack, inventoryItemSprite = art.FindIcon(t.ToString()),
    };

    private static ItemStats Other(ItemType t, int stack, ItemUsingType use, IItemArt art) => new()
    {
        type = t, itemName = t.ToString(), itemClass = ItemClass.Others, usingType = use,
        countInStack = stack, inventoryItemSprite = art.FindIcon(t.ToString()),
    };

    /// <summary>Holds a key down for one frame and lets it go the next (the host's <see cref="TestHost.Tap(Key)"/>).</summary>
    public void Press(Key key) => Tap(key);

    /// <summary>Puts units straight into the backpack, as a loot that fitted does.</summary>
    public void Give(ItemType kind, int count) => Backpack.UpdateItemCount(kind, count);

    /// <summary>Opens a box the way the controller does: capacity, the backpack mirrored, the contents filled in.</summary>
    public void OpenBox(int capacity, params (ItemType kind, int count)[] contents)
    {
        // Capacity comes first, because the fill below is measured against it.
        Box.maxSize = capacity;
        // Copies what the backpack holds at this moment, so a test gives its items before it opens
        // the box.
        Mirror.GatherAllitem();
        // The pairs are split into two arrays matched by position, as this overload expects.
        Box.UpdateItemCount(contents.Select(c => c.kind).ToArray(), contents.Select(c => c.count).ToArray());
        Ui.Windows.OpenBox();
        // One frame passes before the test goes on to tap cells in the opened window.
        Step();
    }

    /// <summary>
    /// Units per cell in the order of the parts, so 15 Wood give 10 and 5. A kind the panel does
    /// not hold gives an empty array, not an error.
    /// </summary>
    public static int[] CellCounts(InventoryPanel panel, ItemType kind) =>
        panel.itemsDictionary.TryGetValue(kind, out var e) ? e.parts.Select(p => p.count).ToArray() : Array.Empty<int>();

    /// <summary>What the container shows after the frame's removals, in order: a kind per cell, "_" per placeholder.</summary>
    public string Layout(InventoryPanel panel)
    {
        // Removed cells leave the container only when a frame runs; without this step they would
        // still be listed. Calling Layout therefore also moves the scene on by one frame.
        Step();
        // A child with no InventoryItemPart component is taken for a placeholder.
        return string.Join(" ", panel.itemContainer!.Transform.Children
            .Select(c => c.Object.GetComponent<InventoryItemPart>() is { } p ? p.type.ToString() : "_"));
    }

}

/// <summary>The controller's side of the inventory, recording what the cells asked of it.</summary>
internal sealed class HostStandIn : Behaviour, IInventoryHost
{
    /// <summary>
    /// Requests in the order they came, as name and kind. Tests compare the whole list, so a new
    /// entry or a changed wording breaks them.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// A kind missing here counts as a tool the player lacks.
    /// </summary>
    public readonly Dictionary<ItemType, (float durability, float max, bool enchanted)> weapons = new();
    public readonly Dictionary<ItemType, (float durability, float max)> cloths = new();
    /// <summary>
    /// Set to false, it leaves the question recorded but runs nothing.
    /// </summary>
    public bool acceptConfirm = true;
    /// <summary>
    /// Stays null until something asks for confirmation, which lets a test prove that no question
    /// came up.
    /// </summary>
    public string? lastQuestion;

    public bool canloot { get; set; }
    public ObjectTemplate? crystalSpriteTemplate => InventoryUi.CrystalBadgeTemplate;
    /// <summary>
    /// Starts as the Axe, so a test that wants bare hands must set Fists itself.
    /// </summary>
    public ItemType currentWeaponType { get; set; } = ItemType.Axe;

    /// <summary>
    /// Also changes the kind in hand, so later reads of currentWeaponType, such as the one for
    /// enchanting, follow the last Equip.
    /// </summary>
    public void Equip(ItemType type) { calls.Add("Equip " + type); currentWeaponType = type; }
    public void Eat(ItemType type) => calls.Add("Eat " + type);
    public void CreateItem(ItemType type) => calls.Add("CreateItem " + type);
    public void Wear(ItemType type) => calls.Add("Wear " + type);

    public bool ConsumeItem(ItemType type)
    {
        // Noted before the check, so a request that fails for lack of units shows in the list too.
        calls.Add("ConsumeItem " + type);
        var bp = InventoryBackpack.Instance;
        // Nothing is removed when no unit is held, and the caller learns of it from the false
        // result.
        if (bp.GetItemCount(type) <= 0) return false;
        bp.RemoveItem(type, 1);
        return true;
    }

    public void poot2backpack() => calls.Add("poot2backpack");

    public bool TryGetWeapon(ItemType type, out float durability, out float durabilityMax, out bool isEnchanted)
    {
        // For an unknown kind the out values are 0, 0 and false, so callers must go by the
        // returned result.
        var found = weapons.TryGetValue(type, out var w);
        (durability, durabilityMax, isEnchanted) = w;
        return found;
    }

    public bool TryGetCloth(ItemType type, out float durability, out float durabilityMax)
    {
        var found = cloths.TryGetValue(type, out var c);
        (durability, durabilityMax) = c;
        return found;
    }

    public bool EnchantWeaponInHand()
    {
        // Fails when the kind in hand has no record, as with Fists in a scene where none was
        // added.
        if (!weapons.TryGetValue(currentWeaponType, out var w)) return false;
        // Fills durability to the maximum as well as setting the flag: (10, 100, false) becomes
        // (100, 100, true).
        weapons[currentWeaponType] = (w.max, w.max, true);
        return true;
    }

    public void Confirm(string question, Action accept)
    {
        lastQuestion = question;
        // Runs the action at once, inside the caller's own call, so tests can check its effects
        // without stepping a frame.
        if (acceptConfirm) accept();
    }

    public void PlaySound(string name) => calls.Add("PlaySound " + name);
}
