using System.Numerics;

namespace Driftwood.Platform;

/// <summary>Lets a control adjust its children just before they are laid out (a slider's fill, a scroll view's content).</summary>
internal interface IUiLayoutHook
{
    void BeforeChildrenLayout(UiRect own);
}

/// <summary>A control that can be switched off and tints its graphic by state.</summary>
public abstract class UiSelectable : Behaviour
{
    private bool hovered, pressed, focusedByPad;

    public bool Interactable { get; set; } = true;
    /// <summary>False: the gamepad's focus passes it by (a mouse-only tool such as the debug console).</summary>
    public bool Navigable { get; set; } = true;
    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered => hovered;
    public bool IsPressed => pressed;
    /// <summary>The gamepad's focus is on it (<see cref="UiSystem.Focused"/>); it shows lit as under the pointer.</summary>
    public bool IsFocused => focusedByPad;

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    internal void RefreshTint(bool groupsInteractable)
    {
        var g = TargetGraphic ?? Object.GetComponent<UiGraphic>();
        if (g == null) return;
        bool on = Interactable && groupsInteractable;
        g.StateTint = !on ? DisabledColor : pressed ? PressedColor : hovered || focusedByPad ? HighlightedColor : NormalColor;
    }

    internal void SetHover(bool v) => hovered = v;
    internal void SetPressed(bool v) => pressed = v;
    internal void SetFocus(bool v) => focusedByPad = v;

    protected internal override void OnDisable() { hovered = false; pressed = false; }
}

/// <summary>
/// A button: a click (press and release over it) runs <see cref="OnClick"/>; <see cref="OnPress"/> and
/// <see cref="OnRelease"/> run at the press and at its release. A switched-off button runs none of them.
/// </summary>
public sealed class UiButton : UiSelectable, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();
    public UiEvent OnPress { get; } = new();
    public UiEvent OnRelease { get; } = new();

    public void OnPointerEnter(PointerEventData e) => SetHover(true);
    public void OnPointerExit(PointerEventData e) => SetHover(false);

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        SetPressed(true);
        OnPress.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!IsPressed) return;
        SetPressed(false);
        OnRelease.Invoke();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        UiSystem.Of(Object.Runtime).NotifyButtonClicked(this);
        OnClick.Invoke();
    }
}

/// <summary>A switch: a click turns it on or off; <see cref="Checkmark"/> shows while it is on.</summary>
public sealed class UiToggle : UiSelectable, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool isOn;

    public UiGraphic? Checkmark { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool v) => Set(v, notify: false);

    public void Toggle()
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    private void Set(bool v, bool notify)
    {
        if (Checkmark is { IsAlive: true } c) c.Enabled = v;
        if (v == isOn) return;
        isOn = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    public void OnPointerEnter(PointerEventData e) => SetHover(true);
    public void OnPointerExit(PointerEventData e) => SetHover(false);

    public void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) SetPressed(true);
    }

    public void OnPointerUp(PointerEventData e) => SetPressed(false);

    public void OnPointerClick(PointerEventData e) => Toggle();
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the slider.</summary>
public sealed class UiSlider : UiSelectable, IPointerDownHandler, IDragHandler, IBeginDragHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, IUiLayoutHook
{
    private float value;
    private float min, max = 1;

