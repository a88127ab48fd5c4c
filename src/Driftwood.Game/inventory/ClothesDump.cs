using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// What the player wears in the state dump: "worn" has each occupied slot with its kind and durability, and
/// "armour" the percent the label shows with the resistances and the warmth the clothes give.
/// </summary>
public static class ClothesDump
{
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("worn", r =>
        {
            if (r.Instance<ClothController>() is not { } cc) return null;
            var o = new JsonObject();
            foreach (var slot in EnumNames<Slot>.Values)
                if (cc.weared.TryGetValue(slot, out var piece))
                    o[EnumNames<Slot>.NameOf(slot)] = new JsonObject
                    {
                        ["kind"] = EnumNames<ItemType>.NameOf(piece.Stats.type),
                        ["durability"] = Math.Round(piece.Durability, 4),
                        ["durabilityMax"] = Math.Round(piece.Stats.DurabilityMax, 4),
                    };
            return o;
        });
        rt.Automation.AddDumpSection("armour", r =>
            r.Instance<ClothController>() is { } cc
                ? new JsonObject
                {
                    ["percent"] = cc.ArmorPercent,
                    ["label"] = cc.armorStats?.Text,
                    ["warmResistance"] = Math.Round(cc.warmResistance, 4),
                    ["coldResistance"] = Math.Round(cc.coldResistance, 4),
                    ["warmth"] = Math.Round(cc.warmFromClothes, 3),
                }
                : null);
    }
}
