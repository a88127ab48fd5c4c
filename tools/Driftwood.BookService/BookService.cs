/*
 * Serves spreadsheet books over HTTP from memory, with modes that make it slow or broken on
 * purpose. The constructor binds the listener and then starts Serve, which accepts requests in a
 * loop and hands each to Answer on a task of its own. Answer chooses the response by Mode; unless
 * that is ServerError or Garbage, the request goes through ReadForm and Reply. ReadLocalCopy
 * stands apart and builds a dictionary of the shape the constructor takes. Dispose cancels the
 * shared stop token and closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Driftwood.BookService;

/// <summary>How the service answers, for trying the game's failure roads.</summary>
public enum ServiceMode
{
    /// <summary>Books as asked, errors as JSON.</summary>
    Normal,
    /// <summary>Every request is answered after <see cref="BookService.Delay"/>.</summary>
    Slow,
    /// <summary>HTTP 500 to everything.</summary>
    ServerError,
    /// <summary>A reply that is not JSON.</summary>
    Garbage,
}

/// <summary>
/// A book service for development and tests, on a loopback port only. A form POST of <c>ssid</c>, <c>pass</c>
/// and <c>action</c>=getAllTables is answered with <c>{"result":"ok","tables":[{"name":…,"rows":[…]},…]}</c>;
/// a wrong password, a missing field, an unknown action or book with <c>{"result":"error","error":…}</c>.
/// </summary>
public sealed class BookService : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly byte[] password;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    /// <summary>
    /// Changed by several Answer tasks at once, so it is only touched through Interlocked and
    /// Volatile.
    /// </summary>
    private int requests;

    /// <param name="books">Book id → its sheets in book order, each a name and its rows as JSON text.</param>
    /// <param name="port">The port, or 0 for a free one.</param>
    public BookService(string password, IDictionary<string, List<(string name, string rows)>> books, int port = 0)
    {
        if (string.IsNullOrEmpty(password)) throw new ArgumentException("the service needs a password", nameof(password));
        this.password = Encoding.UTF8.GetBytes(password);
        // The dictionary is copied but the sheet lists in it are still the caller's, so later
        // changes to a list show up in replies. Book ids match by exact case.
        Books = new Dictionary<string, List<(string name, string rows)>>(books, StringComparer.Ordinal);
        // Listening has to start before Serve runs, because GetContextAsync needs a started
        // listener.
        Port = port == 0 ? Listen() : Listen(port);
        loop = Task.Run(Serve);
    }

    public int Port { get; private set; }
    public Uri Endpoint => new($"http://127.0.0.1:{Port}/book");
    public Dictionary<string, List<(string name, string rows)>> Books { get; }
    public ServiceMode Mode { get; set; }
    public TimeSpan Delay { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>Requests answered or being answered so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    private int Listen(int port)
    {
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        return port;
    }

    private int Listen()
    {
        // Binding a probe to port 0 lets the system pick a free port, which is then released for
        // the listener. Another process may take it in between, so a failure clears the prefix and
        // tries a new port. Attempts 0 to 5 make six tries; the sixth failure reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            try { return Listen(port); }
            catch (HttpListenerException) when (attempt < 5) { listener.Prefixes.Clear(); }
        }
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending accept throw, which is the normal way out of
            // this loop.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so that a request held back in Slow mode does not keep the next one
            // from being accepted.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        // Counted before the mode is looked at, so delayed and deliberately broken answers are
        // included.
        Interlocked.Increment(ref requests);
        try
        {
            // Slow only postpones: afterwards the request gets its usual reply from the default
            // branch below. The token cuts the wait short when the service is disposed.
            if (Mode == ServiceMode.Slow) await Task.Delay(Delay, stop.Token);
            var (status, body) = Mode switch
            {
                ServiceMode.ServerError => (500, "{\"result\":\"error\",\"error\":\"the service broke\"}"),
                ServiceMode.Garbage => (200, "<html>502 proxy says hello</html>"),
                _ => Reply(await ReadForm(ctx.Request)),
            };
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            // The length is in encoded bytes, which exceeds the character count as soon as a name
            // or row holds non-ASCII text.
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes, stop.Token);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or IOException or ObjectDisposedException)
        {
            // On shutdown or a lost client the connection is dropped without a complete reply.
            try { ctx.Response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Reads the fields from the body of a POST, and from the query string for any other method.
    /// </summary>
    private static async Task<Dictionary<string, string>> ReadForm(HttpListenerRequest request)
    {
        string text;
        if (request.HttpMethod == "POST")
        {
            using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
            text = await reader.ReadToEndAsync();
        }
        else text = request.Url?.Query.TrimStart('?') ?? "";
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first '=' separates, so "a=b=c" gives a the value "b=c", and a bare "a"
            // gets an empty value. Decoding comes after the splitting, so an escaped '&' or '='
            // stays inside its value. The first of duplicate fields wins.
            int eq = pair.IndexOf('=');
            var key = WebUtility.UrlDecode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : WebUtility.UrlDecode(pair[(eq + 1)..]);
            form.TryAdd(key, value);
        }
        return form;
    }

    /// <summary>
    /// Checks run in a fixed order: missing fields, password, action, book. Refusals also carry
    /// status 200, so a client has to read "result" to tell them from success.
    /// </summary>
    private (int status, string body) Reply(Dictionary<string, string> form)
    {
        static (int, string) Error(string why) => (200, new JsonObject { ["result"] = "error", ["error"] = why }.ToJsonString());
        foreach (var field in new[] { "ssid", "pass", "action" })
            if (!form.ContainsKey(field)) return Error($"missing parameter {field}");
        // The comparison time does not depend on where two passwords of equal length differ.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(form["pass"]), password)) return Error("wrong password");
        if (form["action"] != "getAllTables") return Error($"unknown action {form["action"]}");
        if (!Books.TryGetValue(form["ssid"], out var sheets)) return Error("no such book");
        var tables = new JsonArray();
        // Rows are parsed so that they nest as JSON instead of arriving as a quoted string; the
        // stored text must therefore be valid JSON.
        foreach (var (name, rows) in sheets)
            tables.Add(new JsonObject { ["name"] = name, ["rows"] = JsonNode.Parse(rows) });
        return (200, new JsonObject { ["result"] = "ok", ["tables"] = tables }.ToJsonString());
    }

    /// <summary>The books of a text in the local copy's format (the game's content/spreadsheets.txt).</summary>
    public static Dictionary<string, List<(string name, string rows)>> ReadLocalCopy(string text)
    {
        // A block holds the book id, the sheet names and the sheets' data, with names and data
        // each divided by " ///" at a line end. Names A and B with data [1] and [2] become the
        // sheets (A, [1]) and (B, [2]). Separators match bare line feeds only, and a block lacking
        // a part is skipped.
        var books = new Dictionary<string, List<(string, string)>>(StringComparer.Ordinal);
        foreach (var block in text.Split("\n_BOOK_SEPOR_\n", StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = block.Split("\n_SHEET_SEPOR_\n");
            if (parts.Length < 2) continue;
            var lists = parts[1].Split("\n_DATA_SEPOR_\n");
            if (lists.Length < 2) continue;
            var names = lists[0].Split(" ///\n", StringSplitOptions.RemoveEmptyEntries);
            var data = lists[1].Split(" ///\n", StringSplitOptions.RemoveEmptyEntries);
            // Zip would silently drop the surplus and could pair names with the wrong data, so a
            // book with unequal counts is left out whole.
            if (names.Length != data.Length) continue;
            books.TryAdd(parts[0], names.Zip(data).Select(p => (p.First, p.Second)).ToList());
        }
        return books;
    }

    public void Dispose()
    {
        // Cancelling first releases delayed answers and marks the loop as ending; stopping the
        // listener then frees the pending accept. The wait covers the accept loop for at most two
        // seconds, not answers still running.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
