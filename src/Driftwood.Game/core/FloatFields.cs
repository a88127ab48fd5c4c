using System.Linq.Expressions;
using System.Reflection;

namespace Driftwood.Game.Core;

/// <summary>
/// Reads a public float field of an object by its name, as the status checks name them ("healthCurrent").
/// Each field is looked up once per type and read through a compiled getter, so a read every frame neither
/// searches nor allocates.
/// </summary>
public static class FloatFields
{
    private static readonly Dictionary<(Type, string), Func<object, float>?> getters = new();

    /// <summary>The field's value, or null when the type has no public float field of that name.</summary>
    public static float? Read(object target, string field)
    {
        var getter = Getter(target.GetType(), field);
        return getter == null ? null : getter(target);
    }

    /// <summary>Whether the type has a public float field of that name (for checking content at load).</summary>
    public static bool Has(Type type, string field) => Getter(type, field) != null;

    private static Func<object, float>? Getter(Type type, string field)
    {
        lock (getters)
        {
            if (getters.TryGetValue((type, field), out var kept)) return kept;
            Func<object, float>? made = null;
            var info = type.GetField(field, BindingFlags.Public | BindingFlags.Instance);
            if (info != null && info.FieldType == typeof(float))
            {
                var o = Expression.Parameter(typeof(object), "o");
                made = Expression.Lambda<Func<object, float>>(Expression.Field(Expression.Convert(o, type), info), o).Compile();
            }
            getters[(type, field)] = made;
            return made;
        }
    }
}
