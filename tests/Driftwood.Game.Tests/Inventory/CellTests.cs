using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>What a tap on a cell does, what a cell shows of a weapon or a worn piece, and enchanting.</summary>
public class CellTests
{
    [Theory]
    // use, call through a tap (ItemClick), call through the full dispatcher (UseItem); "" for none
    [InlineData(ItemUsingType.Eat, "Equip Berries", "Eat Berries")]
    [InlineData(ItemUsingType.Use, "Equip Berries", "CreateItem Berries")]
    [InlineData(ItemUsingType.Equip, "Equip Berries", "Equip Berries")]
    [InlineData(ItemUsingType.Wear, "Wear Berries", "Wear Berries")]   // a tap on a piece of clothing puts it on
    [InlineData(ItemUsingType.PlayPhrase, "", "")]
    [InlineData(ItemUsingType.None, "", "")]
    [InlineData(ItemUsingType.NotSet, "", "")]
    public void A_tap_puts_handy_kinds_in_hand_and_the_full_dispatcher_uses_each_kind_its_own_way(ItemUsingType use, string tapCall, string useCall)
    {
        using var s = new InventoryScene();
        s.Give(ItemType.Berries, 1);
        var cell = s.Backpack.itemsDictionary[ItemType.Berries].parts[0];
        // The use is overwritten on the cell itself, so one kind, Berries, can run through each
        // case whatever its catalogue entry says.
        cell.usingType = use;

        cell.ItemClick();
        Assert.Equal(tapCall, string.Join(",", s.Host!.calls));
        // The list is emptied between the two calls, so the second assertion sees only what
        // UseItem asked for.
        s.Host.calls.Clear();
        cell.UseItem();
        Assert.Equal(useCall, string.Join(",", s.Host.calls));
    }

    [Fact]
    public void Tapping_a_hot_panel_cell_or_pressing_its_number_takes_that_tool_in_hand()
    {
        using var s = new InventoryScene();
        foreach (var k in new[] { ItemType.Axe, ItemType.PickAxe, ItemType.Banana })
        {
            s.Give(k, 1);
            // The order of adding decides the number keys: Axe is 1, PickAxe 2, Banana 3.
            s.Hot.AddItem(s.Backpack.itemsDictionary[k]);
        }
        s.Step();

        s.Tap("HotCell_PickAxe");
        s.Press(Key.Alpha3);
        s.Press(Key.Alpha4); // no fourth cell
        s.Ui.Windows.OpenBackpack();
        // Without the open window this key would equip the Axe and add a third call to the list
        // below.
        s.Press(Key.Alpha1); // the numbers wait while a window is open

        Assert.Equal(new[] { "Equip PickAxe", "Equip Banana" }, s.Host!.calls);
        // the HUD frames the kind in hand
        bool Framed(ItemType k) => s.Hot.itemsDictionary[k].parts[0].Transform.Find(InHandFrame.FrameName)!.Object.ActiveSelf;
        // Only the last kind equipped keeps its frame; the PickAxe, in hand a moment earlier, must
        // have lost it.
        Assert.True(Framed(ItemType.Banana));
        Assert.False(Framed(ItemType.PickAxe));
    }

    [Fact]
    public void A_weapon_cell_shows_its_wear_and_a_tool_the_player_lacks_shows_no_bar()
    {
        using var s = new InventoryScene(backpackSize: 10);
        // Wear comes from the controller's record, not from the item. 30 of 120 gives a bar filled
        // to 0.25, and the bag's 50 of 100 gives 0.5.
        s.Host!.weapons[ItemType.Axe] = (30, 120, false);
        s.Host.cloths[ItemType.SmallBag] = (50, 100);
        s.Give(ItemType.Axe, 1);
        s.Give(ItemType.Sword, 1);
        s.Give(ItemType.SmallBag, 1);
        s.Give(ItemType.Wood, 5);

        UiImage Bar(ItemType k) => s.Backpack.itemsDictionary[k].parts[0].durabilityBar!;
        Assert.True(Bar(ItemType.Axe).Object.ActiveSelf);
        Assert.Equal(0.25f, Bar(ItemType.Axe).FillAmount, 3);
        Assert.False(Bar(ItemType.Sword).Object.ActiveSelf);
        Assert.Equal(0.5f, Bar(ItemType.SmallBag).FillAmount, 3);
        Assert.False(Bar(ItemType.Wood).Object.ActiveSelf);
        // tools hide their count, stacks show it
        Assert.False(s.Backpack.itemsDictionary[ItemType.Axe].parts[0].countText!.Object.ActiveSelf);
        Assert.True(s.Backpack.itemsDictionary[ItemType.Wood].parts[0].countText!.Object.ActiveSelf);

        // wear shows at the next refresh of the panel
        s.Host.weapons[ItemType.Axe] = (90, 120, false);
        // Changing the record does not redraw anything by itself; UpdateUI reads it again, and 90
        // of 120 gives 0.75.
        s.Backpack.UpdateUI();
        Assert.Equal(0.75f, Bar(ItemType.Axe).FillAmount, 3);
    }

