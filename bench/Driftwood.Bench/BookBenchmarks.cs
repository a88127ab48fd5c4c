using BenchmarkDotNet.Attributes;
using Driftwood.Game.Data;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// The menu's share of a cold start that the balance book takes: the shipped local copy parsed and its Market,
/// Stats and Skins sheets read into records, as the table loader does before the first menu frame.
/// </summary>
[MemoryDiagnoser]
public class BookBenchmarks
{
    private GameRuntime rt = null!;
    private string text = "";

    [GlobalSetup]
    public void Setup()
    {
        rt = new GameRuntime();
        text = File.ReadAllText(Path.Combine(ItemCatalogueBenchmarks.FindContent(), ZenkaraCloud.LocalFileName));
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();

    [Benchmark]
    public int ReadShippedBook()
    {
        using var _ = rt.Enter();
        ZenkaraCloud.ParseFromString(EXLLoader.DefaultBookId, text);
        var market = ZenkaraCloud.ReadSheet<FieldMarket>(EXLLoader.DefaultBookId, EXLLoader.MarketSheet)!;
        var stats = ZenkaraCloud.ReadSheet<EXLLoader.FieldStat>(EXLLoader.DefaultBookId, EXLLoader.StatsSheet)!;
        var skins = ZenkaraCloud.ReadSheet<FieldMarket>(EXLLoader.DefaultBookId, EXLLoader.SkinsSheet)!;
        return market.Length + stats.Length + skins.Length;
    }
}
