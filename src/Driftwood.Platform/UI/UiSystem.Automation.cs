using System.Numerics;

namespace Driftwood.Platform;

public sealed partial class UiSystem
{
    /// <summary>
    /// Clicks a shown UI object as a player would: press, release and click at its centre, to whatever handles
    /// them there. Fails (with the reason) when no such object is shown or a window on top covers it.
    /// </summary>
    public bool Tap(string name, out string? reason)
    {
        using var _ = rt.Enter();
        Layout();
        int found = -1;
        for (int i = nodes.Count - 1; i >= 0; i--)
            if (nodes[i].Rect.Object.Name == name) { found = i; break; }
        if (found < 0) { reason = $"no shown UI object is named '{name}'"; return false; }
        int modal = TopModal();
        if (modal >= 0 && found < modal)
        {
            reason = $"'{name}' is behind the window '{nodes[modal].Rect.Object.Name}'";
            return false;
        }
        var node = nodes[found];
        var obj = node.Rect.Object;
        var visible = node.Rect.ScreenRect.Intersect(new RectF(0, 0, ScreenSize.X, ScreenSize.Y));
        if (node.HasClip) visible = visible.Intersect(node.Clip);
        if (visible.Width <= 0 || visible.Height <= 0)
        {
            reason = $"'{name}' is outside the screen or scrolled out of view";
            return false;
        }
        if (node.Alpha <= 0.001f) { reason = $"'{name}' is faded out"; return false; }
        // the middle of the part a player can see
        var pos = node.Rect.ContainsScreenPoint(visible.Center) ? visible.Center : node.Rect.ScreenCenter;
        pointer.Position = pointer.PressPosition = pos;
        pointer.Delta = Vector2.Zero;
        pointer.PointerEnter = obj;
        pointer.Dragging = false;
        var down = FindTarget<IPointerDownHandler>(obj, UiEventType.PointerDown);
        if (down != null) Execute<IPointerDownHandler>(down, UiEventType.PointerDown, static (h, e) => h.OnPointerDown(e));
        if (down != null && IsLive(down)) Execute<IPointerUpHandler>(down, UiEventType.PointerUp, static (h, e) => h.OnPointerUp(e));
        var click = FindTarget<IPointerClickHandler>(obj, UiEventType.PointerClick);
        if (click != null && IsLive(click)) Execute<IPointerClickHandler>(click, UiEventType.PointerClick, static (h, e) => h.OnPointerClick(e));
        reason = null;
        return true;
    }
}
