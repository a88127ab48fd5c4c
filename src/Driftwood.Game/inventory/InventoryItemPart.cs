using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>One visible stack cell of an entry, and what a tap on it does.</summary>
public sealed class InventoryItemPart : InventoryItem
{
    /// <summary>Where the crystal badge sits on a cell: a nudge right and down from its middle.</summary>
    public static readonly Vector3 BadgeOffset = new(21, -21, 0);

    private UiText? countLabel;
    private UiImage? bar;
    private int shownCount = int.MinValue;

    public ItemUsingType usingType = ItemUsingType.NotSet;
    public InventoryItemParent? parent;
    public UiImage? itemImage;
    /// <summary>The badge shown while the weapon of this kind is enchanted; null when none.</summary>
    public SceneObject? crystal;

    /// <summary>The child named "Count".</summary>
    public UiText? countText => countLabel ??= Transform.Find("Count")?.Object.GetComponent<UiText>();

    /// <summary>The child named "Bar", a filled image.</summary>
    public UiImage? durabilityBar => bar ??= Transform.Find("Bar")?.Object.GetComponent<UiImage>();

    public override int count
    {
        get => base.count;
        set
        {
            base.count = value;
            var label = countText;
            // the same number is not written again: a full grid refreshes every cell on each loot
            if (label != null && shownCount != value)
            {
                label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                shownCount = value;
            }
        }
    }

    public override bool showCount
    {
        get => base.showCount;
        set
        {
            base.showCount = value;
            var label = countText;
            if (label != null && label.Object.ActiveSelf != value) label.Object.SetActive(value);
        }
    }

    protected override void OnEnable()
    {
        UpdateInterface();
        CheckCrystal();
    }

    /// <summary>Refreshes the durability bar and whether the count shows.</summary>
    public void UpdateInterface()
    {
        if (itemStats == null) return;
        var b = durabilityBar;
        switch (itemStats.itemClass)
        {
            case ItemClass.Weapon:
                var host = InventoryHost.Find();
                if (host != null && host.TryGetWeapon(type, out var d, out var dMax, out _))
                    ShowBar(b, dMax > 0 ? d / dMax : 0);
                else HideBar(b);
                break;
            case ItemClass.Clothes:
                var h = InventoryHost.Find();
                if (h != null && h.TryGetCloth(type, out var c, out var cMax))
                    ShowBar(b, cMax > 0 ? c / cMax : 0);
                else HideBar(b);
                break;
            default:
                HideBar(b);
                break;
        }
        showCount = itemStats.showCount;
    }

    private static void ShowBar(UiImage? b, float fill)
    {
        if (b == null) return;
        if (!b.Object.ActiveSelf) b.Object.SetActive(true);
        b.FillAmount = fill;
    }

    private static void HideBar(UiImage? b)
    {
        if (b != null && b.Object.ActiveSelf) b.Object.SetActive(false);
    }

    /// <summary>Shows the crystal badge while the player's weapon of this kind is enchanted, and takes it away after.</summary>
    public void CheckCrystal()
    {
        if (itemStats == null || itemStats.itemClass != ItemClass.Weapon) return;
        var host = InventoryHost.Find();
        if (host == null || !host.TryGetWeapon(type, out _, out _, out var enchanted)) return;
        if (crystal != null && !crystal.IsAlive) crystal = null;
        if (enchanted && crystal == null)
        {
            var template = host.crystalSpriteTemplate;
            if (template == null) return;
            crystal = SceneObject.Instantiate(template, Transform);
            crystal.Transform.LocalPosition = BadgeOffset;
        }
        else if (!enchanted && crystal != null)
        {
            SceneObject.Destroy(crystal);
            crystal = null;
        }
    }

    // a cell is carried to another panel by the mouse; the drag layer draws it and asks the panel below
    public override void OnBeginDrag(PointerEventData e) => ItemDragLayer.Instance?.Begin(this, e);
    public override void OnDrag(PointerEventData e) => ItemDragLayer.Instance?.Move(this, e);
    public override void OnEndDrag(PointerEventData e) => ItemDragLayer.Instance?.End(this);

    /// <summary>The cell's button: a tap, unless the press became a drag that ended back on the cell.</summary>
    public void Tapped()
    {
        if (ItemDragLayer.Instance?.DraggedCell == this) return;
        ItemClick();
    }

