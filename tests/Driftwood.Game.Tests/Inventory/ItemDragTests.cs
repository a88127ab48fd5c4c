using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>Cells carried between panels with the mouse, on the play screen's real inventory, pressed, moved and let go frame by frame.</summary>
public class ItemDragTests
{
    /// <summary>A backpack of tools in quick access plus bananas and wood, with the backpack window open.</summary>
    private static InventoryScene ThreeToolsInQuickAccess()
    {
        var s = new InventoryScene(backpackSize: 12);
        foreach (var k in new[] { ItemType.Axe, ItemType.PickAxe, ItemType.Knife })
        {
            s.Give(k, 1);
            s.Hot.AddItem(s.Backpack.itemsDictionary[k]);
        }
        s.Give(ItemType.Banana, 3);
        s.Give(ItemType.Wood, 7);
        s.Press(Key.Tab);
        return s;
    }

    private static SceneObject Cell(InventoryPanel panel, ItemType kind) => panel.itemsDictionary[kind].parts[0].Object;

    /// <summary>The hot panel's i-th slot (from 0), a cell or a placeholder.</summary>
    private static SceneObject Slot(InventoryScene s, int i) => s.Hot.itemContainer!.Transform.GetChild(i).Object;

    private static void Carry(InventoryScene s, SceneObject from, SceneObject to) => s.Drag(s.WindowPointOf(from), s.WindowPointOf(to));

    [Fact]
    public void A_backpack_cell_let_go_on_the_empty_fourth_slot_puts_that_kind_there_and_leaves_the_backpack_as_it_was()
    {
        using var s = ThreeToolsInQuickAccess();
        Assert.Equal("Axe PickAxe Knife _", s.Layout(s.Hot));

        var from = s.WindowPointOf(Cell(s.Backpack, ItemType.Banana));
        var to = s.WindowPointOf(Slot(s, 3));
        s.MouseTo(from); s.Step();
        s.MouseDown(); s.Step();
        s.MouseTo(Vector2.Lerp(from, to, 0.5f)); s.Step();
        // the picture follows the pointer, the cell it came from is dimmed, the entry is the one being dragged
        var icon = s.Ui.DragLayer.icon!;
        Assert.True(icon.Object.ActiveInHierarchy);
        Assert.Equal(s.WindowPointOf(icon.Object), Vector2.Lerp(from, to, 0.5f), new Vec2Near(1f));
        Assert.Same(s.Backpack.itemsDictionary[ItemType.Banana], InventoryItem.itemBeingDragged);
        s.MouseTo(to); s.Step();
        Assert.False(s.Ui.DragLayer.ShowsRefusal);
        s.MouseUp(); s.Step();

        Assert.Equal("Axe PickAxe Knife Banana", s.Layout(s.Hot));
        Assert.Equal(3, s.Hot.GetItemCount(ItemType.Banana));
        Assert.Equal(3, s.Backpack.GetItemCount(ItemType.Banana));
        Assert.Null(InventoryItem.itemBeingDragged);
        Assert.False(icon.Object.ActiveInHierarchy);
        Assert.Empty(s.Host!.calls); // a drag is no tap: nothing went to the hand
        s.Press(Key.Tab);
        s.Press(Key.Alpha4);
        Assert.Equal(new[] { "Equip Banana" }, s.Host.calls);
    }

