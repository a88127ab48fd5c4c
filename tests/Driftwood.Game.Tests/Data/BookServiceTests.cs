using Driftwood.BookService;
using Driftwood.Game.Data;
using Driftwood.Platform;
using static Driftwood.Game.Tests.Data.BookGame;

namespace Driftwood.Game.Tests.Data;

/// <summary>The real connector against the real book service on a loopback port, and the reader's queue over it.</summary>
public class BookServiceTests : IDisposable
{
    private readonly BookService.BookService service = new(Password, new Dictionary<string, List<(string name, string rows)>>
    {
        ["book"] = new() { ("Market", TwoGoods), ("Stats", StandardStats(jump: 7)) },
        ["empty"] = new(),
        ["other"] = new() { ("Skins", OneSkin) },
    });

    private readonly TestHost host = new();

    public void Dispose()
    {
        host.Dispose();
        service.Dispose();
    }

    private SpreadsheetConnector Connector(string password = Password, TimeSpan? timeout = null)
    {
        var c = new SpreadsheetConnector(host.Rt, service.Endpoint.ToString(), password) { Timeout = timeout ?? TimeSpan.FromSeconds(5) };
        host.Rt.Services.Set(c);
        return c;
    }

    private (List<string>? sheets, List<string>? data, string? raw, int frame) Ask(SpreadsheetConnector c, string id)
    {
        List<string>? sheets = null, data = null;
        string? raw = null;
        int frame = -1, asked = host.Frames;
        c.ProcessedResponse += (q, s, d) => { Assert.Equal("getAllTables", q); sheets = s; data = d; frame = host.Frames; };
        c.RawResponse += r => { raw = r; frame = host.Frames; };
        c.SpreadsheetId = id;
        c.RequestAllTables();
        Assert.True(sheets == null && raw == null, "the answer waits for a later frame");
        host.StepUntilAnswered(() => frame >= 0);
        Assert.True(frame > asked);
        return (sheets, data, raw, frame);
    }

    [Fact]
    public void A_book_comes_back_as_its_sheets_in_order_with_their_rows()
    {
        var (sheets, data, raw, _) = Ask(Connector(), "book");
        Assert.Null(raw);
        Assert.Equal(new[] { "Market", "Stats" }, sheets);
        Assert.Equal(7f, SheetJsonHelper.JsonArray<EXLLoader.FieldStat>(data![1])[0].value);
        Assert.All(data, d => Assert.DoesNotContain("\n", d));
        Assert.Equal(0, host.Rt.Log.Warnings);
    }

    [Fact]
    public void A_book_of_no_sheets_is_an_answer_with_none()
    {
        var (sheets, _, raw, _) = Ask(Connector(), "empty");
        Assert.Null(raw);
        Assert.Empty(sheets!);
    }

