using System.Text;
using Driftwood.Platform;

namespace Driftwood.Game.Data;

/// <summary>
/// The balance book reader. Books are held in memory by book id and filled either from the book service
/// (through the <see cref="SpreadsheetConnector"/>) or from the local copy, spreadsheets.txt in the read-only
/// data folder; the requester hears by callback when its book is ready, and then reads sheets as typed records
/// (<see cref="ReadSheet{T}"/>) or as a table (<see cref="ReadSheetTable{T}"/>).
/// </summary>
/// <remarks>
/// A cloud read makes the reader busy; further cloud requests wait in <see cref="FetchQueue"/> and are served
/// one at a time. A failed cloud read falls back to the local copy of the same book. A local request reads the
/// file for its own book and answers its own callback: it never takes an id from the queue, never answers a
/// cloud requester and never clears the busy flag of a cloud read in flight. The state belongs to the running
/// game (one per process when playing; one per test runtime in tests).
/// </remarks>
public static class ZenkaraCloud
{
    public const string BOOK_SEPOR = "\n_BOOK_SEPOR_\n";
    public const string SHEET_SEPOR = "\n_SHEET_SEPOR_\n";
    public const string DATA_SEPOR = "\n_DATA_SEPOR_\n";
    /// <summary>Ends every entry of a list in the local copy.</summary>
    public const string ENTRY_END = " ///\n";
    public const string LocalFileName = "spreadsheets.txt";

    /// <summary>Where a stored book came from: the local copy or the web service.</summary>
    public enum Source { Local, Web }

    /// <summary>The reader's state for one running game.</summary>
    public sealed class State
    {
        public readonly Dictionary<string, BookData> AllData = new();
        public readonly Queue<string> FetchQueue = new();
        public readonly Dictionary<string, Action<string, bool>> Callbacks = new();
        public readonly Dictionary<string, Source> Sources = new();
        public string? currentBookId;
        public bool isCurrentFetched;
        public bool IsInited;
        internal SpreadsheetConnector? connector;
        /// <summary>Faults of the local copy already told: the same copy is read more than once at start-up.</summary>
        internal readonly HashSet<string> toldFaults = new();
    }

    private static State S => For(GameRuntime.Current);

    public static State For(GameRuntime rt) => rt.Services.GetOrAdd(() => new State());

    public static Dictionary<string, BookData> AllData => S.AllData;
    public static Queue<string> FetchQueue => S.FetchQueue;
    public static string? currentBookId => S.currentBookId;
    public static bool isCurrentFetched => S.isCurrentFetched;
    public static bool IsInited => S.IsInited;

    /// <summary>Where the stored book <paramref name="bookId"/> came from, or null when it was never read.</summary>
    public static Source? SourceOf(string bookId) => S.Sources.TryGetValue(bookId, out var s) ? s : null;

    public static void Init()
    {
        var rt = GameRuntime.Current;
        var s = For(rt);
        if (s.IsInited) return;
        var c = SpreadsheetConnector.For(rt);
        c.SpreadsheetId = "";
        c.ProcessedResponse += OnReadFromCloud;
        c.RawResponse += OnReadFromCloudFail;
        s.connector = c;
        s.IsInited = true;
        s.isCurrentFetched = true;
    }

    public static void Uninit()
    {
        var s = S;
        if (!s.IsInited) return;
        if (s.connector != null)
        {
            s.connector.ProcessedResponse -= OnReadFromCloud;
            s.connector.RawResponse -= OnReadFromCloudFail;
        }
        s.IsInited = false;
        s.FetchQueue.Clear();
    }

    /// <summary>Requests a book: from the local copy only (<paramref name="local"/> true), else from the web service first.</summary>
    public static void FetchBook(string bookId, Action<string, bool>? callback, bool local)
    {
        if (local)
        {
            ZenkaraCloudHelper.Instance.ReadBookFromFile(bookId, ok => Answer(callback, bookId, ok));
            return;
        }
        var s = S;
        if (callback != null)
        {
            // a second request before the first is served waits behind it: both hear once, in order
            if (s.Callbacks.TryGetValue(bookId, out var first)) s.Callbacks[bookId] = first + callback;
            else s.Callbacks[bookId] = callback;
        }
        s.FetchQueue.Enqueue(bookId);
        FetchNext();
    }

