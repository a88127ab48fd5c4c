using System.Text.Json.Nodes;
using Driftwood.Game.Data;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Data;

/// <summary>
/// A game on its own data, content and config folders: the shipped content with the book's local copy as the
/// test wants it, and settings.json naming a book service when one is given. Built like the program builds
/// itself: settings, scenes, then the menu (and the game scene when asked).
/// </summary>
internal sealed class BookGame : IDisposable
{
    public const string Book = EXLLoader.DefaultBookId;
    public const string Password = "tide-8ch";

    private readonly DataFolders folders;

    public BookGame(string? localCopy = null, Uri? endpoint = null, string password = Password, string? startIn = null, bool writeLocalCopy = true)
    {
        Dir = Path.Combine(Path.GetTempPath(), "driftwood-book-" + Guid.NewGuid().ToString("N")[..12]);
        var content = Path.Combine(Dir, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(DataFolders.DefaultReadOnlyPath()))
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        if (localCopy != null) File.WriteAllText(LocalCopyPath, localCopy);
        if (!writeLocalCopy) File.Delete(LocalCopyPath);
        var config = Path.Combine(Dir, "config");
        Directory.CreateDirectory(config);
        if (endpoint != null)
            File.WriteAllText(Path.Combine(config, "settings.json"),
                new JsonObject { ["bookEndpoint"] = endpoint.ToString(), ["bookPassword"] = password }.ToJsonString());
        folders = new DataFolders(Path.Combine(Dir, "data"), content, config);
        var problem = folders.Prepare();
        if (problem != null) throw new InvalidOperationException(problem);
        Host = new TestHost(1f / 60f, folders: folders);
        GameSettings.Load(folders.ConfigFile("settings.json"), Rt.Log).ApplyTo(Rt);
        GameSetup.Configure(Rt);
        GameSetup.StartIn(Rt, startIn);
    }

    public string Dir { get; }
    public string LocalCopyPath => Path.Combine(Dir, "content", ZenkaraCloud.LocalFileName);
    public TestHost Host { get; }
    public GameRuntime Rt => Host.Rt;
    public EXLLoader Loader => Rt.FindObjectOfType<EXLLoader>(includeInactive: true)!;
    public SpreadsheetConnector Connector => SpreadsheetConnector.For(Rt);
    public JsonNode BookDump => StateDump.Build(Rt)["book"]!;

    public IEnumerable<LogEntry> Lines(LogLevel level) => Rt.Log.Recent.Where(e => e.Level == level);

    /// <summary>Loads a scene the way a button does: at the end of a frame.</summary>
    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        folders.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    // ------------------------------------------------------------------ books as text

    /// <summary>One block of the local copy: the id, the names, the data, each entry ended as the format says.</summary>
    public static string Block(string id, params (string name, string json)[] sheets) =>
        id + ZenkaraCloud.SHEET_SEPOR
        + string.Concat(sheets.Select(s => s.name + ZenkaraCloud.ENTRY_END))
        + ZenkaraCloud.DATA_SEPOR
        + string.Concat(sheets.Select(s => s.json + ZenkaraCloud.ENTRY_END))
        + ZenkaraCloud.BOOK_SEPOR;

    public static string Stats(params (string name, float value)[] rows) =>
        "[" + string.Join(",", rows.Select(r => $"{{\"name\":\"{r.name}\",\"value\":{r.value.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}")) + "]";

    public static string StandardStats(float jump = 5, float speed = 8, float tree = 6, float rock = 8, float bush = 3) =>
        Stats(("jumpHeight", jump), ("speed", speed), ("treeHealth", tree), ("rockHealth", rock), ("bushHealth", bush));

    public const string TwoGoods = "[{\"name\":\"Sofa1\",\"itemName\":\"Sofa\",\"woods\":10,\"stones\":0,\"leafs\":0,\"ads\":0,\"page\":0},{\"name\":\"BotDog\",\"itemName\":\"Dog\",\"woods\":0,\"stones\":0,\"leafs\":0,\"ads\":2,\"page\":2}]";
    public const string OneSkin = "[{\"name\":\"Girl1\",\"itemName\":\"Castaway\",\"woods\":0,\"stones\":0,\"leafs\":0,\"ads\":0,\"page\":4}]";

    /// <summary>The game's book with the given Stats rows and small Market and Skins sheets.</summary>
    public static string GameBook(string stats, string market = TwoGoods, string skins = OneSkin) =>
        Block(Book, ("Market", market), ("Stats", stats), ("Skins", skins));

    public static Dictionary<string, List<(string name, string rows)>> ServedBook(string stats, string market = TwoGoods, string skins = OneSkin) => new()
    {
        [Book] = new() { ("Market", market), ("Stats", stats), ("Skins", skins) },
    };
}

internal static class RealTimeSteps
{
    /// <summary>
    /// Steps frames, a few real milliseconds apart, until <paramref name="condition"/> holds: an answer over a
    /// real socket takes real time, which stepping alone never gives it. Throws after <paramref name="seconds"/> of real time.
    /// </summary>
    public static void StepUntilAnswered(this TestHost host, Func<bool> condition, float seconds = 10f,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"{what} did not come within {seconds} s of real time");
            host.Step();
            Thread.Sleep(3);
        }
    }
}
