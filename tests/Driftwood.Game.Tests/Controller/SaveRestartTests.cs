/*
 * Checks what survives a save, a quit and a new start on the same data folder. A test changes the
 * running game, lets SaveAll or the quit write the store, calls Restart and compares the new scene
 * with values noted before. Restart replaces the whole runtime, so objects fetched earlier belong
 * to the game that was quit and must be fetched again through the PlayScene. Its callback runs
 * after the old store is written and before the scene loads, which is where tests delete or change
 * keys to imitate other saves. Many expected values are rounded, because the save keeps whole
 * numbers.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>A game played on the island, quit, and started again on the same data folder.</summary>
public class SaveRestartTests
{
    private static JsonObject Dump(PlayScene play) => StateDump.Build(play.Rt);

    /// <summary>
    /// Goes through the JSON text because GetValue&lt;float&gt; throws when the node was built from
    /// another number type, such as an int or a double. The invariant culture keeps the decimal
    /// point readable on any machine.
    /// </summary>
    private static float F(JsonNode? n) => float.Parse(n!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_played_game_quit_without_a_save_comes_back_as_it_was_left()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        var pd = gm.playerData!;

        // gather, wear a hat, eat into the hot panel, spend a skill's worth of work, wear the axe down
        gm.LootTheItem(ItemType.Wood, 14, hidden: false);
        gm.LootTheItem(ItemType.Stone, 6, hidden: false);
        gm.LootTheItem(ItemType.Banana, 5, hidden: false);
        gm.LootTheItem(ItemType.YHat, 1, hidden: false);
        gm.Wear(ItemType.YHat);
        gm.ConsumeItem(ItemType.Bookcase1, 3);
        // the hot panel changed by hand: the axe taken off, a banana put on, the axe back at the end
        play.Hot.RemoveItem(ItemType.Axe, 1);
        // The entries come from the backpack's own dictionary, so the banana and the axe must be
        // held there before they can go on the panel.
        play.Hot.AddItem(play.Backpack.itemsDictionary[ItemType.Banana]);
        play.Hot.AddItem(play.Backpack.itemsDictionary[ItemType.Axe]);
        gm.GimmeMoney(75);
        var skills = play.Rt.Instance<SkillController>()!;
        skills.AddStep(skills.skills[0].skillType, 6);
        var axe = gm.weaponController!.GetWeapon(ItemType.Axe)!;
        axe.durability = 57.5f;
        var knife = gm.weaponController.GetWeapon(ItemType.Knife)!;
        knife.isEnchanted = true;

        // walk somewhere, let the clock run, get hungry and hurt
        var ground = play.Rt.Services.Get<IslandTerrain>()!;
        play.StandAt(new Vector3(31.6f, ground.SurfaceHeight(31.6f, -18.2f) + 1.2f, -18.2f));
        play.Run(20f);
        // The needs are set after the twenty seconds of play, which would otherwise have moved
        // them. The fractions are deliberate: they show which way each value is rounded by the
        // save.
        pd.fulnessCurrent = 37.8f;
        pd.waterCurrent = 44.4f;
        pd.oxygenCurrent = 71.9f;
        pd.healthCurrent = 63.4f;
        pd.energyCurrent = 58.2f;
        pd.warm2Current = 41.7f;
        play.Step();
        var before = Dump(play);
        // No autosave has run up to here, so what comes back below was written by the quit inside
        // Restart.
        Assert.Equal(0, play.LogCount("AutoSaving..."));

        play.Restart();
        var after = Dump(play);

        foreach (var section in new[] { "backpack", "hotPanel", "worn", "skills", "availibleSkills" })
            Assert.Equal(before[section]!.ToJsonString(), after[section]!.ToJsonString());
        Assert.Contains("Banana", after["hotPanel"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal("YHat", after["worn"]!["head"]!["kind"]!.GetValue<string>());
        Assert.Equal(before["player"]!["scores"]!.GetValue<int>(), after["player"]!["scores"]!.GetValue<int>());
        Assert.Equal("Axe", after["hand"]!.GetValue<string>());
        Assert.Equal(57.5f, play.Gm.weaponController!.GetWeapon(ItemType.Axe)!.durability);
        Assert.True(play.Gm.weaponController.GetWeapon(ItemType.Knife)!.isEnchanted);

        // whole numbers in the save: a value comes back at most one below (health one percent above), or a little
        // above for what refills on its own (oxygen in the air) over the frames since the load
        foreach (var v in new[] { "energy", "satiety", "water", "oxygen", "warmth" })
        {
            // For example, satiety 37.8 is saved as 37 and the difference is 0.8; the negative
            // side of the range leaves room for a refill.
            float was = F(before["player"]![v]!["current"]), now = F(after["player"]![v]!["current"]);
            Assert.InRange(was - now, -0.5f, 1.1f);
        }
        // Health is rounded up where the others are cut: 63.4 of 100 is saved as 64 percent and
        // loads as 64.
        Assert.Equal(64f, F(after["player"]!["health"]!["current"]), 0.2f);

        // the position to the metre below, the height put back 1.3 over the saved one (and then the fall)
        var p0 = before["player"]!["position"]!.AsArray().Select(F).ToArray();
        var p1 = after["player"]!["position"]!.AsArray().Select(F).ToArray();
        // Truncation goes toward zero, so 31.6 comes back as 31 and −18.2 as −18, not −19.
        Assert.Equal(MathF.Truncate(p0[0]), p1[0], 0.01f);
        Assert.Equal(MathF.Truncate(p0[2]), p1[2], 0.01f);
        Assert.InRange(p1[1] - p0[1], -1.5f, 1.5f);

        Assert.Equal(before["clock"]!["day"]!.GetValue<int>(), after["clock"]!["day"]!.GetValue<int>());
        Assert.Equal(F(before["clock"]!["stime"]), F(after["clock"]!["stime"]), 0.05f);
    }

    [Fact]
    public void The_hot_panel_comes_back_in_its_saved_order_before_the_tools_fill_it()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Banana, 3, hidden: true);
        play.Hot.RemoveItem(ItemType.Axe, 1);
        play.Hot.AddItem(play.Backpack.itemsDictionary[ItemType.Banana]);
        play.Hot.AddItem(play.Backpack.itemsDictionary[ItemType.Axe]);
        // ToArray fixes the order now; a lazy query would be run again after the restart and read
        // whatever the panel then holds.
        var order = play.Hot.EntriesInOrder().Select(e => e.type).ToArray();
        Assert.Contains(ItemType.Banana, order);
        play.Gm.saver!.SaveAll();

        play.Restart();
        Assert.Equal(order, play.Hot.EntriesInOrder().Select(e => e.type));
    }

    [Fact]
    public void A_hot_panel_rearranged_by_dragging_comes_back_in_the_order_it_was_shown()
    {
        using var play = new PlayScene();
        // the knife carried onto the axe's slot: they trade places
        var knife = play.Hot.itemsDictionary[ItemType.Knife].parts[0];
        var axeSlot = UiRect.Of(play.Hot.itemsDictionary[ItemType.Axe].parts[0].Object).ScreenRect.Center;
        play.Hot.TakeDrop(knife, axeSlot);
        // A local function rather than a stored array: it looks up play.Hot at each call, so after
        // the restart it reads the new scene's panel.
        ItemType[] Shown() => play.Hot.EntriesInOrder().Select(e => e.type).ToArray();
        Assert.Equal(new[] { ItemType.Knife, ItemType.PickAxe, ItemType.Axe }, Shown());
        Assert.Equal(new[] { "Knife", "PickAxe", "Axe" }, StateDump.Build(play.Rt)["hotPanel"]!.AsArray().Select(n => n!.GetValue<string>()));
        play.Gm.saver!.SaveAll();

        play.Restart();
        Assert.Equal(new[] { ItemType.Knife, ItemType.PickAxe, ItemType.Axe }, Shown());
    }

    [Fact]
    public void A_worn_piece_is_written_under_its_slot_and_worn_again_without_leaving_the_backpack_short()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.YHat, 2, hidden: true);
        play.Gm.Wear(ItemType.YHat);
        play.Gm.saver!.SaveAll();
        // The slot's name is the key and the item's name the value. An empty slot leaves no key at
        // all.
        Assert.Equal("YHat", PrefsStore.GetString("head"));
        Assert.False(PrefsStore.HasKey("body"));

        play.Restart();
        Assert.Equal(ItemType.YHat, play.Gm.clothController!.weared[Slot.head].Stats.type);
        // Two hats were looted and one is worn, so one spare is right; a load that took another
        // from the backpack to dress the player would leave none.
        Assert.Equal(1, play.Count(ItemType.YHat));
    }

    [Fact]
    public void Water_and_oxygen_are_kept_and_an_old_save_without_them_starts_full()
    {
        using var play = new PlayScene();
        play.Gm.playerData!.waterCurrent = 12.9f;
        play.Gm.playerData.oxygenCurrent = 30f;
        play.Gm.saver!.SaveAll();
        play.Restart();
        // Water 12.9 is cut to 12 on saving, and the tolerance covers the little that is lost in
        // the frames since the load.
        Assert.Equal(12f, play.Gm.playerData!.waterCurrent, 0.1f);
        // oxygen refills in the air from the moment the load has run
        Assert.InRange(play.Gm.playerData.oxygenCurrent, 30f, 31f);

        // The keys are deleted after the quit has written them, so the load finds a save that
        // lacks both and has to fall back to full.
        play.Restart(prefs => { prefs.DeleteKey("Water"); prefs.DeleteKey("Oxygen"); });
        Assert.Equal(100f, play.Gm.playerData!.waterCurrent, 0.1f);
        Assert.Equal(100f, play.Gm.playerData.oxygenCurrent, 0.1f);
    }

    [Fact]
    public void A_save_at_twelve_nine_three_two_minus_forty_seven_comes_back_truncated_and_lifted()
    {
        using var play = new PlayScene();
        // No frame is stepped between the teleport and the save, so the player has not begun to
        // fall and Y is still 3.2 when it is written.
        play.StandAt(new Vector3(12.9f, 3.2f, -40.7f));
        play.Gm.saver!.SaveAll();
        Assert.Equal(new[] { 12, 3, -40 }, new[] { "PPX", "PPY", "PPZ" }.Select(k => PrefsStore.GetInt(k)));

        // the restored player stands at (12, 4.3, −40) the moment the load has run
        play.Restart();
        var p = play.Player.Position;
        Assert.Equal(12f, p.X, 0.01f);
        Assert.Equal(-40f, p.Z, 0.01f);
        // The saved 3 plus the lift of 1.3 gives 4.3 as the upper limit; the lower one allows for
        // the fall during the first frames.
        Assert.InRange(p.Y, 3.5f, 4.31f);
    }

    /// <summary>
    /// The position and rotation keys count as one set: with one missing the other five are ignored
    /// and the player keeps the scene's starting place.
    /// </summary>
    [Theory]
    [InlineData("PPX")]
    [InlineData("PPY")]
    [InlineData("PPZ")]
    [InlineData("PRX")]
    [InlineData("PRY")]
    [InlineData("PRZ")]
    public void With_any_of_the_six_place_keys_missing_the_player_is_not_moved(string missing)
    {
        using var play = new PlayScene();
        var start = play.Player.Position;
        // The saved spot is about 57 m from the start on the ground, so even a partial restore
        // would break the one-metre limit below.
        play.StandAt(start + new Vector3(40, 5, 40));
        play.Gm.saver!.SaveAll();

        play.Restart(prefs => prefs.DeleteKey(missing));
        Assert.True(Vector3.Distance(start, play.Player.Position) < 1f, $"the player was moved to {play.Player.Position}");
    }

    /// <summary>
    /// The share is current × 100 / max, rounded up: 50 of 200 gives 25 and 0.4 of 100 gives 1, so
    /// a living player is not saved at zero. Only a health of 0 gives 0 here. A maximum of 0 counts
    /// as 100, so 30 stays 30 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 100f, 1)]
    [InlineData(0.999f, 100f, 1)]
    [InlineData(99.2f, 100f, 100)]
    [InlineData(50f, 200f, 25)]
    [InlineData(100f, 100f, 100)]
    [InlineData(30f, 0f, 30)]
    [InlineData(0f, 100f, 0)]
    public void Health_is_saved_as_a_percentage_rounded_up_of_a_maximum_that_is_never_zero(float current, float max, int percent) =>
        Assert.Equal(percent, GameSaver.HealthPercent(current, max));

    [Fact]
    public void A_scratch_of_health_reloads_a_living_player_and_fifty_percent_of_two_hundred_is_a_hundred()
    {
        using var play = new PlayScene();
        play.Gm.playerData!.healthCurrent = 0.3f;
        play.Gm.saver!.SaveAll();
        play.Restart();
        // 0.3 of 100 rounds up to 1 percent and loads as 1; cut down to 0, it would have brought
        // back a dead player.
        Assert.Equal(1f, play.Gm.playerData!.healthCurrent, 0.01f);
        Assert.True(play.Gm.playerController!.isActive);

        play.Restart(prefs =>
        {
            prefs.SetInt("Health", 50);
            // The handler is attached before the scene loads, so the maximum is already 200 when
            // the saved percentage is applied. 50 percent then gives 100, where a plain amount
            // would have given 50.
            GameRuntime.Current.Scenes.SceneLoaded += _ => { if (GameRuntime.Current.Instance<PlayerData>() is { } p) p.healthMax = 200f; };
        });
        Assert.Equal(100f, play.Gm.playerData!.healthCurrent, 0.01f);
    }

    /// <summary>
    /// PlayScene makes a new folder when none is given, so the load finds no saved keys and these
    /// are the starting values. The half-point tolerances cover what the needs lose in the first
    /// frames.
    /// </summary>
    [Fact]
    public void A_fresh_store_starts_on_day_one_in_the_morning_with_nothing_owed()
    {
        using var play = new PlayScene();
        var pd = play.Gm.playerData!;
        var clock = play.Gm.daynight!;
        Assert.Equal(0, pd.scores);
        Assert.Equal(1, clock.currentDay);
        Assert.Equal(8, clock.h);
        Assert.Equal(100f, pd.healthCurrent, 0.5f);
        Assert.Equal(100f, pd.energyCurrent, 0.5f);
        Assert.Equal(100f, pd.fulnessCurrent, 0.5f);
        Assert.Equal(100f, pd.waterCurrent, 0.5f);
        Assert.True(pd.warm2Current > 25f, "a new player is not cold");
        Assert.Equal(120, play.Backpack.maxSize);
        Assert.Empty(play.Gm.saver!.botList);
        // A missing save is a normal start, so the loader must not warn about it.
        Assert.DoesNotContain(play.Lines(LogLevel.Warning), l => l.StartsWith("Save:", StringComparison.Ordinal));
    }
}
