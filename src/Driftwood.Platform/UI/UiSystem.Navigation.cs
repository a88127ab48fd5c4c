using System.Numerics;

namespace Driftwood.Platform;

public sealed partial class UiSystem
{
    /// <summary>Seconds a held stick waits before the focus moves again.</summary>
    public const float StickRepeatSeconds = 0.28f;

    private UiSelectable? focused;
    private Vector2 lastStick;
    private double stickHeldSince = -1, stickLastMove;
    private readonly List<(UiSelectable control, RectF rect)> focusable = new();
    private bool padInUse;
    private Vector2 lastMouse;

    private static bool AnyPadKeyDown(InputState input)
    {
        for (var k = Key.PadA; k <= Key.PadRightStick; k++) if (input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>
    /// The control the gamepad works on: the d-pad or the left stick moves it to the nearest control that way,
    /// A activates it, left and right move a focused slider. Only controls of the topmost modal window (or of
    /// the whole screen when none is shown) take the focus. Null until the gamepad is first used.
    /// </summary>
    public UiSelectable? Focused => focused is { IsAlive: true } f && Focusable(f) ? f : null;

    /// <summary>Puts the focus on a control (a window opening chooses its first control).</summary>
    public void Focus(UiSelectable? control)
    {
        if (focused == control) return;
        focused?.SetFocus(false);
        focused = control;
        focused?.SetFocus(true);
    }

    /// <summary>While set (a key slot waits for a button) the gamepad's presses are not the focus's.</summary>
    public bool NavigationPaused { get; set; }

    private void ProcessNavigation()
    {
        var input = rt.Input;
        // a player on the gamepad finds each window that comes up with its first control in focus
        if (AnyPadKeyDown(input) || input.GamepadMove != Vector2.Zero) padInUse = true;
        else if (input.MouseDelta != Vector2.Zero || input.MousePosition != lastMouse) padInUse = false;
        lastMouse = input.MousePosition;
        if (NavigationPaused) return;
        if (input.CursorLocked || !PointerEnabled)
        {
            Focus(null);
            return;
        }
        var dir = NavigationPress(input);
        bool submit = input.GetKeyDown(Key.PadA);
        bool windowWaits = padInUse && focused == null && TopWindow != null;
        if (dir == Vector2.Zero && !submit && focused == null && !windowWaits) return;
        CollectFocusable();
        var current = Focused;
        if (current == null)
        {
            // a window that came up, or a control that went: the first control of what is shown now
            Focus(First());
            return;
        }
        if (current is UiSlider slider && dir.X != 0 && dir.Y == 0)
        {
            float step = slider.WholeNumbers ? 1 : (slider.MaxValue - slider.MinValue) / 20f;
            slider.Value += step * dir.X;
            return;
        }
        if (dir != Vector2.Zero)
        {
            if (Next(current, dir) is { } next) Focus(next);
            return;
        }
        if (submit) Activate(current);
    }

    /// <summary>Presses the control as a click would: a button clicks, a toggle switches.</summary>
    public void Activate(UiSelectable control)
    {
        if (!control.IsInteractable()) return;
        switch (control)
        {
            case UiButton b:
                NotifyButtonClicked(b);
                b.OnClick.Invoke();
                break;
            case UiToggle t:
                t.Toggle();
                break;
        }
    }

    private Vector2 NavigationPress(InputState input)
    {
        var d = Vector2.Zero;
        if (input.GetKeyDown(Key.PadUp)) d = new(0, 1);
        else if (input.GetKeyDown(Key.PadDown)) d = new(0, -1);
        else if (input.GetKeyDown(Key.PadLeft)) d = new(-1, 0);
        else if (input.GetKeyDown(Key.PadRight)) d = new(1, 0);
        if (d != Vector2.Zero) return d;

        // the stick moves once as it is pushed, then again while held, at a steady pace
        var stick = input.GamepadMove;
        var now = rt.TimeState.UnscaledTime;
        Vector2 way = stick.Length() < 0.5f ? Vector2.Zero
            : MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new(MathF.Sign(stick.X), 0) : new(0, MathF.Sign(stick.Y));
        var before = lastStick;
        lastStick = way;
        if (way == Vector2.Zero) { stickHeldSince = -1; return Vector2.Zero; }
        if (way != before) { stickHeldSince = stickLastMove = now; return way; }
        if (now - stickLastMove >= StickRepeatSeconds) { stickLastMove = now; return way; }
        return Vector2.Zero;
    }

    private bool Focusable(UiSelectable s)
    {
        foreach (var (c, _) in focusable) if (c == s) return true;
        return false;
    }

    private void CollectFocusable()
    {
        focusable.Clear();
        Layout();
        int modal = TopModal();
        int from = modal >= 0 ? modal : 0;
        var screen = new RectF(0, 0, ScreenSize.X, ScreenSize.Y);
        for (int i = from; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var s = n.Rect.cSelectable;
            if (s == null || !s.Navigable || !n.Interactable || !n.Blocks || n.Alpha <= 0.001f || !s.IsInteractable()) continue;
            var r = n.Rect.ScreenRect.Intersect(screen);
            if (n.HasClip) r = r.Intersect(n.Clip);
            if (r.Width <= 0 || r.Height <= 0) continue;
            focusable.Add((s, r));
        }
    }

    /// <summary>The control nearest the top left: where a reader's eye starts.</summary>
    private UiSelectable? First()
    {
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (c, r) in focusable)
        {
            float score = -r.Center.Y * 4 + r.Center.X;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>The nearest control that way, a step across counting more than a step along.</summary>
    private UiSelectable? Next(UiSelectable from, Vector2 dir)
    {
        var at = Vector2.Zero;
        foreach (var (c, r) in focusable) if (c == from) at = r.Center;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (c, r) in focusable)
        {
            if (c == from) continue;
            var d = r.Center - at;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
