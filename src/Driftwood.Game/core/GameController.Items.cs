using System.Numerics;
using Driftwood.Game.Crafting;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

// Every change of what the player owns: looting, consuming, crafting, using, eating, wearing, equipping,
// and opening and closing boxes.
public partial class GameController
{
    /// <summary>Parking place of an object the placement tool has not moved into view yet.</summary>
    public static readonly Vector3 ParkedPosition = new(0, -1000, 0);

    /// <summary>Raised after the backpack's counts changed (the recipe windows refresh on it).</summary>
    public event Action? ItemsChanged;

    private ItemsSetup Catalogue => ItemsSetup.Instance;

    /// <summary>
    /// Puts <paramref name="count"/> units into the backpack and its quick-access copy, or refuses them
    /// all when a new kind does not fit. A kind already held is never refused.
    /// </summary>
    public void LootTheItem(ItemType type, int count, bool hidden)
    {
        if (count <= 0) return;
        var backpack = Backpack;
        if (backpack == null)
        {
            Log.Error($"LootTheItem {type} x{count}: the scene has no backpack");
            canloot = false;
            return;
        }
        if (backpack.gridLayoutGroup != null) backpack.gridLayoutGroup.Enabled = true;
        if (!backpack.HaveItem(type) && backpack.FreeSpaceForItem(type) < count)
        {
            Log.Info("Inventory is full");
            Journal?.AddText("My inventory is full");
            canloot = false;
            return;
        }
        canloot = true;
        backpack.UpdateItemCount(type, count);
        HotPanel?.UpdateItemCount(type, count);
        ItemsChanged?.Invoke();
        if (!hidden) { JournalGain(type, count); SoundManager.Instance?.PlaySound("pickup", true); }
    }

    /// <summary>The pick-up line of a gain: the kind's name, " +" and the units, with its icon.</summary>
    private void JournalGain(ItemType type, int count) =>
        Journal?.AddText(Catalogue.GetName(type) + " +" + count, Catalogue.GetItemSprite(type));

    /// <summary>One unit with a journal line, when the backpack has any room for the kind.</summary>
    public void LootTheItem(int type)
    {
        var kind = (ItemType)type;
        var backpack = Backpack;
        if (backpack != null && backpack.FreeSpaceForItem(kind) > 0) LootTheItem(kind, 1, hidden: false);
    }

    /// <summary>Takes one unit out of the backpack and quick access; the last tool in hand leaves the hand empty.</summary>
    public bool ConsumeItem(ItemType type)
    {
        var backpack = Backpack;
        if (backpack == null || !backpack.HaveItem(type)) return false;
        int before = backpack.GetItemCount(type);
        if (before <= 0) return false;
        backpack.RemoveItem(type, 1);
        HotPanel?.RemoveItem(type, 1);
        ItemsChanged?.Invoke();
        if (before == 1 && weaponController != null && weaponController.currentWeaponType == type) Equip(ItemType.Fists);
        return true;
    }

    public void ConsumeItem(ItemType type, int count)
    {
        for (int i = 0; i < count; i++) ConsumeItem(type);
    }

    public void ConsumeItem(int type) => ConsumeItem((ItemType)type);

    /// <summary>
    /// Gives the recipe's result and takes its ingredients. The ingredients are checked first, as they stand when
    /// the craft ends (they are not held back while the dial runs): one short, or a result that does not fit,
    /// and nothing is made and nothing taken (<see cref="canloot"/> false).
    /// </summary>
    public void CraftItem(CraftingRecipe craftingRecipe)
    {
        if (craftingRecipe == null) return;
        var list = new List<Loot>(craftingRecipe.ingredients.Length);
        foreach (var ing in craftingRecipe.ingredients) list.Add(Loot.Resolved(ing.type, ing.count));
        if (craftingRecipe.recList == RecipeList.Buildings)
            (SkillController.Instance)?.ModifyLoot(list, Skills.Building, add: false);
        var backpack = Backpack;
        foreach (var entry in list)
        {
            int held = backpack != null && backpack.HaveItem(entry.item) ? backpack.GetItemCount(entry.item) : 0;
            if (held >= entry.minCount) continue;
            Log.Warning($"Craft {craftingRecipe.result}: {entry.item} {held}/{entry.minCount} is short now; nothing is made");
            Journal?.AddText("Not enough " + Catalogue.GetName(entry.item), Catalogue.GetItemSprite(entry.item));
            canloot = false;
            return;
        }
        LootTheItem(craftingRecipe.result, craftingRecipe.resultCount, hidden: false);
        if (!canloot) return;
        foreach (var entry in list)
            for (int i = 0; i < entry.minCount; i++) ConsumeItem(entry.item);
    }