    private static void FetchNext()
    {
        var s = S;
        if (!s.isCurrentFetched || !s.IsInited || s.FetchQueue.Count == 0) return;
        s.isCurrentFetched = false;
        s.currentBookId = s.FetchQueue.Dequeue();
        var c = s.connector!;
        c.SpreadsheetId = s.currentBookId;
        Log.Info($"<color=blue>Чтение книги из облака/файла ({s.currentBookId})</color>");
        c.RequestAllTables();
    }

    private static void OnReadFromCloud(string query, List<string> sheets, List<string> data)
    {
        if (query != SpreadsheetConnector.GetAllTablesQuery) return;
        var s = S;
        var id = s.currentBookId ?? "";
        s.AllData[id] = new BookData { sheetNames = sheets, rawData = data };
        s.Sources[id] = Source.Web;
        CallWaiting(id, true);
        s.isCurrentFetched = true;
        Log.Info($"<color=blue><b>Получено {sheets.Count} лист(ов) из книги ({id})</b></color>");
        FetchNext();
    }

    private static void OnReadFromCloudFail(string raw)
    {
        var s = S;
        Log.Info($"<color=red>Ошибка получения данных из облака о книге ({s.currentBookId})</color>");
        Log.Info($"<color=blue>Чтение данных о книге ({s.currentBookId}) из локального файла</color>");
        ReadFromFile();
    }

    /// <summary>The fallback of a failed cloud read: the local copy of the book that was asked of the cloud.</summary>
    private static void ReadFromFile()
    {
        var s = S;
        if (string.IsNullOrEmpty(s.currentBookId) && s.FetchQueue.Count > 0) s.currentBookId = s.FetchQueue.Dequeue();
        var id = s.currentBookId ?? "";
        ZenkaraCloudHelper.Instance.ReadBookFromFile(id, OnReadFromFile);
    }

    private static void OnReadFromFile(bool success)
    {
        var s = S;
        CallWaiting(s.currentBookId ?? "", success);
        s.isCurrentFetched = true;
        FetchNext();
    }

    private static void CallWaiting(string id, bool success)
    {
        var s = S;
        if (!s.Callbacks.Remove(id, out var cb)) return;
        Answer(cb, id, success);
    }

    private static void Answer(Action<string, bool>? callback, string id, bool success)
    {
        if (callback == null) return;
        // a requester's fault must not leave the reader stuck busy or its queue unserved
        foreach (var one in callback.GetInvocationList())
        {
            try { ((Action<string, bool>)one)(id, success); }
            catch (Exception ex) { GameRuntime.Current.Log.Exception(ex, $"book ({id}) callback"); }
        }
    }

    public static bool HasSheet(string bookId, string sheetName) =>
        S.AllData.TryGetValue(bookId, out var b) && b.sheetNames != null && b.rawData != null && b.sheetNames.Contains(sheetName);

