using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Combat;

/// <summary>
/// A tool in hand that breaks hands over to the next of its kind, else the best of its family in the backpack,
/// into the hand and into its hot panel slot. A new game starts with the stone axe, pickaxe and knife on the
/// hot panel, in that order.
/// </summary>
public class ToolSwapTests
{
    private static WeaponController Wc(PlayScene play) => play.Rt.Instance<WeaponController>()!;

    /// <summary>Every line of the journal, shown or waiting its turn.</summary>
    private static List<string> JournalLines(PlayScene play) =>
        play.Journal.VisibleLines().Concat(play.Journal.messages.Select(m => m.Text)).ToList();

    private static string[] HotOrder(PlayScene play) =>
        play.Hot.EntriesInOrder().Select(e => EnumNames<ItemType>.NameOf(e.type)).ToArray();

    private static Dictionary<ItemType, int> Counts(PlayScene play) =>
        play.Backpack.itemsDictionary.ToDictionary(kv => kv.Key, kv => kv.Value.count);

    /// <summary>Holds the kind in hand at its last blow, one resource ahead, and swings once.</summary>
    private static void BreakInHand(PlayScene play, ItemType kind)
    {
        play.Gm.Equip(kind);
        play.Step();
        var w = Wc(play).currentWeapon!;
        Assert.Equal(kind, w.itemType);
        w._durabilityOnUse = 1f;
        w.durability = 0.5f;
        MeleeTests.PlaceResource(play, health: 100f);
        play.Step(2);
        var wc = Wc(play);
        wc.SetFire(true);
        play.Run(w.actionTime * w.actionDelay + 0.05f);
        wc.SetFire(false);
        play.RunUntil(() => wc.currentWeapon!.canFire, 3f);
        play.Step();
    }

    [Theory]
    // broken kind, spares looted first, setting on → hand, journal line, hot panel after
    [InlineData(ItemType.Axe, "Axe", true, "Axe", "Stone axe broke — another Stone axe in hand", "Axe,PickAxe,Knife")]
    [InlineData(ItemType.Axe, "MetalAxe", true, "MetalAxe", "Stone axe broke — Metal axe in hand", "MetalAxe,PickAxe,Knife")]
    // the same kind comes first, however good the other axe
    [InlineData(ItemType.Axe, "MetalAxe,Axe", true, "Axe", "Stone axe broke — another Stone axe in hand", "Axe,PickAxe,Knife")]
    // a pickaxe and a knife are no axes: fists, as before
    [InlineData(ItemType.Axe, "", true, "Fists", "Axe is broken", "PickAxe,Knife")]
    [InlineData(ItemType.Axe, "MetalAxe", false, "Fists", "Axe is broken", "PickAxe,Knife")]
    [InlineData(ItemType.Axe, "Axe", false, "Axe", "Axe is broken", "Axe,PickAxe,Knife")]
    // blades: the higher grade first, then the harder blow
    [InlineData(ItemType.Knife, "Dagger,Sword,Spear", true, "Sword", "Stone knife broke — Sword in hand", "Axe,PickAxe,Sword")]
    [InlineData(ItemType.Knife, "Spear,Dagger", true, "Dagger", "Stone knife broke — Dagger in hand", "Axe,PickAxe,Dagger")]
    // a hammer is no blade
    [InlineData(ItemType.Knife, "Hammer_s", true, "Fists", "Knife is broken", "Axe,PickAxe")]
    // held from the backpack, not the hot panel: the spare already shown keeps its slot
    [InlineData(ItemType.MetalAxe, "MetalAxe", true, "Axe", "Metal axe broke — Stone axe in hand", "Axe,PickAxe,Knife")]
    public void A_broken_tool_hands_over_to_the_next_of_its_kind_else_the_best_of_its_family(
        ItemType broken, string spares, bool keep, string hand, string line, string hot)
    {
        using var play = new PlayScene();
        play.Rt.Services.Set(new GameSettings { KeepToolInHand = keep });
        foreach (var s in spares.Split(',', StringSplitOptions.RemoveEmptyEntries))
            play.Gm.LootTheItem(Enum.Parse<ItemType>(s), 1, hidden: true);
        Assert.Equal("Axe,PickAxe,Knife", string.Join(',', HotOrder(play)));
        var before = Counts(play);

        BreakInHand(play, broken);

        Assert.Equal(hand, EnumNames<ItemType>.NameOf(play.Gm.currentWeaponType));
        Assert.Contains(line, JournalLines(play));
        Assert.Equal(hot, string.Join(',', HotOrder(play)));
        // one unit of the broken kind went; nothing else in the backpack moved
        before[broken]--;
        Assert.Equal(before.Where(kv => kv.Value > 0).ToDictionary(), Counts(play));
        var dump = StateDump.Build(play.Rt);
        Assert.Equal(hand, dump["hand"]!.GetValue<string>());
        Assert.Equal(keep, dump["toolSwap"]!["keepToolInHand"]!.GetValue<bool>());
    }

    [Fact]
    public void A_switch_asked_for_during_the_breaking_swing_wins_over_the_spare()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.MetalAxe, 1, hidden: true);
        play.Gm.Equip(ItemType.Axe);
        play.Step();
        var wc = Wc(play);
        var axe = wc.currentWeapon!;
        axe.durability = 0.5f;
        MeleeTests.PlaceResource(play, health: 100f);
        play.Step(2);

        wc.SetFire(true);
        play.Step();
        wc.SetFire(false);
        // the player picks the pickaxe mid-swing; the axe breaks at the blow
        play.Gm.Equip(ItemType.PickAxe);
        play.RunUntil(() => wc.currentWeapon!.canFire && wc.PendingWeaponType == ItemType.None, 3f);

        Assert.Equal(0, play.Count(ItemType.Axe));
        Assert.Equal(ItemType.PickAxe, wc.currentWeaponType);
        Assert.Equal(1, play.Count(ItemType.MetalAxe));
    }
}