    [Fact]
    public void A_slot_of_another_kind_gives_its_place_up_and_a_kind_already_shown_trades_places()
    {
        using var s = ThreeToolsInQuickAccess();

        // a new kind on the pickaxe's slot: the pickaxe leaves quick access (not the backpack)
        Carry(s, Cell(s.Backpack, ItemType.Banana), Cell(s.Hot, ItemType.PickAxe));
        Assert.Equal("Axe Banana Knife _", s.Layout(s.Hot));
        Assert.Equal(1, s.Backpack.GetItemCount(ItemType.PickAxe));

        // the knife from the backpack onto the axe: the knife is shown already, so the two trade places
        Carry(s, Cell(s.Backpack, ItemType.Knife), Cell(s.Hot, ItemType.Axe));
        Assert.Equal("Knife Banana Axe _", s.Layout(s.Hot));

        // a quick-access cell along the panel to its empty slot moves to the end
        Carry(s, Cell(s.Hot, ItemType.Knife), Slot(s, 3));
        Assert.Equal("Banana Axe Knife _", s.Layout(s.Hot));

        // and carried back onto the backpack it leaves quick access
        Carry(s, Cell(s.Hot, ItemType.Axe), Cell(s.Backpack, ItemType.Wood));
        Assert.Equal("Banana Knife _ _", s.Layout(s.Hot));
        Assert.Equal(1, s.Backpack.GetItemCount(ItemType.Axe));

        // with the panel full, a new kind still takes an occupied slot, and an empty one is all there is to refuse
        Carry(s, Cell(s.Backpack, ItemType.PickAxe), Slot(s, 2));
        Carry(s, Cell(s.Backpack, ItemType.Axe), Slot(s, 3));
        Assert.Equal("Banana Knife PickAxe Axe", s.Layout(s.Hot));
        s.Give(ItemType.Sword, 1);
        s.Step(); // laid out, as the player sees it
        Carry(s, Cell(s.Backpack, ItemType.Sword), Cell(s.Hot, ItemType.Knife));
        Assert.Equal("Banana Sword PickAxe Axe", s.Layout(s.Hot));
    }

    [Fact]
    public void A_refused_drop_is_shown_while_over_the_panel_and_the_picture_goes_back_to_its_cell()
    {
        using var s = ThreeToolsInQuickAccess();
        var wood = Cell(s.Backpack, ItemType.Wood);
        var from = s.WindowPointOf(wood);
        var to = s.WindowPointOf(Slot(s, 3));
        s.MouseTo(from); s.Step();
        s.MouseDown(); s.Step();
        s.MouseTo(to); s.Step();
        var drag = s.Ui.DragLayer;
        Assert.True(drag.ShowsRefusal, "wood cannot go to quick access, and the picture says so over the panel");
        Assert.True(drag.refusedMark!.ActiveInHierarchy);
        s.MouseUp(); s.Step();

        Assert.Equal("Axe PickAxe Knife _", s.Layout(s.Hot));
        Assert.True(drag.Returning);
        var last = s.WindowPointOf(drag.icon!.Object);
        s.RunUntil(() =>
        {
            if (!drag.icon.Object.ActiveInHierarchy) return true;
            last = s.WindowPointOf(drag.icon.Object);
            return false;
        }, 1f);
        // it came to rest on the cell it left before it went
        Assert.Equal(from, last, new Vec2Near(8f));
        Assert.Equal(Color.White, s.Backpack.itemsDictionary[ItemType.Wood].parts[0].itemImage!.Color);
        Assert.Contains(s.Lines(LogLevel.Info), l => l.Contains("Wood from BackpackFrame is not taken here"));
        Assert.Null(InventoryItem.itemBeingDragged);
    }

    [Fact]
    public void Closing_the_window_in_the_middle_of_a_drag_leaves_no_picture_behind()
    {
        using var s = ThreeToolsInQuickAccess();
        var from = s.WindowPointOf(Cell(s.Backpack, ItemType.Banana));
        s.MouseTo(from); s.Step();
        s.MouseDown(); s.Step();
        s.MouseTo(from + new Vector2(60, 40)); s.Step();
        Assert.NotNull(s.Ui.DragLayer.DraggedCell);

        s.Press(Key.Escape);
        s.MouseUp(); s.Step();
        Assert.Null(s.Ui.DragLayer.DraggedCell);
        Assert.False(s.Ui.DragLayer.icon!.Object.ActiveInHierarchy);
        Assert.Null(InventoryItem.itemBeingDragged);
        Assert.Equal(Color.White, s.Backpack.itemsDictionary[ItemType.Banana].parts[0].itemImage!.Color);
    }

