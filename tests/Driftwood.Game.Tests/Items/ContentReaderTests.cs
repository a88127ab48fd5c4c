/*
 * Checks ContentFile.LoadList with a small record type, on JSON written to a temporary folder. The
 * list reader calls ReadSpot for each record, and the RecordReader it passes in fetches the fields
 * and notes what is wrong with them.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Loading;

namespace Driftwood.Game.Tests.Items;

/// <summary>The general "file of records" reader other content files build on, on real files.</summary>
public sealed class ContentReaderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets a folder of its own,
    /// removed in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "driftwood-content-" + Guid.NewGuid().ToString("N"));

    public ContentReaderTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private sealed record Spot(ItemType Kind, int Count, float Chance);

    /// <summary>
    /// The label is set as soon as the kind is known, so later problems read "$[1] (Stone)". A
    /// record with no kind stays plain "$[2]".
    /// </summary>
    private static Spot? ReadSpot(RecordReader r)
    {
        var kind = r.Enum<ItemType>("kind");
        r.Label = kind.ToString();
        return new Spot(kind, r.Int("count", 1, min: 1), r.Float("chance", 1f, min: 0f, max: 1f));
    }

    private string Write(string json)
    {
        var path = Path.Combine(dir, "spots.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Theory]
    [InlineData(null, """[{"kind": "Wood", "count": 3}, {"kind": "Stone", "chance": 0.5}]""")]
    [InlineData("spots", """{"spots": [{"kind": "Wood", "count": 3}, {"kind": "Stone", "chance": 0.5}]}""")]
    public void A_file_of_records_loads_as_a_root_list_or_a_named_one(string? field, string json)
    {
        var spots = ContentFile.LoadList(Write(json), "content/spots.json", field, ReadSpot);
        Assert.Equal(new[] { new Spot(ItemType.Wood, 3, 1f), new Spot(ItemType.Stone, 1, 0.5f) }, spots);
    }

    [Fact]
    public void Bad_records_are_all_named_and_nothing_is_half_loaded()
    {
        var path = Write("""[{"kind": "Wood", "count": 3}, {"kind": "Stone", "chance": 1.5}, {"count": 2}, {"kind": "Leaf", "cnt": 2}]""");

        var ex = Assert.Throws<ContentException>(() => ContentFile.LoadList(path, "content/spots.json", null, ReadSpot));

        // Good record 0 isn't listed, and the rest keep file order.
        Assert.Equal(new[]
        {
            "$[1] (Stone), field \"chance\": 1.5 is out of range (0 to 1)",
            "$[2], field \"kind\": is missing",
            "$[3] (Leaf), field \"cnt\": is not a known field",
        }, ex.Problems.Select(p => p.ToString()));
        Assert.StartsWith("content/spots.json: 3 problems:", ex.Message);
    }
}
