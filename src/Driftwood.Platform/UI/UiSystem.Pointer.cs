/*
 * Turns the mouse state into enter, exit, press, drag, drop, click and scroll calls on scene
 * objects. ProcessPointer, called when input has been read, raycasts once, updates the hover
 * chain, then plays the button edges through Press, MovePressed and Release. FindTarget climbs
 * from the hit object to the nearest ancestor with an active handler, and Execute calls the
 * matching components there. The targets chosen at press time are kept until Release or
 * CancelPress, so later events go to them even when the pointer has moved elsewhere. Handlers
 * share one reused event object, which must be filled before any of them runs.
 */
using System.Numerics;

namespace Driftwood.Platform;

public sealed partial class UiSystem
{
    private void ProcessPointer()
    {
        var input = rt.Input;
        FindTopWindow();
        if (!PointerEnabled || input.CursorLocked)
        {
            // Losing the pointer mid-press must still end it, or the pressed object would wait for
            // a pointer-up; the null hover then sends the exits.
            CancelPress();
            UpdateHover(null);
            input.PointerOverUi = false;
            input.UiTookPointer = false;
            return;
        }
        // FindTopWindow has already laid out if it found a window, so this covers the frames where
        // it found none.
        if (TopWindow == null) Layout();
        var pos = ToScreen(input.MousePosition);
        var hit = Raycast(pos);
        input.PointerOverUi = hit != null;
        // Kept while a press lasts, including the frame of its release, because pressing is still
        // true here then.
        if (!pressing) input.UiTookPointer = false;

        FillPointer(pos, hit);
        UpdateHover(hit);

        bool down = input.GetMouseButtonDown(MouseButton.Left);
        bool up = input.GetMouseButtonUp(MouseButton.Left);
        bool stillHeld = input.MouseButtonHeldNow(MouseButton.Left);

        // Every edge since the last frame is played in order, so a quick click (press and release in one
        // frame) clicks, and a release and a new press in one frame end the old press before the new one.
        if (pressing && up) Release(pos, hit);
        if (down && !pressing)
        {
            input.UiTookPointer = hit != null;
            if (hit != null) Press(hit, pos);
        }
        // Reads the held state, not the up edge: a press begun just above and already let go is
        // released here, which makes the one-frame click.
        if (pressing && !stillHeld) Release(pos, hit);
        else if (pressing) MovePressed(pos, hit);

        if (input.MouseScroll != 0 && hit != null)
        {
            pointer.ScrollDelta = new Vector2(0, input.MouseScroll);
            var target = FindTarget<IScrollHandler>(hit, UiEventType.Scroll);
            if (target != null) Execute<IScrollHandler>(target, UiEventType.Scroll, static (h, e) => h.OnScroll(e));
        }
        lastPointer = pos;
    }

    private void FillPointer(Vector2 pos, SceneObject? hit)
    {
        pointer.Delta = pos - lastPointer;
        pointer.Position = pos;
        pointer.PointerEnter = hit;
        pointer.ScrollDelta = Vector2.Zero;
        pointer.Used = false;
    }

    private void Press(SceneObject hit, Vector2 pos)
    {
        pressing = true;
        dragging = false;
        pointer.PressPosition = pos;
        pointer.Dragging = false;
        // The three targets are looked up separately, so one press can pair a button's click with
        // the drag of a scroll view above it.
        pressTarget = FindTarget<IPointerDownHandler>(hit, UiEventType.PointerDown);
        clickTarget = FindTarget<IPointerClickHandler>(hit, UiEventType.PointerClick);
        if (pressTarget != null) Execute<IPointerDownHandler>(pressTarget, UiEventType.PointerDown, static (h, e) => h.OnPointerDown(e));
        // Falls back only after the down event, so an object that handles just clicks still counts
        // as pressed and is compared with the drag target.
        pressTarget ??= clickTarget;
        dragTarget = FindTarget<IDragHandler>(hit, UiEventType.Drag);
        pointer.PointerPress = pressTarget;
        pointer.PointerDrag = dragTarget;
    }

