/*
 * Drives the player's needs through a stepped PlayScene: a test sets values straight on
 * PlayerData, runs a stretch of game time and compares the outcome with rate times seconds.
 * Several tests pin night or rain through delegates on SurvivalNeeds, so that the warmth goal does
 * not shift with the clock or the weather. StarveToDeath is the shared way into a lost game for
 * the tests of the game-over window, its return to the last save and its new game. After such a
 * restart the player data is fetched again through Pd, since a reference taken earlier may belong
 * to the game that ended.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>Hunger, thirst, warmth and death on the island, stepped frame by frame as the player lives them.</summary>
public class SurvivalNeedsTests
{
    /// <summary>
    /// Goes through the game controller on each call, so it gives the current data after a reload;
    /// a local copy is only good until then.
    /// </summary>
    private static PlayerData Pd(PlayScene play) => play.Gm.playerData!;

    /// <summary>A player who has read the tutorial once: minutes of play go on with no window stopping them.</summary>
    private static PlayScene SeenTutorial() => new(p => p.SetString(GameController.TutorKey, "true"));
    private static SurvivalNeeds Needs(PlayScene play) => play.Player.Object.GetComponent<SurvivalNeeds>()!;

    [Fact]
    public void Ten_minutes_without_food_drain_satiety_and_water_at_their_rates_and_then_the_empty_stomach_costs_health()
    {
        using var play = SeenTutorial();
        var pd = Pd(play);
        // Ten minutes is long enough for the clock to move on, so night is pinned to false and the
        // warmth goal stays the day's.
        Needs(play).isNight = () => false;
        pd.healthCurrent = 90;

        for (int minute = 1; minute <= 10; minute++)
        {
            play.Run(60);
            float t = minute * 60f;
            float expected = Math.Max(0, 100 + pd.fulnessRegenPerSecond * t);
            // The last argument is an int and so a number of decimal places: the values must agree
            // to one decimal, not merely within 1. The Max holds the expected value at zero once
            // the drain has emptied it.
            Assert.Equal(expected, pd.fulnessCurrent, 1);
            Assert.Equal(Math.Max(0, 100 + pd.waterRegenPerSecond * t), pd.waterCurrent, 1);
            // fed and watered above half (the first 250 s) the body heals a tenth a second: 90 + 25 stops at 100
            if (minute == 4) Assert.Equal(100f, pd.healthCurrent, 1);
            // both empty at 500 s; from then health falls one a second
            if (minute == 9) Assert.InRange(pd.healthCurrent, 59.5f, 60.5f);
        }
        // At 600 s the stomach has been empty for 100 s, which uses up the full 100 health. Hunger
        // and thirst do not add up here: with both empty the loss is still one a second, as the 60
        // left at 540 s shows.
        Assert.InRange(pd.healthCurrent, 0, 1);
    }

    [Fact]
    public void Running_spends_energy_until_none_is_left_then_the_player_walks_until_some_has_come_back()
    {
        using var play = SeenTutorial();
        var pd = Pd(play);
        var fps = play.Rt.Instance<FirstPersonController>()!;
        // A small store, so that one second of running leaves some energy and two more use it up.
        pd.energyCurrent = 12;
        play.TestHost.Hold(Key.LeftShift);
        play.Step(3);
        Assert.False(fps.IsRunning, "standing with the Run key held is not running");

        play.TestHost.Hold(Key.W);
        play.Run(1);
        Assert.True(fps.IsRunning);
        // The half point either way allows for the frames in which the run starts.
        Assert.InRange(pd.energyCurrent, 12 - SurvivalNeeds.RunEnergyPerSecond - 0.5f, 12 - SurvivalNeeds.RunEnergyPerSecond + 0.5f);

        play.Run(2); // spent: walking now, and energy comes back
        Assert.False(fps.IsRunning);
        // The key is still held, so it is CanRun that keeps the player walking; it stays false
        // until energy has climbed back past RunAgainAbove.
        Assert.False(fps.CanRun);
        float spent = pd.energyCurrent;
        play.Run(1);
        Assert.True(pd.energyCurrent > spent);

        // with some breath back, the held key runs again
        pd.energyCurrent = SurvivalNeeds.RunAgainAbove + 1;
        // Shift and W have been held since the start, so running resumes without a new key press.
        play.Step(5);
        Assert.True(fps.IsRunning);
    }

    [Fact]
    public void Energy_comes_back_at_its_rate_up_to_the_ceiling_it_has_now_and_no_further()
    {
        using var play = SeenTutorial();
        var pd = Pd(play);
        pd.energyCurrent = 20;
        // The ceiling is the current maximum of 70, not the full 100. The first run ends below it
        // and shows the rate; the second is long enough to reach it and shows the stop.
        pd.maxEnergyCurrent = 70;

        play.Run(10);
        Assert.Equal(20 + pd.energyRegenPerSecond * 10, pd.energyCurrent, 1);
        play.Run(30);
        Assert.Equal(70f, pd.energyCurrent, 3);
    }

    [Fact]
    public void Eating_a_banana_adds_its_amounts_and_each_value_stops_at_its_maximum()
    {
        using var play = SeenTutorial();
        var pd = Pd(play);
        var banana = (FoodStats)play.Items.GetStats(ItemType.Banana);
        // Two bananas, because the test eats by two routes: the first through the item's part in
        // the backpack, the second through the game controller.
        play.Gm.LootTheItem(ItemType.Banana, 2, hidden: true);
        // Starting at 50 leaves room for the amounts to show in full. No frame is stepped before
        // the checks, so drain and healing cannot blur them.
        pd.healthCurrent = 50; pd.energyCurrent = 50; pd.fulnessCurrent = 50; pd.waterCurrent = 50;

        play.Backpack.itemsDictionary[ItemType.Banana].parts[0].UseItem();
        Assert.Equal(50f + banana.healingAmount, pd.healthCurrent, 1);
        Assert.Equal(50f + banana.energyAmount, pd.energyCurrent, 1);
        Assert.Equal(50f + banana.fulnessAmount, pd.fulnessCurrent, 1);
        Assert.Equal(50f + banana.waterAmount, pd.waterCurrent, 1);
        Assert.Equal(1, play.Count(ItemType.Banana));

        // Only 5 short of the maximum, so the banana's amount is cut off at exactly 100; the
        // banana is still used up.
        pd.fulnessCurrent = 95;
        play.Gm.Eat(ItemType.Banana);
        Assert.Equal(100f, pd.fulnessCurrent);
        Assert.Equal(0, play.Count(ItemType.Banana));
    }

    [Fact]
    public void Fresh_water_is_drunk_like_a_food_and_quenches_thirst()
    {
        using var play = SeenTutorial();
        var pd = Pd(play);
        // IsType demands exactly FoodStats. With the using type Eat, water goes through the same
        // code as the banana and needs no drinking path of its own.
        var water = Assert.IsType<FoodStats>(play.Items.GetStats(ItemType.Water));
        Assert.Equal(ItemUsingType.Eat, water.usingType);
        Assert.True(water.waterAmount > 0);
        play.Gm.LootTheItem(ItemType.Water, 1, hidden: true);
        pd.waterCurrent = 10;

        play.Backpack.itemsDictionary[ItemType.Water].parts[0].UseItem();
        Assert.Equal(10f + water.waterAmount, pd.waterCurrent, 1);
    }

    /// <summary>
    /// Start and goal are warmth values. By day 50 is already the goal and must hold still; night
    /// and rain both pull it down to 20; a fire or a warm area pulls it up to its own value.
    /// </summary>
    [Theory]
    [InlineData("day", 50f, 50f)]
    [InlineData("night", 50f, 20f)]
    [InlineData("rain", 50f, 20f)]
    [InlineData("fire", 10f, SurvivalNeeds.FireWarmth)]
    [InlineData("area", 30f, 90f)]
    public void Warmth_follows_the_day_the_night_the_rain_and_the_warm_areas(string where, float start, float goal)
    {
        using var play = SeenTutorial();
        var pd = Pd(play);
        var needs = Needs(play);
        // For the fire and the area both delegates answer false, so without the warm place the
        // goal would be the day's 50.
        needs.isNight = () => where == "night";
        needs.isRaining = () => where == "rain";
        if (where == "fire") pd.nearFire = true;
        if (where == "area") needs.EnterWarmArea(90f);
        pd.warm2Current = start;

        // Warm places move warmth at their own rate, while day, night and rain use the player's
        // warm2Regen.
        float rate = where is "fire" or "area" ? SurvivalNeeds.WarmAreaPerSecond : pd.warm2Regen;
        play.Run(20);
        // The expected movement is capped at the distance to the goal. For the area, 30 to 90 is
        // 60 points: at one a second, 20 s gives 50, and the next run of 65 s reaches 90 and must
        // not pass it.
        float moved = Math.Min(Math.Abs(goal - start), rate * 20);
        Assert.Equal(start + Math.Sign(goal - start) * moved, pd.warm2Current, 1);
        play.Run(Math.Abs(goal - start) / rate + 5);
        Assert.Equal(goal, pd.warm2Current, 2);

        if (where == "area")
        {
            // The value given on leaving is the one given on entering. With the area gone the goal
            // is the day's 50, so warmth has to drop below 90.
            needs.LeaveWarmArea(90f);
            play.Run(10);
            Assert.True(pd.warm2Current < 90f, "leaving the area lets warmth follow the day again");
        }
    }

    [Fact]
    public void Frozen_through_the_cold_costs_half_a_health_a_second()
    {
        using var play = SeenTutorial();
        var pd = Pd(play);
        Needs(play).isNight = () => true;
        pd.warm2Current = 0;
        pd.warm2Regen = 0; // stays frozen
        // At 40 the stomach is also far from empty, since 10 s drains only about 2 points, so
        // hunger adds no loss of its own and the cold is the sole cause.
        pd.fulnessCurrent = 40; // below half: no healing to blur the count

        play.Run(10);
        Assert.Equal(100f - SurvivalNeeds.FreezingLossPerSecond * 10, pd.healthCurrent, 1);
    }

    [Fact]
    public void By_a_lit_campfire_the_player_warms_toward_the_fires_warmth_and_cools_again_away_from_it()
    {
        using var play = SeenTutorial();
        var pd = Pd(play);
        // Night gives a goal of 20, below the starting 30, so any rise in warmth must come from
        // the fire and the later fall from having left it.
        Needs(play).isNight = () => true;
        Needs(play).isRaining = () => false;
        var terrain = play.Rt.Services.Get<Driftwood.Game.World.IslandTerrain>()!;
        var fire = new System.Numerics.Vector3(-46.5f, 0, 160.6f);
        // The fire's y is 0, so the offset's y is the whole height: the ground where the player
        // stands, plus 1. The point is 2.5 from the fire, inside its warm area; the later one is
        // 20 away, outside it.
        play.StandAt(fire + new System.Numerics.Vector3(2.5f, terrain.SurfaceHeight(fire.X + 2.5f, fire.Z) + 1f, 0));
        pd.warm2Current = 30;
        play.Run(5);
        Assert.True(pd.nearFire, "the campfire's warm area holds the player");
        Assert.Equal(SurvivalNeeds.FireWarmth, pd.warmAreaValue);
        Assert.InRange(pd.warm2Current, 34.5f, 35.5f); // a point a second toward 75

        play.StandAt(fire + new System.Numerics.Vector3(20f, terrain.SurfaceHeight(fire.X + 20f, fire.Z) + 1f, 0));
        play.Run(5);
        Assert.False(pd.nearFire);
        Assert.True(pd.warm2Current < 35f, "away from the fire the night cools the player again");
    }

    /// <summary>
    /// The dark part runs across the point where the clock wraps: 0.9, 0.0 and 0.1 are night, while
    /// 0.3 and 0.5 are day.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.1, true)]
    [InlineData(0.3, false)]
    [InlineData(0.5, false)]
    [InlineData(0.9, true)]
    public void The_clock_says_night_in_its_dark_part(double timeOfDay, bool night)
    {
        using var play = SeenTutorial();
        play.Gm.daynight!.SetTimeOfDay((float)timeOfDay);
        Assert.Equal(night, SurvivalNeeds.NightAt(play.Gm.daynight));
    }

    /// <summary>Starves the player to death from a few health left; returns the frames that took.</summary>
    private static int StarveToDeath(PlayScene play)
    {
        var pd = Pd(play);
        pd.fulnessCurrent = 0;
        pd.healthCurrent = 3;
        // Waits for the Lose state as well as for empty health, so the caller finds the death
        // already handled. Three health at one a second takes about three seconds.
        return play.RunUntil(() => pd.healthCurrent <= 0 && pd.gameState == GameState.Lose, 10);
    }

    [Fact]
    public void Starving_to_death_dies_once_stops_the_world_and_shows_the_game_over_window_that_Esc_cannot_leave()
    {
        using var play = SeenTutorial();
        var pd = Pd(play);
        var over = play.Rt.Instance<GameOverWindow>()!;
        play.Run(1);

        int frames = StarveToDeath(play);
        // Frames times the frame length gives seconds; the range is the expected 3 s with a little
        // room for the frames around it.
        Assert.InRange(frames * PlayScene.Frame, 2.9f, 3.2f);
        Assert.True(over.IsOpen);
        Assert.Equal(GameOverWindow.ReasonLine(SurvivalNeeds.ReasonHunger), over.reasonText!.Text);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(play.Rt.Input.CursorLocked);
        Assert.False(play.Gm.playerController!.isActive);

        // more frames, a second call: still one death, one sound
        play.Run(2);
        // Calls Death directly on a player who is already dead; the counts below must stay at one,
        // so a repeated call has to do nothing.
        play.Gm.playerController.Death("again");
        Assert.Equal(1, play.LogCount("YOU DIE!"));
        Assert.Equal(1, play.LogCount("YOU LOSE!"));
        Assert.Equal(1, PlayedSounds.For(play.Rt).Of(PlayerController.DeathSound));

        // Esc neither pauses nor resumes a lost game, nor does anything else that toggles the pause
        play.Press(Key.Escape);
        play.Step(2);
        Assert.False(play.Rt.FindObjectIncludingInactive(PauseMenu.WindowName)!.ActiveSelf);
        // Both directions are tried, because either could replace Lose with another state or set
        // the time scale running again.
        play.Gm.SetPause(false);
        play.Gm.SetPause(true);
        Assert.Equal(GameState.Lose, pd.gameState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(over.IsOpen);

        // no play key opens a window beneath it
        foreach (var k in new[] { Key.Tab, Key.I, Key.F1 }) { play.Press(k); play.Step(2); }
        Assert.False(play.Windows.AnyOpen, "the backpack opened under the game-over window");
        // The game-over window must still be on top, so that its buttons are the ones that take
        // the taps.
        Assert.Equal(GameOverWindow.WindowName, UiSystem.Of(play.Rt).TopWindow?.Name);
    }

    [Fact]
    public void Back_to_the_last_save_reloads_the_island_at_full_speed_with_what_was_saved()
    {
        using var play = SeenTutorial();
        play.Gm.LootTheItem(ItemType.Wood, 5, hidden: true);
        play.Gm.saver!.SaveAll();
        play.Gm.LootTheItem(ItemType.Stone, 7, hidden: true); // after the save: lost with the death
        StarveToDeath(play);

        play.Tap(GameOverWindow.LastSaveName);
        play.Step(3);

        Assert.Equal(1f, Time.TimeScale);
        // Pd is asked again because the island has been reloaded; the data used for starving
        // belonged to the game that was lost.
        Assert.Equal(GameState.Play, Pd(play).gameState);
        Assert.False(play.Rt.Instance<GameOverWindow>()!.IsOpen);
        // The five wood were in the save and return; the seven stone came after it and do not.
        // Full health shows that the dying player's values were not carried over.
        Assert.Equal(5, play.Count(ItemType.Wood));
        Assert.Equal(0, play.Count(ItemType.Stone));
        Assert.Equal(100f, Pd(play).healthCurrent);
        Assert.False(play.Gm.playerController!.IsDead);
        // and play goes on: the needs drain again
        play.Run(5);
        Assert.True(Pd(play).fulnessCurrent < 100f);
    }

    [Fact]
    public void A_new_game_from_the_game_over_window_asks_then_starts_afresh()
    {
        using var play = SeenTutorial();
        play.Gm.LootTheItem(ItemType.Wood, 5, hidden: true);
        play.Gm.saver!.SaveAll();
        StarveToDeath(play);

        play.Tap(GameOverWindow.NewGameName);
        // The first tap only opens the question. Nothing is wiped until Yes is tapped.
        Assert.True(ModalWindow.Instance.IsOpen);
        play.Tap(ModalWindow.YesName);
        play.Run(1f);
        play.Step(2);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameState.Play, Pd(play).gameState);
        Assert.Equal(0, play.Count(ItemType.Wood));
        // The default of 0 stands for a missing key, so reading 1 shows that the fresh start wrote
        // it again.
        Assert.Equal(1, play.Rt.Prefs.GetInt(GameController.GameStartKey, 0));
    }

    [Fact]
    public void With_survival_needs_switched_off_nothing_drains_food_does_nothing_and_nobody_dies()
    {
        // The callback is an argument of the constructor, where play is not assigned yet, so the
        // settings are put in place through GameRuntime.Current.
        using var play = new PlayScene(p => { GameRuntime.Current.Services.Set(new GameSettings { SurvivalNeeds = false }); p.SetString(GameController.TutorKey, "true"); });
        var pd = Pd(play);
        pd.fulnessCurrent = 0; // an empty stomach would kill within 100 s
        pd.warm2Current = 0;
        pd.energyCurrent = 30;
        play.Gm.LootTheItem(ItemType.Banana, 1, hidden: true);

        // Longer than the 100 s that starving from full health would take, so surviving it means
        // that hunger is really off.
        play.Run(120);
        Assert.Equal(0f, pd.fulnessCurrent);
        Assert.Equal(100f, pd.waterCurrent);
        Assert.Equal(100f, pd.healthCurrent);
        Assert.Equal(30f, pd.energyCurrent);
        Assert.Equal(0f, pd.warm2Current);

        // The food is still taken from the backpack, but its amounts are not added.
        play.Gm.Eat(ItemType.Banana);
        Assert.Equal(0f, pd.fulnessCurrent);
        Assert.Equal(0, play.Count(ItemType.Banana));

        // Even health set to zero by hand must not lead to death while the needs are off.
        pd.healthCurrent = 0;
        play.Run(1);
        Assert.Equal(GameState.Play, pd.gameState);
        Assert.False(play.Gm.playerController!.IsDead);

        // the setting is the player's, not the game's: a new game wipes the save and keeps it
        play.Gm.PrepareToReplay();
        play.Run(1f);
        Assert.Equal(GameState.Play, Pd(play).gameState);
        // The value is set on the new game's data; holding at 40 for 10 s shows that the needs are
        // still off after the replay.
        Pd(play).fulnessCurrent = 40;
        play.Run(10);
        Assert.Equal(40f, Pd(play).fulnessCurrent);
        // Leaving out the first letter matches the word with either a capital or a small s; no
        // such key may be among the saved preferences.
        Assert.DoesNotContain(play.Rt.Prefs.Keys, k => k.Contains("urvival", StringComparison.Ordinal));
    }

    [Fact]
    public void The_state_dump_shows_every_value_beside_its_maximum_and_the_game_state()
    {
        using var play = SeenTutorial();
        // No frame is stepped between setting the water and building the dump, so the drain cannot
        // change the 42.5 before it is read.
        Pd(play).waterCurrent = 42.5f;
        var dump = StateDump.Build(play.Rt);
        var player = dump["player"]!;
        Assert.Equal(42.5, (double)player["water"]!["current"]!, 1);
        foreach (var v in new[] { "health", "energy", "maxEnergy", "satiety", "water", "oxygen", "warmth" })
            Assert.Equal(100.0, (double)player[v]!["max"]!);
        Assert.Equal("Play", (string)player["gameState"]!);
        Assert.NotNull(player["position"]);
    }
}
