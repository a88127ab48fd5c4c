using System.Text;
using Driftwood.Game.Data;
using Driftwood.Platform;
using static Driftwood.Game.Tests.Data.BookGame;

namespace Driftwood.Game.Tests.Data;

/// <summary>The book reader on its own: the local copy's format, sheets as records and as tables.</summary>
public class BookReaderTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private int Warnings => host.Rt.Log.Warnings;

    private const string A = "[{\"name\":\"a\",\"value\":1}]";
    private const string B = "[{\"name\":\"b\",\"value\":2}]";

    public static TheoryData<string, string, bool, string[]?, string?> LocalCopies => new()
    {
        // several books: only the first block of the asked id counts
        { "several books, the second asked", Block("other", ("S", A)) + Block("book", ("S", B), ("T", A)) + Block("book", ("Z", A)), true, new[] { "S", "T" }, null },
        { "the id compares exactly", Block("Book", ("S", A)), false, null, "не найдена" },
        { "a book of no sheets", Block("book"), true, Array.Empty<string>(), null },
        { "CR LF line ends", Block("book", ("S", A)).Replace("\n", "\r\n"), false, null, "CR LF" },
        { "no sheet separator", "book\n_BOOK_SEPOR_\n", false, null, "_SHEET_SEPOR_" },
        { "no data separator", "book\n_SHEET_SEPOR_\nS ///\n" + ZenkaraCloud.BOOK_SEPOR, false, null, "_DATA_SEPOR_" },
        // an empty sheet text drops out of the data list: every later sheet would pair with the wrong name
        { "an empty sheet text", Block("book", ("S", ""), ("T", B)), false, null, "1 sheet text" },
        { "no block at all", "just words", false, null, "не найдена" },
    };

    [Theory]
    [MemberData(nameof(LocalCopies))]
    public void The_local_copy_gives_the_first_whole_block_of_the_book_and_refuses_a_damaged_one(string why, string text, bool found, string[]? sheets, string? logged)
    {
        ZenkaraCloud.AllData["book"] = new BookData { sheetNames = new() { "kept" }, rawData = new() { A } };

        Assert.True(found == ZenkaraCloud.ParseFromString("book", text), why);

        var book = ZenkaraCloud.AllData["book"];
        Assert.Equal(sheets ?? new[] { "kept" }, book.sheetNames);
        Assert.Equal(book.sheetNames!.Count, book.rawData!.Count);
        if (logged != null) Assert.Contains(host.Rt.Log.Recent, e => e.Text.Contains(logged));
        if (found) Assert.Equal(ZenkaraCloud.Source.Local, ZenkaraCloud.SourceOf("book"));
    }

    [Fact]
    public void The_second_block_pairs_each_name_with_its_own_text()
    {
        Assert.True(ZenkaraCloud.ParseFromString("book", Block("other", ("S", A)) + Block("book", ("S", B), ("T", A))));
        Assert.Equal(2f, ZenkaraCloud.ReadSheet<EXLLoader.FieldStat>("book", "S")!.Single().value);
        Assert.Equal("a", ZenkaraCloud.ReadSheet<EXLLoader.FieldStat>("book", "T")!.Single().name);
    }

    [Fact]
    public void No_text_is_false_without_a_line()
    {
        int lines = host.Rt.Log.Recent.Count;
        Assert.False(ZenkaraCloud.ParseFromString("book", ""));
        Assert.False(ZenkaraCloud.ParseFromString("book", null));
        Assert.Equal(lines, host.Rt.Log.Recent.Count);
    }

    [Fact]
    public void The_shipped_local_copy_is_written_back_byte_for_byte()
    {
        var path = Path.Combine(DataFolders.DefaultReadOnlyPath(), ZenkaraCloud.LocalFileName);
        var bytes = File.ReadAllBytes(path);
        Assert.DoesNotContain((byte)'\r', bytes);
        Assert.True(ZenkaraCloud.ParseFromString(EXLLoader.DefaultBookId, Encoding.UTF8.GetString(bytes)));
        Assert.Equal(bytes, Encoding.UTF8.GetBytes(ZenkaraCloud.GetRawString()));
    }

    [Fact]
    public void A_local_copy_saved_with_a_byte_order_mark_is_still_read()
    {
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-bom-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, ZenkaraCloud.LocalFileName), Block("book", ("S", A)), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            using var folders = new DataFolders(Path.Combine(dir, "data"), dir, Path.Combine(dir, "config"));
            using var h = new TestHost(folders: folders);
            bool? result = null;
            ZenkaraCloud.FetchBook("book", (_, ok) => result = ok, local: true);
            Assert.True(result);
            Assert.True(ZenkaraCloud.HasSheet("book", "S"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Sheets_are_found_by_exact_name_and_the_first_of_two_wins()
    {
        ZenkaraCloud.ParseFromString("book", Block("book", ("Market", A), ("Market", B)));

        Assert.Equal("a", ZenkaraCloud.ReadSheet<EXLLoader.FieldStat>("book", "Market")!.Single().name);
        Assert.Null(ZenkaraCloud.ReadSheet<EXLLoader.FieldStat>("book", "market"));
        Assert.Contains(host.Rt.Log.Recent, e => e.Level == LogLevel.Error && e.Text == "Нет листа с именем \"market\" в книге (book)");
        Assert.Null(ZenkaraCloud.ReadSheet<EXLLoader.FieldStat>("never", "Market"));
        Assert.Contains(host.Rt.Log.Recent, e => e.Text == "Данные по книге (never) НЕ ПОЛУЧЕНЫ");
    }

    [Theory]
    [InlineData("[{\"name\":\"Sofa1\",\"woods\":\"ten\"}]")]
    [InlineData("[{\"name\":\"Sofa1\",\"woods\":3.5}]")]
    [InlineData("{not json")]
    public void A_sheet_whose_cells_do_not_fit_the_record_reads_as_nothing_with_an_error(string json)
    {
        ZenkaraCloud.ParseFromString("book", Block("book", ("Market", json)));
        Assert.Null(ZenkaraCloud.ReadSheet<FieldMarket>("book", "Market"));
        Assert.Contains(host.Rt.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("\"Market\""));
    }

    [Fact]
    public void Records_take_the_keys_of_their_fields_and_leave_the_rest()
    {
        ZenkaraCloud.ParseFromString("book", Block("book", ("Market", "[{\"name\":\"Sofa1\",\"woods\":12,\"colour\":\"red\",\"Page\":3}]")));
        var row = ZenkaraCloud.ReadSheet<FieldMarket>("book", "Market")!.Single();
        Assert.Equal(("Sofa1", 12, 0, 0), (row.name, row.woods, row.page, row.ads));
        Assert.Null(row.itemName);
    }

    [Fact]
    public void A_table_keeps_the_first_row_of_a_name_and_every_column_seen()
    {
        const string json = "[{\"id\":\"tree\",\"hp\":6,\"wood\":3},{\"id\":\"rock\",\"hp\":8},{\"id\":\"tree\",\"hp\":99,\"bark\":1},{},{\"id\":7,\"hp\":\"12\"}]";
        ZenkaraCloud.ParseFromString("book", Block("book", ("Health", json)));

        var t = ZenkaraCloud.ReadSheetTable("book", "Health", -1)!;

        Assert.Equal(new[] { "tree", "rock", "", "7" }, t.rowNames);
        Assert.Equal(new[] { "hp", "wood", "bark" }, t.colNames);
        Assert.Equal(6, t.GetCell("tree", "hp"));
        Assert.Equal(12, t.GetCell("7", "hp"));
        Assert.Empty(t.GetRow("")!);
        Assert.Null(t.GetRow("bush"));
        Assert.Equal(0, t.GetCell("rock", "wood")); // a missing cell: the empty text, which is no number

        var text = ZenkaraCloud.ReadSheetTable("book", "Health", "?")!;
        Assert.Equal("6", text.GetCell("tree", "hp"));
        Assert.Equal("", text.GetCell("rock", "wood"));
        var floats = ZenkaraCloud.ReadSheetTable("book", "Health", float.NaN)!;
        Assert.Equal(8f, floats.GetCell("rock", "hp"));
        var other = ZenkaraCloud.ReadSheetTable("book", "Health", 'x')!;
        Assert.Equal('x', other.GetCell("tree", "hp"));
    }
}
