/*
 * Checks survival statuses from three sides: one Status window tested against a field, the
 * controller that turns statuses into icons and panel lines, and the JSON list they are loaded
 * from. The window tests enter a bare GameRuntime and build a player by hand. The scene tests
 * write straight into playerData, let the scene advance, and only then read what shows. The list
 * tests parse text or the shipped file without setting up a runtime, so a failure there points at
 * loading and not at the scene.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Survival;

public class StatusWindowTests
{
    [Theory]
    [InlineData(10f, false)]   // on the lower bound: outside
    [InlineData(10.001f, true)]
    [InlineData(24.999f, true)]
    [InlineData(25f, false)]   // on the upper bound: outside
    [InlineData(-3f, false)]
    public void A_status_holds_only_strictly_inside_its_window(float value, bool holds)
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var o = new SceneObject("Player");
        var data = o.AddComponent<PlayerData>();
        data.fulnessCurrent = value;
        // The field is found by name: className picks the behaviour on targetObject and
        // variableName the float on it, so the spelling has to match PlayerData exactly. With a
        // window of 10 to 25 the value 10 fails and 10.001 passes.
        var s = new StatusController.Status { statusText = "hungry", className = "PlayerData", variableName = "fulnessCurrent", minValue = 10, maxValue = 25, targetObject = o };
        Assert.Equal(holds, s.Check());
    }

    [Fact]
    public void A_status_whose_behaviour_or_field_is_missing_never_holds_and_says_so_once()
    {
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        var o = new SceneObject("Player");
        o.AddComponent<PlayerData>();
        // The window from -1 to 1e9 takes in the values a player would have, so a false result
        // comes from the failed lookup and not from the range.
        var noField = new StatusController.Status { statusText = "a", className = "PlayerData", variableName = "nope", minValue = -1, maxValue = 1e9f, targetObject = o };
        var noClass = new StatusController.Status { statusText = "b", className = "Nobody", variableName = "healthCurrent", minValue = -1, maxValue = 1e9f, targetObject = o };
        var lines = new List<string>();
        // Listening has to start before the first Check, because the complaint is logged once and
        // would otherwise be missed.
        rt.Log.MessageLogged += e => lines.Add(e.Text);
        // Three rounds give six false results but two messages: each Status complains on its own
        // first failure and then keeps quiet.
        for (int i = 0; i < 3; i++) { Assert.False(noField.Check()); Assert.False(noClass.Check()); }
        Assert.Equal(2, lines.Count(l => l.Contains("never shows")));
    }
}

public class StatusSceneTests
{
    [Fact]
    public void On_the_island_icons_and_panel_lines_follow_the_players_values_and_the_all_right_line_shows_when_nothing_holds()
    {
        using var play = new Driftwood.Game.Tests.Controller.PlayScene();
        var ctrl = play.Rt.Instance<StatusController>()!;
        var data = play.Gm.playerData!;
        Assert.Equal(GameContent.For(play.Rt).Statuses.Statuses.Count, ctrl.iconsObjects.Count);
        // The panel holds one line more than there are statuses. The extra one sits last and is
        // the all-right line, which is why it is read as [^1] below.
        Assert.Equal(ctrl.statuses.Count + 1, ctrl.statusesObjects.Count);

        void SetAll(float v) { data.healthCurrent = data.energyCurrent = data.fulnessCurrent = data.waterCurrent = data.oxygenCurrent = data.warm2Current = v; }
        // 80 has to lie outside the window of each shipped status. A new status whose window
        // contains 80 would show an icon here and hide the all-right line.
        SetAll(80);
        play.Run(1.1f);
        ctrl.UpdateStatus(true);
        Assert.All(ctrl.iconsObjects, i => Assert.False(i.Object.ActiveSelf));
        Assert.True(ctrl.statusesObjects[^1].Object.ActiveSelf);
        Assert.Equal(new[] { "I am all right" }, ctrl.Shown());

        data.fulnessCurrent = 0; // starving, and not merely hungry
        data.warm2Current = 10;
        play.Run(1.1f);
        ctrl.UpdateStatus(false);
        var shownIcons = ctrl.iconsObjects.Where(i => i.Object.ActiveSelf).Select(i => i.Object.Name).ToArray();
        // The order matters as well as the content: objects are named after their status text and
        // starving comes before cold. The panel lines are then compared with this same array, so
        // both lists must keep one order.
        Assert.Equal(new[] { "I am starving", "I am cold" }, shownIcons);
        Assert.False(ctrl.statusesObjects[^1].Object.ActiveSelf);
        Assert.Equal(shownIcons, ctrl.statusesObjects.Where(i => i.Object.ActiveSelf).Select(i => i.Object.Name));

        // the H key opens the panel, and the dump names what shows
        play.Press(StatusPanelKey.ToggleKey);
        Assert.True(play.Rt.Instance<StatusPanel>()!.IsOpen);
        var dump = StateDump.Build(play.Rt);
        // The dump lists statuses in the order shown, so its first entry matches the first icon.
        Assert.Equal("I am starving", dump["statuses"]![0]!.GetValue<string>());
    }

    [Fact]
    public void The_hud_bars_show_the_players_values_as_whole_numbers()
    {
        using var play = new Driftwood.Game.Tests.Controller.PlayScene();
        var data = play.Gm.playerData!;
        // 42.7 is cut to 42 before the fill is worked out, so the fill is 0.42 and not 0.427;
        // three decimals are enough to tell them apart. Bar 0 is health and bar 4 is warmth.
        data.healthCurrent = 42.7f;
        data.warm2Current = 50;
        play.Step();
        var bars = play.Rt.Instance<SurvivalBars>()!.bars;
        Assert.Equal(5, bars.Count);
        Assert.Equal("42", bars[0].textIndicator!.Text);
        Assert.Equal(0.42f, bars[0].dx, 3);
        Assert.Equal(0.5f, bars[4].dx, 3);
    }
}

public class StatusListTests
{
    /// <summary>
    /// The statusText is left out on purpose; the test that uses this record puts it in behind the
    /// opening brace.
    /// </summary>
    private const string Good = """{"className": "PlayerData", "variableName": "waterCurrent", "minValue": 0, "maxValue": 25, "icon": "Thirst"}""";
    /// <summary>
    /// A bare property without outer braces, so it has to be placed inside the object that also
    /// holds "statuses".
    /// </summary>
    private const string AllRight = """ "allRight": {"statusText": "fine", "icon": "AllRight"} """;

    [Fact]
    public void The_shipped_statuses_load_and_cover_the_survival_conditions()
    {
        var c = StatusList.Load(Path.Combine(DataFolders.DefaultReadOnlyPath(), StatusList.FileName));
        // A set, because several statuses may watch the same field, as starving and hungry both do
        // with fulnessCurrent.
        var fields = c.Statuses.Select(s => s.VariableName).ToHashSet();
        foreach (var f in new[] { "fulnessCurrent", "waterCurrent", "warm2Current", "healthCurrent", "energyCurrent", "oxygenCurrent" }) Assert.Contains(f, fields);
        // at 0 satiety and water a status says why health falls: a window has to reach below 0 for that
        Assert.Contains(c.Statuses, s => s.VariableName == "fulnessCurrent" && s.MinValue < 0 && s.MaxValue > 0);
        Assert.Contains(c.Statuses, s => s.VariableName == "waterCurrent" && s.MinValue < 0 && s.MaxValue > 0);
        Assert.False(string.IsNullOrEmpty(c.AllRight.StatusText));
    }

    /// <summary>
    /// Each row has one flaw, paired with words the message must contain. The window from 5 to 5 is
    /// refused since nothing lies strictly between equal bounds. The row with the text "fine"
    /// clashes with the all-right line, whose text counts as taken too.
    /// </summary>
    [Theory]
    [InlineData("""{"statuses": [{"statusText": "x", "className": "Nobody", "variableName": "waterCurrent", "minValue": 0, "maxValue": 1, "icon": "Thirst"}], ALLRIGHT}""", "field \"className\"")]
    [InlineData("""{"statuses": [{"statusText": "x", "className": "PlayerData", "variableName": "scores", "minValue": 0, "maxValue": 1, "icon": "Thirst"}], ALLRIGHT}""", "PlayerData has no float field \"scores\"")]
    [InlineData("""{"statuses": [{"statusText": "x", "className": "PlayerData", "variableName": "waterCurrent", "minValue": 5, "maxValue": 5, "icon": "Thirst"}], ALLRIGHT}""", "maxValue")]
    [InlineData("""{"statuses": [{"statusText": "x", "className": "PlayerData", "variableName": "waterCurrent", "minValue": 0, "maxValue": 1, "icon": "Skull"}], ALLRIGHT}""", "icon")]
    [InlineData("""{"statuses": [{"statusText": "x", "className": "PlayerData", "variableName": "waterCurrent", "minValue": 0, "maxValue": 1, "icon": "Thirst", "textColor": "blueish"}], ALLRIGHT}""", "textColor")]
    [InlineData("""{"statuses": [{"statusText": "fine", "className": "PlayerData", "variableName": "waterCurrent", "minValue": 0, "maxValue": 1, "icon": "Thirst"}], ALLRIGHT}""", "used by an earlier status")]
    [InlineData("""{"statuses": [{"statusText": "x", "className": "PlayerData", "variableName": "waterCurrent", "minValue": 0, "maxValue": 1, "icon": "Thirst", "maxValeu": 3}], ALLRIGHT}""", "maxValeu")]
    [InlineData("""{"statuses": [{"statusText": "x", "className": "PlayerData", "variableName": "waterCurrent", "maxValue": 1, "icon": "Thirst"}], ALLRIGHT}""", "minValue")]
    [InlineData("""{"statuses": []}""", "allRight")]
    [InlineData("""{"statuses": [ """, "not valid JSON")]
    public void A_bad_status_file_is_refused_with_the_file_and_field_named(string json, string named)
    {
        // ALLRIGHT is swapped for the real property before parsing. The last two rows lack the
        // token and pass through unchanged, so one is missing allRight and the other stays broken
        // JSON.
        var ex = Assert.Throws<ContentException>(() => StatusList.Parse(json.Replace("ALLRIGHT", AllRight)));
        Assert.StartsWith(StatusList.DisplayName, ex.Message);
        Assert.Contains(named, ex.Message);
    }

    [Fact]
    public void A_good_record_reads_with_its_window_and_a_default_white_text()
    {
        // Replace touches every opening brace, which works because Good has just one; a nested
        // object in it would receive a statusText as well.
        var c = StatusList.Parse("{\"statuses\": [" + Good.Replace("{", "{\"statusText\": \"thirsty\", ") + "]," + AllRight + "}");
        var s = Assert.Single(c.Statuses);
        Assert.Equal(("thirsty", 0f, 25f, Color.White), (s.StatusText, s.MinValue, s.MaxValue, s.TextColor));
    }
}
