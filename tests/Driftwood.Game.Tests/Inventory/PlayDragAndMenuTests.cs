/*
 * Plays the full game scene through window input and menu calls, then reads the results from the
 * player's data, the panels, the hands' materials and the stored settings. The crafting table only
 * lays out what the backpack holds, so its counts are checked against the backpack's. The
 * drop-down menu is opened for a skin, a kind or a cell, stepped one frame and then tapped, and
 * what it was opened for decides what its buttons do. After a restart the tests read the game
 * objects again through the scene.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.Inventory;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>The real game scene: a right click that eats, the crafting table, and the skin and cell menu.</summary>
public class PlayDragAndMenuTests
{
    /// <summary>
    /// The first cell of a kind; the panel must already hold that kind, or the lookup fails.
    /// </summary>
    private static SceneObject Cell(InventoryPanel panel, ItemType kind) => panel.itemsDictionary[kind].parts[0].Object;

    private static void Carry(PlayScene play, SceneObject from, SceneObject to) =>
        play.TestHost.Drag(play.TestHost.WindowPointOf(from), play.TestHost.WindowPointOf(to));

    [Fact]
    public void A_right_click_on_a_banana_in_the_backpack_eats_it()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Banana, 2, true);
        // Starting at 50, a banana worth 15 gives at most 65, and the range below allows half a
        // point for hunger.
        play.Gm.playerData!.fulnessCurrent = 50;
        play.Press(Key.Tab);

        play.TestHost.Click(play.TestHost.WindowPointOf(Cell(play.Backpack, ItemType.Banana)), MouseButton.Right);

        Assert.Equal(1, play.Count(ItemType.Banana));
        Assert.InRange(play.Gm.playerData.fulnessCurrent, 64.5f, 65f); // 15 more, less the frames' hunger
        Assert.Equal("Axe", play.Gm.weaponController!.currentWeaponType.ToString()); // the hand is as it was
    }

    [Fact]
    public void Cells_carried_onto_the_crafting_table_lay_out_no_more_than_the_backpack_holds_and_the_table_clears_with_the_window()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Stone, 2, true);
        play.Press(Key.C);
        var view = play.Rt.Instance<CraftBackpackView>()!;
        var table = play.Rt.Instance<InventoryCraft>()!;
        Assert.True(view.Object.ActiveInHierarchy);
        Assert.Equal(2, view.GetItemCount(ItemType.Stone));

        // Each carry lays out one unit, and the third finds both stones already on the table, so
        // the count stays at 2.
        for (int i = 0; i < 3; i++) Carry(play, Cell(view, ItemType.Stone), table.Object);
        Assert.Equal(2, table.GetItemCount(ItemType.Stone));
        Assert.Equal(2, play.Count(ItemType.Stone)); // the table shows, it never takes
        // The axe was not looted here; the player starts with it.
        Carry(play, Cell(view, ItemType.Axe), table.Object);
        Assert.Equal(1, table.GetItemCount(ItemType.Axe));

        // both places are taken: a third kind is refused, and a table cell carried back takes one unit off
        play.Gm.LootTheItem(ItemType.Wood, 4, true);
        // The window is open while the wood is looted, so a frame passes before its cell is looked
        // up in the view.
        play.Step();
        Assert.Equal(4, view.GetItemCount(ItemType.Wood));
        Carry(play, Cell(view, ItemType.Wood), table.Object);
        Assert.False(table.HaveItem(ItemType.Wood));
        Carry(play, Cell(table, ItemType.Stone), view.Object);
        Assert.Equal(1, table.GetItemCount(ItemType.Stone));

        // Closing clears the table at once, and opening it again shows that nothing was merely
        // hidden.
        play.Press(Key.C);
        Assert.False(table.HaveItem(ItemType.Stone));
        Assert.False(table.HaveItem(ItemType.Axe));
        play.Press(Key.C);
        Assert.Equal(0, table.currentSize);
    }

    /// <summary>
    /// The entry is the distance from 1500, so 1530 gives 30 and is the last one in range. 1531 and
    /// 42 lie outside on either side, and both fall back to entry 21.
    /// </summary>
    public static TheoryData<int, int, string> Skins => new()
    {
        // the skin asked for, the material entry used, the kind "currentSkin" keeps
        { 1500, 0, "Girl1" },
        { 1530, 30, "Runner1" },
        { 1531, 21, "Biker2" },
        { 42, 21, "Biker2" },
    };

    [Theory]
    [MemberData(nameof(Skins))]
    public void The_skin_menu_dresses_the_hands_or_places_the_character_and_an_unknown_skin_falls_back_to_the_default(int asked, int entry, string kept)
    {
        using var play = new PlayScene();
        var gm = play.Gm;
        Assert.NotEmpty(gm.hands);
        var menu = play.Rt.Instance<DropDownMenu>()!;
        // The materials are read from Girl1's template whatever skin is asked for, since the list
        // is indexed by skin and not held per kind.
        var skins = play.Items.GetStats(ItemType.Girl1).objectTemplate!.Prototype.GetComponentInChildren<RandomMaterial>(true)!.mats;
        bool outOfRange = asked < 1500 || asked > 1530;

        menu.OpenSkin((ItemType)asked);
        play.Step();
        Assert.True(menu.IsOpen);
        play.Tap(DropDownMenu.EatButtonName);
        Assert.False(menu.IsOpen);
        Assert.All(gm.hands, h => Assert.Same(skins[entry], h.Material));
        // The kind kept is the one actually worn: asking for 42 stores Biker2, not 42.
        Assert.Equal((int)Enum.Parse<ItemType>(kept), PrefsStore.GetInt(DropDownMenu.SkinKey));
        Assert.Equal(outOfRange, play.Lines(LogLevel.Warning).Any(l => l.StartsWith($"Skin {asked} ")));

        // The tap closed the menu, so it is opened again with the same number to try the other
        // button, which places a character and must settle on the same skin.
        menu.OpenSkin((ItemType)asked);
        play.Step();
        play.Tap(DropDownMenu.DropButtonName);
        var placed = Assert.Single(menu.Placed);
        Assert.Equal(Enum.Parse<ItemType>(kept), placed.botType);
        Assert.Same(skins[entry], placed.GetComponentInChildren<RandomMaterial>(true)!.target!.Material);
        // Only X and Z are compared below, so a difference in height does not count.
        var ahead = play.Player.Position + play.Player.Forward * 2;
        // it comes out two steps ahead (and may have strolled a frame's walk since)
        Assert.InRange(System.Numerics.Vector2.Distance(new(ahead.X, ahead.Z), new(placed.Transform.Position.X, placed.Transform.Position.Z)), 0, 0.1f);
    }

    [Fact]
    public void A_placed_character_is_kept_with_the_saved_creatures_and_stands_again_after_a_restart()
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        var menu = play.Rt.Instance<DropDownMenu>()!;
        menu.OpenSkin(ItemType.Cheerleader2);
        play.Step();
        play.Tap(DropDownMenu.DropButtonName);
        var placed = Assert.Single(menu.Placed);
        // The saver's list is what brings the character back after the restart, so it must be in
        // there as well as in the menu's own list.
        Assert.Contains(placed, play.Gm.saver!.botList);
        // the player's own character stands by and never bites, however near
        play.StandAt(placed.Transform.Position + new System.Numerics.Vector3(0.8f, 1.2f, 0));
        // Three seconds beside the character give it time to bite; health must still be about 100
        // afterwards.
        play.Run(3f);
        Assert.Equal(100f, play.Gm.playerData!.healthCurrent, 0.5f);

        play.Restart();
        // Exactly one living character of this kind may come back: none would mean it was not
        // saved, two that it was restored twice.
        var back = Assert.Single(play.Gm.saver!.botList, b => b.botType == ItemType.Cheerleader2 && b.Object.IsAlive);
        Assert.Equal(BotAggressiveness.Calm, back.BehaviourType);
    }

    [Fact]
    public void The_worn_skin_is_back_on_the_hands_after_a_restart()
    {
        using var play = new PlayScene();
        var menu = play.Rt.Instance<DropDownMenu>()!;
        menu.OpenSkin(ItemType.Cheerleader2);
        play.Step();
        play.Tap(DropDownMenu.EatButtonName);

        play.Restart();
        var skins = play.Items.GetStats(ItemType.Cheerleader2).objectTemplate!.Prototype.GetComponentInChildren<RandomMaterial>(true)!.mats;
        // Nothing is tapped after the restart, so the skin can come only from what was stored. Its
        // entry is again the distance from Girl1.
        Assert.All(play.Gm.hands, h => Assert.Same(skins[ItemType.Cheerleader2 - ItemType.Girl1], h.Material));
    }

    [Fact]
    public void A_stored_skin_that_is_no_skin_dresses_the_hands_in_the_default_and_says_so()
    {
        // The number is stored before the scene starts, so this tests the skin read at start-up
        // and not the menu.
        using var play = new PlayScene(prefs => prefs.SetInt(DropDownMenu.SkinKey, 9999));
        var skins = play.Items.GetStats(ItemType.Biker2).objectTemplate!.Prototype.GetComponentInChildren<RandomMaterial>(true)!.mats;
        Assert.All(play.Gm.hands, h => Assert.Same(skins[ItemType.Biker2 - ItemType.Girl1], h.Material));
        Assert.Contains(play.Lines(LogLevel.Warning), l => l.StartsWith("Skin 9999 "));
        Assert.Equal(9999, PrefsStore.GetInt(DropDownMenu.SkinKey)); // the save is left as it was
        Assert.Empty(play.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_cell_actions_act_only_on_a_chosen_cell()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Banana, 3, true);
        play.Press(Key.Tab);
        var menu = play.Rt.Instance<DropDownMenu>()!;
        // Sorted, so that only the set of kinds is compared and not their order.
        var hotBefore = play.Hot.itemsDictionary.Keys.Order().ToArray();

        // opened for a skin there is no cell: quick access, back to the bag and use do nothing
        foreach (var action in new Action[] { menu.FastAccess, menu.AtTheBag, menu.Use })
        {
            // Opened anew before each action, so each one starts from a menu with no cell; the
            // three log lines counted below are one per action.
            menu.OpenSkin(ItemType.Girl2);
            action();
        }
        Assert.Equal(hotBefore, play.Hot.itemsDictionary.Keys.Order().ToArray());
        Assert.Equal(3, play.Count(ItemType.Banana));
        Assert.Equal(3, play.Lines(LogLevel.Info).Count(l => l.EndsWith(": no inventory cell is chosen")));

        // opened on a cell at the window's lower edge (the hot bar) it is still all on the screen, and a click
        // anywhere around it closes it
        menu.OpenForCell(play.Hot.itemsDictionary[ItemType.Axe].parts[0]);
        play.Step();
        var ui = play.TestHost.UiSystem;
        // The layout is brought up to date before the rectangle is measured.
        ui.Layout();
        var shown = UiRect.Of(menu.content!).ScreenRect;
        Assert.True(shown.X >= 0 && shown.Y >= 0 && shown.XMax <= ui.ScreenSize.X && shown.YMax <= ui.ScreenSize.Y, $"the menu at {shown}");
        play.TestHost.Click(15, 15);
        Assert.False(menu.IsOpen);
        // The click closes only the menu; the backpack window under it stays open.
        Assert.True(play.Windows.BackpackOpen);

        // Quick access shows the backpack's count, so adding the banana there moves nothing: 3 in
        // both, then eating one leaves 2, and taking the kind off the bar still leaves 2 in the
        // backpack.
        menu.OpenForItem(ItemType.Banana);
        play.Step();
        play.Tap(DropDownMenu.FastAccessButtonName);
        Assert.Equal(3, play.Hot.GetItemCount(ItemType.Banana));
        menu.OpenForItem(ItemType.Banana);
        play.Step();
        play.Tap(DropDownMenu.EatButtonName); // "Use": a banana is eaten
        Assert.Equal(2, play.Count(ItemType.Banana));
        menu.OpenForItem(ItemType.Banana);
        play.Step();
        play.Tap(DropDownMenu.BagButtonName);
        Assert.False(play.Hot.HaveItem(ItemType.Banana));
        Assert.Equal(2, play.Count(ItemType.Banana));

        // the menu of a kind that runs out closes by itself
        menu.OpenForItem(ItemType.Banana);
        // The two bananas left are used up behind the open menu, and by the next frame it has
        // closed without a tap.
        play.Gm.ConsumeItem(ItemType.Banana);
        play.Gm.ConsumeItem(ItemType.Banana);
        play.Step();
        Assert.False(menu.IsOpen);
    }
}
