/*
 * Times parsing the item catalogue against looking items up in it. Setup reads the JSON text once,
 * so Load never reads that file, and fills the one ItemsSetup that both lookup benchmarks query.
 * FindContent also gives other benchmarks the content folder.
 */
using BenchmarkDotNet.Attributes;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// The item catalogue: loading and checking content/items.json at start-up, and the lookups every
/// panel refresh makes (record and name by kind) against the name lookups used while restoring a save.
/// </summary>
[MemoryDiagnoser]
public class ItemCatalogueBenchmarks
{
    private static readonly ItemType[] Kinds = Enum.GetValues<ItemType>();
    /// <summary>
    /// Must stay below Kinds: static initialisers run in textual order, and Select would throw on a
    /// null Kinds.
    /// </summary>
    private static readonly string[] Names = Kinds.Select(k => k.ToString()).ToArray();
    private string json = "";
    private PlaceholderItemArt art = null!;
    private GameRuntime rt = null!;
    private ItemsSetup setup = null!;

    [GlobalSetup]
    public void Setup()
    {
        json = File.ReadAllText(Path.Combine(FindContent(), ItemCatalogue.FileName));
        art = new PlaceholderItemArt();
        var catalogue = ItemCatalogue.Parse(json, art);
        rt = new GameRuntime();
        using var _ = rt.Enter();
        setup = new SceneObject("Items").AddComponent<ItemsSetup>();
        setup.Fill(catalogue);
        // The benchmark descriptions quote 210, so a catalogue of another size stops the run
        // instead of giving figures under a wrong label.
        if (setup.itemsDictionary.Count != 210) throw new InvalidOperationException("items.json does not hold every kind");
    }

    [Benchmark(Description = "load and check items.json (210 records)")]
    public int Load() => ItemCatalogue.Parse(json, art).Others.Count;

    [Benchmark(Description = "GetStats + GetName of all 210 kinds")]
    public int LookupAll()
    {
        int n = 0;
        foreach (var k in Kinds) n += setup.GetStats(k).countInStack + setup.GetName(k).Length;
        return n;
    }

    [Benchmark(Description = "GetType by name of all 210 kinds")]
    public int NamesAll()
    {
        int n = 0;
        foreach (var s in Names) n += (int)setup.GetType(s);
        return n;
    }

    internal static string FindContent()
    {
        // Climbs from the binary's folder towards the drive root, where Parent is null and the
        // loop ends. A folder named content counts only if it holds the catalogue file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, ItemCatalogue.FileName))) return c;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }
}