    /// <summary>A sheet as typed records (public fields named like the columns), or null with an error line.</summary>
    public static T[]? ReadSheet<T>(string bookId, string sheetName)
    {
        var i = SheetIndex(bookId, sheetName, out var book);
        if (i < 0) return null;
        try { return SheetJsonHelper.JsonArray<T>(book!.rawData![i]); }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Error($"Sheet \"{sheetName}\" of the book ({bookId}) cannot be read: {ex.Message.Split('\n')[0]}");
            return null;
        }
    }

    /// <summary>A sheet as a table: the first column names the rows, the others the columns; null with an error line.</summary>
    public static SheetTable<T>? ReadSheetTable<T>(string bookId, string sheetName, T emptyValue)
    {
        var i = SheetIndex(bookId, sheetName, out var book);
        if (i < 0) return null;
        try { return SheetTable<T>.ReadJsonStringList(book!.rawData![i], emptyValue); }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Error($"Sheet \"{sheetName}\" of the book ({bookId}) cannot be read: {ex.Message.Split('\n')[0]}");
            return null;
        }
    }

    private static int SheetIndex(string bookId, string sheetName, out BookData? book)
    {
        if (!S.AllData.TryGetValue(bookId, out book))
        {
            Log.Error($"Данные по книге ({bookId}) НЕ ПОЛУЧЕНЫ");
            return -1;
        }
        if (book.sheetNames == null || book.rawData == null)
        {
            Log.Error("Данные, видимо, еще не получены из облака");
            return -1;
        }
        for (int i = 0; i < book.sheetNames.Count; i++)
            if (string.Equals(book.sheetNames[i], sheetName, StringComparison.Ordinal))
            {
                if (i < book.rawData.Count) return i;
                break;
            }
        Log.Error($"Нет листа с именем \"{sheetName}\" в книге ({bookId})");
        return -1;
    }

    /// <summary>
    /// Finds the first block of <paramref name="bookId"/> in local-copy text and stores it. A damaged block (a
    /// separator missing, sheet names and sheet data not pairing up) is refused with a log line and changes nothing.
    /// </summary>
    public static bool ParseFromString(string bookId, string? rawData)
    {
        if (string.IsNullOrEmpty(rawData)) return false;
        if (rawData.Contains('\r'))
        {
            // the separators are line feeds only: a copy saved with CR LF would pair nothing up
            TellFault($"Local copy of the book ({bookId}): the file has CR LF line ends, and its separators are LF only; not read");
            return false;
        }
        foreach (var block in rawData.Split(BOOK_SEPOR, StringSplitOptions.RemoveEmptyEntries))
        {
            int sheetAt = block.IndexOf(SHEET_SEPOR, StringComparison.Ordinal);
            var id = sheetAt < 0 ? block : block[..sheetAt];
            if (!string.Equals(id, bookId, StringComparison.Ordinal)) continue;
            var rest = sheetAt < 0 ? null : block[(sheetAt + SHEET_SEPOR.Length)..];
            int dataAt = rest?.IndexOf(DATA_SEPOR, StringComparison.Ordinal) ?? -1;
            if (rest == null || dataAt < 0)
            {
                TellFault($"Local copy of the book ({bookId}): its block lacks the {(rest == null ? "_SHEET_SEPOR_" : "_DATA_SEPOR_")} line; not read");
                return false;
            }
            var names = Entries(rest[..dataAt]);
            var data = Entries(rest[(dataAt + DATA_SEPOR.Length)..]);
            if (names.Count != data.Count)
            {
                TellFault($"Local copy of the book ({bookId}): {names.Count} sheet name(s) but {data.Count} sheet text(s) (an empty sheet text?); not read");
                return false;
            }
            var s = S;
            s.AllData[bookId] = new BookData { sheetNames = names, rawData = data };
            s.Sources[bookId] = Source.Local;
            Log.Info($"<color=blue><b>Книга ({bookId}) прочитана из локального файла</b></color>");
            return true;
        }
        Log.Info($"<color=red>Книга ({bookId}) не найдена в локальном файле</color>");
        return false;
    }

    internal static void TellFault(string line)
    {
        if (S.toldFaults.Add(line)) Log.Warning(line);
    }

    private static List<string> Entries(string block) =>
        block.Split(ENTRY_END, StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>Everything held, written in the local copy's format: one block per book.</summary>
    public static string GetRawString()
    {
        var sb = new StringBuilder();
        foreach (var (id, book) in S.AllData)
        {
            sb.Append(id).Append(SHEET_SEPOR);
            foreach (var n in book.sheetNames ?? new()) sb.Append(n).Append(ENTRY_END);
            sb.Append(DATA_SEPOR);
            foreach (var d in book.rawData ?? new()) sb.Append(d).Append(ENTRY_END);
            sb.Append(BOOK_SEPOR);
        }
        return sb.ToString();
    }

    /// <summary>Kept for the writer's side of the format; the game never writes its local copy.</summary>
    public static void WriteAllToFile() { }
}
