/*
 * Checks what a new game hands out and what a continued one brings back. An empty data folder
 * leads to a first run with decorations, tools and one save; Restart then loads that save in a new
 * scene, sometimes after a key was removed or an item used up. The tests compare the backpack, the
 * quick-access panel and the stored values, which have to agree. A backpack size out of range is
 * tried on a first run.
 */
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The start of a game on an empty data folder and on one that holds a save.</summary>
public class GameStartTests
{
    /// <summary>
    /// The order counts: the quick-access panel is compared with this list as a sequence.
    /// </summary>
    private static readonly ItemType[] Tools = { ItemType.Axe, ItemType.PickAxe, ItemType.Knife };

    [Fact]
    public void A_first_run_grants_the_decorations_and_tools_puts_the_axe_in_hand_and_saves_once()
    {
        using var play = new PlayScene();

        foreach (var kind in GameController.StartingDecorations) Assert.Equal(1000, play.Count(kind));
        // Distinct makes sure that no kind is listed twice. The 38 kinds and 3 tools also explain
        // the 41 cells in use below, so 1000 decorations of a kind fill a single cell.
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
        // Leaves 995, a count that a second round of gifts would change.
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
        // The count covers the restarted run alone, so the SaveAll made before the restart is not
        // in it.
        Assert.Equal(0, play.LogCount("SAVE ALL"));
        Assert.False(File.Exists(Path.Combine(play.Dir, "prefs.json.corrupt")));
    }

    [Fact]
    public void A_save_without_its_backpack_size_loads_everything_and_gets_the_full_size()
    {
        using var play = new PlayScene();
        // Wood stacks to 100, so 250 takes three cells and brings the backpack to 44. The load
        // must not lose any of it for want of a stored size.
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
        // Tools are made up at each start, unlike the decorations, which a continued run does not
        // refill. The knife is last in Tools, so adding it at the end of the panel restores the
        // same order.
        play.Gm.ConsumeItem(ItemType.Knife);
        play.Gm.saver!.SaveAll();
        play.Restart();

        Assert.Equal(1, play.Count(ItemType.Knife));
        Assert.Equal(Tools, play.Hot.itemsDictionary.Keys);
    }

    /// <summary>
    /// A saved backpack size outside the base size and the largest bag is damage: the first run gets the whole
    /// backpack and every gift (a size of −5 once left a player with no tools, 2147483647 hung the start).
    /// </summary>
    [Theory]
    [InlineData(41)]
    [InlineData(2)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    public void A_first_run_with_a_backpack_size_out_of_range_gets_the_whole_backpack(int capacity)
    {
        // The size is the one key set beforehand, so the game still counts as a first run. Even
        // 41, exactly the cells that the gifts need, is refused as a size.
        using var play = new PlayScene(prefs => prefs.SetInt("InventoryMaxSize", capacity));

        Assert.All(GameController.StartingDecorations, k => Assert.Equal(1000, play.Count(k)));
        Assert.Equal(Tools, play.Hot.itemsDictionary.Keys);
        Assert.Equal(120, play.Backpack.maxSize);
        // The corrected size is written back by the first save, so the next start does not meet
        // the damage again.
        Assert.Equal(120, PrefsStore.GetInt("InventoryMaxSize"));
        Assert.Contains(play.Lines(LogLevel.Warning), l => l.Contains("\"InventoryMaxSize\"") && l.Contains("loaded as"));
    }
}
