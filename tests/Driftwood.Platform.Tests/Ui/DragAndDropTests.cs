/*
 * Tests the order of drag events and where a dragged item ends up. Build makes three slots, the
 * last one occupied, and an item in the first; DragItem and Slot write to one shared journal, so
 * the order of entries is the order of the calls. OnBeginDrag moves the item under a floating
 * holder, a Slot may take it in OnDrop, and OnEndDrag, which comes last, sends it back if it is
 * still under the holder.
 */
using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

public class DragAndDropTests
{
    /// <summary>An item carried under a floating holder while dragged; it goes back unless a slot took it.</summary>
    private sealed class DragItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Journal = new();
        public SceneObject Floating = null!;
        private Transform? startParent;
        private Vector3 startPosition;

        public void OnBeginDrag(PointerEventData e)
        {
            Journal.Add("begin");
            startParent = Transform.Parent;
            startPosition = Transform.Position;
            Transform.SetParent(Floating.Transform);
            // The item follows the pointer, so with its hits on it would lie between the pointer
            // and the slot below. The CanvasGroup must already be on the object; Build adds it.
            Object.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        }

        public void OnDrag(PointerEventData e)
        {
            // Repeated moves collapse into one entry, so the expected journal does not depend on
            // the number of steps. OnBeginDrag has added an entry by now, so the last index
            // exists.
            if (Journal[^1] != "drag") Journal.Add("drag");
            Transform.Position = new Vector3(e.Position, 0);
        }

        public void OnEndDrag(PointerEventData e)
        {
            Journal.Add("end");
            Object.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
            // A slot that accepted the item has already changed its parent, so finding the holder
            // here means nobody took it.
            if (Transform.Parent == Floating.Transform)
            {
                Transform.SetParent(startParent);
                Transform.Position = startPosition;
            }
        }
    }

    private sealed class Slot : Behaviour, IDropHandler
    {
        public List<string> Journal = new();
        public void OnDrop(PointerEventData e)
        {
            Journal.Add("drop:" + Name);
            // An occupied slot still logs the drop but leaves the item's parent alone.
            if (Transform.ChildCount == 0) e.PointerDrag!.Transform.SetParent(Transform);
        }
    }

    private static (UiHarness h, DragItem item, UiRect slotA, UiRect slotB, UiRect slotC, List<string> journal) Build()
    {
        var h = new UiHarness();
        var journal = new List<string>();
        UiRect MakeSlot(string name, float x)
        {
            var img = UiFactory.Image(h.Root, name, Color.Gray, new(0, 1), new(x, -100), new(120, 120));
            img.Object.AddComponent(new Slot { Journal = journal });
            return img.Rect;
        }
        var a = MakeSlot("SlotA", 100);
        var b = MakeSlot("SlotB", 400);
        var c = MakeSlot("SlotC", 700);
        // Lets the pointer reach slot C itself while still counting as its child.
        UiFactory.Image(c.Object, "Occupant", Color.Blue, new(0.5f), Vector2.Zero, new(100, 100)).RaycastTarget = false;
        // Made after the slots, so it and the carried item come later in sibling order and lie on
        // top.
        var floating = UiFactory.Fill(h.Root, "floatingParent").Object;
        var itemImg = UiFactory.Image(a.Object, "Item", Color.Red, new(0.5f), Vector2.Zero, new(100, 100));
        itemImg.Object.AddComponent<CanvasGroup>();
        var item = itemImg.Object.AddComponent(new DragItem { Journal = journal, Floating = floating });
        h.Frame();
        return (h, item, a, b, c, journal);
    }

    // slot centres in window pixels: (160, 160), (460, 160), (760, 160)
    [Fact]
    public void A_drag_from_one_slot_to_another_begins_drags_drops_then_ends_and_the_item_stays()
    {
        var (h, item, _, slotB, _, journal) = Build();
        using var _ = h;
        h.Drag(new(160, 160), new(460, 165));
        Assert.Equal(new[] { "begin", "drag", "drop:SlotB", "end" }, journal);
        Assert.Same(slotB.Transform, item.Transform.Parent);
        h.Frame();
        // laid out where it was dropped, and its hits are back on
        Assert.Equal("Item", h.Ui.RaycastWindow(new(460, 165))?.Name);
    }

    [Theory]
    [InlineData(760, 160, "drop:SlotC")]  // an occupied slot refuses it
    [InlineData(1500, 800, null)]         // over nothing
    public void A_drop_that_no_slot_takes_puts_the_item_back(float x, float y, string? drop)
    {
        var (h, item, slotA, _, _, journal) = Build();
        using var _ = h;
        h.Drag(new(160, 160), new(x, y));
        var expected = new List<string> { "begin", "drag" };
        if (drop != null) expected.Add(drop);
        expected.Add("end");
        Assert.Equal(expected, journal);
        Assert.Same(slotA.Transform, item.Transform.Parent);
        h.Frame();
        Assert.Equal(new Vector2(160, 1080 - 160), item.Object.GetComponent<UiRect>()!.ScreenCenter);
    }

    [Fact]
    public void A_short_wobble_is_a_click_not_a_drag()
    {
        var (h, _, _, _, _, journal) = Build();
        using var _ = h;
        // A move of (3, 2) is about 3.6 pixels, too short to start a drag, so not even begin is
        // logged.
        h.Drag(new(160, 160), new(163, 162), steps: 2);
        Assert.Empty(journal);
    }
}
