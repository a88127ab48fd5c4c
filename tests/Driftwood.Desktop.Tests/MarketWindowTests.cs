/*
 * Drives the market through one scripted visit in the real window and checks the state dumped at
 * four moments: opened, out of money, paid by the video, and closed. Market and Card pick the
 * market part of a dump and a single card out of it. The checks compare those moments with each
 * other, so the order of the script's steps and the exact amounts it hands out matter. The
 * analytics file is read at the end for the events the visit must have recorded.
 */
using System.Text.Json.Nodes;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// The market in the real window: B opens it, stone held unlocks a card, a coin pack buys wood, too few coins
/// bring the no-money window whose video pays when watched to the end, and B closes it again.
/// </summary>
[Trait("Category", "Window")]
[Collection(nameof(MarketWindowTests))]
public class MarketWindowTests
{
    private static JsonNode Market(GameProcess game, string name) => JsonNode.Parse(File.ReadAllText(game.PathOf(name)))!["market"]!;

    /// <summary>
    /// First throws when no card has the name, so a renamed or missing card fails the test here.
    /// </summary>
    private static JsonNode Card(JsonNode market, string goods) =>
        market["cards"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == goods)!;

    [Fact]
    public void The_market_unlocks_by_stone_sells_a_pack_and_pays_a_watched_video()
    {
        using var game = new GameProcess();
        // The 100 coins cover exactly one pack. The first tap on Buy0 spends them all, and the
        // second finds none left and brings up the no-money window, which the video then answers.
        game.Write("shop.txt", """
            skip-opening
            wait 1
            call GameController.LootTheItem Stone 60 true
            call GameController.GimmeMoney 100
            key B down
            wait 0.1
            key B up
            wait 0.3
            tap MarketTab1
            wait 0.2
            screenshot garden.png
            dump open.json
            tap MarketTab3
            tap Buy0
            wait 0.2
            tap Buy0
            wait 0.3
            screenshot nomoney.png
            dump nomoney.json
            tap NoMoneyWatch
            wait 11
            tap AdClose
            wait 0.3
            dump paid.json
            key B down
            wait 0.1
            key B up
            wait 0.3
            dump closed.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "3", "--fixed-dt", "0.016667", "--script", "shop.txt");
        Assert.True(r.ExitCode == 0, r.ToString());

        var open = Market(game, "open.json");
        Assert.True(open["open"]!.GetValue<bool>());
        // The 60 stone handed out are enough for this card but not for Pavilion2, so the pair
        // shows that the stone held decides what is unlocked.
        Assert.True(Card(open, "Stone1").AsObject()["sold"]!.GetValue<bool>());
        Assert.False(Card(open, "Pavilion2").AsObject()["sold"]!.GetValue<bool>());

        var broke = Market(game, "nomoney.json");
        Assert.Equal(0, broke["coins"]!.GetValue<int>());
        // A backpack dumped without wood counts as zero. open.json was written before either
        // purchase, so it gives the starting amount.
        int woodBefore = JsonNode.Parse(File.ReadAllText(game.PathOf("open.json")))!["backpack"]?["Wood"]?.GetValue<int>() ?? 0;
        // Two taps but only 50 more wood: the refused second purchase must add nothing.
        Assert.Equal(woodBefore + 50, JsonNode.Parse(File.ReadAllText(game.PathOf("nomoney.json")))!["backpack"]!["Wood"]!.GetValue<int>());
        // The coins go from 0 to 100, so the reward equals the price that was missing and is not
        // spent on the pack by itself.
        Assert.Equal(100, Market(game, "paid.json")["coins"]!.GetValue<int>());
        Assert.True(broke["noMoneyOpen"]!.GetValue<bool>());
        Assert.Equal(100, broke["noMoneyPrice"]!.GetValue<int>());
        Assert.False(Market(game, "paid.json")["noMoneyOpen"]!.GetValue<bool>());
        Assert.False(Market(game, "closed.json")["open"]!.GetValue<bool>());

        var paid = JsonNode.Parse(File.ReadAllText(game.PathOf("paid.json")))!;
        var closed = JsonNode.Parse(File.ReadAllText(game.PathOf("closed.json")))!;
        // The market is still open when paid.json is written, so game time stands still there and
        // runs again only once B has closed it.
        Assert.Equal(0f, paid["timeScale"]!.GetValue<float>());
        Assert.Equal(1f, closed["timeScale"]!.GetValue<float>());

        // Each line of the file is a JSON object of its own, and the event names below must match
        // letter for letter.
        var events = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl")).Select(l => JsonNode.Parse(l)!["event"]!.GetValue<string>()).ToList();
        Assert.Contains("Tap Shop", events);
        Assert.Contains("Rewarded Video Succes", events);
        Assert.True(File.Exists(game.PathOf("nomoney.png")));
    }
}
