using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// Where a kind comes from, in a player's words: the resource that drops it and the tool to strike it with,
/// the word the recipe book gives (a creature's meat, hide and bones), the recipe that makes it, or the chests.
/// </summary>
public static class EarnHint
{
    private static readonly (ResourceType kind, string how)[] Resources =
    {
        (ResourceType.Tree, "Fell trees with an axe"),
        (ResourceType.Rock, "Break rocks with a pickaxe"),
        (ResourceType.Bush, "Cut bushes with a knife"),
        (ResourceType.Flower, "Pick flowers"),
    };

    public static string Where(GameRuntime rt, ItemType kind)
    {
        var content = GameContent.For(rt);
        var parts = new List<string>();
        foreach (var (resource, how) in Resources)
            if (content.World.Resources.For(resource).Loot.Any(l => l.item == kind)) parts.Add(how + ".");
        foreach (var s in content.Recipes.Sources)
            if (s.Type == kind) parts.Add(Capital(s.From) + ".");
        var maker = content.Recipes.Recipes.FirstOrDefault(r => r.result == kind);
        if (maker != null)
        {
            var catalogue = rt.Instance<ItemsSetup>();
            string from = string.Join(", ", maker.ingredients.Select(i => catalogue?.GetName(i.type) ?? i.type.ToString()));
            parts.Add($"Craft it in {maker.recList} from {from}.");
        }
        if (parts.Count == 0)
        {
            var grade = rt.Instance<ItemsSetup>()?.GetStats(kind).Grade ?? itemsGrade.None;
            parts.Add(grade is itemsGrade.Low or itemsGrade.Normal or itemsGrade.Rare ? "Look for it in chests." : "Nothing on the island gives it yet.");
        }
        return string.Join(" ", parts);
    }

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