    public float MinValue { get => min; set { min = value; Value = this.value; } }
    public float MaxValue { get => max; set { max = value; Value = this.value; } }
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public UiRect? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public UiRect? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => max == min ? 0 : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0, 1);
    }

    /// <summary>Sets the value without running the change handlers (restoring a saved state).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = min;
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    public void OnPointerEnter(PointerEventData e) => SetHover(true);
    public void OnPointerExit(PointerEventData e) => SetHover(false);

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        SetPressed(true);
        SetFromPointer(e.Position);
    }

    public void OnPointerUp(PointerEventData e) => SetPressed(false);
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rect = UiRect.Of(Object);
        var local = rect.ScreenToLocal(screen);
        var r = rect.Rect;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / Math.Max(1e-3f, r.Width),
            SliderDirection.RightToLeft => 1 - (local.X - r.X) / Math.Max(1e-3f, r.Width),
            SliderDirection.BottomToTop => (local.Y - r.Y) / Math.Max(1e-3f, r.Height),
            _ => 1 - (local.Y - r.Y) / Math.Max(1e-3f, r.Height),
        };
        NormalizedValue = Math.Clamp(t, 0, 1);
    }

    void IUiLayoutHook.BeforeChildrenLayout(UiRect own)
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { IsAlive: true } f)
        {
            var a0 = Vector2.Zero; var a1 = Vector2.One;
            if (horizontal) { if (reverse) a0.X = 1 - t; else a1.X = t; }
            else { if (reverse) a0.Y = 1 - t; else a1.Y = t; }
            f.AnchorMin = a0; f.AnchorMax = a1; f.SizeDelta = Vector2.Zero; f.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect is { IsAlive: true } h)
        {
            float at = reverse ? 1 - t : t;
            h.AnchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            h.AnchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
            // the handle keeps its own size along the slider and spans it across
            h.Pivot = new Vector2(0.5f);
            h.AnchoredPosition = Vector2.Zero;
        }
    }
}

/// <summary>
/// An on-screen stick: pressing and dragging inside its area moves the knob and writes the axes
/// ("Horizontal"/"Vertical" by default) from −1 to 1; letting go puts the knob back and the axes to 0.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UiRect? Knob { get; set; }
    /// <summary>How far the knob travels, as a fraction of the area's half size.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Below this length the stick reads 0.</summary>
    public float DeadZone { get; set; }
    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
    public Vector2 Value { get; private set; }
    public bool Held { get; private set; }

    public void OnPointerDown(PointerEventData e) { Held = true; Follow(e.Position); }
    public void OnBeginDrag(PointerEventData e) => Follow(e.Position);
    public void OnDrag(PointerEventData e) { if (Held) Follow(e.Position); }
    public void OnPointerUp(PointerEventData e) => Release();
    public void OnEndDrag(PointerEventData e) => Release();

    protected internal override void OnDisable() => Release();

    private void Follow(Vector2 screen)
    {
        var rect = UiRect.Of(Object);
        var r = rect.Rect;
        var local = rect.ScreenToLocal(screen) - r.Center;
        float radius = MathF.Max(1e-3f, MathF.Min(r.Width, r.Height) * 0.5f * MathF.Max(0.01f, HandleRange));
        var v = local / radius;
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        if (v.Length() < DeadZone) v = Vector2.Zero;
        Apply(v, radius);
    }

    private void Release()
    {
        Held = false;
        Apply(Vector2.Zero, 0);
    }

    private void Apply(Vector2 v, float radius)
    {
        Value = v;
        if (Knob is { IsAlive: true } k)
        {
            k.AnchorMin = k.AnchorMax = new Vector2(0.5f);
            k.AnchoredPosition = v * radius;
        }
        if (!IsAttached || !Object.IsAlive) return;
        var input = Object.Runtime.Input;
        input.SetVirtualAxis(HorizontalAxis, v.X);
        input.SetVirtualAxis(VerticalAxis, v.Y);
    }
}

