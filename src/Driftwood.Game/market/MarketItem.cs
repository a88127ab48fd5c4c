using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Data;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Market;

/// <summary>
/// One card of the market: goods that unlock when the backpack holds enough wood, stone or leaves (nothing is
/// taken), or after enough rewarded videos were watched for them. Once unlocked its Select button places the
/// decoration, releases the pet or opens the skin menu.
/// </summary>
public sealed class MarketItem : Behaviour
{
    public const string AdsKeyPrefix = "MarketAds_";
    public const string RewardText = "You can watch ads to unlock item";

    public FieldMarket item;
    public bool sold;
    public ItemType type = ItemType.None;
    public UiText? itemName;
    public UiImage? result;
    public SceneObject? select;
    public SceneObject? price;
    public UiImage? priceImage;
    public UiText? priceText;
    public SceneObject? reward;
    public UiText? rewardText;
    /// <summary>How many videos are still to watch.</summary>
    public UiText? adsLeftText;

    public static bool IsBuild(int n) => n >= 1000 && n <= 1037;
    public static bool IsBot(int n) => n >= 1400 && n <= 1408;
    public static bool IsSkin(int n) => n >= 1500 && n <= 1530;

    public static string AdsKey(string goods) => AdsKeyPrefix + goods;

    /// <summary>Rewarded videos watched for these goods over every run of the game.</summary>
    public static int WatchedAds(string goods) => PrefsStore.GetInt(AdsKey(goods), 0);

    /// <summary>Advertisement-priced goods: no resource amount at all.</summary>
    public bool ForReward() => item.woods == 0 && item.stones == 0 && item.leafs == 0;

    /// <summary>The resource and amount that unlock resource-priced goods: the first positive of wood, stone, leaves.</summary>
    public (ItemType kind, int amount) PriceOf() =>
        item.woods > 0 ? (ItemType.Wood, item.woods)
        : item.stones > 0 ? (ItemType.Stone, item.stones)
        : item.leafs > 0 ? (ItemType.Leaf, item.leafs)
        : (ItemType.None, 0);

    /// <summary>False when the row names no goods: the card is then taken away.</summary>
    public bool Init(FieldMarket fm)
    {
        item = fm;
        if (!Enum.TryParse<ItemType>(fm.name, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || int.TryParse(fm.name, out _))
            throw new ArgumentException($"\"{fm.name}\" is not an item kind");
        type = kind;
        if (type == ItemType.None)
        {
            Log.Info("destroy item " + fm.name);
            SceneObject.Destroy(Object);
            return false;
        }
        if (itemName != null) itemName.Text = fm.itemName;
        if (result != null) result.Sprite = ItemsSetup.Instance.GetItemSprite(type);
        select?.SetActive(false);
        bool forReward = ForReward();
        price?.SetActive(!forReward);
        reward?.SetActive(forReward);
        item.ads = fm.ads - WatchedAds(fm.name);
        UpdateUI();
        return true;
    }

    protected override void OnEnable() => UpdateUI();

    /// <summary>Re-checks the unlock; a card once unlocked stays so while the market lasts.</summary>
    public void UpdateUI()
    {
        if (type == ItemType.None) return;
        if (!ForReward())
        {
            var (kind, amount) = PriceOf();
            var bp = Object.Runtime.Instance<InventoryBackpack>();
            int held = bp != null && bp.HaveItem(kind) ? bp.GetItemCount(kind) : 0;
            if (priceImage != null) priceImage.Sprite = ItemsSetup.Instance.GetItemSprite(kind);
            if (priceText != null) priceText.Text = held + " / " + amount;
            if (held >= amount) Unlock(price);
        }
        else
        {
            if (rewardText != null) rewardText.Text = RewardText;
            if (adsLeftText != null) adsLeftText.Text = item.ads == 1 ? "1 video to go" : Math.Max(0, item.ads) + " videos to go";
            // a counter that went past the sheet's number (the sheet asks fewer now) unlocks as well
            if (item.ads <= 0) Unlock(reward);
        }
        if (sold)
        {
            price?.SetActive(false);
            reward?.SetActive(false);
            select?.SetActive(true);
        }
    }

    private void Unlock(SceneObject? group)
    {
        sold = true;
        group?.SetActive(false);
        select?.SetActive(true);
    }

    /// <summary>One more rewarded video watched for this card, counted for good.</summary>
    public void AfterAds()
    {
        item.ads -= 1;
        PrefsStore.SetInt(AdsKey(item.name), WatchedAds(item.name) + 1);
        UpdateUI();
    }

    public void Select()
    {
        int n = (int)type;
        var gm = Object.Runtime.Instance<GameController>();
        if (IsBuild(n)) SelectDecoration(gm);
        else if (IsBot(n)) ReleasePet(gm);
        else if (IsSkin(n)) (Object.Runtime.Instance<DropDownMenu>())?.OpenWindow(this);
    }

    private void SelectDecoration(GameController? gm)
    {
        var bp = Object.Runtime.Instance<InventoryBackpack>();
        if (bp == null || !bp.itemsDictionary.TryGetValue(type, out var entry) || entry.parts.Count == 0)
        {
            Log.Warning($"Market: the backpack holds no {item.name} to place");
            LootJournal.Instance?.AddText("You have no " + ItemsSetup.Instance.GetName(type) + " left");
            return;
        }
        // the market closes first, so the placing starts over a running world
        gm?.CloseMarketWindow();
        entry.parts[0].Use();
    }

    /// <summary>The pet, two steps ahead of the player and facing as it does; kept with the saved creatures.</summary>
    public World.BotController? ReleasePet(GameController? gm)
    {
        var template = ItemsSetup.Instance.GetStats(type).objectTemplate;
        var player = gm?.pltr ?? gm?.playerController?.Transform;
        if (template == null || player == null)
        {
            Log.Warning($"Market: {item.name} cannot be released ({(template == null ? "no creature of that kind" : "no player")})");
            return null;
        }
        var bot = World.CreatureSetup.PlaceBesidePlayer(Object.Runtime, template, player);
        bot.botType = type;
        gm!.CloseMarketWindow();
        gm.saver?.botList.Add(bot);
        Log.Info("Pet " + item.name + " released");
        return bot;
    }

    /// <summary>Unlocks the card outright and hands over its price resources (a developer's shortcut).</summary>
    public void Debug_buy()
    {
        sold = true;
        item.ads = 0;
        var gm = Object.Runtime.Instance<GameController>();
        gm?.LootTheItem(ItemType.Wood, item.woods, true);
        gm?.LootTheItem(ItemType.Stone, item.stones, true);
        gm?.LootTheItem(ItemType.Leaf, item.leafs, true);
        UpdateUI();
    }
}
