/*
 * Exercises a spawn point's decisions by building a small scene, standing the player at a known
 * distance and asking a point for creatures. A test either rolls the point through the scene,
 * after queuing the numbers its random draws will return, or calls Spawn directly with one of the
 * point's lists and checks for null. Results are read from two places that must agree: the point's
 * own currentBots and the scene-wide World list that the cap counts. Points are created after
 * their lists are filled in, because starting a point copies and converts its lists.
 */
using System.Numerics;
using Driftwood.Game.Survival;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.World;

/// <summary>Spawn points in a small world: the rolls, the time of day, the distance band, the spacing, the caps and the weighted pick.</summary>
public class SpawningTests
{
    /// <summary>
    /// Points placed here sit at the origin, so the player's coordinate along an axis is also the
    /// distance to the point.
    /// </summary>
    private static readonly Vector3 At = new(0, 0, 0);
    /// <summary>A place for the player inside the default band (farther than 70, nearer than 180).</summary>
    private static readonly Vector3 InBand = new(100, 0, 0);

    /// <summary>
    /// The comparison is percent &gt;= drawn, so 50 passes on a draw of 50 and fails on 51. A
    /// percent of 0 still spawns when 0 is drawn.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(50, 51, false)]
    [InlineData(100, 99, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    public void A_roll_spawns_when_the_percent_is_at_least_the_number_drawn(int percent, int drawn, bool spawns)
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var list = SpawnScene.List(("pig", 1));
        list.randomInstancePercent = percent;
        var p = s.Point(At, DayTime.AllDay, list);
        // A roll uses its draws in this order: the percent check, the kind, then the heading. Only
        // the first one varies here.
        s.Draws.Then(drawn, 0, 0);

        s.Roll(p);

        Assert.Equal(spawns ? 1 : 0, p.currentBots.Count);
        Assert.Equal(spawns ? 1 : 0, s.World.Count);
    }

    /// <summary>
    /// The boundary value 0.3 belongs to the day: a night point refuses it and a day point accepts
    /// it, so the two rules never overlap.
    /// </summary>
    [Theory]
    [InlineData(DayTime.Night, 0.29f, true)]
    [InlineData(DayTime.Night, 0.3f, false)]
    [InlineData(DayTime.Night, 1f, false)]
    [InlineData(DayTime.Day, 0.3f, true)]
    [InlineData(DayTime.Day, 0.299f, false)]
    [InlineData(DayTime.AllDay, 0f, true)]
    [InlineData(DayTime.AllDay, 1f, true)]
    public void Night_points_spawn_only_below_a_light_fraction_of_0_3_and_day_points_only_from_it(DayTime rule, float light, bool spawns)
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        s.Clock.time = light;
        var p = s.Point(At, rule, SpawnScene.List(("tiger", 1)));
        s.Draws.Then(0, 0, 0);

        s.Roll(p);

        Assert.Equal(spawns ? 1 : 0, p.currentBots.Count);
    }

    /// <summary>
    /// Both ends of the band are exclusive, so exactly 70 and exactly 180 are refused. Spawn
    /// reports a refusal by returning null.
    /// </summary>
    [Theory]
    [InlineData(70f, false)]
    [InlineData(70.01f, true)]
    [InlineData(179.99f, true)]
    [InlineData(180f, false)]
    [InlineData(10f, false)]
    [InlineData(400f, false)]
    public void Only_a_player_farther_than_70_and_nearer_than_180_gets_a_spawn(float distance, bool spawns)
    {
        using var s = new SpawnScene();
        s.PlayerAt(new Vector3(0, 0, distance));
        var p = s.Point(At, DayTime.AllDay, SpawnScene.List(("lamb", 1)));

        Assert.Equal(spawns, p.Spawn(p.botLists[0]) != null);
    }

    [Theory]
    [InlineData(8f, false)]
    [InlineData(8.01f, true)]
    [InlineData(0.0005f, true)] // a creature standing on the point itself is not counted
    public void A_point_whose_own_creature_stands_8_units_away_or_nearer_spawns_nothing(float away, bool spawns)
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var p = s.Point(At, DayTime.AllDay, SpawnScene.List(("pig", 1)));
        var first = p.Spawn(p.botLists[0])!;
        // A fresh creature stands a unit above the point, so it is moved by hand to make its
        // distance equal the value under test.
        first.Transform.Position = At + new Vector3(0, 0, away);

        var second = p.Spawn(p.botLists[0]);

