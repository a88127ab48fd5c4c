using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Game.Data;

/// <summary>The state dump's "book": where the balance book came from, its sheets, and what the last game scene took from it.</summary>
public static class BookDump
{
    public static void Register(GameRuntime rt) => rt.Automation.AddDumpSection("book", Section);

    private static JsonNode? Section(GameRuntime rt)
    {
        var loader = rt.FindObjectOfType<EXLLoader>(includeInactive: true);
        if (loader == null) return null;
        var state = ZenkaraCloud.For(rt);
        var sheets = new JsonArray();
        if (state.AllData.TryGetValue(loader.cloudId, out var book))
            foreach (var n in book.sheetNames ?? new()) sheets.Add(n);
        var stats = new JsonObject();
        foreach (var row in loader.statsData ?? Array.Empty<EXLLoader.FieldStat>())
            stats.TryAdd(row.name ?? "", Math.Round(row.value, 4));
        return new JsonObject
        {
            ["source"] = loader.Source switch { ZenkaraCloud.Source.Web => "web", ZenkaraCloud.Source.Local => "local", _ => "none" },
            ["useLocalSheet"] = loader.useLocalSheet,
            ["reads"] = loader.ReadsDone,
            ["busy"] = state.IsInited && !state.isCurrentFetched,
            ["sheets"] = sheets,
            ["rows"] = new JsonObject
            {
                ["market"] = loader.marketData?.Length ?? 0,
                ["stats"] = loader.statsData?.Length ?? 0,
                ["skins"] = loader.skinsData?.Length ?? 0,
            },
            ["applied"] = new JsonObject
            {
                ["market"] = loader.MarketRowsApplied,
                ["stats"] = loader.StatsRowsApplied,
                ["skins"] = loader.SkinsRowsApplied,
            },
            ["stats"] = stats,
        };
    }
}