    [Fact]
    public void Cells_carried_between_the_box_and_the_backpack_make_the_moves_a_tap_makes()
    {
        using var s = new InventoryScene(backpackSize: 3);
        s.Give(ItemType.Wood, 15);
        s.OpenBox(capacity: 3, (ItemType.Stone, 4));

        // both wood cells of the backpack go into the box, one carry each
        Carry(s, Cell(s.Mirror, ItemType.Wood), Cell(s.Box, ItemType.Stone));
        Assert.Equal(10, s.Box.GetItemCount(ItemType.Wood));
        Assert.Equal(5, s.Backpack.GetItemCount(ItemType.Wood));
        Assert.Equal(5, s.Mirror.GetItemCount(ItemType.Wood));
        Carry(s, Cell(s.Mirror, ItemType.Wood), s.Box.Object);
        Assert.Equal(15, s.Box.GetItemCount(ItemType.Wood));
        Assert.False(s.Backpack.HaveItem(ItemType.Wood));

        // and the stone comes back the other way
        Carry(s, Cell(s.Box, ItemType.Stone), s.Mirror.Object);
        Assert.Equal(4, s.Backpack.GetItemCount(ItemType.Stone));
        Assert.False(s.Box.HaveItem(ItemType.Stone));
        Assert.Equal(new[] { "Poot Wood 10", "Poot Wood 5", "Loot Stone 4" },
            s.Lines(LogLevel.Info).Where(l => l.StartsWith("Poot") || l.StartsWith("Loot")));

        // the backpack beside the box is the backpack: its cells go to quick access too
        s.Give(ItemType.Banana, 2);
        s.Mirror.GatherAllitem();
        s.Step();
        Carry(s, Cell(s.Mirror, ItemType.Banana), s.Hot.Object);
        Assert.Equal(2, s.Hot.GetItemCount(ItemType.Banana));
        Assert.Equal(2, s.Backpack.GetItemCount(ItemType.Banana));
    }

    [Fact]
    public void A_full_box_refuses_a_new_kind_and_the_backpack_keeps_it()
    {
        using var s = new InventoryScene(backpackSize: 4);
        s.Give(ItemType.Wood, 5);
        s.OpenBox(capacity: 1, (ItemType.Stone, 4));

        Carry(s, Cell(s.Mirror, ItemType.Wood), s.Box.Object);
        Assert.False(s.Box.HaveItem(ItemType.Wood));
        Assert.Equal(5, s.Backpack.GetItemCount(ItemType.Wood));
        Assert.True(s.Ui.DragLayer.Returning);
    }

    [Fact]
    public void A_right_click_on_a_cell_uses_it_and_a_right_click_beside_the_cells_does_nothing()
    {
        using var s = new InventoryScene();
        s.Give(ItemType.Banana, 2);
        s.Give(ItemType.SmallBag, 1);
        s.Press(Key.Tab);

        s.Click(s.WindowPointOf(Cell(s.Backpack, ItemType.Banana)), MouseButton.Right);
        s.Click(s.WindowPointOf(Cell(s.Backpack, ItemType.SmallBag)), MouseButton.Right);
        s.Click(10, 10, MouseButton.Right);
        // a left click on a piece to wear puts it on too, as the tap does
        s.Click(s.WindowPointOf(Cell(s.Backpack, ItemType.SmallBag)));

        Assert.Equal(new[] { "Eat Banana", "Wear SmallBag", "Wear SmallBag" }, s.Host!.calls);
    }
}

/// <summary>Two points the same to within a tolerance of pixels.</summary>
internal sealed class Vec2Near : IEqualityComparer<Vector2>
{
    private readonly float tolerance;
    public Vec2Near(float tolerance) => this.tolerance = tolerance;
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector2 v) => 0;
}