    [Fact]
    public void A_crystal_enchants_the_tool_in_hand_badges_its_cell_and_is_used_up()
    {
        using var s = new InventoryScene(backpackSize: 10);
        s.Host!.weapons[ItemType.Axe] = (10, 100, false);
        s.Give(ItemType.Axe, 1);
        s.Give(ItemType.MagicCrystal, 2);
        var axeCell = s.Backpack.itemsDictionary[ItemType.Axe].parts[0];
        Assert.Null(axeCell.crystal);

        s.Backpack.itemsDictionary[ItemType.MagicCrystal].parts[0].UseItem();

        Assert.Equal("Mazafaka ?", s.Host.lastQuestion);
        // Enchanting also repairs: durability goes from 10 to the full 100 along with the flag.
        Assert.Equal((100f, 100f, true), s.Host.weapons[ItemType.Axe]);
        Assert.Equal(1, s.Backpack.GetItemCount(ItemType.MagicCrystal));
        Assert.NotNull(axeCell.crystal);
        Assert.Equal(InventoryItemPart.BadgeOffset, axeCell.crystal!.Transform.LocalPosition);
        // The order counts here as well. The final Equip takes the Axe in hand again after the
        // crystal is spent.
        Assert.Equal(new[] { "PlaySound MagicCrystalEnchant", "ConsumeItem MagicCrystal", "Equip Axe" }, s.Host.calls);
        Assert.Contains("cast spell on Axe", s.Lines(LogLevel.Info));

        // the badge goes when the enchantment does
        s.Host.weapons[ItemType.Axe] = (100, 100, false);
        // The panel compares its badges with the controller's records, so clearing the flag alone
        // leaves the badge until this call.
        s.Backpack.CheckAllCrystals();
        Assert.Null(axeCell.crystal);
    }

    [Fact]
    public void A_crystal_does_nothing_with_bare_fists_and_a_tap_on_it_never_enchants()
    {
        using var s = new InventoryScene();
        s.Host!.currentWeaponType = ItemType.Fists;
        s.Give(ItemType.MagicCrystal, 1);
        var cell = s.Backpack.itemsDictionary[ItemType.MagicCrystal].parts[0];

        cell.UseItem();
        // A real tool is in hand for the tap, so bare fists cannot be the reason that nothing
        // happens this time.
        s.Host.currentWeaponType = ItemType.Axe;
        cell.ItemClick();

        // No question was asked, so both attempts stopped before the confirmation and the crystal
        // is still there.
        Assert.Null(s.Host.lastQuestion);
        Assert.Empty(s.Host.calls);
        Assert.Equal(1, s.Backpack.GetItemCount(ItemType.MagicCrystal));
    }

    [Fact]
    public void Without_a_controller_a_tap_logs_instead_of_failing_and_box_moves_still_work()
    {
        // With no controller in the scene, Host is null and must not be touched in this test.
        using var s = new InventoryScene(backpackSize: 5, withHost: false);
        s.Give(ItemType.Axe, 1);
        s.Backpack.itemsDictionary[ItemType.Axe].parts[0].ItemClick();
        Assert.Contains(s.Lines(LogLevel.Warning), l => l.Contains("Equip Axe") && l.Contains("no game controller"));

        s.OpenBox(capacity: 3, (ItemType.Rope, 4));
        // Box moves run between the panels themselves. The 4 Rope fit into one free cell, since
        // Rope stacks by 5.
        s.Tap("BoxCell_Rope");
        Assert.Equal(4, s.Backpack.GetItemCount(ItemType.Rope));
        Assert.False(s.Box.HaveItem(ItemType.Rope));
    }
}
