/*
 * Drives the running game scene through its changes of state: pause and resume, rough sleep,
 * cooldowns, world reset, replay, tutorial and the way out to the menu. The thread through most of
 * them is Time.TimeScale, one global value that several features write, so the tests check what it
 * is while a feature runs and what it returns to afterwards. Run advances the scene by real
 * seconds, which pass even when the scale is 0; Press and Tap go through the keys and buttons,
 * while other tests call the controller directly.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>Pause, the rough sleep, the world reset, the replay and the exit to the menu, in the running game scene.</summary>
public class GameFlowTests
{
    [Fact]
    public void Pausing_stops_the_world_swaps_the_music_and_quietens_the_footsteps_and_resuming_undoes_it()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        // The main music must be playing first, or the pause would have nothing to hold and the
        // resume nothing to bring back.
        gm.soundMain!.Play();
        // Read before the pause, since pausing cuts it to a tenth and resuming must give back this
        // very value.
        float step = gm.soundStep!.Volume;

        gm.SetPause(true);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GameState.Pause, gm.playerData!.gameState);
        Assert.True(gm.soundMenu!.IsPlaying);
        Assert.True(gm.soundMain.IsPaused);
        Assert.Equal(step * 0.1f, gm.soundStep.Volume, 4);

        gm.SetPause(false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameState.Play, gm.playerData.gameState);
        Assert.True(gm.soundMain.IsPlaying);
        Assert.True(gm.soundMenu.IsPaused);
        Assert.Equal(step, gm.soundStep.Volume, 4);
    }

    /// <summary>
    /// A resume without a pause must not undo a quietening that never happened: multiplying by ten
    /// would turn 0.05 into 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.6f)]
    public void Resuming_when_not_paused_does_nothing_to_the_footsteps_or_the_time_scale(float volume)
    {
        using var play = new PlayScene();
        play.Gm.soundStep!.Volume = volume;
        Time.TimeScale = 0.01f; // a rough sleep's slow world is not a pause
        play.Gm.SetPause(false);
        Assert.Equal(volume, play.Gm.soundStep.Volume, 4);
        Assert.Equal(0.01f, Time.TimeScale, 4);

        Time.TimeScale = 1f;
        play.Gm.SetPause(true);
        play.Gm.SetPause(false);
        // The second resume is the one under test; it comes when the volume is already back.
        play.Gm.SetPause(false);
        Assert.Equal(volume, play.Gm.soundStep.Volume, 4);
    }

    [Fact]
    public void The_rough_sleep_moves_the_clock_three_tenths_of_a_day_in_three_real_seconds_even_while_paused()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        gm.roughSleep = new SceneObject("RoughSleep");
        // Pausing first sets the scale to 0, so the sleep can finish only if it counts real time.
        gm.SetPause(true);
        gm.daynight!.speed = 0; // only the rough sleep moves the clock here
        float start = gm.daynight.stime;
        // The clock is an angle with 360 degrees to the day. Adding 360 before the remainder keeps
        // the result right past midnight: from 350 to 98 gives (98 - 350 + 360) % 360 = 108
        // degrees, or 0.3 of a day.
        double Days() => ((gm.daynight.stime - start + 360f) % 360f) / 360.0;

        gm.BtnRoughSleep();
        // Halfway through the three seconds about 0.15 of a day should have gone by; the range
        // leaves room for uneven frames.
        play.Run(1.5f);
        // The sleep replaces the pause's 0 with its own slow pace while it lasts.
        Assert.Equal(0.01f, Time.TimeScale, 4);
        Assert.InRange(Days(), 0.1, 0.2);
        Assert.True(gm.roughSleep.ActiveSelf);

        // 1.5 + 1.6 = 3.1 seconds, just past the end of the sleep.
        play.Run(1.6f);
        Assert.Equal(0.3, Days(), 4);
        Assert.Equal(15, gm.daynight.h); // 08:00 + 7.2 hours
        // slept from under the pause, the world wakes still paused
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(gm.roughSleep.ActiveSelf);
    }

    [Fact]
    public void Sleeping_rough_again_while_asleep_does_not_move_the_clock_twice()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        gm.daynight!.speed = 0;
        float start = gm.daynight.stime;
        double Days() => ((gm.daynight.stime - start + 360f) % 360f) / 360.0;

        gm.BtnRoughSleep();
        play.Run(1f);
        // This call lands one second into the first sleep and must be ignored. The run then ends
        // 3.2 seconds after the first call, when a sleep restarted here would still have 0.8
        // seconds to go.
        gm.BtnRoughSleep();
        play.Run(2.2f);

        Assert.Equal(0.3, Days(), 4);
        Assert.Equal(1f, Time.TimeScale);

        gm.BtnRoughSleep(); // once awake, the next rough sleep runs as the first did
        play.Run(3.2f);
        // Measured from the same start as before, so two full sleeps add up to 0.6 of a day.
        Assert.Equal(0.6, Days(), 4);
    }

    /// <summary>
    /// The second cooldown replaces the first while time is stopped. The scale must follow the
    /// second at once, stopped or full, and end at 1 in both cases, so the slow pace of the first
    /// must not be remembered as the normal one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stopping_cooldown_cut_short_by_another_leaves_the_world_at_full_pace_once_the_second_ends(bool secondStops)
    {
        using var play = new PlayScene();
        CooldownController dial;
        using (play.Rt.BeginBuild()) dial = new SceneObject("Dial").AddComponent<CooldownController>();
        int ended = 0;

        dial.StartCooldown(() => ended++, 3f, withStopTime: true);
        play.Run(0.5f);
        Assert.Equal(CooldownController.StoppedTimeScale, Time.TimeScale, 4);

        dial.StartCooldown(() => ended++, 1f, withStopTime: secondStops);
        play.Run(0.1f);
        Assert.Equal(secondStops ? CooldownController.StoppedTimeScale : 1f, Time.TimeScale, 4);

        play.Run(1.5f);
        Assert.Equal(1f, Time.TimeScale);
        // The second cooldown ends about 1.5 seconds after the first began, and this check comes
        // at 2.1, before the first one's 3 seconds would be up. The single callback is therefore
        // the second's; the one cut short is not called on being replaced.
        Assert.Equal(1, ended);
        Assert.False(dial.IsBusy);
    }

    [Fact]
    public void The_world_reset_regrows_every_resource_and_resumes_play()
    {
        using var play = new PlayScene();
        ResourceObject[] spots;
        using (play.Rt.BeginBuild())
            spots = Enumerable.Range(0, 3).Select(i => new SceneObject("Tree" + i).AddComponent<ResourceObject>()).ToArray();
        // Two spots are emptied and the middle one is left standing, so the reset has to cope with
        // both states.
        spots[0].Set(0);
        spots[2].Set(0);
        var window = play.Gm.restartWorld = new SceneObject("RestartWorld");
        play.Gm.SetPause(true);

        play.Gm.ResetResources();

        Assert.All(spots, s => Assert.True(s.present));
        // Regrowth must also reach the stored values, where 1 means present; otherwise the next
        // load would bring the empty spots back.
        Assert.All(spots, s => Assert.Equal(1, PrefsStore.GetInt(s.KeyName)));
        Assert.False(window.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_replay_wipes_the_save_and_starts_a_first_run_seven_tenths_of_a_real_second_later()
    {
        using var play = new PlayScene();
        // Both changes move the counts away from those of a first run, so 1000 and 0 at the end
        // prove a fresh start.
        play.Gm.ConsumeItem(ItemType.Bookcase1, 400);
        play.Gm.LootTheItem(ItemType.Wood, 12, hidden: true);
        play.Gm.SetPause(true);
        var old = play.Gm;

        play.Gm.PrepareToReplay();
        // The wipe happens at once, while the old scene is still running; the new game follows
        // after the delay.
        Assert.Equal(new[] { "t" }, play.Rt.Prefs.Keys);
        // At 0.6 seconds the old controller must still be there, and at 0.9 it must have been
        // replaced. The game is paused meanwhile, so the delay has to count real time.
        play.Run(0.6f);
        Assert.Same(old, play.Gm);

        play.Run(0.3f);
        Assert.NotSame(old, play.Gm);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1000, play.Count(ItemType.Bookcase1));
        Assert.Equal(0, play.Count(ItemType.Wood));
        Assert.Equal(1, PrefsStore.GetInt("gameStart"));
        Assert.Equal(2, play.LogCount("SAVE ALL")); // one save for each first run
    }

    [Fact]
    public void Leaving_for_the_menu_keeps_the_money_counts_the_exit_and_saves_the_game()
    {
        // The exit counter starts at 4 so that the 5 below shows it being raised and not just set.
        using var play = new PlayScene(prefs => prefs.SetInt("ADS_EXITTOMENU", 4));
        play.WaitForBuildLoad();
        play.Gm.playerController!.money = 250;
        play.Gm.LootTheItem(ItemType.Wood, 9, hidden: true);
        play.Gm.SetPause(true);

        play.Gm.LoadMenu();
        // The scene changes on the next frame, not inside LoadMenu.
        play.Step();

        Assert.Equal("menu", play.Rt.Scenes.ActiveScene!.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(250, PrefsStore.GetInt("money"));
        Assert.Equal(5, PrefsStore.GetInt("ADS_EXITTOMENU"));
        // what was gathered since the last automatic save is not lost on the way out
        Assert.Equal(9, PrefsStore.GetInt("item" + (int)ItemType.Wood));
    }

    [Fact]
    public void The_tutorial_opens_once_per_save_and_pauses_while_it_shows()
    {
        using var play = new PlayScene(opening: true);
        var window = play.Gm.tutor = new SceneObject("Tutor");
        // Hidden beforehand, so that a visible window can be put down to OpenTutor.
        window.SetActive(false);

        play.Gm.OpenTutor();
        Assert.True(window.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("true", PrefsStore.GetString("tutor"));

        window.SetActive(false);
        // The stored flag keeps the window shut this time. The window was hidden by hand without
        // resuming, so the scale of 1 below comes from this second call.
        play.Gm.OpenTutor();
        Assert.False(window.ActiveSelf);
        Assert.True(play.Gm.tutorOpened);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Coins_and_the_tapped_windows_reach_the_balance_and_the_analytics_file()
    {
        using var play = new PlayScene();
        play.Gm.GimmeMoney(40);
        play.Gm.GimmeMoney(-15);
        play.Gm.PauseWindow(true);
        play.Gm.CloseMarketWindow();

        Assert.Equal(25, play.Gm.playerData!.scores);
        var lines = File.ReadAllLines(Path.Combine(play.Dir, "analytics.jsonl"));
        // Each line is parsed as a JSON document of its own, in the order of the taps. The two
        // money changes leave no event, and the lines must be on disk while the game is still
        // running.
        Assert.Equal(new[] { "Tap Pause", "Tap Shop" }, lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        Assert.All(lines, l => Assert.Contains("\"time\":", l));
    }

    [Fact]
    public void Esc_pauses_under_the_pause_window_and_resumes_but_an_Esc_that_closes_the_backpack_does_not_pause()
    {
        using var play = new PlayScene();
        play.Press(Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains(UiSystem.Of(play.Rt).OpenWindows(), w => w.Name == PauseMenu.WindowName);
        play.Press(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(UiSystem.Of(play.Rt).OpenWindows());

        play.Press(Key.Tab);
        Assert.True(play.Windows.BackpackOpen);
        // One Esc does one thing: with the backpack open it closes that and goes no further, and
        // the next Esc pauses.
        play.Press(Key.Escape);
        Assert.False(play.Windows.BackpackOpen);
        Assert.Equal(1f, Time.TimeScale);

        play.Press(Key.Escape);
        play.Tap("ButtonResume");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameState.Play, play.Gm.playerData!.gameState);
    }

    [Fact]
    public void While_paused_the_play_keys_open_neither_the_backpack_nor_a_chest_in_reach()
    {
        using var play = new PlayScene();
        // The player has to stand at a chest, or E would do nothing for a reason other than the
        // pause.
        Assert.True(IslandAutomation.FaceNearest(play.Rt, play.Player.Object, LootItem.LootTag, out _));
        // The loot button picks up its target over the next frames; the check below confirms that
        // it did.
        play.Step(2);
        Assert.NotNull(play.LootButton.Target);
        play.Press(Key.Escape);

        play.Press(Key.Tab);
        play.Press(Key.E);
        Assert.False(play.Windows.AnyOpen);
        Assert.Equal(0f, Time.TimeScale);

        // The same key works once play resumes, which shows that the pause was what held it back.
        play.Press(Key.Escape);
        play.Press(Key.E);
        Assert.True(play.Windows.BoxOpen);
        play.Press(Key.E);
        play.Press(Key.Tab);
        Assert.True(play.Windows.BackpackOpen);
    }

    [Fact]
    public void Starting_again_from_the_pause_window_asks_first_and_no_keeps_the_save()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Wood, 12, hidden: true);
        play.Press(Key.Escape);

        play.Tap("ButtonStartAgain");
        play.Tap("ModalNo");
        Assert.Equal(12, play.Count(ItemType.Wood));
        Assert.True(play.Rt.Prefs.HasKey("gameStart"));

        // Taken before the answer, because a replay is recognised by a new controller object.
        var old = play.Gm;
        play.Tap("ButtonStartAgain");
        play.Tap("ModalYes");
        // One second outlasts the 0.7 second delay of the replay.
        play.Run(1f);
        Assert.NotSame(old, play.Gm);
        Assert.Equal(0, play.Count(ItemType.Wood));
        Assert.Equal(1f, Time.TimeScale);
    }
}
