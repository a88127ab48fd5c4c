/*
 * Runs a fresh layout and lets the graphics emit into the shared draw list in node order, parents
 * before children, switching the clip only where it differs from the last one set.
 */
namespace Driftwood.Platform;

public sealed partial class UiSystem
{
    /// <summary>Lays out and lists this frame's drawing (window pixels, y down).</summary>
    public UiDrawList BuildDrawList()
    {
        Layout();
        drawList.Clear();
        bool clipOn = false; RectF clip = default;
        float sh = Math.Max(1, ScreenSize.Y);
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (!n.DrawGraphic || n.Graphic == null) continue;
            if (n.HasClip != clipOn || (n.HasClip && n.Clip != clip))
            {
                clipOn = n.HasClip; clip = n.Clip;
                // Nodes have y up and the list y down, so the clip's top edge becomes its origin:
                // on a 1080-pixel screen a clip from 100 to 300 starts at 780.
                drawList.Clip(clipOn, new RectF(clip.X, sh - clip.YMax, clip.Width, clip.Height));
            }
            if (n.HasClip && (n.Clip.Width <= 0 || n.Clip.Height <= 0)) continue;
            if (n.HasClip && n.Rect.ScreenRect.Intersect(n.Clip) is { Width: <= 0 } or { Height: <= 0 }) continue;
            var ctx = new UiEmitContext(n.Rect, n.World, n.Alpha, sh, this);
            try { n.Graphic.Emit(drawList, ctx); }
            catch (Exception ex) when (!rt.RethrowExceptions) { rt.Log.Exception(ex, $"drawing UI '{n.Rect.Object.Name}'"); }
        }
        // Turns a clip left on by the last node off again.
        if (clipOn) drawList.Clip(false, default);
        return drawList;
    }

    /// <summary>Elements laid out in the last layout (shown objects with a rect).</summary>
    public int ElementCount => nodes.Count;
}
