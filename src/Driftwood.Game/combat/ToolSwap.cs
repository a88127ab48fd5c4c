using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// What happens when the tool in hand breaks. One unit of its kind goes; with the "Keep a tool in hand"
/// setting on, the next unit of the kind stays in hand, else the best tool of the same family in the
/// backpack comes into the hand and into the hot panel slot the broken one held. With nothing to take
/// over (or the setting off) the last unit leaves fists, as it always did.
/// </summary>
public static class ToolSwap
{
    /// <summary>The last line a swap wrote to the journal in this run, for the state dump; null before any.</summary>
    private sealed class LastSwap { public string? line; }

    /// <summary>The player's setting; a game started without settings (tests, tools) keeps its tools in hand.</summary>
    public static bool SwitchedOn(GameRuntime rt) => rt.Services.Get<GameSettings>()?.KeepToolInHand ?? true;

    /// <summary>
    /// Two tools are of one family when they train the same skill and are swung the same way: the axes
    /// (lumbering, axe swing), the pickaxe (mining), the blades (hunting, knife swing), the blunt tools
    /// (hunting, axe swing), the guns, the bow, the rod.
    /// </summary>
    public static bool SameFamily(Weapon a, Weapon b) => a.skillRecipe == b.skillRecipe && a.animationType == b.animationType;

    /// <summary>
    /// The tool of <paramref name="broken"/>'s family, of another kind, with units in the backpack, that is
    /// best: the higher grade first, then the harder blow, then the more wear left; null when there is none.
    /// </summary>
    public static Weapon? BestSpare(WeaponController wc, InventoryPanel backpack, ItemsSetup? catalogue, Weapon broken)
    {
        Weapon? best = null;
        foreach (var w in wc.weapons)
        {
            if (w == broken || w.itemType == broken.itemType || w.itemType == ItemType.Fists || !SameFamily(w, broken)) continue;
            if (backpack.GetItemCount(w.itemType) <= 0) continue;
            if (best == null || Better(w, best, catalogue)) best = w;
        }
        return best;
    }

    private static bool Better(Weapon a, Weapon b, ItemsSetup? catalogue)
    {
        int ga = GradeOf(a, catalogue), gb = GradeOf(b, catalogue);
        if (ga != gb) return ga > gb;
        float sa = Strength(a), sb = Strength(b);
        if (sa != sb) return sa > sb;
        return Left(a) > Left(b);
    }

    private static int GradeOf(Weapon w, ItemsSetup? catalogue) =>
        catalogue != null && catalogue.itemsDictionary.TryGetValue(w.itemType, out var s) ? (int)s.Grade : (int)itemsGrade.None;

    /// <summary>A blow's worth against everything it can strike: creatures, wood, stone and the rest.</summary>
    private static float Strength(Weapon w) => w.baseDamage * (w.damageCoefA + w.damageCoefW + w.damageCoefS + w.damageCoefB);

    private static float Left(Weapon w) => w.durabilityMax > 0 ? w.durability / w.durabilityMax : 0f;

    /// <summary>
    /// One unit of <paramref name="w"/>'s kind has worn out: it leaves the backpack and the hot panel, a
    /// journal line tells it, and the hand takes what comes next. Its wear starts over for the units left.
    /// </summary>
    public static void Break(Weapon w)
    {
        var rt = w.Object.Runtime;
        var kind = w.itemType;
        w.durability = w.durabilityMax;
        var gm = rt.Instance<GameController>();
        var wc = w.wc ?? rt.Instance<WeaponController>();
        var backpack = rt.Instance<InventoryBackpack>();
        var hot = rt.Instance<InventoryHotPanel>();
        var catalogue = rt.Instance<ItemsSetup>();
        var journal = gm?.lootJournal ?? rt.Instance<LootJournal>();
        bool inHand = wc != null && wc.currentWeapon == w;
        // a switch the player asked for during the swing still happens after the break
        var asked = wc?.PendingWeaponType ?? ItemType.None;
        if (asked == kind) asked = ItemType.None;
        int slot = hot?.EntriesInOrder().FindIndex(e => e.type == kind) ?? -1;

        // the unit goes through the controller, so the hot panel loses it with the backpack and the
        // hand empties when it was the last one
        gm?.ConsumeItem(kind);
        bool unitsLeft = backpack?.HaveItem(kind) == true;

        string line = EnumNames<ItemType>.NameOf(kind) + " is broken";
        Sprite? icon = catalogue?.GetItemSprite(kind);
        if (wc != null && inHand && asked != ItemType.None)
            wc.ChangeWeaponTo(asked);
        else if (wc != null && inHand && SwitchedOn(rt) && catalogue != null && backpack != null)
        {
            string name = catalogue.GetName(kind);
            if (unitsLeft)
                line = Remember(rt, name + " broke — another " + name + " in hand");
            else if (BestSpare(wc, backpack, catalogue, w) is { } spare)
            {
                gm?.Equip(spare.itemType);
                if (slot >= 0 && hot != null && !hot.itemsDictionary.ContainsKey(spare.itemType))
                    hot.PutInSlot(backpack, spare.itemType, slot);
                line = Remember(rt, name + " broke — " + catalogue.GetName(spare.itemType) + " in hand");
                icon = catalogue.GetItemSprite(spare.itemType);
            }
        }
        journal?.AddText(line, icon);
        // the kind's last unit, held from nowhere the controller could take it: the hand empties all the same
        if (inHand && wc != null && !unitsLeft && asked == ItemType.None && wc.currentWeaponType == kind && wc.PendingWeaponType == ItemType.None)
            wc.ChangeWeaponTo(ItemType.Fists);
    }

    private static string Remember(GameRuntime rt, string line) => rt.Services.GetOrAdd(() => new LastSwap()).line = line;

    /// <summary>The state dump's "toolSwap": the setting and the last swap's journal line.</summary>
    public static void Register(GameRuntime rt) =>
        rt.Automation.AddDumpSection("toolSwap", r => new JsonObject
        {
            ["keepToolInHand"] = SwitchedOn(r),
            ["last"] = r.Services.Get<LastSwap>()?.line,
        });
}
