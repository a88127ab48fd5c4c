/*
 * Checks the shipped chest list against the island's terrain, and the parser behind it against
 * hand-written JSON. Only the first test needs a runtime, to load the content and the world
 * settings; the others pass text straight to ChestPlacements.Parse and look at the error's
 * location or at the values read.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The island's chests as content/world.json lists them.</summary>
public class ChestPlacementTests
{
    [Fact]
    public void The_shipped_chests_cover_every_grade_and_stand_on_dry_land()
    {
        using var rt = new GameRuntime();
        // The scope is declared after the runtime, so it is left before the runtime is disposed.
        using var _ = rt.Enter();
        var chests = ChestPlacements.For(rt);
        var terrain = new IslandTerrain(IslandWorld.LoadSettings(rt));

        // Distinct and Order give each grade once by ascending enum value, so the check also fails
        // if a chest has a grade outside these four.
        Assert.Equal(new[] { itemsGrade.Map, itemsGrade.Low, itemsGrade.Normal, itemsGrade.Rare }, chests.Select(c => c.Grade).Distinct().Order());
        Assert.All(chests, c => Assert.True(c.OnGround, c.Name));
        Assert.All(chests, c => Assert.True(terrain.SurfaceHeight(c.Position.X, c.Position.Z) > 0.5f, $"{c.Name} stands in the sea"));
    }

    /// <summary>
    /// Each string is spliced into the chests array as it stands. The last one holds two records,
    /// so its repeated name is reported at index 1; a missing x and an x that is text both name
    /// field x.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "grade": "Epic", "x": 1, "z": 2 }""", "$.chests[0] (A), field \"grade\"")]
    [InlineData("""{ "name": "A", "grade": "None", "x": 1, "z": 2 }""", "$.chests[0] (A), field \"grade\"")]
    [InlineData("""{ "name": "A", "grade": "Low", "x": "far", "z": 2 }""", "$.chests[0] (A), field \"x\"")]
    [InlineData("""{ "name": "A", "grade": "Low", "z": 2 }""", "$.chests[0] (A), field \"x\"")]
    [InlineData("""{ "name": "A", "grade": "Low", "x": 1, "z": 2, "maxCapacitySize": 0 }""", "field \"maxCapacitySize\"")]
    [InlineData("""{ "name": "A", "grade": "Low", "x": 1, "z": 2, "colour": "red" }""", "field \"colour\"")]
    [InlineData("""{ "name": "A", "grade": "Low", "x": 1, "z": 2 }, { "name": "A", "grade": "Rare", "x": 5, "z": 2 }""", "$.chests[1] (A), field \"name\"")]
    public void A_bad_chest_stops_the_start_naming_the_file_record_and_field(string records, string where)
    {
        var ex = Assert.Throws<ContentException>(() => ChestPlacements.Parse("""{ "island": {}, "chests": [ """ + records + " ] }"));
        Assert.StartsWith("content/world.json: ", ex.Message);
        Assert.Contains(where, ex.Message);
    }

    [Fact]
    public void A_world_without_chests_is_an_island_without_chests()
    {
        // A missing chests key gives an empty list, not an error.
        Assert.Empty(ChestPlacements.Parse("""{ "island": { "seed": 3 } }"""));
        var one = Assert.Single(ChestPlacements.Parse("""{ "chests": [ { "name": "B", "grade": "Map", "x": 1, "y": 4, "z": 2, "yaw": 90, "maxCapacitySize": 12 } ] }"""));
        Assert.Equal(new ChestPlacement("B", itemsGrade.Map, new(1, 4, 2), 90, 12), one);
        // The record gives its own y, so the chest is not put on the ground.
        Assert.False(one.OnGround);
    }
}