    public void UseItem(int type) => CreateItem((ItemType)type);

    /// <summary>Places the kind's object on the ground under the player for the placement tool.</summary>
    public void CreateItem(ItemType type)
    {
        var stats = Catalogue.GetStats(type);
        if (stats.objectTemplate == null)
        {
            Log.Warning($"{type} has no object to place");
            return;
        }
        var ground = GroundUnderPlayer();
        if (ground == null) return;
        CreateObject(stats.type, stats.objectTemplate, stats.objectTemplate.Prototype.Transform.Rotation, Vector3.Zero, ground.Value, false, 1);
    }

    /// <summary>Where a ray straight down from the player meets the world (the player's own body left out); null over nothing.</summary>
    private Vector3? GroundUnderPlayer()
    {
        if (pltr == null) return null;
        int mask = LayerMask.DefaultRaycastLayers & ~(1 << LayerMask.Player);
        return Physics.Raycast(pltr.Position, -Vector3.UnitY, out var hit, 1000f, mask) ? hit.Point : null;
    }

    public SceneObject CreateObject(ItemType it, ObjectTemplate template, Quaternion q, Vector3 voffset, Vector3 position, bool isBuild, int type)
    {
        Log.Info("CREATE OBJECT");
        var forward = pltr?.Forward ?? -Vector3.UnitZ;
        var obj = SceneObject.Instantiate(template, position + forward, template.Prototype.Transform.Rotation);
        PlaceableParts.Equip(obj, it);
        if (type >= 0 && creator != null) creator.objtype = it;
        creator?.UpdateObj2(obj, Catalogue.GetStats(it).buildMode);
        obj.Transform.Rotation = q;
        obj.Transform.Position = ParkedPosition;
        if (type >= 0 && creator != null)
        {
            creator.obj = obj;
            creator.btnCreator?.SetActive(true);
            creator.btnCreatorCancel?.SetActive(true);
            creator.horizontalSlider?.SetActive(true);
            creator.verticalSlider?.SetActive(true);
        }
        return obj;
    }

    public void Eat(ItemType type)
    {
        if (Catalogue.GetStats(type) is not FoodStats food) return;
        if (!ConsumeItem(type)) return;
        if (playerData != null && SurvivalNeeds.SwitchedOn(Object.Runtime)) SurvivalNeeds.Feed(playerData, food);
        SoundManager.Instance?.PlaySound("eat", true);
    }

    /// <summary>Puts on one unit of a wearable; a bigger bag takes the place of a smaller one.</summary>
    public void Wear(ItemType type)
    {
        if (Catalogue.GetStats(type) is not ClothesStats stats || clothController == null) return;
        var worn = clothController.weared;
        if (stats.slot == Slot.bag && worn.TryGetValue(Slot.bag, out var oldBag) && oldBag.Stats.BagSlotAdd < stats.BagSlotAdd)
        {
            ConsumeItem(oldBag.Stats.type);
            clothController.RemoveCloth(oldBag.Stats);
            if (Bag != null)
            {
                Bag.sprite = stats.inventoryItemSprite;
                Bag.Type = stats.type;
                Bag.UpdateSprites();
            }
        }
        if (worn.ContainsKey(stats.slot) || !ConsumeItem(type)) return;
        clothController.WearCloth(stats);
        UpdateWear(stats);
    }

    /// <summary>Puts on a piece from a save without taking it out of the backpack.</summary>
    public void LoadWear(ItemType type)
    {
        if (Catalogue.GetStats(type) is not ClothesStats stats || clothController == null) return;
        if (clothController.weared.ContainsKey(stats.slot)) return;
        clothController.WearCloth(stats);
        UpdateWear(stats);
        Backpack?.UpdateEmptyButtons();
    }

    public void UpdateWear(ClothesStats clothes)
    {
        var image = clothes.slot switch
        {
            Slot.body => Body,
            Slot.lags => Lags,
            Slot.hand => Hands,
            Slot.steps => Steps,
            Slot.bag => Bag,
            _ => Head,
        };
        if (image == null) return;
        image.sprite = clothes.inventoryItemSprite;
        image.Type = clothes.type;
        image.UpdateSprites();
    }

    public void Equip(ItemType type)
    {
        // a building or decoration is not held like a tool: taking it in hand starts placing it
        if (weaponController != null && weaponController.GetNumber(type) < 0
            && Catalogue.GetStats(type) is { usingType: ItemUsingType.Use, objectTemplate: not null } stats && stats.type == type)
        {
            CreateItem(type);
            return;
        }
        if (weaponController != null) weaponController.ChangeWeaponTo(type);
        else Log.Warning($"Equip {type}: no weapon controller is wired");
    }

