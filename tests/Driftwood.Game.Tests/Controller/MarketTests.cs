using System.Numerics;
using Driftwood.Game.Ads;
using Driftwood.Game.AdvertisingPack;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Market;
using Driftwood.Game.Tests.Ads;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>
/// The market on the real island with the shipped balance book: cards that unlock by what the backpack holds or
/// by videos watched, coin packs, the no-money window and its video, and what a selected card does.
/// </summary>
public class MarketTests
{
    private static PlayScene Island(Action<PrefsData>? before = null, string? dir = null)
    {
        var s = new PlayScene(before, dir);
        s.Rt.Services.Set<NetworkStatus>(new Online());
        SimulatedAdNetwork.For(s.Rt).VideoSeconds = 2f;
        return s;
    }

    private static MarketContainer Market(PlayScene s) => s.Rt.Instance<MarketContainer>()!;
    private static MarketItem Card(PlayScene s, string goods) => Market(s).Card(goods) ?? throw new InvalidOperationException("no card " + goods);
    private static int Coins(PlayScene s) => s.Gm.playerData!.scores;

    private static void OpenMarketOn(PlayScene s, int page)
    {
        if (!Market(s).IsOpen) s.Press(Key.B);
        s.Tap(MarketContainer.TabPrefix + page);
    }

    /// <summary>Presses a video button once a video is ready, then watches it to its end or closes it a moment in.</summary>
    private static void Watch(PlayScene s, string button, bool toTheEnd)
    {
        var net = SimulatedAdNetwork.For(s.Rt);
        s.RunUntil(() => AdsManager.RewardedVideo.IsReady, 10f);
        s.Tap(button);
        Assert.NotNull(net.Showing);
        if (toTheEnd) s.RunUntil(() => net.ShowingEnded, net.VideoSeconds + 1f);
        else s.Step(20);
        s.Tap(AdOverlay.CloseName);
        s.Step(2);
        Assert.Null(net.Showing);
    }

    [Fact]
    public void B_opens_the_market_over_a_paused_world_and_B_closes_it()
    {
        using var s = Island();
        s.Press(Key.B);
        Assert.True(Market(s).IsOpen);
        Assert.Equal(0f, s.Rt.TimeState.TimeScale);
        Assert.Contains("\"Tap Shop\"", File.ReadAllText(Path.Combine(s.Dir, "analytics.jsonl")));
        // the book's goods are all there, the packs on their own page
        Assert.Equal(12, Market(s).list![0].Count);
        Assert.Equal(8, Market(s).list![2].Count);
        Assert.Equal(4, Market(s).packs.Count);
        s.Press(Key.B);
        Assert.False(Market(s).IsOpen);
        Assert.Equal(1f, s.Rt.TimeState.TimeScale);
        Assert.True(s.Rt.Input.WorldInputEnabled);
        // the HUD's button opens it too, and Esc closes it without bringing up the pause window
        s.Tap(MarketContainer.HudButtonName);
        Assert.True(Market(s).IsOpen);
        s.Press(Key.Escape);
        s.Step(2);
        Assert.False(Market(s).IsOpen);
        Assert.Equal(GameState.Play, s.Gm.playerData!.gameState);
        Assert.Null(UiSystem.Of(s.Rt).TopWindow);
    }

    /// <summary>Resource-priced cards: the first positive of wood, stone and leaves is the price; nothing is taken.</summary>
    [Theory]
    [InlineData("Mirror1", ItemType.Stone, 60, true)]
    [InlineData("Mirror1", ItemType.Stone, 59, false)]
    [InlineData("Stool1", ItemType.Wood, 25, true)]
    [InlineData("Armchair1", ItemType.Leaf, 30, false)] // 80 wood and 30 leaves: priced in wood, the leaves count for nothing
    [InlineData("Armchair1", ItemType.Wood, 80, true)]
    public void A_card_unlocks_when_the_backpack_holds_its_price(string goods, ItemType kind, int held, bool unlocked)
    {
        using var s = Island();
        int before = s.Count(kind);
        s.Gm.LootTheItem(kind, held - before, hidden: true);
        OpenMarketOn(s, Card(s, goods).item.page);
        var card = Card(s, goods);
        Assert.Equal(unlocked, card.sold);
        Assert.Equal(unlocked, card.select!.ActiveSelf);
        Assert.Equal(held, s.Count(kind));
    }

    [Fact]
    public void A_card_unlocked_by_stone_stays_unlocked_after_the_stone_is_dropped()
    {
        using var s = Island();
        s.Gm.LootTheItem(ItemType.Stone, 40, hidden: true);
        OpenMarketOn(s, 1);
        Assert.True(Card(s, "Stone1").sold);
        s.Backpack.RemoveItem(ItemType.Stone, s.Count(ItemType.Stone));
        s.Tap(MarketContainer.TabPrefix + 0);
        s.Tap(MarketContainer.TabPrefix + 1);
        Assert.Equal(0, s.Count(ItemType.Stone));
        Assert.True(Card(s, "Stone1").sold);
        Assert.True(Card(s, "Stone1").select!.ActiveSelf);
    }

