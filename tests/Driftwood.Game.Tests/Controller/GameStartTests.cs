using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The start of a game on an empty data folder and on one that holds a save.</summary>
public class GameStartTests
{
    private static readonly ItemType[] Tools = { ItemType.Axe, ItemType.PickAxe, ItemType.Knife };

    [Fact]
    public void A_first_run_grants_the_decorations_and_tools_puts_the_axe_in_hand_and_saves_once()
    {
        using var play = new PlayScene();

        foreach (var kind in GameController.StartingDecorations) Assert.Equal(1000, play.Count(kind));
        Assert.Equal(38, GameController.StartingDecorations.Distinct().Count());
        Assert.All(Tools, t => Assert.Equal(1, play.Count(t)));
        Assert.Equal(Tools, play.Hot.itemsDictionary.Keys);
        Assert.Equal(ItemType.Axe, play.Gm.currentWeaponType);
        Assert.Equal(1, play.LogCount("SAVE ALL"));
        Assert.Equal(1, PrefsStore.GetInt("gameStart"));
        Assert.Equal(1, PrefsStore.GetInt("tutor_"));
        Assert.Equal(1000, PrefsStore.GetInt("item" + (int)ItemType.Bookcase1));

        // the start's own loot is silent: no journal lines
        Assert.Empty(play.Journal.VisibleLines());

        var dump = StateDump.Build(play.Rt);
        Assert.Equal("Axe", dump["hand"]!.GetValue<string>());
        Assert.Equal(new[] { "Axe", "PickAxe", "Knife" }, dump["hotPanel"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(1000, dump["backpack"]!["Bookcase1"]!.GetValue<int>());
        Assert.Equal(120, dump["backpackSize"]!["max"]!.GetValue<int>());
        Assert.Equal(41, dump["backpackSize"]!["current"]!.GetValue<int>());
    }

    [Fact]
    public void A_continued_run_restores_the_save_and_grants_nothing_again()
    {
        using var play = new PlayScene();
        play.Gm.ConsumeItem(ItemType.Bookcase1, 5);
        play.Gm.LootTheItem(ItemType.Wood, 7, hidden: false);
        play.Gm.GimmeMoney(30);
        play.Gm.saver!.SaveAll();
        play.Restart();

        Assert.Equal(995, play.Count(ItemType.Bookcase1));
        Assert.Equal(7, play.Count(ItemType.Wood));
        Assert.Equal(1, play.Count(ItemType.Axe));
        Assert.Equal(30, play.Gm.playerData!.scores);
        Assert.Equal(ItemType.Axe, play.Gm.currentWeaponType);
        Assert.Equal(Tools, play.Hot.itemsDictionary.Keys);
        Assert.Equal(0, play.LogCount("SAVE ALL"));
        Assert.False(File.Exists(Path.Combine(play.Dir, "prefs.json.corrupt")));
    }

    [Fact]
    public void A_save_without_its_backpack_size_loads_everything_and_gets_the_full_size()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Wood, 250, hidden: true);
        play.Gm.saver!.SaveAll();
        play.Restart(prefs => prefs.DeleteKey("InventoryMaxSize"));

        Assert.Equal(250, play.Count(ItemType.Wood));
        Assert.Equal(1000, play.Count(ItemType.Picture11));
        Assert.Equal(120, play.Backpack.maxSize);
    }

    [Fact]
    public void A_save_that_lost_a_tool_gets_it_back_at_the_start()
    {
        using var play = new PlayScene();
        play.Gm.ConsumeItem(ItemType.Knife);
        play.Gm.saver!.SaveAll();
        play.Restart();

        Assert.Equal(1, play.Count(ItemType.Knife));
        Assert.Equal(Tools, play.Hot.itemsDictionary.Keys);
    }

    /// <summary>
    /// A small backpack takes the gifts in order as far as they fit (the restore hands out the tools before
    /// the decorations); the rest is refused with the journal's word.
    /// </summary>
    [Theory]
    [InlineData(41, 38, new[] { ItemType.Axe, ItemType.PickAxe, ItemType.Knife })]
    [InlineData(39, 36, new[] { ItemType.Axe, ItemType.PickAxe, ItemType.Knife })]
    [InlineData(2, 0, new[] { ItemType.Axe, ItemType.PickAxe })]
    public void A_first_run_into_a_small_backpack_gives_what_fits_in_order(int capacity, int decorationsGiven, ItemType[] toolsGiven)
    {
        using var play = new PlayScene(prefs => prefs.SetInt("InventoryMaxSize", capacity));

        var given = GameController.StartingDecorations.Where(k => play.Count(k) == 1000).ToArray();
        Assert.Equal(GameController.StartingDecorations.Take(decorationsGiven), given);
        Assert.Equal(toolsGiven, Tools.Where(t => play.Count(t) == 1));
        Assert.Equal(toolsGiven, play.Hot.itemsDictionary.Keys);
        Assert.Equal(capacity, play.Backpack.currentSize);
        if (capacity < 41) Assert.Contains("My inventory is full", play.Journal.VisibleLines());
        else Assert.Empty(play.Journal.VisibleLines());
    }
}