    /// <summary>Keeps the loot volumes touching the player's weapon trigger.</summary>
    public void ProcessLoot(Collider volume, bool isEnter)
    {
        if (volume == null) return;
        if (isEnter) { if (!lootsInRange.Contains(volume)) lootsInRange.Add(volume); }
        else lootsInRange.Remove(volume);
    }

    /// <summary>Opens a container into the box panel beside a copy of the backpack.</summary>
    public void Loot2backpack(Chest item)
    {
        var box = BoxPanel;
        if (item == null || box == null)
        {
            Log.Error("Loot2backpack: " + (item == null ? "no container" : "the scene has no box panel"));
            return;
        }
        box.loot = item;
        box.maxSize = item.maxCapacitySize;
        SoundManager.Instance?.PlaySound("chestOpen", true);
        RememberBackpack();
        boxOpen = true;
        BackpackView?.GatherAllitem();
        var kinds = new ItemType[item.loot.Count];
        var counts = new int[item.loot.Count];
        for (int i = 0; i < kinds.Length; i++)
        {
            kinds[i] = item.loot[i].item;
            counts[i] = item.loot[i].minCount;
        }
        Loot2backpack(kinds, counts);
    }

    public void Loot2backpack(ItemType[] type, int[] count)
    {
        var box = BoxPanel;
        if (box == null) return;
        if (!boxOpen)
        {
            RememberBackpack();
            boxOpen = true;
        }
        if (box.gridLayoutGroup != null) box.gridLayoutGroup.Enabled = true;
        box.UpdateItemCount(type, count);
    }

    /// <summary>Closes the open box: what is left in the box panel goes back into the container, both panels empty.</summary>
    public void poot2backpack()
    {
        var box = BoxPanel;
        // with no box open there is nothing to write back nor any pick-up to journal
        if (box == null || !boxOpen) return;
        boxOpen = false;
        var kinds = new List<ItemType>();
        var counts = new List<int>();
        foreach (var (kind, count) in box.Snapshot())
        {
            kinds.Add(kind);
            counts.Add(count);
        }
        poot2backpack(kinds, counts);
        SoundManager.Instance?.PlaySound("chestClose", true);
        ReportTaken();
        box.RemoveAllItems();
        BackpackView?.RemoveAllItems();
        box.loot = null;
    }

    public void poot2backpack(List<ItemType> type, List<int> count)
    {
        var container = BoxPanel?.loot;
        if (container == null || !container.Object.IsAlive) return;
        var left = new List<Loot>(type.Count);
        for (int i = 0; i < type.Count; i++) left.Add(Loot.Resolved(type[i], count[i], Catalogue.GetName(type[i])));
        container.loot = left;
        if (left.Count == 0 && !container.keepWhenEmpty) container.SelfDistruction();
        // a built box keeps what it holds across a restart: the building record writes it now
        if (container.keepWhenEmpty) BuildSaver.Find(Object.Runtime)?.SaveAllBuilds();
    }

    private readonly Dictionary<ItemType, int> heldWhenOpened = new();
    private bool boxOpen;

    private void RememberBackpack()
    {
        heldWhenOpened.Clear();
        var backpack = Backpack;
        if (backpack == null) return;
        foreach (var (kind, entry) in backpack.itemsDictionary) heldWhenOpened[kind] = entry.count;
    }

    /// <summary>What the player took out of the box shows in the journal once the window closes.</summary>
    private void ReportTaken()
    {
        var backpack = Backpack;
        if (backpack == null) return;
        foreach (var kind in EnumNames<ItemType>.Values)
        {
            if (!backpack.itemsDictionary.TryGetValue(kind, out var entry)) continue;
            int gained = entry.count - heldWhenOpened.GetValueOrDefault(kind);
            if (gained > 0) JournalGain(kind, gained);
        }
        heldWhenOpened.Clear();
    }

    private InventoryHotPanel? HotPanel => Object.Runtime.Instance<InventoryHotPanel>();
    private BoxPack? BoxPanel => Object.Runtime.Instance<BoxPack>();
    private InventoryBackpackBox? BackpackView => Object.Runtime.Instance<InventoryBackpackBox>();
    private LootJournal? Journal => lootJournal is { IsAlive: true } ? lootJournal : lootJournal = Object.Runtime.Instance<LootJournal>();
}