    /// <summary>TV1 asks three videos; the counter is what earlier runs watched. A counter past the number unlocks too.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void A_video_priced_card_unlocks_once_its_videos_are_watched(int watched, bool unlocked)
    {
        using var s = Island(p => { if (watched > 0) p.SetInt("MarketAds_TV1", watched); });
        Assert.Equal(unlocked, Card(s, "TV1").sold);
        Assert.Equal(3 - watched, Card(s, "TV1").item.ads);
    }

    [Fact]
    public void Videos_for_a_card_add_up_over_several_runs_and_one_closed_early_counts_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-market-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = Island(dir: dir))
            {
                OpenMarketOn(s, 2);
                Watch(s, "Watch_BotDog", toTheEnd: true);
                Watch(s, "Watch_BotDog", toTheEnd: false);
                Assert.Equal(1, MarketItem.WatchedAds("BotDog"));
                Assert.False(Card(s, "BotDog").sold);
                Assert.Equal(1, Card(s, "BotDog").item.ads);
            }
            using (var s = Island(dir: dir))
            {
                Assert.Equal(1, Card(s, "BotDog").item.ads);
                OpenMarketOn(s, 2);
                Watch(s, "Watch_BotDog", toTheEnd: true);
                Assert.True(Card(s, "BotDog").sold);
                Assert.True(Card(s, "BotDog").select!.ActiveSelf);
                Assert.Equal(2, MarketItem.WatchedAds("BotDog"));
                // the cat's video button beside it was never paid by these
                Assert.Equal(0, MarketItem.WatchedAds("BotCat"));
            }
            using (var s = Island(dir: dir))
                Assert.True(Card(s, "BotDog").sold);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_coin_pack_buys_its_resources_and_too_few_coins_offer_a_video_that_pays_only_when_watched()
    {
        using var s = Island();
        s.Gm.GimmeMoney(100 - Coins(s));
        int wood = s.Count(ItemType.Wood);
        OpenMarketOn(s, MarketContainer.ShopPage);
        s.Tap(MarketContainer.BuyName + 0);
        Assert.Equal(wood + 50, s.Count(ItemType.Wood));
        Assert.Equal(0, Coins(s));

        // nothing left to pay with: the no-money window asks for the price
        s.Tap(MarketContainer.BuyName + 0);
        Assert.True(NoMoneyWindow.Instance!.IsOpen);
        Assert.Equal(100, NoMoneyWindow.Instance.priceValue);
        Assert.Equal(wood + 50, s.Count(ItemType.Wood));
        Watch(s, NoMoneyWindow.WatchButtonName, toTheEnd: false);
        Assert.Equal(0, Coins(s));
        Assert.True(NoMoneyWindow.Instance.IsOpen);
        Watch(s, NoMoneyWindow.WatchButtonName, toTheEnd: true);
        Assert.Equal(100, Coins(s));
        Assert.False(NoMoneyWindow.Instance.IsOpen);
        Assert.Contains("\"Rewarded Video Succes\"", File.ReadAllText(Path.Combine(s.Dir, "analytics.jsonl")));
        // and the pack is bought with them
        s.Tap(MarketContainer.BuyName + 0);
        Assert.Equal(wood + 100, s.Count(ItemType.Wood));
        Assert.Equal(0, Coins(s));
    }

    /// <summary>
    /// A pack on a backpack with one free cell. Iron is not held: two stacks of it need two cells. Wood is held:
    /// it fits while its own cells have room, and a further stack needs the free cell.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Iron, 2.0, false)]
    [InlineData(ItemType.Iron, 1.0, true)]
    [InlineData(ItemType.Wood, 0.5, true)]  // into the room the held wood's cell still has
    [InlineData(ItemType.Wood, 2.5, false)]
    public void A_pack_that_does_not_fit_is_refused_whole_and_takes_no_coins(ItemType kind, double stacks, bool bought)
    {
        using var s = Island();
        var bp = s.Backpack;
        int stack = s.Items.GetStats(kind).countInStack;
        // wood held as exactly one half-full cell
        bp.RemoveItem(ItemType.Wood, s.Count(ItemType.Wood));
        s.Gm.LootTheItem(ItemType.Wood, stack > 1 ? s.Items.GetStats(ItemType.Wood).countInStack / 2 : 1, hidden: true);
        bp.RemoveItem(ItemType.Iron, s.Count(ItemType.Iron));
        bp.maxSize = bp.currentSize + 1;
        s.Gm.GimmeMoney(500 - Coins(s));
        int had = s.Count(kind);
        int units = (int)(stack * stacks);
        var slot = Market(s).packs[0];
        slot.loots = new() { new Loot(kind, units, units) };
        slot.cost = 120;

        slot.BuyR();

        Assert.Equal(bought ? had + units : had, s.Count(kind));
        Assert.Equal(bought ? 380 : 500, Coins(s));
        if (!bought) Assert.Contains(s.Journal.Object.GetComponentsInChildren<UiText>(), t => t.Text.Contains(BuyResource.FullText));
    }

    [Fact]
    public void A_pack_of_kinds_all_held_passes_on_a_full_backpack()
    {
        using var s = Island();
        var bp = s.Backpack;
        s.Gm.LootTheItem(ItemType.Wood, 1, hidden: true);
        s.Gm.LootTheItem(ItemType.Stone, 1, hidden: true);
        bp.maxSize = bp.currentSize;
        s.Gm.GimmeMoney(100 - Coins(s));
        int wood = s.Count(ItemType.Wood), stone = s.Count(ItemType.Stone);
        var slot = Market(s).packs[0];
        slot.loots = new() { new Loot(ItemType.Wood, 1, 1), new Loot(ItemType.Stone, 1, 1) };
        slot.BuyR();
        Assert.Equal((wood + 1, stone + 1, 0), (s.Count(ItemType.Wood), s.Count(ItemType.Stone), Coins(s)));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(100, 5)]
    public void A_drawn_pack_entry_counts_its_minimum_plus_each_unit_won_by_chance(int chance, int expected)
    {
        using var s = Island();
        var gen = new MarketLootGenerator { size = 1, loots = new() { new Loot(ItemType.Stone, 2, 5, chance) } };
        for (int i = 0; i < 20; i++)
        {
            var pack = gen.Draw(GameRandom.For(s.Rt));
            Assert.Equal((ItemType.Stone, expected, expected, 0), (pack[0].item, pack[0].minCount, pack[0].maxCount, pack[0].chance));
        }
        // the catalogue itself is left as it was, and a pack never holds an entry twice
        Assert.Equal((2, 5), (gen.loots[0].minCount, gen.loots[0].maxCount));
        var all = new MarketLootGenerator { size = 3, loots = new() { new Loot(ItemType.Wood, 1, 1), new Loot(ItemType.Stone, 1, 1), new Loot(ItemType.Leaf, 1, 1) } };
        Assert.Equal(3, all.Draw(GameRandom.For(s.Rt)).Select(l => l.item).Distinct().Count());
    }

    [Fact]
    public void A_pet_card_releases_the_pet_before_the_player_and_keeps_it_with_the_saved_creatures()
    {
        using var s = Island();
        s.Gm.LootTheItem(ItemType.Leaf, 60, hidden: true);
        OpenMarketOn(s, 2);
        int saved = s.Gm.saver!.botList.Count;
        s.Tap(MarketContainer.SelectName + "_BotChicken");
        Assert.False(Market(s).IsOpen);
        var pet = Assert.Single(s.Gm.saver.botList.Skip(saved));
        Assert.Equal(ItemType.BotChicken, pet.botType);
        var d = pet.Transform.Position - s.Player.Position;
        Assert.InRange(new Vector2(d.X, d.Z).Length(), 1.5f, 2.5f);
        Assert.Equal(1f, s.Rt.TimeState.TimeScale);

        // saved, it is there again after a restart
        s.Step(5);
        s.Gm.saver.SaveNow();
        s.Restart();
        s.Step(5);
        Assert.Contains(s.Gm.saver!.botList, b => b.botType == ItemType.BotChicken);
    }

    [Fact]
    public void A_decoration_card_starts_placing_the_decoration_and_one_no_longer_held_is_refused_with_a_line()
    {
        using var s = Island();
        s.Gm.LootTheItem(ItemType.Wood, 60, hidden: true);
        OpenMarketOn(s, 0);
        s.Tap(MarketContainer.SelectName + "_Stool1");
        Assert.False(Market(s).IsOpen);
        Assert.True(s.Gm.creator!.IsPlacing);
        s.Press(Key.Escape);
        s.Step(2);

        s.Backpack.RemoveItem(ItemType.Table1, s.Count(ItemType.Table1));
        OpenMarketOn(s, 0);
        s.Tap(MarketContainer.SelectName + "_Table1");
        Assert.True(Market(s).IsOpen);
        Assert.False(s.Gm.creator.IsPlacing);
        Assert.Contains(s.Lines(LogLevel.Warning), l => l.Contains("holds no Table1"));
    }

    [Fact]
    public void A_skin_card_opens_the_skin_menu_for_its_skin_and_wearing_it_closes_the_market()
    {
        using var s = Island();
        OpenMarketOn(s, 4);
        s.Tap(MarketContainer.SelectName + "_Girl1");
        var menu = s.Rt.Instance<DropDownMenu>()!;
        Assert.True(menu.IsOpen);
        Assert.Equal(ItemType.Girl1, menu.skinType);
        s.Tap(DropDownMenu.EatButtonName);
        Assert.False(Market(s).IsOpen);
        Assert.Equal(ItemType.Girl1, DropDownMenu.CurrentSkin);
    }
}
