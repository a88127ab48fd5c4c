using System.Globalization;

namespace Driftwood.Game.Core;

/// <summary>
/// Exact, case-sensitive name lookups of an enum, as saves and sheets write them. Built once per
/// enum by walking its values in ascending order, so the first declared name of a value wins.
/// </summary>
public static class EnumNames<T> where T : struct, Enum
{
    private static readonly Dictionary<string, T> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<T, string> NameByValue = new();

    static EnumNames()
    {
        var values = Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToArray();
        foreach (var v in values)
        {
            var name = Enum.GetName(v);
            if (name == null) continue;
            ByName.TryAdd(name, v);
            NameByValue.TryAdd(v, name);
        }
        Values = NameByValue.Keys.ToArray();
    }

    /// <summary>Every named value in ascending order.</summary>
    public static IReadOnlyList<T> Values { get; }

    /// <summary>The value whose declared name equals <paramref name="name"/> exactly; digits never match.</summary>
    public static bool TryParse(string? name, out T value)
    {
        if (name != null && ByName.TryGetValue(name, out value)) return true;
        value = default;
        return false;
    }

    /// <summary>The declared name, or the decimal digits of a value that has none.</summary>
    public static string NameOf(T value) =>
        NameByValue.TryGetValue(value, out var n) ? n : Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
}