        Assert.Equal(spawns, second != null);
        Assert.Equal(spawns ? 2 : 1, p.currentBots.Count);
    }

    /// <summary>
    /// The default cap is 10 creatures across the whole scene: with 9 present a tenth may come,
    /// with 10 the point refuses although it has none of its own.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void With_ten_spawned_creatures_alive_anywhere_no_default_point_spawns(int elsewhere, bool spawns)
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var other = s.Point(new Vector3(0, 0, 400), DayTime.AllDay, SpawnScene.List(("cat", 1)));
        for (int i = 0; i < elsewhere; i++) s.World.Add(new SceneObject("Spawned elsewhere " + i, other.Object));
        var p = s.Point(At, DayTime.AllDay, SpawnScene.List(("pig", 1)));

        Assert.Equal(spawns, p.Spawn(p.botLists[0]) != null);

        // one of them gone (destroyed, or forgotten by its point) frees a place under the cap
        if (!spawns)
        {
            SceneObject.Destroy(s.World[0]);
            // Destroy only takes effect at the end of a frame, so a step has to pass before the
            // place counts as free.
            s.Step();
            Assert.NotNull(p.Spawn(p.botLists[0]));
        }
    }

    /// <summary>
    /// Each weight's share of 100 is rounded up before it is added to the running total. Three
    /// equal weights give 34 each, hence 34, 68, 102, so the last total can pass 100. A weight of 0
    /// repeats the total before it and is passed over, since the earlier entry reaches the draw
    /// first.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, new[] { 34, 68, 102 })]
    [InlineData(new[] { 1, 3 }, new[] { 25, 100 })]
    [InlineData(new[] { 5 }, new[] { 100 })]
    [InlineData(new[] { 2, 0, 2 }, new[] { 50, 50, 100 })]
    public void Weights_become_cumulative_percentages_rounded_up(int[] weights, int[] cumulative)
    {
        var bots = weights.Select(w => new BotSpawnPoint.Bot { chance = w }).ToList();
        // The conversion overwrites chance in place, so it must run only once on a given list: a
        // second pass would treat the totals as weights.
        BotSpawnPoint.MakeCumulative(bots);
        Assert.Equal(cumulative, bots.Select(b => b.chance));
    }

    /// <summary>
    /// Weights 1 and 3 become 25 and 100. A draw equal to a total still belongs to that entry, so
    /// 25 is a chicken and 26 the first lamb.
    /// </summary>
    [Theory]
    [InlineData(0, "chicken")]
    [InlineData(25, "chicken")]
    [InlineData(26, "lamb")]
    [InlineData(99, "lamb")]
    public void The_kind_drawn_is_the_first_whose_cumulative_chance_reaches_the_draw(int g, string kind)
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var p = s.Point(At, DayTime.AllDay, SpawnScene.List(("chicken", 1), ("lamb", 3)));
        s.Draws.Then(0, g, 0);

        s.Roll(p);

        Assert.Equal(kind, Assert.Single(p.currentBots).GetComponent<BotController>()!.kindName);
    }

    [Fact]
    public void A_list_shared_by_two_points_is_converted_once_for_each_on_its_own_copy()
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var shared = SpawnScene.List(("chicken", 1), ("lamb", 3));
        // The conversion happens while the point starts, and has been done by the time Point
        // returns.
        var a = s.Point(At, DayTime.AllDay, shared);
        var b = s.Point(new Vector3(0, 0, 30), DayTime.AllDay, shared);

        // the authored list keeps its weights; each point rolls on 25, 100
        Assert.Equal(new[] { 1, 3 }, shared.bots.Select(x => x.chance));
        Assert.Equal(new[] { 25, 100 }, a.botLists[0].bots.Select(x => x.chance));
        Assert.Equal(new[] { 25, 100 }, b.botLists[0].bots.Select(x => x.chance));
        // converted twice the second point would hold 20, 100 and a draw of 22 would give it a lamb
        s.Draws.Then(0, 22, 0);
        s.Roll(b);
        Assert.Equal("chicken", Assert.Single(b.currentBots).GetComponent<BotController>()!.kindName);
    }

    [Fact]
    public void A_point_that_starts_later_keeps_the_world_list_so_creatures_spawned_before_still_count()
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var capOne = SpawnScene.List(("pig", 1));
        capOne.maxBotsInScene = 1;
        var first = s.Point(At, DayTime.AllDay, capOne);
        Assert.NotNull(first.Spawn(first.botLists[0]));

        // The late point is 40 units from the first and about 108 from the player, so neither
        // spacing nor the band can refuse it. Only the cap of 1 can, and only if starting this
        // point did not empty the world list.
        var late = s.Point(new Vector3(0, 0, 40), DayTime.AllDay, capOne);

        Assert.Single(s.World);
        Assert.Null(late.Spawn(late.botLists[0]));
    }

    [Fact]
    public void A_spawned_creature_comes_out_a_unit_above_the_point_turned_a_whole_degree_heading_under_the_water_line_with_a_bar()
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var p = s.Point(new Vector3(3, 2, -4), DayTime.AllDay, SpawnScene.List(("horse", 1)));
        Assert.Null(p.GetComponent<MeshRenderer>()); // the marker is gone once the point started
        // The third draw is the heading in whole degrees, so 90 becomes a yaw of 90.
        s.Draws.Then(0, 0, 90);

        s.Roll(p);

        var bot = Assert.Single(p.currentBots);
        Assert.Same(bot, Assert.Single(s.World));
        Assert.Same(p.Transform, bot.Transform.Parent);
        Assert.Equal(new Vector3(3, 3, -4), bot.Transform.Position);
        Assert.Equal(90f, bot.Transform.EulerAngles.Y, 3);
        var creature = bot.GetComponent<BotController>()!;
        Assert.Equal(0.5f - 2f, creature.WaterHeight);
        Assert.NotNull(creature.botHealthBar);
        Assert.NotNull(bot.GetComponentInChildren<BotHealthBar>());

        // Removal has to clear both lists: a creature left in World would go on using up a place
        // under the cap.
        p.RemoveBot(bot);
        Assert.Empty(p.currentBots);
        Assert.Empty(s.World);
    }

    [Fact]
    public void The_first_list_with_level_0_in_its_range_is_rolled_on_and_a_point_with_none_does_nothing()
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var later = SpawnScene.List(("dog", 1));
        later.minPlayerLevel = 2; later.maxPlayerLevel = 5;
        // The first list covers levels 2 to 5 and is skipped for level 0, so the second one is
        // chosen. Order matters, because the first match wins.
        var mixed = s.Point(At, DayTime.AllDay, later, SpawnScene.List(("cat", 1)));
        var none = s.Point(new Vector3(0, 0, 40), DayTime.AllDay, later);
        s.Draws.Then(0, 0, 0);
        s.Roll(mixed);
        s.Roll(none);

        Assert.Equal("cat", Assert.Single(mixed.currentBots).GetComponent<BotController>()!.kindName);
        Assert.Empty(none.currentBots);
        Assert.Null(none.CurrentList);
        Assert.Contains(s.Lines(LogLevel.Warning), l => l.Contains(none.Name) && l.Contains("level 0"));
    }

    [Fact]
    public void A_point_without_lists_says_so_and_stays_idle()
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var p = s.Point(At, DayTime.AllDay);
        // The missing lists are logged as an error, not thrown, and the frames that follow must
        // run without a spawn.
        s.RunFor(5);
        Assert.Empty(p.currentBots);
        Assert.Contains(s.Lines(LogLevel.Error), l => l.Contains(p.Name) && l.Contains("no spawn lists"));
    }

    [Fact]
    public void The_first_roll_comes_up_to_three_seconds_off_the_first_lists_timer()
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var list = SpawnScene.List(("pig", 1));
        list.timer = 4;
        list.randomInstancePercent = 0; // every roll draws a 0 once the set numbers run out, and 0 passes
        var p = s.Point(At, DayTime.AllDay, list);
        // the middle of [-3, timer - 3] is -1: the first roll comes 5 s after the start, a second early
        Assert.Equal(4f, p.lastTimer);
        // The timer counts up from its negative start, and one frame has already been added by the
        // time Point returns, so that frame is taken off before comparing.
        Assert.Equal(-1f, p.spawnTimer - s.FrameSeconds, 3);
        // From -1 the timer must climb 5 s to reach 4. After 4.85 s it is still short, and the
        // remaining 0.15 s brings the roll, which sets it back to 0.
        s.RunFor(4.85f);
        Assert.Empty(p.currentBots);
        s.RunFor(0.15f);
        Assert.Single(p.currentBots);
        Assert.Equal(0f, p.spawnTimer, 3);
    }

    [Fact]
    public void A_kind_without_a_creature_spawns_nothing_and_is_reported_once_not_at_every_roll()
    {
        using var s = new SpawnScene();
        s.PlayerAt(InBand);
        var list = SpawnScene.List(("pig", 1));
        // The template is cleared before the point is made, since the point works on its own copy
        // of the list.
        list.bots[0].creatureTemplate = null;
        var p = s.Point(At, DayTime.AllDay, list);
        // With no numbers queued the draws are 0, so the percent check passes every time and all
        // three rolls get as far as the missing creature.
        for (int i = 0; i < 3; i++) s.Roll(p);
        Assert.Empty(p.currentBots);
        Assert.Single(s.Lines(LogLevel.Warning), l => l.Contains("'pig' has no creature"));
    }
}
