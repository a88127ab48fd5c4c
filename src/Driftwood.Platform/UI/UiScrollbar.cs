using System.Numerics;

namespace Driftwood.Platform;

public enum ScrollbarDirection { BottomToTop, TopToBottom, LeftToRight, RightToLeft }

/// <summary>
/// A bar with a handle whose length shows how much of the content is in view (<see cref="Size"/>) and whose
/// place shows where (<see cref="Value"/>, 0…1). Pressing the track jumps there; dragging the handle moves it.
/// The handle must be a child of the bar's object.
/// </summary>
public sealed class UiScrollbar : UiSelectable, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, IUiLayoutHook
{
    private float value, size = 0.2f;
    private float grab;

    public UiRect? HandleRect { get; set; }
    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>The handle's length as a fraction of the bar (0 still leaves a grabbable handle of its own size).</summary>
    public float Size
    {
        get => size;
        set => size = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 0;
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    private bool Reverse => Direction is ScrollbarDirection.TopToBottom or ScrollbarDirection.RightToLeft;

    /// <summary>Where along the bar (0 at its start, 1 at its end) a screen point lies.</summary>
    private float Along(Vector2 screen)
    {
        var rect = UiRect.Of(Object);
        var local = rect.ScreenToLocal(screen);
        var r = rect.Rect;
        float t = Vertical ? (local.Y - r.Y) / Math.Max(1e-3f, r.Height) : (local.X - r.X) / Math.Max(1e-3f, r.Width);
        return Reverse ? 1 - t : t;
    }

    public void OnPointerEnter(PointerEventData e) => SetHover(true);
    public void OnPointerExit(PointerEventData e) => SetHover(false);
    public void OnPointerUp(PointerEventData e) => SetPressed(false);

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        SetPressed(true);
        float t = Along(e.Position);
        float start = value * (1 - size);
        if (t >= start && t <= start + size) { grab = t - start; return; }
        // a press on the track brings the handle's middle there
        grab = size / 2;
        MoveTo(t);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        MoveTo(Along(e.Position));
    }

    private void MoveTo(float t)
    {
        float free = 1 - size;
        Value = free <= 1e-4f ? 0 : (t - grab) / free;
    }

    void IUiLayoutHook.BeforeChildrenLayout(UiRect own)
    {
        if (HandleRect is not { IsAlive: true } h) return;
        float start = value * (1 - size), end = start + size;
        if (Reverse) (start, end) = (1 - end, 1 - start);
        h.AnchorMin = Vertical ? new Vector2(0, start) : new Vector2(start, 0);
        h.AnchorMax = Vertical ? new Vector2(1, end) : new Vector2(end, 1);
        h.AnchoredPosition = Vector2.Zero;
    }
}
