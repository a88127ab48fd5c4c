using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Driftwood.Platform;

/// <summary>
/// The spreadsheet web-service connector: asks the configured book service for every table of one book.
/// One request is a form POST of <c>ssid</c> (the book id), <c>pass</c> (the service password) and
/// <c>action</c> = "getAllTables", given up after <see cref="Timeout"/>. The answer is handed to the main loop
/// and raised there in a later frame: <see cref="ProcessedResponse"/> when it carries the tables,
/// <see cref="RawResponse"/> with the reply text on every other outcome.
/// </summary>
/// <remarks>
/// The service answers <c>{"result":"ok","tables":[{"name":"Market","rows":[{…},…]},…]}</c>, or
/// <c>{"result":"error","error":"…"}</c>. Each sheet's rows go on as compact JSON text, one array of row
/// objects. Only https addresses are asked, and plain http to this machine's loopback addresses; the
/// password is never written to the log, and neither is the address's path or query.
/// </remarks>
public sealed class SpreadsheetConnector
{
    public const string GetAllTablesQuery = "getAllTables";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    // one client for the process: sockets are pooled; redirects are not followed, so a reply can never
    // send the password on to another address
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        // a book is a few kilobytes; a reply of many megabytes is no book and is not held in memory
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    public const int MaxReplyBytes = 4 * 1024 * 1024;

    private readonly GameRuntime rt;
    private readonly string password;

    public SpreadsheetConnector(GameRuntime rt, string? endpoint, string? password)
    {
        this.rt = rt;
        this.password = password ?? "";
        if (!string.IsNullOrWhiteSpace(endpoint))
        {
            if (TryEndpoint(endpoint.Trim(), out var uri, out var why)) Endpoint = uri;
            else rt.Log.Warning($"Book service: the endpoint in settings is not used ({why}); the book is read from its local copy.");
        }
    }

    /// <summary>The runtime's connector, made from its settings on first use.</summary>
    public static SpreadsheetConnector For(GameRuntime rt) => rt.Services.GetOrAdd(() =>
    {
        var s = rt.Services.Get<GameSettings>();
        return new SpreadsheetConnector(rt, s?.BookEndpoint, s?.BookPassword);
    });

    /// <summary>Asks the running game's connector for all tables of its current spreadsheet.</summary>
    public static void GetAllTables() => For(GameRuntime.Current).RequestAllTables();

    /// <summary>The book being asked for.</summary>
    public string SpreadsheetId { get; set; } = "";

    /// <summary>The service's address, or null when none is set (or the one set may not be used).</summary>
    public Uri? Endpoint { get; }

    public bool IsConfigured => Endpoint != null;

    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>A reply with tables: the query kind, the sheet names and each sheet's JSON text, in book order.</summary>
    public event Action<string, List<string>, List<string>>? ProcessedResponse;

    /// <summary>Every other outcome (no service, time-out, HTTP error, refusal, a reply that is not a book): the reply text.</summary>
    public event Action<string>? RawResponse;

    /// <summary>Requests the tables of <see cref="SpreadsheetId"/>; the answer comes in a later frame.</summary>
    public void RequestAllTables()
    {
        var id = SpreadsheetId;
        if (Endpoint == null)
        {
            Deliver(Outcome.Fail("no book service is configured", ""));
            return;
        }
        var endpoint = Endpoint;
        var timeout = Timeout;
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try { outcome = await Ask(endpoint, id, timeout); }
            catch (Exception ex)
            {
                // never let a fault of the request itself go unanswered: the reader waits for one answer
                outcome = Outcome.Fail($"the request failed ({ex.GetType().Name})", "");
            }
            Deliver(outcome);
        });
    }

    private void Deliver(Outcome o) => rt.MainThread.Post(() =>
    {
        if (o.Tables != null)
        {
            ProcessedResponse?.Invoke(GetAllTablesQuery, o.Tables.Value.names, o.Tables.Value.data);
            return;
        }
        rt.Log.Warning($"Book service: {o.Why}; the book comes from its local copy.");
        RawResponse?.Invoke(o.Raw);
    });

    private async Task<Outcome> Ask(Uri endpoint, string id, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["ssid"] = id,
            ["pass"] = password,
            ["action"] = GetAllTablesQuery,
        });
        string text;
        HttpStatusCode status;
        try
        {
            using var reply = await Client.PostAsync(endpoint, form, cts.Token);
            status = reply.StatusCode;
            text = await reply.Content.ReadAsStringAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            return Outcome.Fail($"no answer from {endpoint.Host} within {timeout.TotalSeconds:0.#} s", "");
        }
        catch (HttpRequestException ex)
        {
            var why = ex.InnerException is SocketException se ? se.SocketErrorCode.ToString() : ex.HttpRequestError.ToString();
            return Outcome.Fail($"{endpoint.Host} cannot be reached ({why})", "");
        }
        if ((int)status < 200 || (int)status > 299)
            return Outcome.Fail($"{endpoint.Host} answered HTTP {(int)status}", text);
        return Read(text);
    }

    /// <summary>Turns the service's reply into the book's tables, or says why it is not a book.</summary>
    internal static Outcome Read(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Outcome.Fail("the reply is not a book", text);
            var result = root.TryGetProperty("result", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            if (result != "ok")
            {
                var said = root.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
                return Outcome.Fail(said.Length > 0 ? $"the service refused: {Short(said)}" : "the reply is not a book", text);
            }
            if (!root.TryGetProperty("tables", out var tables) || tables.ValueKind != JsonValueKind.Array)
                return Outcome.Fail("the reply holds no tables", text);
            var names = new List<string>();
            var data = new List<string>();
            foreach (var t in tables.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.Object
                    || !t.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString())
                    || !t.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array)
                    return Outcome.Fail($"table {names.Count + 1} of the reply is not a named list of rows", text);
                names.Add(n.GetString()!);
                // compact: the text never holds a line feed, so none of the local copy's separators
                data.Add(JsonSerializer.Serialize(rows));
            }
            return new Outcome((names, data), "", text);
        }
        catch (JsonException)
        {
            return Outcome.Fail("the reply is not JSON", text);
        }
    }

    private static string Short(string s)
    {
        s = s.ReplaceLineEndings(" ");
        return s.Length <= 120 ? s : s[..120] + "…";
    }

    /// <summary>An https address, or http to a loopback address; no user name or password inside it.</summary>
    public static bool TryEndpoint(string text, out Uri uri, out string why)
    {
        uri = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u)) { why = "not an absolute address"; return false; }
        if (u.UserInfo.Length > 0) { why = "it carries a user name or password; put the password in bookPassword"; return false; }
        if (u.Scheme == Uri.UriSchemeHttps) { uri = u; why = ""; return true; }
        if (u.Scheme == Uri.UriSchemeHttp)
        {
            if (IsLoopback(u.Host)) { uri = u; why = ""; return true; }
            why = $"plain http is allowed to this machine only, not to {u.Host}; use https";
            return false;
        }
        why = $"the scheme {u.Scheme} is not https";
        return false;
    }

    private static bool IsLoopback(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    internal readonly record struct Outcome((List<string> names, List<string> data)? Tables, string Why, string Raw)
    {
        public static Outcome Fail(string why, string raw) => new(null, why, raw);
    }
}
