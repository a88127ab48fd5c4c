/*
 * Adds a "book" section to the runtime's automation dump, built as JSON from the scene's EXLLoader
 * and the ZenkaraCloud state of the same runtime. Register hands over Section as a callback, so
 * the values are read when the callback runs, not at registration. Section finds the loader first,
 * because its cloudId picks the book whose sheets are listed.
 */
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Game.Data;

/// <summary>The state dump's "book": where the balance book came from, its sheets, and what the last game scene took from it.</summary>
public static class BookDump
{
    public static void Register(GameRuntime rt) => rt.Automation.AddDumpSection("book", Section);

    private static JsonNode? Section(GameRuntime rt)
    {
        // The search takes in inactive objects, so a loader that is switched off is still
        // reported; with none at all the whole section is null.
        var loader = rt.FindObjectOfType<EXLLoader>(includeInactive: true);
        if (loader == null) return null;
        var state = ZenkaraCloud.For(rt);
        var sheets = new JsonArray();
        // With no book under this cloudId, or one whose sheetNames is null, "sheets" stays an
        // empty array.
        if (state.AllData.TryGetValue(loader.cloudId, out var book))
            foreach (var n in book.sheetNames ?? new()) sheets.Add(n);
        var stats = new JsonObject();
        // TryAdd keeps the first row of a repeated name, and null names share the key "". Two rows
        // with one name thus give 2 under "rows" but one entry here.
        foreach (var row in loader.statsData ?? Array.Empty<EXLLoader.FieldStat>())
            stats.TryAdd(row.name ?? "", Math.Round(row.value, 4));
        // "busy" is false before the cloud state is initialised as well as after the fetch. A
        // health key that is not stored gives null, which keeps it apart from a stored 0.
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
            // what the island plays with now: the player's speeds and the health keys the resources read
            ["player"] = rt.Instance<FirstPersonController>() is { } fps
                ? new JsonObject { ["jumpSpeed"] = Math.Round(fps.JumpSpeed, 4), ["runSpeed"] = Math.Round(fps.RunSpeed, 4) }
                : null,
            ["health"] = new JsonObject
            {
                [World.ResourceController.TreeHealthKey] = rt.Prefs.HasKey(World.ResourceController.TreeHealthKey) ? rt.Prefs.GetInt(World.ResourceController.TreeHealthKey) : null,
                [World.ResourceController.RockHealthKey] = rt.Prefs.HasKey(World.ResourceController.RockHealthKey) ? rt.Prefs.GetInt(World.ResourceController.RockHealthKey) : null,
                [World.ResourceController.LeafHealthKey] = rt.Prefs.HasKey(World.ResourceController.LeafHealthKey) ? rt.Prefs.GetInt(World.ResourceController.LeafHealthKey) : null,
            },
        };
    }
}
