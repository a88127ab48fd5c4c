using System.Numerics;

namespace Driftwood.Platform;

public sealed partial class UiSystem
{
    /// <summary>
    /// The topmost object that catches the pointer at a screen point (pixels, y up), as of the last layout.
    /// A shown modal window takes every point that nothing above it takes.
    /// </summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        int modal = TopModal();
        int floor = modal >= 0 ? modal : 0;
        for (int i = nodes.Count - 1; i >= floor; i--)
        {
            var n = nodes[i];
            if (!n.Blocks) continue;
            // only what is drawn catches the pointer: an empty container marked as a window must not block the world
            if (n.Graphic == null || !n.Graphic.RaycastTarget || !n.Graphic.IsActiveAndEnabled) continue;
            if (n.HasClip && !n.Clip.Contains(screen)) continue;
            if (!n.Rect.ContainsScreenPoint(screen)) continue;
            return n.Rect.Object;
        }
        return modal >= 0 ? nodes[modal].Rect.Object : null;
    }

    /// <summary>The same in window pixels with y down (as the mouse reports it).</summary>
    public SceneObject? RaycastWindow(Vector2 window) => Raycast(ToScreen(window));

    public Vector2 ToScreen(Vector2 window) => new(window.X, ScreenSize.Y - window.Y);

    private int TopModal()
    {
        for (int i = windowNodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[windowNodes[i]];
            if (n.Window!.IsModal && n.Blocks) return windowNodes[i];
        }
        return -1;
    }

    /// <summary>Shown windows, bottom to top.</summary>
    public List<SceneObject> OpenWindows()
    {
        Layout();
        var list = new List<SceneObject>(windowNodes.Count);
        foreach (var i in windowNodes) list.Add(nodes[i].Rect.Object);
        return list;
    }
}