    private void MovePressed(Vector2 pos, SceneObject? hit)
    {
        // With the threshold of 8, a press at (100, 100) is no drag at (105, 106), about 7.8 away,
        // but is one at (106, 106), about 8.5 away.
        if (dragTarget != null && !dragging && Vector2.Distance(pos, pointer.PressPosition) >= DragThreshold)
        {
            dragging = true;
            pointer.Dragging = true;
            if (IsLive(dragTarget)) Execute<IBeginDragHandler>(dragTarget!, UiEventType.BeginDrag, static (h, e) => h.OnBeginDrag(e));
            if (pressTarget != dragTarget)
            {
                // a drag that starts on a button inside a scroll view scrolls instead of clicking
                if (IsLive(pressTarget)) Execute<IPointerUpHandler>(pressTarget!, UiEventType.PointerUp, static (h, e) => h.OnPointerUp(e));
                pressTarget = null;
                clickTarget = null;
            }
        }
        if (dragging && pointer.Delta != Vector2.Zero && IsLive(dragTarget))
            Execute<IDragHandler>(dragTarget!, UiEventType.Drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 pos, SceneObject? hit)
    {
        if (IsLive(pressTarget)) Execute<IPointerUpHandler>(pressTarget!, UiEventType.PointerUp, static (h, e) => h.OnPointerUp(e));
        // Compares handlers, not hit objects, so pressing a button's label and releasing on its
        // icon still clicks. Liveness is tested again because the pointer-up handler may have
        // removed the target.
        if (clickTarget != null && IsLive(clickTarget) && hit != null && FindTarget<IPointerClickHandler>(hit, UiEventType.PointerClick) == clickTarget)
        {
            pointer.ClickCount++;
            Execute<IPointerClickHandler>(clickTarget, UiEventType.PointerClick, static (h, e) => h.OnPointerClick(e));
        }
        if (dragging)
        {
            // the drop comes first so the dragged thing's end-of-drag sees where it landed
            if (hit != null)
            {
                var dropTarget = FindTarget<IDropHandler>(hit, UiEventType.Drop);
                if (dropTarget != null) Execute<IDropHandler>(dropTarget, UiEventType.Drop, static (h, e) => h.OnDrop(e));
            }
            if (IsLive(dragTarget)) Execute<IEndDragHandler>(dragTarget!, UiEventType.EndDrag, static (h, e) => h.OnEndDrag(e));
        }
        // Cleared last, so the handlers above still see the press and drag objects and IsDragging.
        pressing = false; dragging = false;
        pressTarget = clickTarget = dragTarget = null;
        pointer.PointerPress = null; pointer.PointerDrag = null; pointer.Dragging = false;
    }

    /// <summary>
    /// Ends the press without a click or a drop; does nothing when no press is active.
    /// </summary>
    private void CancelPress()
    {
        if (!pressing) return;
        if (dragging && IsLive(dragTarget)) Execute<IEndDragHandler>(dragTarget!, UiEventType.EndDrag, static (h, e) => h.OnEndDrag(e));
        if (IsLive(pressTarget)) Execute<IPointerUpHandler>(pressTarget!, UiEventType.PointerUp, static (h, e) => h.OnPointerUp(e));
        pressing = false; dragging = false;
        pressTarget = clickTarget = dragTarget = null;
    }

    private static bool IsLive(SceneObject? o) => o != null && o.IsAlive && o.ActiveInHierarchy;

    private void UpdateHover(SceneObject? hit)
    {
        newChain.Clear();
        // Index 0 is the hit object and its ancestors follow, the order Hovered relies on.
        for (var t = hit?.Transform; t != null; t = t.Parent) newChain.Add(t.Object);
        for (int i = 0; i < hoverChain.Count; i++)
        {
            var o = hoverChain[i];
            if (!newChain.Contains(o) && o.IsAlive) Execute<IPointerExitHandler>(o, UiEventType.PointerExit, static (h, e) => h.OnPointerExit(e));
        }
        // Runs backwards so parents are entered before children. Moving from one child to its
        // sibling exits the first and enters the second, while their shared parent gets neither
        // event.
        for (int i = newChain.Count - 1; i >= 0; i--)
        {
            var o = newChain[i];
            if (!hoverChain.Contains(o)) Execute<IPointerEnterHandler>(o, UiEventType.PointerEnter, static (h, e) => h.OnPointerEnter(e));
        }
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    /// <summary>The object at or above <paramref name="start"/> that handles an event of this kind.</summary>
    private static SceneObject? FindTarget<T>(SceneObject start, UiEventType type) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.Object, type)) return t.Object;
        return null;
    }

    private static bool HasHandler<T>(SceneObject o, UiEventType type) where T : class
    {
        var comps = o.Components;
        // A trigger that does not handle this event type is passed over, otherwise it would stop
        // the climb before a real handler above it.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour b && b.IsActiveAndEnabled && !(comps[i] is UiEventTrigger tr && !tr.Handles(type)))
                return true;
        return false;
    }

    private void Execute<T>(SceneObject o, UiEventType type, Action<T, PointerEventData> call) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Tested again just before each call, so a handler that disables a later component on
            // the same object keeps it from being called.
            if (comps[i] is not T h || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            if (comps[i] is UiEventTrigger tr && !tr.Handles(type)) continue;
            try { call(h, pointer); }
            catch (Exception ex) when (!rt.RethrowExceptions) { rt.LogBehaviourException(b, ex); }
        }
    }
}
