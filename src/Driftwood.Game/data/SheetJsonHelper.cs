using System.Text.Json;

namespace Driftwood.Game.Data;

/// <summary>Turns a sheet's JSON text (one array of row objects) into typed records.</summary>
public static class SheetJsonHelper
{
    /// <summary>The target of the conversion: the sheet's rows under one field.</summary>
    public sealed class Wrapper<T>
    {
        public T[] array = Array.Empty<T>();
    }

    // a record's public fields are filled from the keys of the same name, exactly as written; a field without
    // a key keeps its default and a key without a field is ignored
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>The rows of <paramref name="json"/> as records; throws <see cref="JsonException"/> on text that does not fit.</summary>
    public static T[] JsonArray<T>(string json)
    {
        var wrapped = "{ \"array\": " + json + "}";
        return JsonSerializer.Deserialize<Wrapper<T>>(wrapped, Options)?.array ?? Array.Empty<T>();
    }
}
