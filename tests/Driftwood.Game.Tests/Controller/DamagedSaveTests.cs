/*
 * Runs the game on saves holding wrong or unreadable values and checks that it still starts in a
 * playable state. The scene tests start a game in a PlayScene, save it, then either hand Restart
 * an action that spoils the stored preferences or cut the file on disk short, and look at the game
 * that loads next. Backups are forced by moving the saver's timer close to its limit and running a
 * moment longer. The position parser is also tested by itself, without a scene.
 */
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>Saves that hold nonsense: every value loads as its default with a line in the log, and the game starts.</summary>
public class DamagedSaveTests
{
    /// <summary>
    /// Pairs the key that the warning must name with the action that spoils it. The rows cover a
    /// value of the wrong type (text in "scores"), one out of range (Day -3) and an item number
    /// that names no kind (123456). FastAccess0 comes with a count of 1 so that slot 0 is part of
    /// the list, and the PPX row first sets the position keys to 0 so that they are present.
    /// </summary>
    public static TheoryData<string, Action<PrefsData>> Damage => new()
    {
        { "scores", p => p.SetString("scores", "lots") },
        { "scores", p => p.SetInt("scores", -4) },
        { "Day", p => p.SetInt("Day", -3) },
        { "daytime", p => p.SetFloat("daytime", float.NaN) },
        { "daytime", p => p.SetFloat("daytime", 9000f) },
        { "Health", p => p.SetInt("Health", 0) },
        { "Health", p => p.SetFloat("Health", 50f) },
        { "Fullnes", p => p.SetInt("Fullnes", int.MaxValue) },
        { "InventoryMaxSize", p => p.SetInt("InventoryMaxSize", int.MaxValue) },
        { "WeaponDurability0", p => p.SetFloat("WeaponDurability0", -20f) },
        { "BotCount", p => p.SetInt("BotCount", int.MaxValue) },
        { "item" + (int)ItemType.Wood, p => p.SetInt("item" + (int)ItemType.Wood, -5) },
        { "FastAccessCount", p => p.SetInt("FastAccessCount", 1_000_000) },
        { "FastAccess0", p => { p.SetInt("FastAccessCount", 1); p.SetInt("FastAccess0", 123456); } },
        { "skillBuildingLevel", p => p.SetInt("skillBuildingLevel", 99) },
        { "head", p => p.SetString("head", "Wood") },
        { "PPX", p => { foreach (var k in GameSaver.PositionKeys) p.SetInt(k, 0); p.SetInt("PPX", int.MinValue); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_bad_value_loads_as_its_default_with_a_log_line(string key, Action<PrefsData> damage)
    {
        using var play = new PlayScene();
        // A full save comes first, so the restarted game continues from good values apart from the
        // damaged key.
        play.Gm.saver!.SaveAll();
        var start = play.Player.Position;

        play.Restart(damage);

        // Matching the key with its quotes makes it exact: a line about "item12" cannot pass for
        // "item1".
        Assert.Contains(play.Lines(LogLevel.Warning), l => l.Contains("\"" + key + "\""));
        var pd = play.Gm.playerData!;
        // These checks run for all rows, not just the one that damages the value, so a bad key
        // must not spoil its neighbours either.
        Assert.True(pd.healthCurrent > 0);
        Assert.Equal(120, play.Backpack.maxSize);
        Assert.Equal(1000, play.Count(ItemType.Bookcase1));
        Assert.Equal(ItemType.Axe, play.Gm.currentWeaponType);
        // A NaN also fails here, because .NET orders NaN below all numbers and so below 0.
        Assert.InRange(play.Gm.daynight!.stime, 0f, 360f);
        Assert.True(play.Gm.daynight.currentDay >= 1);
        Assert.InRange(pd.scores, 0, int.MaxValue);
        Assert.True(System.Numerics.Vector3.Distance(start, play.Player.Position) < 3f);
        Assert.Empty(play.Lines(LogLevel.Error));
    }

    [Fact]
    public void Creatures_of_an_unknown_kind_a_kind_without_a_body_or_a_bad_place_are_left_out()
    {
        using var play = new PlayScene();
        play.Restart(p =>
        {
            // A count of 3 makes the loader visit indexes 0 to 2. Creature 0 has a kind number
            // that is unknown, creature 1 a known item kind that is no creature, and creature 2 a
            // place that is not made of numbers.
            p.SetInt("BotCount", 3);
            p.SetInt("Bot0t", 99999);
            p.SetString("Bot0", "1/2/3");
            p.SetInt("Bot1t", (int)ItemType.Stone);
            p.SetString("Bot1", "1/2/3");
            p.SetInt("Bot2t", (int)ItemType.Wood);
            p.SetString("Bot2", "east/of/here");
        });

        var warnings = play.Lines(LogLevel.Warning);
        Assert.Contains(warnings, l => l.Contains("creature 0") && l.Contains("unknown kind 99999"));
        Assert.Contains(warnings, l => l.Contains("creature 1"));
        Assert.Contains(warnings, l => l.Contains("creature 2"));
        Assert.Empty(play.Gm.saver!.botList);
    }

    /// <summary>
    /// A fourth part is ignored: "12/3/-40/9" still gives (12, 3, -40).
    /// </summary>
    [Theory]
    [InlineData("5/0/-7", 5f, 0f, -7f)]
    [InlineData("12/3/-40/9", 12f, 3f, -40f)]
    public void A_creature_place_is_three_whole_numbers(string text, float x, float y, float z)
    {
        Assert.True(GameSaver.TryParsePosition(text, out var p));
        Assert.Equal(new System.Numerics.Vector3(x, y, z), p);
    }

    /// <summary>
    /// The refusals are an empty text, too few parts, a fraction and a number too far out. 99999999
    /// fits an int, so the last row needs a limit on distance and not just a successful parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1/2")]
    [InlineData("1.5/2/3")]
    [InlineData("1/2/99999999")]
    public void A_creature_place_that_is_not_three_whole_numbers_is_refused(string text) =>
        Assert.False(GameSaver.TryParsePosition(text, out _));

    [Fact]
    public void A_save_that_cannot_be_read_is_restored_from_the_newest_backup_and_the_screen_says_so()
    {
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both scenes share one folder, and the inner using closes the first game before its
            // file is overwritten.
            using (var first = new PlayScene(dataDir: dir))
            {
                first.Gm.LootTheItem(ItemType.Wood, 8, hidden: true);
                first.Gm.saver!.SaveAll();
                first.Rt.Prefs.Flush();
                // 179.9 + 0.2 passes 180 seconds, which makes the saver write a backup while the
                // backpack holds 8 Wood.
                first.Gm.saver.timer = 179.9f;
                first.Run(0.2f);
                first.Gm.LootTheItem(ItemType.Wood, 100, hidden: true);
            }
            // the game is closed: its last save is cut short on disk
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\":{\"item9");

            using var play = new PlayScene(dataDir: dir);
            // The 100 Wood gathered after the backup must be gone: 8, not 108.
            Assert.Equal(8, play.Count(ItemType.Wood));
            Assert.Contains("backup of day 1", play.Gm.saver!.NoticeShown);
            // The unreadable file is set aside with its text unchanged, and Single also fails if
            // more than one copy was made.
            Assert.Equal("{\"ints\":{\"item9", File.ReadAllText(Directory.GetFiles(dir, "prefs.json.corrupt-*").Single()));
            play.Run(GameSaver.NoticeSeconds + 0.5f);
            Assert.Null(play.Gm.saver.NoticeShown);
        }
        finally
        {
            // A folder that cannot be deleted must not hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_backup_chosen_in_the_pause_window_comes_back_after_yes()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Wood, 3, hidden: true);
        play.Gm.saver!.SaveAll();
        play.Rt.Prefs.Flush();
        play.Gm.saver.timer = 179.9f;
        play.Run(0.2f);
        // The running game now holds 53 Wood against 3 in the backup, so the count at the end
        // tells which of the two survived.
        play.Gm.LootTheItem(ItemType.Wood, 50, hidden: true);

        play.Press(Key.Escape);
        play.Tap("ButtonBackups");
        play.Tap(BackupWindow.RowName + "0");
        Assert.Contains("day 1", Driftwood.Game.Presentation.ModalWindow.Instance.warningText!.Text);
        play.Tap(Driftwood.Game.Presentation.ModalWindow.YesName);
        // The restore needs a few frames after the answer before the new game can be inspected.
        play.Step(3);

        Assert.Equal(3, play.Count(ItemType.Wood));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains("backup of day 1", play.Gm.saver!.NoticeShown);
        // nothing of the game left behind was saved over the backup on the way
        Assert.Equal(3, PrefsStore.GetInt("item" + (int)ItemType.Wood));
    }

    /// <summary>
    /// No backup has been made in this fresh scene, so the window shows its explaining line and
    /// hides its rows. The second Esc closes one level, leaving the pause window open and time
    /// stopped.
    /// </summary>
    [Fact]
    public void Esc_in_the_backups_window_goes_back_to_the_pause_window_and_an_empty_list_says_why()
    {
        using var play = new PlayScene();
        play.Press(Key.Escape);
        play.Tap("ButtonBackups");
        var w = play.Rt.Instance<BackupWindow>()!;
        Assert.True(w.IsOpen);
        Assert.True(w.emptyLine!.Object.ActiveSelf);
        Assert.All(w.rows, r => Assert.False(r.Object.ActiveSelf));

        play.Press(Key.Escape);
        Assert.False(w.IsOpen);
        Assert.True(play.Rt.Instance<PauseMenu>()!.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
    }
}
