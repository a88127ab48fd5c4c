/*
 * Checks how ladders are read from the world's JSON: faulty records are refused with index, name
 * and field, and a minimal record gets its defaults. Both tests go through Parse, which wraps the
 * records in a document with an island.
 */
using System.Numerics;
using Driftwood.Game.Loading;

namespace Driftwood.Game.Tests.Swimming;

public class LadderContentTests
{
    private const string Island = """ "island": { "seed": 3 } """;

    private static WorldContent Parse(string ladders) => WorldContent.Parse("{" + Island + ", \"ladders\": [ " + ladders + " ] }");

    /// <summary>
    /// Height is required and must be above zero, a negative travel time is refused, and unknown
    /// fields such as "rungs" are errors and not skipped.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "L", "x": 1, "z": 2 }""", "$.ladders[0] (L), field \"height\"")]
    [InlineData("""{ "name": "L", "x": 1, "z": 2, "height": 0 }""", "$.ladders[0] (L), field \"height\"")]
    [InlineData("""{ "name": "L", "x": 1, "z": 2, "height": 3, "travelTime": -1 }""", "$.ladders[0] (L), field \"travelTime\"")]
    [InlineData("""{ "name": "L", "x": 1, "z": 2, "height": 3 }, { "name": "L", "x": 5, "z": 2, "height": 3 }""", "$.ladders[1] (L), field \"name\"")]
    [InlineData("""{ "name": "L", "x": 1, "z": 2, "height": 3, "rungs": 9 }""", "field \"rungs\"")]
    public void A_bad_ladder_stops_the_start_naming_the_record_and_field(string records, string where)
    {
        var ex = Assert.Throws<ContentException>(() => Parse(records));
        Assert.StartsWith("content/world.json: ", ex.Message);
        Assert.Contains(where, ex.Message);
    }

    [Fact]
    public void A_ladder_is_read_with_its_defaults_and_the_shipped_island_has_one_up_a_rock()
    {
        var l = Assert.Single(Parse("""{ "name": "L", "x": 1, "z": 2, "height": 3.5 }""").Ladders);
        // Without y the ladder stands on the ground, and a climb takes 3 s by default.
        Assert.Equal((true, 0f, 3.5f, 3f, false), (l.OnGround, l.Yaw, l.Height, l.TravelTime, l.Rock));
        // Giving y fixes the foot at that exact point.
        Assert.Equal(new Vector3(5, 1, 6), Assert.Single(Parse("""{ "name": "M", "x": 5, "y": 1, "z": 6, "height": 2 }""").Ladders).Foot);

        var shipped = WorldContent.Load(Path.Combine(AppContext.BaseDirectory, "content", WorldContent.FileName));
        Assert.Contains(shipped.Ladders, p => p.Rock);
    }
}
