using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// One body slot on the inventory screen: the icon of the piece worn there with a bar of its wear, or the
/// slot's empty picture. A tap takes the piece off and puts it back in the backpack; the bag stays on.
/// </summary>
public class ArmoryItemSprite : Behaviour
{
    /// <summary>The body slot shown.</summary>
    public Slot slot = Slot.head;
    /// <summary>The kind shown; <see cref="ItemType.Fists"/> while the slot is empty.</summary>
    public ItemType Type = ItemType.Fists;
    /// <summary>The picture of the empty slot.</summary>
    public Sprite? emptySprite;
    /// <summary>The wear of the shown piece: a filled image.</summary>
    public UiImage? DurabilityBar;
    /// <summary>The shown piece's picture, set by the game controller when a piece is put on.</summary>
    public Sprite? sprite;
    /// <summary>Where the picture is drawn.</summary>
    public UiImage? image;

    protected override void OnEnable() => UpdateSprites();

    private ClothController? Clothes => GameController.InstanceOrNull?.clothController ?? ClothController.Instance;

    public void UpdateSprites()
    {
        var cc = Clothes;
        if (Type != ItemType.Fists && Type != ItemType.None && (cc == null || !cc.weared.ContainsKey(slot)))
        {
            Log.Info(EnumNames<ItemType>.NameOf(Type) + " " + EnumNames<Slot>.NameOf(slot) + " not found. Remove");
            Type = ItemType.Fists;
        }
        bool empty = Type is ItemType.Fists or ItemType.None;
        if (image != null)
        {
            image.Sprite = empty ? emptySprite : sprite;
            image.Enabled = image.Sprite != null;
        }
        if (DurabilityBar == null) return;
        if (empty || cc == null || !cc.clothes.TryGetValue(Type, out var record))
        {
            if (DurabilityBar.Object.ActiveSelf) DurabilityBar.Object.SetActive(false);
            return;
        }
        if (!DurabilityBar.Object.ActiveSelf) DurabilityBar.Object.SetActive(true);
        float max = record.Stats.DurabilityMax;
        DurabilityBar.FillAmount = max > 0 ? Math.Clamp(record.Durability / max, 0f, 1f) : 0f;
    }

    /// <summary>The icon's tap: the piece goes back into the backpack when it fits there.</summary>
    public void Onclick()
    {
        var cc = Clothes;
        if (cc == null || !cc.weared.TryGetValue(slot, out var piece)) return;
        if (piece.Stats.slot == Slot.bag)
        {
            Log.Info("рюкзак снять нельзя");
            return;
        }
        if (Type is ItemType.Fists or ItemType.None) return;
        var kind = piece.Stats.type;
        var backpack = Object.Runtime.Instance<InventoryBackpack>();
        var gm = GameController.InstanceOrNull;
        // a full backpack keeps the piece on, without a word
        if (backpack == null || gm == null || backpack.FreeSpaceForItem(kind) <= 0) return;
        Log.Info("unwear by interface " + EnumNames<ItemType>.NameOf(kind));
        if (image != null) image.Sprite = emptySprite;
        cc.RemoveCloth(piece.Stats);
        gm.LootTheItem(kind, 1, hidden: true);
        Type = ItemType.Fists;
        UpdateSprites();
    }
}
