/*
 * Checks how sleeping places and campfires are read from the world's JSON: bad records must be
 * refused with their exact place named, and omitted fields must get defaults. Small documents are
 * glued together from a fixed island fragment and the records under test, while the shipped file
 * is loaded to check what the island really offers.
 */
using System.Numerics;
using Driftwood.Game.Loading;

namespace Driftwood.Game.Tests.Survival;

public class WorldPlacesTests
{
    private const string Island = """ "island": { "seed": 3 } """;

    /// <summary>
    /// The index counts from 0 and a repeated name is blamed on the later record, hence [1] for the
    /// second "A".
    /// </summary>
    [Theory]
    [InlineData("sleepingPlaces", """{ "name": "A", "kind": "Hammock", "x": 1, "z": 2 }""", "$.sleepingPlaces[0] (A), field \"kind\"")]
    [InlineData("sleepingPlaces", """{ "name": "A", "x": "far", "z": 2 }""", "$.sleepingPlaces[0] (A), field \"x\"")]
    [InlineData("sleepingPlaces", """{ "name": "A", "x": 1, "z": 2 }, { "name": "A", "x": 4, "z": 2 }""", "$.sleepingPlaces[1] (A), field \"name\"")]
    [InlineData("campfires", """{ "name": "F", "z": 2 }""", "$.campfires[0] (F), field \"x\"")]
    [InlineData("campfires", """{ "name": "F", "x": 1, "z": 2, "lit": "yes" }""", "$.campfires[0] (F), field \"lit\"")]
    [InlineData("campfires", """{ "name": "F", "x": 1, "z": 2, "smoke": 3 }""", "field \"smoke\"")]
    public void A_bad_sleeping_place_or_campfire_stops_the_start_naming_the_record_and_field(string list, string records, string where)
    {
        var ex = Assert.Throws<ContentException>(() => WorldContent.Parse("{" + Island + ", \"" + list + "\": [ " + records + " ] }"));
        Assert.StartsWith("content/world.json: ", ex.Message);
        Assert.Contains(where, ex.Message);
    }

    [Fact]
    public void Places_are_read_with_their_defaults_and_the_shipped_island_has_a_bed_a_bedroll_and_lit_fires()
    {
        var w = WorldContent.Parse("{" + Island + """, "sleepingPlaces": [ { "name": "S", "x": 1, "z": 2 } ], "campfires": [ { "name": "F", "x": 3, "y": 1.5, "z": 4, "lit": false } ] }""");
        var s = Assert.Single(w.SleepingPlaces);
        // Only name, x and z were given: the kind falls back to Bed, the missing y puts the place
        // on the ground, and yaw is 0.
        Assert.Equal((SleepingKind.Bed, true, 0f), (s.Kind, s.OnGround, s.Yaw));
        var f = Assert.Single(w.Campfires);
        Assert.Equal((new Vector3(3, 1.5f, 4), false), (f.Position, f.Lit));

        // Read from beside the test binaries, so the content folder has to be copied to the
        // output.
        var shipped = WorldContent.Load(Path.Combine(AppContext.BaseDirectory, "content", WorldContent.FileName));
        Assert.Contains(shipped.SleepingPlaces, p => p.Kind == SleepingKind.Bed);
        Assert.Contains(shipped.SleepingPlaces, p => p.Kind == SleepingKind.Spot);
        Assert.NotEmpty(shipped.Campfires);
        Assert.All(shipped.Campfires, c => Assert.True(c.Lit));
    }
}
