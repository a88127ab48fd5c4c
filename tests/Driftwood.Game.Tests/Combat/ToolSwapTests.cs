using Driftwood.Testing;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.Tests.Menu;
using Driftwood.Game.World;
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

    /// <summary>
    /// On the island, a stone axe three blows from breaking and a metal axe in the backpack: the player chops
    /// the nearest tree, the next when it falls, until the stone axe breaks; the metal axe is then in hand and in
    /// the stone axe's slot, and the player chops on with it.
    /// </summary>
    [Fact]
    public void Chopping_with_a_worn_stone_axe_brings_the_metal_axe_into_the_hand()
    {
        using var play = new PlayScene(seed: 5);
        play.Gm.LootTheItem(ItemType.MetalAxe, 1, hidden: true);
        play.Gm.Equip(ItemType.Axe);
        play.Step();
        var wc = Wc(play);
        var stone = wc.currentWeapon!;
        stone.durability = 3f * stone.durabilityOnUse - 0.01f;
        int wood = play.Count(ItemType.Wood);

        play.TestHost.MouseDown();
        play.RunUntil(() =>
        {
            // a felled tree leaves nothing in reach: step up to the next
            if (wc.trigger?.GetComponentInTrigger<ResourceController>() == null) play.TestHost.Command("face-nearest", "Tree", "Tree");
            return wc.currentWeaponType != ItemType.Axe;
        }, 30f, () => $"hand {wc.currentWeaponType}, axe durability {stone.durability}");
        var metal = wc.currentWeapon!;
        float fresh = metal.durability;
        Assert.Contains("Stone axe broke — Metal axe in hand", JournalLines(play));
        play.Run(3f);
        play.TestHost.MouseUp();

        Assert.Equal(ItemType.MetalAxe, wc.currentWeaponType);
        Assert.Equal(0, play.Count(ItemType.Axe));
        Assert.Equal("MetalAxe,PickAxe,Knife", string.Join(',', HotOrder(play)));
        // the metal axe does the chopping now: it wears, and the wood keeps coming
        Assert.True(metal.durability < fresh);
        Assert.True(play.Count(ItemType.Wood) > wood, $"wood {wood} → {play.Count(ItemType.Wood)}");
    }

    [Fact]
    public void The_axe_breaking_script_ends_with_the_metal_axe_in_hand()
    {
        using var play = new PlayScene(seed: 5);
        play.TestHost.Play(File.ReadAllText(ShippedScripts.PathOf("axe-breaks.txt")), maxSeconds: 30f);

        Assert.Equal(ItemType.MetalAxe, play.Gm.currentWeaponType);
    }

    [Fact]
    public void The_setting_is_switched_in_the_settings_window_and_kept_in_the_file()
    {
        using var g = new MenuGame();
        g.UntilStartUsable();
        g.Click(MenuManager.SettingsButtonName);
        Assert.True(g.Settings.KeepToolInHand);
        g.Click("SettingKeepToolInHand");
        Assert.False(ToolSwap.SwitchedOn(g.Rt));
        g.Host.RunFor(SettingsWindow.SaveAfterSeconds + 0.1f);
        Assert.False((bool)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(g.SettingsPath))!["keepToolInHand"]!);

        g.Restart();
        Assert.False(ToolSwap.SwitchedOn(g.Rt));
    }

}
