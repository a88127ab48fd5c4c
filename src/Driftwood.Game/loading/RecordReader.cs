using System.Globalization;
using System.Text.Json;
using Driftwood.Game.Core;

namespace Driftwood.Game.Loading;

/// <summary>
/// Reads the fields of one JSON record and reports every bad or missing field to the file's
/// error list with the record's path and name. A field that is wrong yields its fallback so the
/// rest of the record can still be checked; the caller throws once the whole file is read.
/// Fields the record never asks for are reported too, so a misspelt key does not pass unseen.
/// </summary>
public sealed class RecordReader
{
    private readonly JsonElement element;
    private readonly ContentErrors errors;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);
    private readonly int problemsAtStart;

    public RecordReader(JsonElement element, string path, ContentErrors errors, string? label = null)
    {
        this.element = element;
        this.errors = errors;
        Path = path;
        Label = label;
        problemsAtStart = errors.Problems.Count;
        IsObject = element.ValueKind == JsonValueKind.Object;
        if (!IsObject) errors.Add(path, label, null, $"expected an object, got {Describe(element)}");
    }

    public string Path { get; }
    /// <summary>How problems name the record (its kind, once that has been read).</summary>
    public string? Label { get; set; }
    public bool IsObject { get; }
    /// <summary>True when no problem was found in this record so far.</summary>
    public bool IsValid => errors.Problems.Count == problemsAtStart;

    /// <summary>The file's error list, for readers of records nested in lists of this one.</summary>
    public ContentErrors ErrorList => errors;

    /// <summary>A field's raw value for a caller that reads its own shape (a list of records); null when absent.</summary>
    public JsonElement? Raw(string field, bool required = false) => TryGet(field, required, out var v) ? v : null;

    public bool Has(string field) => IsObject && element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    public void Problem(string? field, string message) => errors.Add(Path, Label, field, message);

    /// <summary>A required text field ("" when missing or not a text; the problem is reported).</summary>
    public string String(string field) => ReadString(field, required: true) ?? "";

    /// <summary>A text field that may be left out (null then).</summary>
    public string? OptionalString(string field) => ReadString(field, required: false);

    private string? ReadString(string field, bool required)
    {
        if (!TryGet(field, required, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Problem(field, $"expected a text, got {Describe(v)}");
        return null;
    }

    public int Int(string field, int? fallback = null, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(field, fallback == null, out var v)) return fallback ?? 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            Problem(field, $"expected a whole number, got {Describe(v)}");
            return fallback ?? 0;
        }
        if (i < min || i > max)
        {
            Problem(field, $"{i} is out of range ({RangeText(min, max)})");
            return fallback ?? 0;
        }
        return i;
    }

    public float Float(string field, float? fallback = null, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!TryGet(field, fallback == null, out var v)) return fallback ?? 0f;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            Problem(field, $"expected a number, got {Describe(v)}");
            return fallback ?? 0f;
        }
        if (f < min || f > max)
        {
            Problem(field, $"{f.ToString(CultureInfo.InvariantCulture)} is out of range ({RangeText(min, max)})");
            return fallback ?? 0f;
        }
        return f;
    }

    public bool Bool(string field, bool? fallback = null)
    {
        if (!TryGet(field, fallback == null, out var v)) return fallback ?? false;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(field, $"expected true or false, got {Describe(v)}");
        return fallback ?? false;
    }

    /// <summary>An enum written by its exact name; a null <paramref name="fallback"/> makes it required.</summary>
    public T Enum<T>(string field, T? fallback = null) where T : struct, System.Enum
    {
        if (!TryGet(field, fallback == null, out var v)) return fallback ?? default;
        if (v.ValueKind == JsonValueKind.String && EnumNames<T>.TryParse(v.GetString(), out var e)) return e;
        Problem(field, v.ValueKind == JsonValueKind.String
            ? $"\"{v.GetString()}\" is not a {typeof(T).Name} name"
            : $"expected a {typeof(T).Name} name, got {Describe(v)}");
        return fallback ?? default;
    }

    /// <summary>A list of texts that may be left out (empty then); a non-text entry is reported and skipped.</summary>
    public List<string> StringList(string field)
    {
        var list = new List<string>();
        if (!TryGet(field, false, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem(field, $"expected a list of texts, got {Describe(v)}");
            return list;
        }
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.String) list.Add(e.GetString()!);
            else Problem(field, $"expected a text in the list, got {Describe(e)}");
        }
        return list;
    }

    /// <summary>A nested record, or null when the field is absent (and allowed to be).</summary>
    public RecordReader? Object(string field, bool required = false)
    {
        if (!TryGet(field, required, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Object)
        {
            Problem(field, $"expected an object, got {Describe(v)}");
            return null;
        }
        return new RecordReader(v, $"{Path}.{field}", errors, Label);
    }

    /// <summary>A nested list of records, each read by <paramref name="readRecord"/>; empty when the field is absent (and allowed to be).</summary>
    public List<T> Records<T>(string field, Func<RecordReader, T?> readRecord, bool required = false) where T : class
    {
        if (!TryGet(field, required, out var v)) return new List<T>();
        return ContentFile.ReadArray(v, $"{Path}.{field}", errors, readRecord);
    }

    /// <summary>Reports fields this record holds that nothing asked for (typos, stale keys).</summary>
    public void RejectUnknownFields()
    {
        if (!IsObject) return;
        foreach (var p in element.EnumerateObject())
            if (!read.Contains(p.Name)) Problem(p.Name, "is not a known field");
    }

    private bool TryGet(string field, bool required, out JsonElement value)
    {
        read.Add(field);
        value = default;
        if (!IsObject) return false;
        if (element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
        if (required) Problem(field, "is missing");
        return false;
    }

    private static string RangeText(double min, double max) =>
        (min <= int.MinValue, max >= int.MaxValue) switch
        {
            (false, true) => $"at least {min.ToString(CultureInfo.InvariantCulture)}",
            (true, false) => $"at most {max.ToString(CultureInfo.InvariantCulture)}",
            _ => $"{min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}",
        };

    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
