using Driftwood.Game.Core;
using Driftwood.Game.Data;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Data;

/// <summary>The book shipped in content/: its goods are real item kinds on their pages, and its Stats keep today's feel.</summary>
public class ShippedBookTests : IDisposable
{
    private readonly TestHost host = new();

    public ShippedBookTests()
    {
        var text = File.ReadAllText(Path.Combine(DataFolders.DefaultReadOnlyPath(), ZenkaraCloud.LocalFileName));
        Assert.True(ZenkaraCloud.ParseFromString(EXLLoader.DefaultBookId, text));
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(EXLLoader.MarketSheet, new[] { 0, 1, 2 }, 1000, 1408)]
    [InlineData(EXLLoader.SkinsSheet, new[] { 4 }, 1500, 1530)]
    public void Every_good_is_an_item_kind_of_its_sheet_on_a_page_its_sheet_fills(string sheet, int[] pages, int lowest, int highest)
    {
        var rows = ZenkaraCloud.ReadSheet<FieldMarket>(EXLLoader.DefaultBookId, sheet)!;
        Assert.NotEmpty(rows);
        foreach (var r in rows)
        {
            Assert.True(Enum.TryParse<ItemType>(r.name, out var kind) && Enum.IsDefined(kind), $"{sheet}: {r.name} is not an item kind");
            Assert.InRange((int)kind, lowest, highest);
            Assert.Contains(r.page, pages);
            Assert.False(string.IsNullOrWhiteSpace(r.itemName), r.name);
            Assert.True(r.woods >= 0 && r.stones >= 0 && r.leafs >= 0 && r.ads >= 0, r.name);
        }
        Assert.Equal(rows.Length, rows.Select(r => r.name).Distinct().Count());
    }

    [Fact]
    public void The_stats_come_in_their_order_at_the_values_the_island_plays_with_today()
    {
        var stats = ZenkaraCloud.ReadSheet<EXLLoader.FieldStat>(EXLLoader.DefaultBookId, EXLLoader.StatsSheet)!;
        Assert.Equal(new[] { "jumpHeight", "speed", "treeHealth", "rockHealth", "bushHealth" }, stats.Select(s => s.name));
        var player = new SceneObject("p").AddComponent<FirstPersonController>();
        var world = GameContent.For(host.Rt).World.Resources;
        Assert.Equal(new[] { player.JumpSpeed, player.RunSpeed, world.Tree.Health, world.Rock.Health, world.Bush.Health },
            stats.Select(s => s.value));
    }
}
