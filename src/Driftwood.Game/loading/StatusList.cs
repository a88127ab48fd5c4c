using System.Text.Json;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Loading;

/// <summary>One survival condition: the line and icon shown while a named float field lies strictly inside a window.</summary>
public sealed record StatusDefinition(string StatusText, float MinValue, float MaxValue, string VariableName, string ClassName, Color TextColor, string Icon);

/// <summary>The watched conditions in panel order and the line shown when none holds.</summary>
public sealed record StatusContent(IReadOnlyList<StatusDefinition> Statuses, StatusDefinition AllRight);

/// <summary>
/// content/statuses.json: a "statuses" list of {statusText, className, variableName, minValue, maxValue,
/// textColor, icon} and the "allRight" line ({statusText, textColor, icon}). A class the statuses cannot
/// watch, a field that class has no float of, a window that holds no value, a colour or icon the game does
/// not know, or a text used twice stops the start with the file, record and field named.
/// </summary>
public static class StatusList
{
    public const string FileName = "statuses.json";
    public const string DisplayName = "content/statuses.json";

    /// <summary>The behaviours a status may watch, by the name the file gives them.</summary>
    public static readonly IReadOnlyDictionary<string, Type> Classes = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [nameof(PlayerData)] = typeof(PlayerData),
    };

    /// <summary>The icon names a status may use: the art kit's status badges and the all-right tick.</summary>
    public static readonly IReadOnlyList<string> Icons = Enum.GetNames<Driftwood.Game.Art.StatusIcon>().Append(AllRightIcon).ToArray();
    public const string AllRightIcon = "AllRight";

    public static StatusContent Load(string path, string displayName = DisplayName) => ContentFile.Load(path, displayName, Read);

    public static StatusContent Parse(string json, string displayName = DisplayName) => ContentFile.LoadText(json, displayName, Read);

    private static StatusContent Read(JsonElement root, string displayName)
    {
        var errors = new ContentErrors(displayName);
        var texts = new HashSet<string>(StringComparer.Ordinal);
        var list = ContentFile.ReadList(root, "statuses", errors, r =>
        {
            var text = Text(r, texts);
            var className = r.String("className");
            var field = r.String("variableName");
            if (className.Length > 0)
            {
                if (!Classes.TryGetValue(className, out var type))
                    r.Problem("className", $"\"{className}\" is not a behaviour a status can watch ({string.Join(", ", Classes.Keys)})");
                else if (field.Length > 0 && !FloatFields.Has(type, field))
                    r.Problem("variableName", $"{className} has no float field \"{field}\"");
            }
            var min = r.Float("minValue");
            var max = r.Float("maxValue");
            // both ends are left out of the window, so it needs room between them
            if (r.Has("minValue") && r.Has("maxValue") && !(min < max))
                r.Problem("maxValue", $"the window {Num(min)} < value < {Num(max)} holds no value: maxValue must be above minValue");
            var (color, icon) = Look(r);
            return new StatusDefinition(text, min, max, field, className, color, icon);
        });
        StatusDefinition? allRight = null;
        if (root.ValueKind == JsonValueKind.Object)
        {
            if (!root.TryGetProperty("allRight", out var e) || e.ValueKind == JsonValueKind.Null) errors.Add("$", null, "allRight", "is missing");
            else
            {
                var r = new RecordReader(e, "$.allRight", errors);
                if (r.IsObject)
                {
                    var text = Text(r, texts);
                    var (color, icon) = Look(r);
                    r.RejectUnknownFields();
                    allRight = new StatusDefinition(text, 0, 0, "", "", color, icon);
                }
            }
        }
        ContentFile.RejectUnknownTopLevel(root, errors, "statuses", "allRight");
        errors.ThrowIfAny();
        return new StatusContent(list, allRight!);
    }

    private static string Text(RecordReader r, HashSet<string> texts)
    {
        var text = r.String("statusText");
        r.Label = text;
        if (text.Length == 0 && r.Has("statusText")) r.Problem("statusText", "is empty");
        else if (text.Length > 0 && !texts.Add(text)) r.Problem("statusText", $"\"{text}\" is used by an earlier status");
        return text;
    }

    private static (Color, string) Look(RecordReader r)
    {
        var colorText = r.OptionalString("textColor");
        var color = Color.White;
        if (colorText != null && !Color.TryParse(colorText, out color))
            r.Problem("textColor", $"\"{colorText}\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        var icon = r.String("icon");
        if (icon.Length > 0 && !Icons.Contains(icon))
            r.Problem("icon", $"\"{icon}\" is not a status icon ({string.Join(", ", Icons)})");
        return (color, icon);
    }

    private static string Num(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
