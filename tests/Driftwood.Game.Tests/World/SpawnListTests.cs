/*
 * Tests reading the spawn content, first the shipped file and then small JSON texts put together
 * here. File wraps list and point records into a whole document, and SpawnList.Parse checks it
 * against the creature names in Kinds. List and Point are valid minimal records, so a faulty row
 * can pair one broken record with a good one and the error has a single cause. The last test
 * follows a list on into the BotList that a spawn point uses.
 */
using Driftwood.Game.Loading;
using Driftwood.Game.Survival;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.World;

/// <summary>content/spawns.json: the shipped lists and points, and the faults that stop the start.</summary>
public class SpawnListTests
{
    /// <summary>
    /// Valid as it stands: a known kind with a weight above 0, and everything else left to the
    /// defaults. Point refers to it by the name LIST, so renaming one means changing the other.
    /// </summary>
    private const string List = """{"name": "LIST", "bots": [{"kind": "pig", "weight": 1}]}""";
    private const string Point = """{"name": "P", "ground": "Meadow", "count": 2, "lists": ["LIST"]}""";

    /// <summary>The creature kinds the shipped creature file has.</summary>
    private static readonly string[] Kinds =
        CreatureList.Load(Path.Combine(DataFolders.DefaultReadOnlyPath(), CreatureList.FileName)).Select(c => c.Name).ToArray();

    /// <summary>
    /// The doubled dollar sign makes only double braces insert a value, so the single braces stay
    /// as plain JSON.
    /// </summary>
    private static string File(string lists, string points) => $$"""{"lists": [{{lists}}], "points": [{{points}}]}""";

    [Fact]
    public void The_shipped_file_names_known_kinds_and_puts_tigers_in_the_woods_by_night_and_fish_in_the_sea()
    {
        var spawns = SpawnList.Load(Path.Combine(DataFolders.DefaultReadOnlyPath(), SpawnList.FileName), Kinds);
        // Maps each point's name to all the kinds its lists can produce. A point may use several
        // lists, so their kinds are merged and repeats dropped.
        var kindsOf = spawns.Points.ToDictionary(p => p.Name, p => p.Lists.SelectMany(l => spawns.List(l)!.Bots).Select(b => b.Kind).ToHashSet());

        var night = spawns.Points.Where(p => p.DayTimeSpawn == DayTime.Night).ToList();
        Assert.NotEmpty(night);
        Assert.All(night, p => Assert.Contains("tiger", kindsOf[p.Name]));
        Assert.All(night, p => Assert.Equal(SpawnGround.DeepWoods, p.Ground));
        Assert.All(spawns.Points.Where(p => p.Ground == SpawnGround.Sea), p => Assert.Equal(new[] { "fish" }, kindsOf[p.Name]));
        Assert.Contains(spawns.Points, p => p.Ground == SpawnGround.Beach && kindsOf[p.Name].Contains("gull"));
        Assert.Contains(spawns.Points, p => p.Ground == SpawnGround.Meadow && kindsOf[p.Name].IsSupersetOf(new[] { "chicken", "lamb", "pig" }));
        // every kind of the island comes out somewhere
        Assert.Equal(Kinds.OrderBy(k => k), kindsOf.Values.SelectMany(k => k).Distinct().OrderBy(k => k));
        // the night is more dangerous: its tigers may come while the day's lists are already at their cap
        Assert.True(night.Max(p => spawns.List(p.Lists[0])!.MaxBotsInScene) > spawns.Points.Where(p => p.DayTimeSpawn != DayTime.Night).Max(p => spawns.List(p.Lists[0])!.MaxBotsInScene));
    }

