/*
 * Runs whole scenes on a simulated clock and checks when the game is written to the preference
 * store and when it must not be. Most tests set the saver's timer close to 180 seconds, run the
 * scene just past that mark, then read the store, the log or the backups. The others follow the
 * remaining ways a save is made or held back: leaving the game, dying, wiping for a new game, and
 * buildings that have not loaded. The last test checks which creatures a save writes.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The automatic save, its bar and backups, the wipe for a new game, and the saves on leaving.</summary>
public class AutoSaveTests
{
    private const string AutoSaving = "AutoSaving...";

    [Fact]
    public void A_running_game_saves_at_exactly_180_seconds_and_shows_the_bar_for_one_second()
    {
        using var play = new PlayScene();
        var saver = play.Gm.saver!;
        play.Gm.LootTheItem(ItemType.Wood, 4, hidden: true);

        // Stops a tenth of a second short of the mark: the wood is already looted, but the store
        // must still read 0 for it.
        play.Run(179.9f);
        Assert.Equal(0, play.LogCount(AutoSaving));
        Assert.Equal(0, PrefsStore.GetInt("item" + (int)ItemType.Wood));
        play.RunUntil(() => play.LogCount(AutoSaving) == 1, 0.2f);
        // the saver counts from the first frame of play
        Assert.Equal(180f, play.TestHost.Elapsed, 0.005f);
        Assert.Equal(4, PrefsStore.GetInt("item" + (int)ItemType.Wood));
        var bar = play.Rt.FindObjectIncludingInactive(GameSaver.SavingBarName)!;
        Assert.True(bar.ActiveSelf);

        // The two runs bracket the bar's one second: at 0.9 s it still shows, at 1.05 s it is
        // gone.
        play.Run(0.9f);
        Assert.True(bar.ActiveSelf);
        play.Run(0.15f);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(1, play.LogCount(AutoSaving));
        // The timer starts again from zero at the save, so after the 1.05 s run above it stands a
        // little over 1.
        Assert.InRange(saver.timer, 1f, 1.2f);
    }

    [Fact]
    public void A_paused_game_is_never_saved()
    {
        using var play = new PlayScene();
        // Ten seconds short of a save. The 200 paused seconds must not count, so the save comes
        // only 10.1 s after the pause ends, at 170 + 10.1 = 180.1.
        play.Gm.saver!.timer = 170f;
        play.Gm.SetPause(true);
        play.Run(200f);
        Assert.Equal(0, play.LogCount(AutoSaving));

        play.Gm.SetPause(false);
        play.Run(10.1f);
        Assert.Equal(1, play.LogCount(AutoSaving));
    }

    [Fact]
    public void Each_automatic_save_is_kept_as_a_backup_named_in_the_dump()
    {
        using var play = new PlayScene();
        var saver = play.Gm.saver!;
        play.Gm.GimmeMoney(11);
        play.Rt.Prefs.Flush();
        // 179 + 1.1 = 180.1, so exactly one automatic save falls into the run.
        saver.timer = 179f;
        play.Run(1.1f);

        var list = saver.ListBackups();
        var first = Assert.Single(list);
        Assert.Equal(1, first.Day);
        Assert.Equal("08:00", first.Clock);
        var save = StateDump.Build(play.Rt)["save"]!;
        Assert.Equal(1, save["autoSaves"]!.GetValue<int>());
        Assert.Equal(first.File, save["backups"]![0]!["file"]!.GetValue<string>());
        // The save came about a tenth of a second ago, which leaves close to 179.9 s until the
        // next.
        Assert.InRange(save["nextSaveIn"]!.GetValue<double>(), 178, 180);

        // the backup is this save itself, the coins gathered before it included, and outlives the game after it
        play.Gm.GimmeMoney(5);
        // The store now holds 11 + 5 = 16 coins. Reading 11 after the backup is loaded shows that
        // the later save did not touch the backup.
        play.Gm.saver!.SaveNow();
        Assert.True(play.Rt.Prefs.LoadBackup(first));
        Assert.Equal(11, PrefsStore.GetInt("scores"));
    }

    [Fact]
    public void A_new_game_asked_for_while_paused_comes_after_seven_tenths_of_a_real_second_as_a_first_run()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Wood, 9, hidden: true);
        play.Gm.GimmeMoney(40);
        // Puts wood and coins into the store, so that the wipe has an old game to remove.
        play.Gm.saver!.SaveAll();
        play.Gm.SetPause(true);

        play.Gm.PrepareToReplay();
        // The store is wiped within the call itself; only the fresh start waits, as the runs below
        // show.
        Assert.Equal(1, PrefsStore.GetInt("t"));
        Assert.False(PrefsStore.HasKey("gameStart"));
        // At 0.6 s the game is still frozen with time scale 0, so the wait cannot be counted in
        // game time or it would never end. The next run passes 0.7 s.
        play.Run(0.6f);
        Assert.Equal(0f, Time.TimeScale);
        play.Run(0.2f);
        play.Step(2);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, play.Count(ItemType.Wood));
        Assert.Equal(0, play.Gm.playerData!.scores);
        Assert.Equal(1000, play.Count(ItemType.Bookcase1));
        Assert.Equal(1, PrefsStore.GetInt("gameStart"));
        // the first run's save, the one above, and the new game's own first save
        Assert.Equal(3, play.LogCount("SAVE ALL"));
    }

    [Fact]
    public void The_automatic_save_stops_at_the_wipe_and_never_writes_the_old_game_back()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Wood, 9, hidden: true);
        // due in the middle of the wipe's seven tenths
        play.Gm.saver!.timer = 179.7f;
        play.Gm.PrepareToReplay();
        // The timer would reach 180 after 0.3 s and the wipe's wait ends at 0.7 s, so this run
        // covers both. A save in between would put the nine pieces of wood back into the cleared
        // store.
        play.Run(0.8f);
        play.Step(2);

        Assert.Equal(0, play.LogCount(AutoSaving));
        Assert.Equal(0, PrefsStore.GetInt("item" + (int)ItemType.Wood));
        Assert.Equal(0, play.Count(ItemType.Wood));
    }

    [Fact]
    public void Closing_the_game_saves_except_while_a_new_game_is_pending_or_after_a_death()
    {
        using var play = new PlayScene();
        // past the frames the buildings take to come back, before which nothing is saved
        play.WaitForBuildLoad();
        play.Gm.LootTheItem(ItemType.Wood, 5, hidden: true);
        // The test asks for no save, so the five pieces can only come back through the save made
        // on leaving.
        play.Restart();
        Assert.Equal(5, play.Count(ItemType.Wood));

        // dead: the last save stays what "back to the last save" goes back to
        play.WaitForBuildLoad();
        play.Gm.LootTheItem(ItemType.Wood, 5, hidden: true);
        play.Gm.playerController!.Death("test");
        // Five more were looted before the death. Five and not ten afterwards shows that leaving
        // while dead wrote nothing.
        play.Restart();
        Assert.Equal(5, play.Count(ItemType.Wood));

        // a wipe under way: the new game starts clean
        play.WaitForBuildLoad();
        play.Gm.LootTheItem(ItemType.Wood, 5, hidden: true);
        play.Gm.PrepareToReplay();
        play.Restart();
        Assert.Equal(0, play.Count(ItemType.Wood));
    }

    /// <summary>
    /// A building store driven by hand: the test decides when it counts as loaded, and Saves tells
    /// how often the saver called it.
    /// </summary>
    private sealed class SlowBuilds : IBuildStore
    {
        public bool Loaded { get; set; }
        public int Saves;
        public void SaveAllBuilds() => Saves++;
    }

    [Fact]
    public void The_buildings_are_saved_with_the_game_and_nothing_is_saved_before_they_have_loaded()
    {
        using var play = new PlayScene();
        var builds = new SlowBuilds();
        var saver = play.Gm.saver!;
        saver.builds = builds;
        play.Gm.LootTheItem(ItemType.Wood, 5, hidden: true);
        // While Loaded is false the exit save reports false, and a direct automatic save does not
        // reach the buildings either.
        Assert.False(saver.SaveOnExit());
        saver.AutoSaveNow();
        Assert.Equal(0, builds.Saves);

        builds.Loaded = true;
        // One automatic save at 179.9 + 0.2 = 180.1 s makes the first building save, and the exit
        // save below makes the second.
        saver.timer = 179.9f;
        play.Run(0.2f);
        Assert.Equal(1, builds.Saves);
        Assert.True(saver.SaveOnExit());
        Assert.Equal(2, builds.Saves);
    }

    [Fact]
    public void A_creature_killed_or_taken_away_is_no_longer_saved()
    {
        using var play = new PlayScene();
        var saver = play.Gm.saver!;
        BotController Bot(ItemType kind, Vector3 at)
        {
            var o = new SceneObject("Pet" + kind);
            o.Transform.Position = at;
            // standing pets far from the player (a wild creature that far would be taken away)
            var b = o.AddComponent(new BotController { botType = kind, FarDistance = float.MaxValue, MoveSpeed = 0 });
            saver.botList.Add(b);
            return b;
        }
        var dog = Bot(ItemType.Wood, new Vector3(5.7f, 0.2f, -7.9f));
        var killed = Bot(ItemType.Stone, new Vector3(1, 1, 1));
        var gone = Bot(ItemType.Leaf, new Vector3(2, 2, 2));
        play.Step();
        // Two ways out of the list: one creature is only marked dead and keeps its object, the
        // other loses its object without being marked. The step after lets the scene act on both.
        killed.isAlive = false;
        SceneObject.Destroy(gone.Object);
        play.Step();

        saver.SaveAll();
        Assert.Equal(1, PrefsStore.GetInt("BotCount"));
        Assert.Equal((int)ItemType.Wood, PrefsStore.GetInt("Bot0t"));
        // The coordinates are cut toward zero, not rounded: 5.7, 0.2 and -7.9 become 5, 0 and -7.
        Assert.Equal("5/0/-7", PrefsStore.GetString("Bot0"));
        // The dead and destroyed entries are gone from the saver's list itself, not merely passed
        // over while writing.
        Assert.Same(dog, Assert.Single(saver.botList));
        Assert.False(PrefsStore.HasKey("Bot1t"));
    }
}
