using System.Globalization;
using System.Text.Json;

namespace Driftwood.Game.Data;

/// <summary>
/// A sheet as a table of cells of one type: the first column names the rows, the other columns the cells.
/// Rows and columns keep the order they were first seen in; the first row of a name wins.
/// </summary>
public sealed class SheetTable<T>
{
    public List<string> rowNames = new();
    public List<string> colNames = new();
    public Dictionary<string, Dictionary<string, T>> data = new();

    /// <summary>The cell, or the empty text converted to T when the row or the column is not there.</summary>
    public T GetCell(string row, string column) =>
        data.TryGetValue(row, out var r) && r.TryGetValue(column, out var v) ? v : GetValue("");

    public Dictionary<string, T>? GetRow(string row) => data.TryGetValue(row, out var r) ? r : null;

    /// <summary>The text converted to T; T's default when it does not convert (the empty text is no number).</summary>
    public static T GetValue(string text)
    {
        try { return (T)Convert.ChangeType(text, typeof(T), CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { return default!; }
    }

    /// <summary>Reads a sheet's JSON text; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static SheetTable<T> ReadJsonStringList(string json, T emptyValue)
    {
        var table = new SheetTable<T>();
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) return table;
        foreach (var element in doc.RootElement.EnumerateArray())
        {
            var row = new Dictionary<string, T>();
            var rowName = "";
            if (element.ValueKind == JsonValueKind.Object)
            {
                int at = 0;
                foreach (var p in element.EnumerateObject())
                {
                    if (at++ == 0)
                    {
                        rowName = AsText(p.Value);
                        if (!table.rowNames.Contains(rowName)) table.rowNames.Add(rowName);
                        continue;
                    }
                    if (!table.colNames.Contains(p.Name)) table.colNames.Add(p.Name);
                    row[p.Name] = Read(p.Value, emptyValue);
                }
            }
            if (!table.rowNames.Contains(rowName)) table.rowNames.Add(rowName);
            table.data.TryAdd(rowName, row);
        }
        return table;
    }

    private static string AsText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => v.GetRawText(),
    };

    private static T Read(JsonElement v, T emptyValue)
    {
        object? cell = typeof(T) == typeof(int) ? (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : AsInt(v))
            : typeof(T) == typeof(string) ? AsText(v)
            : typeof(T) == typeof(float) ? (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? f : AsFloat(v))
            : typeof(T) == typeof(bool) ? (v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : AsBool(v))
            : null;
        return cell is T t ? t : emptyValue;
    }

    // a cell written as text ("12") still reads as its number; anything else keeps the empty value
    private static object? AsInt(JsonElement v) => int.TryParse(AsText(v), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null;
    private static object? AsFloat(JsonElement v) => float.TryParse(AsText(v), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;
    private static object? AsBool(JsonElement v) => bool.TryParse(AsText(v), out var b) ? b : null;
}
