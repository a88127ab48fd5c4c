using System.Text.Json;

namespace Driftwood.Game.Loading;

/// <summary>
/// Reading a shipped content file: the JSON itself, then its lists of records, each validated.
/// Any problem becomes a <see cref="ContentException"/> naming the file, the JSON path and what is wrong.
/// </summary>
public static class ContentFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads and parses a file; <paramref name="displayName"/> is how messages name it (e.g. "content/items.json").</summary>
    public static JsonDocument Read(string path, string displayName)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, new[] { new ContentProblem("$", null, null, $"cannot be read: {ex.Message}") });
        }
        return Parse(text, displayName);
    }

    public static JsonDocument Parse(string json, string displayName)
    {
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is long line ? $"line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "$";
            throw new ContentException(displayName, new[] { new ContentProblem(where, null, null, $"is not valid JSON: {FirstSentence(ex.Message)}") });
        }
    }

    /// <summary>Reads and parses a file and makes its records from the root with <paramref name="read"/>.</summary>
    public static T Load<T>(string path, string displayName, Func<JsonElement, string, T> read)
    {
        using var doc = Read(path, displayName);
        return read(doc.RootElement, displayName);
    }

    /// <summary>Parses a text and makes its records from the root with <paramref name="read"/>.</summary>
    public static T LoadText<T>(string json, string displayName, Func<JsonElement, string, T> read)
    {
        using var doc = Parse(json, displayName);
        return read(doc.RootElement, displayName);
    }

    /// <summary>
    /// Reads a whole file that is one list of records, either the root itself (<paramref name="field"/>
    /// null) or the list under <paramref name="field"/>; throws once with every problem found.
    /// </summary>
    public static List<T> LoadList<T>(string path, string displayName, string? field, Func<RecordReader, T?> readRecord) where T : class
    {
        using var doc = Read(path, displayName);
        var errors = new ContentErrors(displayName);
        var list = field == null
            ? ReadArray(doc.RootElement, "$", errors, readRecord)
            : ReadList(doc.RootElement, field, errors, readRecord);
        errors.ThrowIfAny();
        return list;
    }

    /// <summary>
    /// The record list under <paramref name="field"/> of the root object, each record read by
    /// <paramref name="readRecord"/>. A record that reports problems is left out; the caller throws
    /// through <see cref="ContentErrors.ThrowIfAny"/> once the whole file has been checked.
    /// </summary>
    public static List<T> ReadList<T>(JsonElement root, string field, ContentErrors errors, Func<RecordReader, T?> readRecord, bool required = true)
        where T : class
    {
        var result = new List<T>();
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add("$", null, null, $"expected an object at the top, got {RecordReader.Describe(root)}");
            return result;
        }
        if (!root.TryGetProperty(field, out var list) || list.ValueKind == JsonValueKind.Null)
        {
            if (required) errors.Add("$", null, field, "is missing");
            return result;
        }
        return ReadArray(list, $"$.{field}", errors, readRecord);
    }

    /// <summary>Each element of a JSON list read as one record at <paramref name="path"/>[i].</summary>
    public static List<T> ReadArray<T>(JsonElement list, string path, ContentErrors errors, Func<RecordReader, T?> readRecord) where T : class
    {
        var result = new List<T>();
        if (list.ValueKind != JsonValueKind.Array)
        {
            errors.Add(path, null, null, $"expected a list, got {RecordReader.Describe(list)}");
            return result;
        }
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var reader = new RecordReader(e, $"{path}[{i++}]", errors);
            if (!reader.IsObject) continue;
            var record = readRecord(reader);
            reader.RejectUnknownFields();
            if (record != null && reader.IsValid) result.Add(record);
        }
        return result;
    }

    /// <summary>Reports top-level keys that are none of <paramref name="known"/>.</summary>
    public static void RejectUnknownTopLevel(JsonElement root, ContentErrors errors, params string[] known)
    {
        if (root.ValueKind != JsonValueKind.Object) return;
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) errors.Add("$", null, p.Name, "is not a known list");
    }

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..(i + 1)] : message;
    }
}
