/*
 * Rebuilds from scratch the node list that drawing, hit testing, navigation and Tap read. Shown
 * root canvases are sorted and fitted to the screen, then each tree is walked depth first: a rect
 * is sized and placed from its parent's, written to its Transform and added as a node before its
 * children are visited. Alpha, input flags and the clip pass down through Ctx. Rects that fit
 * their content are measured from the inside out before they are placed, with frameStamp marking
 * those already done in this pass.
 */
using System.Numerics;

namespace Driftwood.Platform;

public sealed partial class UiSystem
{
    /// <summary>
    /// While set, this canvas alone is laid out, drawn and hit: the rest of the interface is hidden without
    /// being switched off (photo mode keeps only its own few words on screen).
    /// </summary>
    public Canvas? SoleCanvas { get; set; }

    /// <summary>Lays out every shown canvas for the current screen size.</summary>
    public void Layout()
    {
        // The stamp counts layouts, not rendered frames: BuildDrawList, Tap and OpenWindows each
        // raise it, and FitToContent compares it with fitFrame.
        frameStamp++;
        nodes.Clear();
        windowNodes.Clear();
        sortedCanvases.Clear();
        foreach (var c in canvases)
            if (c.IsAlive && c.IsActiveAndEnabled && !c.Object.IsDetached && c.IsRoot && (SoleCanvas == null || c == SoleCanvas)) sortedCanvases.Add(c);
        // Equal sort orders fall back to registration order, because List.Sort is not stable and
        // could otherwise swap overlapping canvases.
        sortedCanvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registrationOrder.CompareTo(b.registrationOrder));
        var screen = new Vector2(Math.Max(1, ScreenSize.X), Math.Max(1, ScreenSize.Y));
        foreach (var c in sortedCanvases) LayoutCanvas(c, screen);
    }

    private void LayoutCanvas(Canvas canvas, Vector2 screen)
    {
        float s = PlaceCanvas(canvas, screen);
        var t = canvas.Transform;
        var rect = UiRect.Of(canvas.Object);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        // Canvas units are pixels divided by the scale: a 1920 x 1080 screen at scale 1.5 gives a
        // 1280 x 720 rect centred on the pivot.
        var size = screen / s;
        rect.SizeDelta = size;
        rect.Rect = new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
        // PlaceCanvas owns this Transform, so SyncFromTransform must not read its writes as moves
        // made by game code.
        rect.hasWritten = false;
        rect.layoutFrame = frameStamp;
        rect.RefreshParts();
        var world = t.LocalToWorld;
        SetCorners(rect, world);
        var ctx = new Ctx(1f, true, true, false, default);
        ctx = ApplyGroup(rect, ctx);
        int index = AddNode(rect, world, ctx);
        VisitChildren(rect, ctx, 0);
        FinishNode(index);
    }

    /// <summary>Puts a root canvas's Transform where canvas units map onto window pixels (y up).</summary>
    private float PlaceCanvas(Canvas canvas, Vector2 screen)
    {
        float s = canvas.ComputeScale(screen, UiScale);
        canvas.ScaleFactor = s;
        var t = canvas.Transform;
        var wantPos = new Vector3(screen.X / 2, screen.Y / 2, 0);
        var wantScale = new Vector3(s, s, 1);
        if (t.Parent == null)
        {
            if (t.LocalPosition != wantPos) t.LocalPosition = wantPos;
            if (t.LocalScale != wantScale) t.LocalScale = wantScale;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        }
        else
        {
            if (Vector3.DistanceSquared(t.Position, wantPos) > 1e-6f) t.Position = wantPos;
            // The parent's scale is divided out so that the canvas ends up at s: with s = 2 under
            // a parent scaled by 4 the local scale is 0.5. A zero parent scale counts as 1 to
            // avoid dividing by zero.
            var ps = t.Parent.LossyScale;
            var ls = new Vector3(s / (ps.X == 0 ? 1 : ps.X), s / (ps.Y == 0 ? 1 : ps.Y), 1);
            if (t.LocalScale != ls) t.LocalScale = ls;
        }
        var size = screen / s;
        var rect = UiRect.Of(canvas.Object);
        rect.Rect = new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
        return s;
    }

    /// <summary>
    /// Alphas multiply (0.5 inside 0.5 gives 0.25) and one false flag switches off everything
    /// below. A group that ignores its parents starts from its own values but still keeps the
    /// inherited clip.
    /// </summary>
    private static Ctx ApplyGroup(UiRect rect, Ctx ctx)
    {
        var g = rect.cGroup;
        if (g == null) return ctx;
        if (g.IgnoreParentGroups) return new Ctx(g.Alpha, g.BlocksRaycasts, g.Interactable, ctx.HasClip, ctx.Clip);
        return new Ctx(ctx.Alpha * g.Alpha, ctx.Blocks && g.BlocksRaycasts, ctx.Interactable && g.Interactable, ctx.HasClip, ctx.Clip);
    }

    private int AddNode(UiRect rect, Matrix4x4 world, Ctx ctx)
    {
        var g = rect.cGraphic;
        // A mask may hide its own graphic; the node still holds that graphic, so Raycast can hit
        // it although it is not drawn.
        bool drawGraphic = g != null && g.IsActiveAndEnabled && !(rect.cMask is { } m && m.IsActiveAndEnabled && !m.ShowMaskGraphic);
        nodes.Add(new Node
        {
            Rect = rect, Graphic = g, Window = rect.cWindow, World = world, Alpha = ctx.Alpha,
            Blocks = ctx.Blocks, Interactable = ctx.Interactable, HasClip = ctx.HasClip, Clip = ctx.Clip, DrawGraphic = drawGraphic,
        });
        // Holds indices into nodes, rising because nodes are only appended, which lets TopModal
        // search from the end for the topmost window.
        if (rect.cWindow != null) windowNodes.Add(nodes.Count - 1);
        rect.cSelectable?.RefreshTint(ctx.Interactable);
        return nodes.Count - 1;
    }

    /// <summary>
    /// Must run after the whole subtree is added. SubtreeEnd is exclusive: a node at index 3 with
    /// two descendants gets 6.
    /// </summary>
    private void FinishNode(int index)
    {
        var n = nodes[index];
        n.SubtreeEnd = nodes.Count;
        nodes[index] = n;
    }

    /// <summary>
    /// Lists are reused per depth to save allocations. A call empties the list for that depth, so
    /// nested work must use another depth while a caller is still looping over its own.
    /// </summary>
    private List<UiRect> ChildList(int depth)
    {
        while (childLists.Count <= depth) childLists.Add(new List<UiRect>());
        var l = childLists[depth];
        l.Clear();
        return l;
    }

    private void VisitChildren(UiRect parent, Ctx ctx, int depth)
    {
        var children = parent.Transform.Children;
        if (children.Count == 0) return;
        // Runs before any child is measured, so anchors set here count in this pass; UiScrollbar
        // places its handle this way.
        parent.cHook?.BeforeChildrenLayout(parent);
        var layout = parent.cLayout;
        if (layout != null && layout.IsActiveAndEnabled)
        {
            var list = ChildList(depth);
            Gather(parent, list);
            // children that size themselves to their content do so before they are placed
            foreach (var c in list)
            {
                c.RefreshParts();
                if (c.cLayout is { FitToContent: true } fit && fit.IsActiveAndEnabled) FitToContent(c, fit, parent.Size, depth + 1);
            }
            layout.Arrange(list, parent.Size);
        }
        // The mask's own node was added before this, so only its children are clipped. Nested
        // masks intersect: 0 to 100 within 50 to 200 leaves 50 to 100.
        if (parent.cMask is { } mask && mask.IsActiveAndEnabled)
        {
            var r = parent.ScreenRect;
            ctx = new Ctx(ctx.Alpha, ctx.Blocks, ctx.Interactable, true, ctx.HasClip ? ctx.Clip.Intersect(r) : r);
        }
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (!o.ActiveInHierarchy) continue;
            var rect = o.GetComponent<UiRect>();
            if (rect == null) continue;
            Visit(rect, parent, ctx, depth + 1);
        }
    }

    /// <summary>
    /// Appends without clearing. Children with UiLayoutIgnore are left out of the arrangement, but
    /// VisitChildren still places them by their own anchors.
    /// </summary>
    private static void Gather(UiRect parent, List<UiRect> into)
    {
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (!o.ActiveInHierarchy) continue;
            var r = o.GetComponent<UiRect>();
            if (r == null || o.GetComponent<UiLayoutIgnore>() != null) continue;
            into.Add(r);
        }
    }

    private void Visit(UiRect rect, UiRect parent, Ctx ctx, int depth)
    {
        // Before the first write a non-zero Transform position becomes the anchored position;
        // later only the difference from the last written position is adopted.
        if (!rect.hasWritten) rect.AdoptInitialTransform(parent);
        rect.SyncFromTransform();
        rect.RefreshParts();
        // Returning before AddNode leaves out the nested canvas and everything under it.
        if (rect.cCanvas is { } nested && !nested.Enabled) return;
        var ps = parent.Size;
        if (rect.cLayout is { FitToContent: true } fit && fit.IsActiveAndEnabled && rect.fitFrame != frameStamp) FitToContent(rect, fit, ps, depth);

        var aMin = rect.AnchorMin; var aMax = rect.AnchorMax; var pivot = rect.Pivot;
        // With anchors 0 to 1 in a parent 800 wide, a SizeDelta of -20 gives 780. Negative results
        // become zero.
        var size = (aMax - aMin) * ps + rect.SizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        rect.Rect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (rect.scrollOwner is { } sv && sv.IsAlive) sv.PlaceContent(rect, size, ps);

        var pr = parent.Rect;
        var refMin = new Vector2(pr.X, pr.Y) + aMin * ps;
        var refMax = new Vector2(pr.X, pr.Y) + aMax * ps;
        // In a parent spanning -400 to 400, anchors 0 to 1, pivot 0.5 and offset 10 give -400 +
        // 400 + 10 = 10.
        var local = refMin + (refMax - refMin) * pivot + rect.RawAnchoredPosition;
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
        {
            // a bad number from game code must not spread through the tree or reach the renderer
            if (rect.reportedBadNumbers != frameStamp - 1) rt.Log.Warning($"UI: '{rect.Object.Name}' has a position or size that is not a number; it is put at its anchor");
            // Stamped on every bad layout, so an unbroken run of them warns once.
            rect.reportedBadNumbers = frameStamp;
            rect.ResetPlacement();
            aMin = rect.AnchorMin; aMax = rect.AnchorMax; pivot = rect.Pivot;
            size = Vector2.Max((aMax - aMin) * ps + rect.SizeDelta, Vector2.Zero);
            rect.Rect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            refMin = new Vector2(pr.X, pr.Y) + aMin * ps;
            refMax = new Vector2(pr.X, pr.Y) + aMax * ps;
            // ResetPlacement has zeroed the anchored position, so no offset is added.
            local = refMin + (refMax - refMin) * pivot;
        }
        var t = rect.Transform;
        var lp = t.LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y) t.LocalPosition = new Vector3(local, lp.Z);
        // Records what was written, so that the next SyncFromTransform can tell a game move or a
        // new parent from the layout's own work.
        rect.writtenLocal = local;
        rect.writtenParent = t.Parent;
        rect.hasWritten = true;
        rect.layoutFrame = frameStamp;

        // Read after the position is written, or the corners would show the previous place.
        var world = t.LocalToWorld;
        SetCorners(rect, world);
        ctx = ApplyGroup(rect, ctx);
        int index = AddNode(rect, world, ctx);
        VisitChildren(rect, ctx, depth);
        FinishNode(index);
    }

    private void FitToContent(UiRect rect, UiLayout fit, Vector2 parentSize, int depth)
    {
        rect.fitFrame = frameStamp;
        // The offset of 64 keeps this list apart from the one VisitChildren is looping over when
        // it calls here.
        var list = ChildList(depth + 64);
        Gather(rect, list);
        foreach (var c in list)
        {
            c.RefreshParts();
            if (c.cLayout is { FitToContent: true } inner && inner.IsActiveAndEnabled && c.fitFrame != frameStamp) FitToContent(c, inner, rect.Size, depth + 1);
        }
        // Gather appends, so without this each child would be counted twice.
        list.Clear();
        Gather(rect, list);
        var own = (rect.AnchorMax - rect.AnchorMin) * parentSize + rect.SizeDelta;
        var content = fit.ContentSize(list, own);
        bool fitY = fit switch
        {
            VerticalLayout => true,
            HorizontalLayout => false,
            GridLayout g => g.Constraint != GridConstraint.FixedRowCount && g.StartAxis == GridAxis.Horizontal,
            _ => true,
        };
        var sd = rect.SizeDelta;
        float span = fitY ? (rect.AnchorMax.Y - rect.AnchorMin.Y) * parentSize.Y : (rect.AnchorMax.X - rect.AnchorMin.X) * parentSize.X;
        // The anchors' span already adds to the size: content 300 over a span of 100 needs a
        // SizeDelta of 200.
        if (fitY) sd.Y = content.Y - span; else sd.X = content.X - span;
        rect.SizeDelta = sd;
        // the rect must know its size before its children read it as their parent's
        var size = Vector2.Max((rect.AnchorMax - rect.AnchorMin) * parentSize + sd, Vector2.Zero);
        rect.Rect = new RectF(-rect.Pivot.X * size.X, -rect.Pivot.Y * size.Y, size.X, size.Y);
    }

    private static void SetCorners(UiRect rect, Matrix4x4 m)
    {
        var r = rect.Rect;
        rect.C0 = Vector2.Transform(new Vector2(r.X, r.Y), m);
        rect.C1 = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        rect.C2 = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        rect.C3 = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        // Without x/y mixing the bounds are the exact shape, and ContainsScreenPoint can skip its
        // edge tests.
        rect.AxisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;
        // Rotation or mirroring can make any corner the outermost, so all four are compared.
        float x0 = MathF.Min(MathF.Min(rect.C0.X, rect.C1.X), MathF.Min(rect.C2.X, rect.C3.X));
        float x1 = MathF.Max(MathF.Max(rect.C0.X, rect.C1.X), MathF.Max(rect.C2.X, rect.C3.X));
        float y0 = MathF.Min(MathF.Min(rect.C0.Y, rect.C1.Y), MathF.Min(rect.C2.Y, rect.C3.Y));
        float y1 = MathF.Max(MathF.Max(rect.C0.Y, rect.C1.Y), MathF.Max(rect.C2.Y, rect.C3.Y));
        rect.ScreenRect = RectF.FromMinMax(x0, y0, x1, y1);
    }
}
