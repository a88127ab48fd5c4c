/*
 * Runs the worn clothes on the full PlayScene rather than the small inventory scene, since the
 * tests need skills, survival needs, the journal and the player's data. Pieces go on through
 * LoadWear or WearCloth and are then found in the cloth controller's weared dictionary, keyed by
 * slot. Hits, taps on armoury slots or passing time change them, and the tests check both the
 * records and what the labels show. Labels may lag behind the data, so the steps and runs before
 * an assertion matter.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>The worn clothes on the real game scene: armour and resistances, wear by hits, breaking, taking off, the vital numbers.</summary>
public class ClothesTests
{
    /// <summary>
    /// Read in parallel with Slots: piece i takes kind i and slot i. The kinds serve only as
    /// distinct keys, so a hat kind may sit on the body.
    /// </summary>
    private static readonly ItemType[] HatKinds = { ItemType.YHat, ItemType.MHat, ItemType.Sunglasses };
    private static readonly Slot[] Slots = { Slot.head, Slot.body, Slot.lags };

    /// <summary>
    /// Valid for i from 0 to 2. Each index has its own slot, because weared holds one piece a slot
    /// and a second piece there could not add to the sum.
    /// </summary>
    private static ClothesStats Piece(int i, float damage, float warm = 0) => new()
    {
        type = HatKinds[i], itemName = "piece " + i, itemClass = ItemClass.Clothes, slot = Slots[i],
        damageResistance = damage, warmResistance = warm, DurabilityMax = 1,
    };

    [Theory]
    // damage resistances → the armour label; warm resistances → their sum held to 1
    [InlineData(new[] { 0.15f, 0.2f }, new[] { 0.6f, 0.7f }, "35%", 1f)]
    [InlineData(new[] { 0.333f, 0.333f }, new[] { 0.1f, 0.2f }, "66%", 0.3f)]
    [InlineData(new[] { 0.29f }, new[] { 0f }, "29%", 0f)]          // 0.29 × 100 is 28.99… in floats
    [InlineData(new[] { 0.57f }, new[] { 0f }, "57%", 0f)]
    [InlineData(new[] { 0.7f, 0.6f }, new[] { 0f, 0f }, "100%", 0f)] // more than a whole blow is still the whole blow
    [InlineData(new float[0], new float[0], "0%", 0f)]
    public void The_armour_label_reads_the_worn_resistance_in_whole_percent_rounded_down(float[] damage, float[] warm, string label, float warmSum)
    {
        using var play = new PlayScene();
        var cc = play.Gm.clothController!;
        // Both arrays are read by the same index, so a row needs a warm value for each damage
        // value.
        for (int i = 0; i < damage.Length; i++) cc.WearCloth(Piece(i, damage[i], warm[i]));

        // The sum is cut, not rounded: 0.333 + 0.333 reads 66%, not 67%. It stops at 100%, so 0.7
        // + 0.6 does not read 130%.
        Assert.Equal(label, cc.armorStats!.Text);
        Assert.Equal(warmSum, cc.warmResistance, 4);
    }

    /// <summary>
    /// An unskilled hit takes 0.05. At level 10 it takes 0.0165, so 1.5 falls to 1.4835, and a
    /// piece at 0.05 survives with 0.0335 where the unskilled one breaks at 0.
    /// </summary>
    [Theory]
    // Clothier level, durability a piece starts with → what one hit leaves, and whether it broke
    [InlineData(0, 1.5f, 1.45f, false)]
    [InlineData(10, 1.5f, 1.4835f, false)]
    [InlineData(0, 0.05f, 1.5f, true)]       // broken: the record is full again for the next leather cap
    [InlineData(10, 0.05f, 0.0335f, false)]  // the skill makes the same hit a third as hard
    public void A_hit_wears_the_piece_by_the_clothier_factor_and_a_worn_out_one_breaks(int level, float start, float left, bool broke)
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        play.Rt.Instance<SkillController>()!.GetSkill(Driftwood.Game.Core.Skills.Clothier)!.level = level;
        gm.LoadWear(ItemType.YHat);
        // The reference is kept from before the hit, because a piece that breaks leaves weared
        // while its durability still has to be read.
        var cap = gm.clothController!.weared[Slot.head];
        cap.Durability = start;

        // The argument is the roll that picks the slot, not the damage. 0.05 falls in the head's
        // range, so the cap is hit.
        gm.clothController.Hit(0.05f);
        play.Step();

        Assert.Equal(left, cap.Durability, 4);
        Assert.Equal(!broke, gm.clothController.weared.ContainsKey(Slot.head));
        Assert.Equal(broke, play.Journal.VisibleLines().Any(l => l.Contains("Leather cap is broken")));
        // An empty slot shows Fists, the kind that stands for nothing worn.
        Assert.Equal(broke ? ItemType.Fists : ItemType.YHat, gm.Head!.Type);
        Assert.Equal(broke ? "0%" : "3%", gm.clothController.armorStats!.Text);
        // A broken cap is gone for good and does not drop back into the backpack.
        Assert.Equal(0, play.Count(ItemType.YHat));
    }

    /// <summary>
    /// The rows sit on both sides of each bound: head below 0.1, lags below 0.3, hand below 0.55,
    /// steps below 0.7 and body above that. The lower bound belongs to the next slot.
    /// </summary>
    [Theory]
    // the roll of a hit → the slot it lands on; the bag is never hit
    [InlineData(0f, Slot.head)]
    [InlineData(0.099f, Slot.head)]
    [InlineData(0.1f, Slot.lags)]
    [InlineData(0.299f, Slot.lags)]
    [InlineData(0.3f, Slot.hand)]
    [InlineData(0.549f, Slot.hand)]
    [InlineData(0.55f, Slot.steps)]
    [InlineData(0.699f, Slot.steps)]
    [InlineData(0.7f, Slot.body)]
    [InlineData(0.999f, Slot.body)]
    public void A_hit_lands_on_one_slot_by_its_roll_and_says_so(float roll, Slot slot)
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        // All the slots are filled, so the roll alone decides which piece is hit, and the bag is
        // there to be spared.
        foreach (var kind in new[] { ItemType.YHat, ItemType.YBody, ItemType.YLags, ItemType.YHands, ItemType.YSteps, ItemType.SmallBag })
            gm.LoadWear(kind);
        var cc = gm.clothController!;

        cc.Hit(roll);

        // Every worn piece is checked: the one in the rolled slot loses 0.05 and the others stay
        // at their maximum.
        foreach (var (s, piece) in cc.weared)
            Assert.Equal(s == slot ? piece.Stats.DurabilityMax - 0.05f : piece.Stats.DurabilityMax, piece.Durability, 4);
        var hit = cc.weared[slot];
        var said = play.Rt.FindObjectOfType<Driftwood.Game.Presentation.FloatedText>()!.Object.GetComponentsInChildren<UiText>().Select(t => t.Text);
        // The floating text gives the durability left after the hit, times 100 and rounded, so
        // 1.45 is said as 145.
        Assert.Contains($"Hit: {slot} - {MathF.Round(hit.Durability * 100):0}", said);
    }

    [Fact]
    public void Tapping_a_slot_takes_the_piece_off_into_the_backpack_keeping_its_wear_but_never_the_bag_nor_into_a_full_backpack()
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        gm.LoadWear(ItemType.YSteps);
        gm.LoadWear(ItemType.SmallBag);
        gm.LoadWear(ItemType.MHat);
        var cc = gm.clothController!;
        // A value below full wear, so the test can tell a kept record from one reset on taking
        // off.
        cc.weared[Slot.steps].Durability = 0.9f;
        play.Windows.OpenBackpack();
        play.Step();
        // 18% with the steps on and 15% once they are off, so that piece accounts for 3 points.
        Assert.Equal("18%", cc.armorStats!.Text);

        play.Tap("ArmorySlot_steps");
        play.Tap("ArmorySlot_bag");

        Assert.False(cc.weared.ContainsKey(Slot.steps));
        Assert.Equal(1, play.Count(ItemType.YSteps));
        // Wear stays in the clothes record by kind, so the piece keeps its 0.9 while it lies in
        // the backpack.
        Assert.Equal(0.9f, cc.clothes[ItemType.YSteps].Durability);
        Assert.Equal(ItemType.Fists, gm.Steps!.Type);
        Assert.False(gm.Steps.DurabilityBar!.Object.ActiveSelf);
        // the label follows the piece taken off at once, not at the next hit
        Assert.Equal("15%", cc.armorStats.Text);
        Assert.True(cc.weared.ContainsKey(Slot.bag));
        Assert.Equal(1, play.LogCount("рюкзак снять нельзя"));

        // a backpack with no free cell keeps the helmet on
        var backpack = play.Backpack;
        // Capacity is lowered to the cells in use, which leaves no free cell without adding filler
        // items.
        backpack.maxSize = backpack.currentSize;
        play.Tap("ArmorySlot_head");
        Assert.True(cc.weared.ContainsKey(Slot.head));
        Assert.Equal(0, play.Count(ItemType.MHat));
    }

    [Fact]
    public void The_vital_numbers_show_when_the_backpack_opens_and_refresh_every_three_seconds_while_it_stays_open()
    {
        using var play = new PlayScene();
        // The survival needs are switched off, as they would change the vitals while the clock
        // runs and spoil the exact numbers.
        play.Player.Object.GetComponent<Driftwood.Game.Survival.SurvivalNeeds>()!.Enabled = false;
        var pd = play.Gm.playerData!;
        pd.healthCurrent = 84.7f;
        pd.oxygenCurrent = 12.2f;
        pd.scores = 35;
        play.Windows.OpenBackpack();
        play.Step();
        var stats = play.Rt.Instance<InventoryStats>()!;
        // Vitals are cut to whole numbers: 84.7 reads 84 and 12.2 reads 12.
        Assert.Equal(("84/100", "12/100", "35"), (stats.Health!.Text, stats.Oxygen!.Text, stats.Gold!.Text));

        pd.healthCurrent = 50.9f;
        // 2.8 seconds stop just short of the three-second refresh, so the old number must stand;
        // 0.4 more go past it.
        play.Run(2.8f);
        Assert.Equal("84/100", stats.Health.Text);
        play.Run(0.4f);
        Assert.Equal("50/100", stats.Health.Text);

        // closed, the numbers wait for the next opening
        play.Windows.CloseBackpack();
        pd.healthCurrent = 20f;
        // Four seconds are longer than the refresh interval, so an unchanged label shows that the
        // closed panel does not refresh.
        play.Run(4f);
        Assert.Equal("50/100", stats.Health.Text);
        play.Windows.OpenBackpack();
        play.Step();
        Assert.Equal("20/100", stats.Health.Text);
    }

    [Fact]
    public void Clothes_keep_warmth_in_at_night()
    {
        using var play = new PlayScene();
        var needs = play.Player.Object.GetComponent<Driftwood.Game.Survival.SurvivalNeeds>()!;
        // Night is forced, so the result does not hang on the scene's clock.
        needs.isNight = () => true;
        var pd = play.Gm.playerData!;
        // A high rate lets warmth settle at its target within each two-second run; the assertions
        // compare the settled level.
        pd.warm2Regen = 20f;
        play.Run(2f);
        Assert.Equal(Driftwood.Game.Survival.SurvivalNeeds.NightWarmth, pd.warm2Current, 2);

        play.Gm.LoadWear(ItemType.YBody);
        play.Gm.LoadWear(ItemType.YLags);
        play.Run(2f);

        // the jacket adds 10 and the trousers 8
        Assert.Equal(Driftwood.Game.Survival.SurvivalNeeds.NightWarmth + 18, pd.warm2Current, 2);
    }
}
