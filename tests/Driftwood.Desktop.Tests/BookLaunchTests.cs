using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Driftwood.Desktop.Tests;

/// <summary>Whole headless runs of the program with a damaged book copy or a book service that is not there: the game plays on.</summary>
public class BookLaunchTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "driftwood-booklaunch-" + Guid.NewGuid().ToString("N")[..12]);

    public BookLaunchTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        held?.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private Socket? held;

    /// <summary>
    /// A port that refuses every connection for as long as the test runs: bound, never listening. A port only
    /// freed could be taken meanwhile by another test's listener, which would hold the request open.
    /// </summary>
    private int ClosedPort()
    {
        held = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)held.LocalEndPoint!).Port;
    }

    [Theory]
    [InlineData("crlf", "local copy of the book", "none")]
    [InlineData("no service", "cannot be reached", "local")]
    public void The_game_starts_on_what_it_has_with_one_warning(string fault, string warned, string source)
    {
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content")))
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        var config = Path.Combine(folder, "config");
        Directory.CreateDirectory(config);
        if (fault == "crlf")
        {
            var book = Path.Combine(content, "spreadsheets.txt");
            File.WriteAllText(book, File.ReadAllText(book).Replace("\n", "\r\n"));
        }
        else
            File.WriteAllText(Path.Combine(config, "settings.json"),
                new JsonObject { ["bookEndpoint"] = $"http://127.0.0.1:{ClosedPort()}/book", ["bookPassword"] = "tide-8ch" }.ToJsonString());
        var script = Path.Combine(folder, "play.txt");
        File.WriteAllText(script, "wait 5\ncall MenuManager.StartGame\nwait 0.5\nexpect scene == game\n");
        var dump = Path.Combine(folder, "s.json");

        var errors = new StringWriter();
        // frames follow the real clock here, so the seconds of the menu are real ones (five, for a busy machine) and the refused request is back in it
        int code = Launcher.Run(new[] { "--headless", "--data-dir", Path.Combine(folder, "data"), "--script", script, "--dump-state", dump },
            TextWriter.Null, errors, config, null, content);

        Assert.True(code == 0, errors.ToString());
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal(source, (string)state["book"]!["source"]!);
        var log = File.ReadAllText(Path.Combine(folder, "data", "log.txt"));
        Assert.True((int)state["log"]!["warnings"]! == 1,
            $"one warning, not {(int)state["log"]!["warnings"]!}: " + string.Join(" | ", log.Split('\n').Where(l => l.Contains("[warn", StringComparison.Ordinal))));
        Assert.Contains(warned, log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("tide-8ch", File.ReadAllText(Path.Combine(folder, "data", "log.txt")));
    }
}
