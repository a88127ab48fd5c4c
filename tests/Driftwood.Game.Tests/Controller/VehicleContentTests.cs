/*
 * Checks that WorldContent turns bad vehicle records into a ContentException that says where the
 * fault is, and that the content file beside the test binaries holds the expected vehicles. Parse
 * gets small documents put together in the test, Load gets the real file.
 */
using Driftwood.Game.Loading;
using Xunit;

namespace Driftwood.Game.Tests.Controller;

public sealed class VehicleContentTests
{
    private const string Island = """ "island": { "seed": 3 } """;

    /// <summary>
    /// The third case repeats a name: the blame falls on the later record, index 1, not on the
    /// first.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "V", "kind": "Tank", "x": 1, "z": 2 }""", "$.vehicles[0] (V), field \"kind\"")]
    [InlineData("""{ "name": "V", "kind": "Car", "z": 2 }""", "$.vehicles[0] (V), field \"x\"")]
    [InlineData("""{ "name": "V", "kind": "Car", "x": 1, "z": 2 }, { "name": "V", "kind": "Aeroplane", "x": 4, "z": 2 }""", "$.vehicles[1] (V), field \"name\"")]
    public void A_bad_vehicle_stops_the_start_naming_the_record_and_field(string records, string where)
    {
        var ex = Assert.Throws<ContentException>(() => WorldContent.Parse("{" + Island + ", \"vehicles\": [ " + records + " ] }"));
        Assert.Contains(where, ex.Message);
    }

    [Fact]
    public void The_shipped_island_has_a_car_and_an_aeroplane()
    {
        var shipped = WorldContent.Load(Path.Combine(AppContext.BaseDirectory, "content", WorldContent.FileName));
        // Sorting makes the order in the file irrelevant, while a third vehicle or a second car
        // would fail.
        Assert.Equal(new[] { "Aeroplane", "Car" }, shipped.Vehicles.Select(v => v.Kind).Order());
    }
}