    public static TheoryData<string, ServiceMode, string, string> Failures => new()
    {
        { "a wrong password", ServiceMode.Normal, "book", "the service refused: wrong password" },
        { "an unknown book", ServiceMode.Normal, "nobody's", "the service refused: no such book" },
        { "HTTP 500", ServiceMode.ServerError, "book", "answered HTTP 500" },
        { "garbage", ServiceMode.Garbage, "book", "the reply is not JSON" },
        { "no answer in time", ServiceMode.Slow, "book", "no answer from 127.0.0.1 within 0.4 s" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_is_a_raw_answer_with_one_warning_that_never_holds_the_password(string why, ServiceMode mode, string id, string logged)
    {
        service.Mode = mode;
        service.Delay = TimeSpan.FromSeconds(5);
        // only the slow service meets the short time limit: a busy machine may take longer than that for the others
        var c = Connector(why == "a wrong password" ? "wrong-pw" : Password, TimeSpan.FromSeconds(mode == ServiceMode.Slow ? 0.4 : 5));

        var (sheets, _, raw, _) = Ask(c, id);

        Assert.Null(sheets);
        Assert.NotNull(raw);
        var warning = Assert.Single(host.Rt.Log.Recent, e => e.Level == LogLevel.Warning);
        Assert.Contains(logged, warning.Text);
        Assert.DoesNotContain(host.Rt.Log.Recent, e => e.Text.Contains(Password) || e.Text.Contains("wrong-pw"));
    }

    [Fact]
    public void A_service_that_is_down_is_a_raw_answer()
    {
        var endpoint = service.Endpoint;
        service.Dispose();
        var c = new SpreadsheetConnector(host.Rt, endpoint.ToString(), Password);
        host.Rt.Services.Set(c);
        var (sheets, _, raw, _) = Ask(c, "book");
        Assert.Null(sheets);
        Assert.Equal("", raw);
        Assert.Contains("cannot be reached", Assert.Single(host.Rt.Log.Recent, e => e.Level == LogLevel.Warning).Text);
    }

    [Theory]
    [InlineData("https://books.example.org/exec?x=1", true)]
    [InlineData("http://127.0.0.1:8787/book", true)]
    [InlineData("http://[::1]:8787/book", true)]
    [InlineData("http://localhost:8787/book", true)]
    [InlineData("http://books.example.org/exec", false)]
    [InlineData("http://10.0.0.2/exec", false)]
    [InlineData("ftp://127.0.0.1/book", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://user:secret@books.example.org/", false)]
    [InlineData("books.example.org", false)]
    public void Only_https_or_plain_http_to_this_machine_is_asked(string endpoint, bool used)
    {
        var c = new SpreadsheetConnector(host.Rt, endpoint, Password);
        Assert.Equal(used, c.IsConfigured);
        if (!used)
        {
            var line = Assert.Single(host.Rt.Log.Recent, e => e.Level == LogLevel.Warning).Text;
            Assert.DoesNotContain("secret", line);
        }
    }

    [Fact]
    public void Two_requests_for_one_book_are_both_answered_once_in_order_and_the_book_is_fetched_twice()
    {
        Connector();
        ZenkaraCloud.Init();
        var heard = new List<string>();
        ZenkaraCloud.FetchBook("book", (id, ok) => heard.Add($"first {id} {ok}"), local: false);
        ZenkaraCloud.FetchBook("book", (id, ok) => heard.Add($"second {id} {ok}"), local: false);

        host.StepUntilAnswered(() => heard.Count == 2 && ZenkaraCloud.isCurrentFetched);
        host.Step(2);

        Assert.Equal(new[] { "first book True", "second book True" }, heard);
        host.StepUntilAnswered(() => service.Requests == 2 && ZenkaraCloud.isCurrentFetched);
        Assert.Equal(new[] { "Market", "Stats" }, ZenkaraCloud.AllData["book"].sheetNames);
        Assert.Equal(ZenkaraCloud.Source.Web, ZenkaraCloud.SourceOf("book"));
    }

    [Fact]
    public void A_local_read_during_a_cloud_read_reads_its_own_book_and_leaves_the_cloud_read_alone()
    {
        // the local copy holds "other" only; the service is slow, so the cloud read of "book" is in flight
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-local-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ZenkaraCloud.LocalFileName), Block("other", ("Skins", OneSkin)));
        using var folders = new DataFolders(Path.Combine(dir, "data"), dir, Path.Combine(dir, "config"));
        using var h = new TestHost(folders: folders);
        try
        {
            service.Mode = ServiceMode.Slow;
            service.Delay = TimeSpan.FromSeconds(0.5);
            var c = new SpreadsheetConnector(h.Rt, service.Endpoint.ToString(), Password);
            h.Rt.Services.Set(c);
            ZenkaraCloud.Init();
            var heard = new List<string>();
            ZenkaraCloud.FetchBook("book", (id, ok) => heard.Add($"cloud {id} {ok}"), local: false);
            ZenkaraCloud.FetchBook("queued", (id, ok) => heard.Add($"cloud {id} {ok}"), local: false);

            ZenkaraCloud.FetchBook("other", (id, ok) => heard.Add($"local {id} {ok}"), local: true);

            Assert.Equal(new[] { "local other True" }, heard);
            Assert.False(ZenkaraCloud.isCurrentFetched, "the cloud read of book is still in flight");
            Assert.Equal("book", ZenkaraCloud.currentBookId);
            Assert.Equal(new[] { "queued" }, ZenkaraCloud.FetchQueue);

            h.StepUntilAnswered(() => heard.Count == 3);
            Assert.Equal(new[] { "local other True", "cloud book True", "cloud queued False" }, heard);
        }
        finally { Directory.Delete(dir, true); }
    }
}