    /// <summary>
    /// Each row gives the lists, the points, the record and field the message must name, and the
    /// reason. Some faults only show against defaults or other records: a minInstanceDistance of
    /// 200 is too large because maxInstanceDistance defaults to 180, and zero weights fail by their
    /// sum, just as an empty bots array does.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "LIST", "bots": [{"kind": "pig", "weight": 0}, {"kind": "cat", "weight": 0}]}""", POINT, "(LIST), field \"bots\"", "weights sum to 0")]
    [InlineData("""{"name": "LIST", "bots": []}""", POINT, "(LIST), field \"bots\"", "weights sum to 0")]
    [InlineData("""{"name": "LIST", "bots": [{"kind": "pig", "weight": 1}], "minPlayerLevel": 1, "maxPlayerLevel": 3}""", POINT, "(LIST), field \"minPlayerLevel\"", "leaves out level 0")]
    [InlineData("""{"name": "LIST", "bots": [{"kind": "unicorn", "weight": 1}]}""", POINT, "(unicorn), field \"kind\"", "not a creature kind")]
    [InlineData(LIST, """{"name": "P", "ground": "Meadow", "count": 2, "lists": []}""", "(P), field \"lists\"", "a point without lists cannot start")]
    [InlineData(LIST, """{"name": "P", "ground": "Meadow", "count": 2}""", "(P), field \"lists\"", "a point without lists cannot start")]
    [InlineData(LIST, """{"name": "P", "ground": "Meadow", "count": 2, "lists": ["LIZT"]}""", "(P), field \"lists\"", "\"LIZT\" is not a spawn list")]
    [InlineData(LIST, """{"name": "P", "ground": "Swamp", "count": 2, "lists": ["LIST"]}""", "(P), field \"ground\"", "not a SpawnGround")]
    [InlineData(LIST + ", " + LIST, POINT, "(LIST), field \"name\"", "listed already")]
    [InlineData("""{"name": "LIST", "bots": [{"kind": "pig", "weight": 1}], "minInstanceDistance": 200}""", POINT, "(LIST), field \"minInstanceDistance\"", "not below maxInstanceDistance")]
    [InlineData("""{"name": "LIST", "bots": [{"kind": "pig", "weight": 1}], "randomInstancePercent": 101}""", POINT, "(LIST), field \"randomInstancePercent\"", "out of range")]
    public void A_bad_spawn_file_is_refused_with_the_file_record_and_field_named(string lists, string points, string where, string what)
    {
        var ex = Assert.Throws<ContentException>(() => SpawnList.Parse(File(lists, points), Kinds));
        // The message has to open with the file's display name, while the record, field and reason
        // may stand anywhere after it.
        Assert.StartsWith(SpawnList.DisplayName, ex.Message);
        Assert.Contains(where, ex.Message);
        Assert.Contains(what, ex.Message);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, which these stay because they are
    /// constants made from constants.
    /// </summary>
    private const string LIST = List;
    private const string POINT = Point;

    [Fact]
    public void A_list_reads_into_the_list_a_point_rolls_on_with_the_defaults_where_left_out()
    {
        var spawns = SpawnList.Parse(File("""{"name": "L", "bots": [{"kind": "chicken", "weight": 1}, {"kind": "lamb", "weight": 3}], "timer": 6}""",
            """{"name": "P", "ground": "Beach", "count": 3, "dayTimeSpawn": "Night", "lists": ["L"]}"""), Kinds);
        // The templates do nothing when built, so the conversion can be tested without a scene;
        // each carries its kind as its name, which shows the right one reached the right entry.
        var made = spawns.Lists[0].ToBotList(kind => new ObjectTemplate(kind, _ => { }));
        // A weight is carried over unchanged as the bot's chance, not turned into a percentage: 1
        // and 3 stay 1 and 3.
        Assert.Equal(new[] { ("chicken", 1), ("lamb", 3) }, made.bots.Select(b => (b.name, b.chance)));
        Assert.Equal("lamb", made.bots[1].creatureTemplate!.Name);
        // Only the timer of 6 comes from the text above; the other seven values are defaults, so
        // changing a default means changing it here as well.
        Assert.Equal((180f, 70f, 6f, 50, 4, 10, 0, 1), (made.maxInstanceDistance, made.minInstanceDistance, made.timer, made.randomInstancePercent, made.maxBotsInSpawnPoint, made.maxBotsInScene, made.minPlayerLevel, made.maxPlayerLevel));
        var p = Assert.Single(spawns.Points);
        // Spacing is the one value here that the record leaves out, so 40 is its default.
        Assert.Equal((SpawnGround.Beach, 3, DayTime.Night, 40f), (p.Ground, p.Count, p.DayTimeSpawn, p.Spacing));
    }
}