/// <summary>
/// A content rect moved inside a masked viewport by dragging and by the wheel. The position is kept as the
/// distance scrolled from the top-left; the normalised position is 0…1 with vertical 1 at the top.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private UiRect? content;
    private Vector2 offset, dragStartOffset, dragStartLocal, range;
    private Vector2? pendingNormalized;

    private UiScrollbar? verticalBar, horizontalBar;

    public UiRect? Viewport { get; set; }

    /// <summary>A bar that shows and sets the vertical position (1 at the top).</summary>
    public UiScrollbar? VerticalScrollbar
    {
        get => verticalBar;
        set { Unhook(verticalBar, OnVerticalBar); verticalBar = value; value?.OnValueChanged.Add(OnVerticalBar); }
    }

    public UiScrollbar? HorizontalScrollbar
    {
        get => horizontalBar;
        set { Unhook(horizontalBar, OnHorizontalBar); horizontalBar = value; value?.OnValueChanged.Add(OnHorizontalBar); }
    }

    private static void Unhook(UiScrollbar? bar, Action<float> handler) => bar?.OnValueChanged.Remove(handler);
    private void OnVerticalBar(float v) { pendingNormalized = null; SetOffset(new Vector2(offset.X, (1 - v) * range.Y)); }
    private void OnHorizontalBar(float v) { pendingNormalized = null; SetOffset(new Vector2(v * range.X, offset.Y)); }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The moving rect; it is pinned to the viewport's top-left and laid out from there.</summary>
    public UiRect? Content
    {
        get => content;
        set
        {
            if (content != null) content.scrollOwner = null;
            content = value;
            if (content == null) return;
            content.scrollOwner = this;
            content.Pivot = new Vector2(0, 1);
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(Horizontal ? 0 : 1, 1);
        }
    }

    /// <summary>Distance scrolled from the top-left, in canvas units.</summary>
    public Vector2 Offset => offset;
    public Vector2 ScrollRange => range;

    public Vector2 NormalizedPosition
    {
        get => new(range.X > 0 ? offset.X / range.X : 0, range.Y > 0 ? 1 - offset.Y / range.Y : 1);
        set { pendingNormalized = new Vector2(Math.Clamp(value.X, 0, 1), Math.Clamp(value.Y, 0, 1)); ApplyPending(); }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    private void ApplyPending()
    {
        if (pendingNormalized is not { } n) return;
        SetOffset(new Vector2(n.X * range.X, (1 - n.Y) * range.Y));
        // keep it until a layout has measured the content, then it is exact
    }

    private void SetOffset(Vector2 o)
    {
        var clamped = new Vector2(Horizontal ? Math.Clamp(o.X, 0, range.X) : 0, Vertical ? Math.Clamp(o.Y, 0, range.Y) : 0);
        if (clamped == offset) return;
        offset = clamped;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        var vp = ViewportRect();
        if (vp == null) return;
        dragStartOffset = offset;
        // from where the press began, so the distance before the drag was recognised is not lost
        dragStartLocal = vp.ScreenToLocal(e.PressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        var vp = ViewportRect();
        if (vp == null) return;
        var d = vp.ScreenToLocal(e.Position) - dragStartLocal;
        pendingNormalized = null;
        SetOffset(new Vector2(dragStartOffset.X - d.X, dragStartOffset.Y + d.Y));
    }

    public void OnEndDrag(PointerEventData e) { }

    public void OnScroll(PointerEventData e)
    {
        pendingNormalized = null;
        float notches = e.ScrollDelta.Y;
        if (Vertical) SetOffset(offset - new Vector2(0, notches * ScrollSensitivity));
        else if (Horizontal) SetOffset(offset - new Vector2(notches * ScrollSensitivity, 0));
    }

    private UiRect? ViewportRect() => Viewport is { IsAlive: true } v ? v : content?.Transform.Parent?.Object.GetComponent<UiRect>();

    /// <summary>Called by the layout once the content's size is known, before its position is worked out.</summary>
    internal void PlaceContent(UiRect c, Vector2 contentSize, Vector2 viewportSize)
    {
        range = new Vector2(Math.Max(0, contentSize.X - viewportSize.X), Math.Max(0, contentSize.Y - viewportSize.Y));
        if (pendingNormalized != null) { ApplyPending(); pendingNormalized = null; }
        else SetOffset(offset);
        c.AnchoredPosition = new Vector2(-offset.X, offset.Y);
        var n = NormalizedPosition;
        if (verticalBar is { IsAlive: true } vb)
        {
            vb.Size = contentSize.Y > 0 ? Math.Min(1, viewportSize.Y / contentSize.Y) : 1;
            vb.SetValueWithoutNotify(n.Y);
        }
        if (horizontalBar is { IsAlive: true } hb)
        {
            hb.Size = contentSize.X > 0 ? Math.Min(1, viewportSize.X / contentSize.X) : 1;
            hb.SetValueWithoutNotify(n.X);
        }
    }
}