    /// <summary>The tap: foods, usable things and tools go to the hand, clothes are put on; box cells move between box and backpack.</summary>
    public void ItemClick()
    {
        switch (usingType)
        {
            case ItemUsingType.Eat:
            case ItemUsingType.Use:
            case ItemUsingType.Equip: Equip(); break;
            case ItemUsingType.Poot: Poot(); break;
            case ItemUsingType.Loot: Loot(); break;
            case ItemUsingType.Wear: Wear(); break;
        }
    }

    /// <summary>Every use of a cell by its kind's use.</summary>
    public void UseItem()
    {
        switch (usingType)
        {
            case ItemUsingType.Eat: Eat(); break;
            case ItemUsingType.Use: Use(); break;
            case ItemUsingType.Equip: Equip(); break;
            case ItemUsingType.PlayPhrase: PlayPhrase(); break;
            case ItemUsingType.Loot: Loot(); break;
            case ItemUsingType.Poot: Poot(); break;
            case ItemUsingType.Wear: Wear(); break;
            case ItemUsingType.Enchant: Enchant(); break;
        }
    }

    private IInventoryHost? Host(string action)
    {
        var h = InventoryHost.Find();
        if (h == null) Log.Warning($"{action} {EnumNames<ItemType>.NameOf(type)}: no game controller in the scene");
        return h;
    }

    public void Equip() => Host("Equip")?.Equip(type);
    public void Eat() => Host("Eat")?.Eat(type);
    public void Use() => Host("Use")?.CreateItem(type);
    public void Wear() => Host("Wear")?.Wear(type);
    public void PlayPhrase() { }

    /// <summary>A tap on a box cell: its units go into the backpack as far as they fit.</summary>
    public void Loot()
    {
        int moved = 0;
        var mirror = GameRuntime.Current.Instance<InventoryBackpackBox>();
        if (mirror == null) { Log.Error("Loot " + EnumNames<ItemType>.NameOf(type) + ": the box window has no backpack view"); return; }
        mirror.UpdateItemCount(type, count, ref moved);
        if (InventoryHost.canloot) BoxPack.Instance.RemoveItem(type, moved);
        if (moved > 0) SoundManager.Instance?.PlaySound("pickup", true);
        Log.Info("Loot " + EnumNames<ItemType>.NameOf(type) + " " + moved);
    }

    /// <summary>A tap on a backpack cell beside an open box: its units go into the box as far as it takes them.</summary>
    public void Poot()
    {
        int moved = 0;
        var box = GameRuntime.Current.Instance<BoxPack>();
        if (box == null) { Log.Error("Poot " + EnumNames<ItemType>.NameOf(type) + ": the box window has no box panel"); return; }
        if (box.UpdateItemCount(type, count, ref moved))
        {
            InventoryBackpack.Instance.RemoveItem(type, moved);
            InventoryBackpackBox.Instance.RemoveItem(type, moved);
        }
        Log.Info("Poot " + EnumNames<ItemType>.NameOf(type) + " " + moved);
    }

    /// <summary>A magic crystal: asks before enchanting the weapon in hand; bare fists have nothing to enchant.</summary>
    public void Enchant()
    {
        var host = Host("Enchant");
        if (host == null || host.currentWeaponType == ItemType.Fists) return;
        host.Confirm("Mazafaka ?", TakeEnchant);
    }

    public void TakeEnchant()
    {
        var host = Host("Enchant");
        if (host == null) return;
        var weapon = host.currentWeaponType;
        host.PlaySound("MagicCrystalEnchant");
        if (!host.EnchantWeaponInHand()) return;
        host.ConsumeItem(ItemType.MagicCrystal);
        var equipped = GameRuntime.Current.FindObjectOfType<IEquippedItems>(true);
        equipped?.RefreshFirstEntry();
        GameRuntime.Current.Instance<InventoryBackpack>()?.CheckAllCrystals();
        host.Equip(weapon);
        Log.Info("cast spell on " + ItemsSetup.Instance.GetName(weapon));
    }
}

/// <summary>The equipped-item panel's part in enchanting: its first entry's cells are shown again so they redraw.</summary>
public interface IEquippedItems
{
    void RefreshFirstEntry();
}
