/*
 * Tests dragging an interface object between slots, using a small canvas of its own instead of the
 * inventory. A carried object leaves its slot for a shared floating holder, follows the pointer,
 * and ends either in the empty slot under it or back where it came from. The first test makes four
 * carries in a row, each starting where the last one ended, so their order matters. The second
 * stops halfway through a drag to look at the state in between.
 */
using System.Numerics;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>Interface objects carried into slots: three slots in a row, the first holding a draggable object and the last another one.</summary>
public class SlotDragTests
{
    private sealed class Bench : TestHost
    {
        public Bench()
        {
            UiAutomation.Register(Rt);
            using (Rt.BeginBuild())
            {
                var canvas = UiFactory.Canvas("Canvas").Object;
                var panel = UiFactory.Rect(canvas, "Panel", new(0.5f), Vector2.Zero, new(900, 300)).Object;
                var row = UiFactory.Rect(panel, "Row", new(0.5f), Vector2.Zero, new(900, 300)).Object;
                for (int i = 0; i < 3; i++)
                {
                    // Centres at -300, 0 and 300 with a width of 200 leave gaps of 100 between the
                    // slots.
                    var slot = UiFactory.Image(row, "Slot" + i, Color.Gray, new(0.5f), new(-300 + 300 * i, 0), new(200, 200));
                    Slots.Add(slot.Object.AddComponent<InventorySlot>());
                }
                Carried = UiFactory.Image(Slots[0].Object, "Carried", Color.White, new(0.5f), Vector2.Zero, new(120, 120)).Object;
                Carried.AddComponent<InventoryDragHandler>();
                // The stone gets no drag handler; it is there only to keep the last slot occupied.
                UiFactory.Image(Slots[2].Object, "Stone", Color.Black, new(0.5f), Vector2.Zero, new(120, 120));
            }
            Step();
        }

        public List<InventorySlot> Slots { get; } = new();
        public SceneObject Carried { get; }

        /// <summary>
        /// The start point is read at the time of the call, so this works from whichever slot holds
        /// the object.
        /// </summary>
        public void CarryTo(Vector2 to) => Drag(WindowPointOf(Carried), to);
        /// <summary>
        /// A point near the window's corner, away from the slots, for letting go over nothing.
        /// </summary>
        public Vector2 Beside => new(5, 5);
    }

    [Fact]
    public void An_object_stays_in_the_empty_slot_it_is_let_go_in_and_goes_back_from_a_full_one_or_from_nowhere()
    {
        using var b = new Bench();
        // Taken before the first carry, as the target for the last one.
        var home = b.WindowPointOf(b.Slots[0].Object);

        b.CarryTo(b.WindowPointOf(b.Slots[1].Object));
        Assert.Same(b.Carried, b.Slots[1].item);
        Assert.Null(b.Slots[0].item);
        Assert.Equal(b.WindowPointOf(b.Slots[1].Object), b.WindowPointOf(b.Carried), new Vec2Near(0.5f));
        Assert.Equal(1, b.LogCount("itemBeingDragged - Carried"));

        // onto the slot that holds the stone: only the join is noted, and it is back in the middle slot
        b.CarryTo(b.WindowPointOf(b.Slots[2].Object));
        Assert.Equal(1, b.LogCount("Do join of Stone + Carried"));
        Assert.Same(b.Carried, b.Slots[1].item);
        Assert.Equal("Stone", b.Slots[2].item!.Name);
        Assert.Equal(b.WindowPointOf(b.Slots[1].Object), b.WindowPointOf(b.Carried), new Vec2Near(0.5f));

        // let go over nothing: back again; the holder it was carried under is the one made the first time
        b.CarryTo(b.Beside);
        Assert.Same(b.Carried, b.Slots[1].item);
        // Raycasts must be blocked again after the drag, or the pointer would pass through the
        // object and the next carry could not pick it up.
        Assert.True(b.Carried.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.Null(InventoryDragHandler.itemBeingDragged);
        // Two steps up from a slot, past the row, is the panel where the holder hangs. A single
        // one after three carries shows that it is reused.
        var panel = b.Slots[0].Transform.Parent!.Parent!;
        Assert.Single(panel.Children, c => c.Name == InventoryDragHandler.FloatingParentName);

        // and into the first slot again
        b.CarryTo(home);
        Assert.Same(b.Carried, b.Slots[0].item);
    }

    [Fact]
    public void While_carried_it_hangs_under_the_floating_holder_lets_the_pointer_through_and_follows_it()
    {
        using var b = new Bench();
        var from = b.WindowPointOf(b.Carried);
        b.MouseTo(from); b.Step();
        b.MouseDown(); b.Step();
        var at = from + new Vector2(140, -60);
        // The button stays down here, so the checks below see the object in mid-drag.
        b.MouseTo(at); b.Step();

        Assert.Same(b.Carried, InventoryDragHandler.itemBeingDragged);
        Assert.Equal(InventoryDragHandler.FloatingParentName, b.Carried.Transform.Parent!.Name);
        // With raycasts let through, the slot beneath the object can receive the drop.
        Assert.False(b.Carried.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.Equal(at, b.WindowPointOf(b.Carried), new Vec2Near(0.5f));
        // Ends the drag before the bench is disposed, as itemBeingDragged is static and outlives a
        // single test.
        b.MouseUp(); b.Step();
    }
}
