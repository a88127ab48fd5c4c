using System.Text.Json;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Loading;

/// <summary>One skill as it ships: the skill, the name its row shows, its icon and its bar's colour.</summary>
public sealed record SkillEntry(Skills Skill, string Name, Sprite? Icon, Color BarColor);

/// <summary>
/// content/skills.json: a "skills" list of {skill, name, icon, barColor}, one record for every skill in the
/// order the skill window lists them. A skill left out or given twice, an icon that is no item kind's icon or a
/// colour that is not "#RRGGBB" stops the start with the file, record and field named.
/// </summary>
public static class SkillList
{
    public const string FileName = "skills.json";
    public const string DisplayName = "content/skills.json";

    public static List<SkillEntry> Load(string path, IItemArt art, string displayName = DisplayName)
    {
        using var doc = ContentFile.Read(path, displayName);
        return Read(doc, art, displayName);
    }

    public static List<SkillEntry> Parse(string json, IItemArt art, string displayName = DisplayName)
    {
        using var doc = ContentFile.Parse(json, displayName);
        return Read(doc, art, displayName);
    }

    private static List<SkillEntry> Read(JsonDocument doc, IItemArt art, string displayName)
    {
        var errors = new ContentErrors(displayName);
        ContentFile.RejectUnknownTopLevel(doc.RootElement, errors, "skills");
        var seen = new HashSet<Skills>();
        var list = ContentFile.ReadList(doc.RootElement, "skills", errors, r =>
        {
            var skill = r.Enum<Skills>("skill");
            r.Label = r.Has("skill") ? EnumNames<Skills>.NameOf(skill) : null;
            if (r.IsValid && !seen.Add(skill)) r.Problem("skill", $"\"{EnumNames<Skills>.NameOf(skill)}\" is listed by an earlier record");
            var name = r.String("name");
            if (name.Length == 0 && r.Has("name")) r.Problem("name", "is empty");
            var iconName = r.String("icon");
            Sprite? icon = null;
            if (iconName.Length > 0)
            {
                icon = art.FindIcon(iconName);
                if (icon == null) r.Problem("icon", $"no icon named \"{iconName}\"");
            }
            var colorText = r.String("barColor");
            var color = Color.White;
            if (colorText.Length > 0 && (!colorText.StartsWith('#') || !Color.TryParse(colorText, out color)))
                r.Problem("barColor", $"\"{colorText}\" is not a colour written #RRGGBB");
            return new SkillEntry(skill, name, icon, color);
        });
        // every skill the game grants steps to needs its record: a missing one would make those calls fail
        foreach (var s in EnumNames<Skills>.Values)
            if (!seen.Contains(s) && doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("skills", out _))
                errors.Add("$.skills", null, null, $"has no record for the skill \"{EnumNames<Skills>.NameOf(s)}\"");
        errors.ThrowIfAny();
        return list;
    }
}
