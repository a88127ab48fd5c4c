using System.Globalization;
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// What the player wears, one piece per slot, and what it gives: the share of a blow it takes (the armour
/// percent), the warmth it adds and its warm and cold resistances. Every unit of a kind shares one wear
/// record, built at full durability when the game scene starts; a blow on the player wears one worn piece,
/// and a piece worn to nothing is lost.
/// </summary>
public class ClothController : Behaviour
{
    /// <summary>Durability a hit takes off a piece at Clothier level 0; the skill lowers it to a third.</summary>
    public const float WearPerHit = 0.05f;

    /// <summary>Kind → its wear record; all units of the kind share it.</summary>
    public readonly Dictionary<ItemType, Cloth> clothes = new();
    /// <summary>Slot → the piece worn there: the record of its kind in <see cref="clothes"/>.</summary>
    public readonly Dictionary<Slot, Cloth> weared = new();

    /// <summary>Shows the armour: the whole damage resistance as a percentage.</summary>
    public UiText? armorStats;
    /// <summary>The worn pieces' warm resistances summed, held to 0..1.</summary>
    public float warmResistance;
    /// <summary>The worn pieces' cold resistances summed, held to 0..1.</summary>
    public float coldResistance;
    /// <summary>Warmth the worn pieces add to what the weather and fires give the body.</summary>
    public float warmFromClothes;

    public static ClothController? Instance => GameRuntime.CurrentOrNull?.Instance<ClothController>();

    protected override void OnCreate()
    {
        var catalogue = Object.Runtime.Instance<ItemsSetup>();
        if (catalogue == null) return;
        foreach (var stats in catalogue.clothes)
            if (stats != null) clothes.TryAdd(stats.type, new Cloth(stats));
    }

    protected override void OnStart() => UpdateArmor();

    /// <summary>The wear record of a kind; a kind the catalogue did not list gets one on first wear.</summary>
    public Cloth RecordOf(ClothesStats stats)
    {
        if (clothes.TryGetValue(stats.type, out var record) && record.Stats == stats) return record;
        record = new Cloth(stats);
        clothes[stats.type] = record;
        return record;
    }

    /// <summary>Puts the kind's record into its slot when the slot is free; a taken slot stays as it is.</summary>
    public void WearCloth(ClothesStats stats)
    {
        if (stats == null) return;
        if (!weared.ContainsKey(stats.slot)) weared[stats.slot] = RecordOf(stats);
        UpdateResistance();
        UpdateArmor();
    }

    /// <summary>Empties the slot of these stats, whatever is worn there. The kind's record keeps its wear.</summary>
    public void RemoveCloth(ClothesStats stats)
    {
        if (stats == null) return;
        weared.Remove(stats.slot);
        UpdateResistance();
        // the percent beside the slots would otherwise still count the piece just taken off
        UpdateArmor();
    }

    /// <summary>
    /// The share of a blow the worn pieces take, 0 to 1: the sum of their damage resistances, never more than
    /// the whole blow (a blow never heals) nor less than none.
    /// </summary>
    public float GetFullResistance()
    {
        float sum = 0f;
        foreach (var piece in weared.Values)
            if (float.IsFinite(piece.Stats.damageResistance)) sum += piece.Stats.damageResistance;
        return Math.Clamp(sum, 0f, 1f);
    }

    /// <summary>
    /// The armour in whole percent, rounded down. A float sum a hair under a whole percent (0.29 is
    /// 0.28999…) still counts as that percent.
    /// </summary>
    public int ArmorPercent => (int)MathF.Floor(GetFullResistance() * 100f + 0.001f);

    public void UpdateArmor()
    {
        if (armorStats == null) return;
        int percent = ArmorPercent;
        // a bite on bare skin changes nothing here, and writes (allocates) nothing
        if (percent == shownPercent && armorStats == shownOn) return;
        shownPercent = percent;
        shownOn = armorStats;
        armorStats.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private int shownPercent = int.MinValue;
    private UiText? shownOn;

    private void UpdateResistance()
    {
        float warm = 0f, cold = 0f, heat = 0f;
        foreach (var piece in weared.Values)
        {
            if (float.IsFinite(piece.Stats.warmResistance)) warm += piece.Stats.warmResistance;
            if (float.IsFinite(piece.Stats.coldResistance)) cold += piece.Stats.coldResistance;
            heat += piece.Stats.AddWarm;
        }
        warmResistance = Math.Clamp(warm, 0f, 1f);
        coldResistance = Math.Clamp(cold, 0f, 1f);
        warmFromClothes = Math.Max(0f, heat);
    }

    /// <summary>A blow on the player wears one worn piece, drawn by where blows land.</summary>
    public void Hit() => Hit(GameRandom.For(Object.Runtime).Value);

    /// <summary>
    /// A blow that lands by <paramref name="roll"/> (0 to 1): the head a tenth of the time, the legs a fifth,
    /// the hands a quarter, the feet 15 % and the body the rest; the bag is never hit. The piece there loses
    /// <see cref="WearPerHit"/> times the Clothier factor; worn to nothing it breaks and leaves its slot.
    /// </summary>
    public void Hit(float roll)
    {
        var slot = SlotHitBy(roll);
        if (weared.TryGetValue(slot, out var piece))
        {
            piece.Durability -= WearPerHit * ClothierFactor();
            var slotName = EnumNames<Slot>.NameOf(slot);
            FloatedText.Instance?.PrintText("Hit: " + slotName + " - "
                + MathF.Round(piece.Durability * 100f, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture));
            if (piece.Durability <= 0) Break(piece);
        }
        UpdateArmor();
    }

    public static Slot SlotHitBy(float roll) => roll switch
    {
        < 0.1f => Slot.head,
        < 0.3f => Slot.lags,
        < 0.55f => Slot.hand,
        < 0.7f => Slot.steps,
        _ => Slot.body,
    };

    private float ClothierFactor()
    {
        var skills = Object.Runtime.Instance<SkillController>();
        return skills != null ? skills.Get3xValue(Skills.Clothier) : 1f;
    }

    private void Break(Cloth piece)
    {
        var stats = piece.Stats;
        var catalogue = Object.Runtime.Instance<ItemsSetup>();
        var name = catalogue?.GetName(stats.type) ?? stats.itemName;
        Object.Runtime.Instance<LootJournal>()?.AddText(name + " is broken", catalogue?.GetItemSprite(stats.type) ?? stats.inventoryItemSprite);
        Log.Info(name + " is broken");
        RemoveCloth(stats);
        // the next unit of the kind is put on new
        piece.Durability = stats.DurabilityMax;
        SlotImage(stats.slot)?.UpdateSprites();
    }

    /// <summary>The equipment image of a slot on the inventory screen, as the game controller holds them.</summary>
    public ArmoryItemSprite? SlotImage(Slot slot)
    {
        var gm = GameController.InstanceOrNull;
        if (gm == null) return null;
        return slot switch
        {
            Slot.head => gm.Head,
            Slot.body => gm.Body,
            Slot.lags => gm.Lags,
            Slot.hand => gm.Hands,
            Slot.steps => gm.Steps,
            Slot.bag => gm.Bag,
            _ => null,
        };
    }
}
