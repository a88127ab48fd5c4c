using System.Numerics;

namespace Driftwood.Platform;

/// <summary>
/// The UI of one running game: lays out every canvas, finds what the pointer is over, sends pointer events
/// to the topmost element that catches them, and builds the frame's draw list.
/// Screen positions handed to handlers are window pixels with y up from the bottom edge.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Font measurements new UI systems start with; the desktop sets the real font's here.</summary>
    public static IFontMetrics DefaultFontMetrics { get; set; } = new FixedFontMetrics();

    /// <summary>Pixels the pointer must move with the button held before a drag begins.</summary>
    public const float DragThreshold = 8f;

    private readonly GameRuntime rt;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sortedCanvases = new();
    private readonly List<Node> nodes = new();
    private readonly List<int> windowNodes = new();
    private readonly List<List<UiRect>> childLists = new();
    private readonly UiDrawList drawList = new();
    private readonly PointerEventData pointer = new();
    private readonly List<SceneObject> hoverChain = new(), newChain = new();
    private int canvasCounter;
    private int frameStamp;

    // press state
    private bool pressing, dragging;
    private SceneObject? pressTarget, clickTarget, dragTarget;
    private Vector2 lastPointer;

    private struct Node
    {
        public UiRect Rect;
        public UiGraphic? Graphic;
        public UiWindow? Window;
        public Matrix4x4 World;
        public float Alpha;
        public bool Blocks, Interactable, HasClip, DrawGraphic;
        public RectF Clip;
        public int SubtreeEnd;
    }

    private readonly struct Ctx
    {
        public readonly float Alpha; public readonly bool Blocks, Interactable, HasClip; public readonly RectF Clip;
        public Ctx(float a, bool b, bool i, bool hc, RectF c) { Alpha = a; Blocks = b; Interactable = i; HasClip = hc; Clip = c; }
    }

    private UiSystem(GameRuntime rt)
    {
        this.rt = rt;
        FontMetrics = DefaultFontMetrics;
        rt.AfterInput += static r => Of(r).ProcessPointer();
    }

    public static UiSystem Of(GameRuntime rt) => rt.Services.GetOrAdd(() => new UiSystem(rt));

    private Vector2? screenSize;

    /// <summary>Window size in pixels: the input's screen size unless set here (the renderer sets the size it draws at).</summary>
    public Vector2 ScreenSize
    {
        get => screenSize ?? rt.Input.ScreenSize;
        set => screenSize = value;
    }
    private float? uiScale;

    /// <summary>Multiplied into every canvas's scale: the player's UI-scale setting unless set here.</summary>
    public float UiScale
    {
        get => uiScale ?? rt.Services.Get<GameSettings>()?.UiScale ?? 1f;
        set => uiScale = value;
    }
    public IFontMetrics FontMetrics { get; set; }
    /// <summary>
    /// Whether the UI takes the pointer at all. While the cursor is captured for looking around
    /// (<see cref="InputState.CursorLocked"/>) it never does: the press is the world's.
    /// </summary>
    public bool PointerEnabled { get; set; } = true;

    /// <summary>The object under the pointer as of this frame's input (the topmost that catches hits).</summary>
    /// <summary>Raised for every click a button takes, before its own handlers run (the game's click sound hooks in).</summary>
    public event Action<UiButton>? ButtonClicked;

    internal void NotifyButtonClicked(UiButton button) => ButtonClicked?.Invoke(button);

    public SceneObject? Hovered => hoverChain.Count > 0 ? hoverChain[0] : null;
    public bool IsDragging => dragging;

    internal void AddCanvas(Canvas c)
    {
        c.registrationOrder = canvasCounter++;
        canvases.Add(c);
        // placed at once, so objects positioned on screen before the first layout land where they were put
        if (c.IsRoot) PlaceCanvas(c, new Vector2(Math.Max(1, ScreenSize.X), Math.Max(1, ScreenSize.Y)));
    }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    // ------------------------------------------------------------------ layout

    /// <summary>Lays out every shown canvas for the current screen size.</summary>
    public void Layout()
    {
        frameStamp++;
        nodes.Clear();
        windowNodes.Clear();
        sortedCanvases.Clear();
        foreach (var c in canvases)
            if (c.IsAlive && c.IsActiveAndEnabled && !c.Object.IsDetached && c.IsRoot) sortedCanvases.Add(c);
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
        var size = screen / s;
        rect.SizeDelta = size;
        rect.Rect = new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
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
            var ps = t.Parent.LossyScale;
            var ls = new Vector3(s / (ps.X == 0 ? 1 : ps.X), s / (ps.Y == 0 ? 1 : ps.Y), 1);
            if (t.LocalScale != ls) t.LocalScale = ls;
        }
        var size = screen / s;
        var rect = UiRect.Of(canvas.Object);
        rect.Rect = new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
        return s;
    }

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
        bool drawGraphic = g != null && g.IsActiveAndEnabled && !(rect.cMask is { } m && m.IsActiveAndEnabled && !m.ShowMaskGraphic);
        nodes.Add(new Node
        {
            Rect = rect, Graphic = g, Window = rect.cWindow, World = world, Alpha = ctx.Alpha,
            Blocks = ctx.Blocks, Interactable = ctx.Interactable, HasClip = ctx.HasClip, Clip = ctx.Clip, DrawGraphic = drawGraphic,
        });
        if (rect.cWindow != null) windowNodes.Add(nodes.Count - 1);
        rect.cSelectable?.RefreshTint(ctx.Interactable);
        return nodes.Count - 1;
    }

    private void FinishNode(int index)
    {
        var n = nodes[index];
        n.SubtreeEnd = nodes.Count;
        nodes[index] = n;
    }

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
        if (!rect.hasWritten) rect.AdoptInitialTransform(parent);
        rect.SyncFromTransform();
        rect.RefreshParts();
        if (rect.cCanvas is { } nested && !nested.Enabled) return;
        var ps = parent.Size;
        if (rect.cLayout is { FitToContent: true } fit && fit.IsActiveAndEnabled && rect.fitFrame != frameStamp) FitToContent(rect, fit, ps, depth);

        var aMin = rect.AnchorMin; var aMax = rect.AnchorMax; var pivot = rect.Pivot;
        var size = (aMax - aMin) * ps + rect.SizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        rect.Rect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (rect.scrollOwner is { } sv && sv.IsAlive) sv.PlaceContent(rect, size, ps);

        var pr = parent.Rect;
        var refMin = new Vector2(pr.X, pr.Y) + aMin * ps;
        var refMax = new Vector2(pr.X, pr.Y) + aMax * ps;
        var local = refMin + (refMax - refMin) * pivot + rect.RawAnchoredPosition;
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
        {
            // a bad number from game code must not spread through the tree or reach the renderer
            if (rect.reportedBadNumbers != frameStamp - 1) rt.Log.Warning($"UI: '{rect.Object.Name}' has a position or size that is not a number; it is put at its anchor");
            rect.reportedBadNumbers = frameStamp;
            rect.ResetPlacement();
            aMin = rect.AnchorMin; aMax = rect.AnchorMax; pivot = rect.Pivot;
            size = Vector2.Max((aMax - aMin) * ps + rect.SizeDelta, Vector2.Zero);
            rect.Rect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            refMin = new Vector2(pr.X, pr.Y) + aMin * ps;
            refMax = new Vector2(pr.X, pr.Y) + aMax * ps;
            local = refMin + (refMax - refMin) * pivot;
        }
        var t = rect.Transform;
        var lp = t.LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y) t.LocalPosition = new Vector3(local, lp.Z);
        rect.writtenLocal = local;
        rect.writtenParent = t.Parent;
        rect.hasWritten = true;
        rect.layoutFrame = frameStamp;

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
        var list = ChildList(depth + 64);
        Gather(rect, list);
        foreach (var c in list)
        {
            c.RefreshParts();
            if (c.cLayout is { FitToContent: true } inner && inner.IsActiveAndEnabled && c.fitFrame != frameStamp) FitToContent(c, inner, rect.Size, depth + 1);
        }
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
        rect.AxisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;
        float x0 = MathF.Min(MathF.Min(rect.C0.X, rect.C1.X), MathF.Min(rect.C2.X, rect.C3.X));
        float x1 = MathF.Max(MathF.Max(rect.C0.X, rect.C1.X), MathF.Max(rect.C2.X, rect.C3.X));
        float y0 = MathF.Min(MathF.Min(rect.C0.Y, rect.C1.Y), MathF.Min(rect.C2.Y, rect.C3.Y));
        float y1 = MathF.Max(MathF.Max(rect.C0.Y, rect.C1.Y), MathF.Max(rect.C2.Y, rect.C3.Y));
        rect.ScreenRect = RectF.FromMinMax(x0, y0, x1, y1);
    }

    // ------------------------------------------------------------------ drawing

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
                drawList.Clip(clipOn, new RectF(clip.X, sh - clip.YMax, clip.Width, clip.Height));
            }
            if (n.HasClip && (n.Clip.Width <= 0 || n.Clip.Height <= 0)) continue;
            if (n.HasClip && n.Rect.ScreenRect.Intersect(n.Clip) is { Width: <= 0 } or { Height: <= 0 }) continue;
            var ctx = new UiEmitContext(n.Rect, n.World, n.Alpha, sh, this);
            try { n.Graphic.Emit(drawList, ctx); }
            catch (Exception ex) when (!rt.RethrowExceptions) { rt.Log.Exception(ex, $"drawing UI '{n.Rect.Object.Name}'"); }
        }
        if (clipOn) drawList.Clip(false, default);
        return drawList;
    }

    /// <summary>Elements laid out in the last layout (shown objects with a rect).</summary>
    public int ElementCount => nodes.Count;

    // ------------------------------------------------------------------ hit testing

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

    // ------------------------------------------------------------------ pointer

    private void ProcessPointer()
    {
        var input = rt.Input;
        if (!PointerEnabled || input.CursorLocked)
        {
            CancelPress();
            UpdateHover(null);
            input.PointerOverUi = false;
            input.UiTookPointer = false;
            return;
        }
        Layout();
        var pos = ToScreen(input.MousePosition);
        var hit = Raycast(pos);
        input.PointerOverUi = hit != null;
        if (!pressing) input.UiTookPointer = false;

        FillPointer(pos, hit);
        UpdateHover(hit);

        bool down = input.GetMouseButtonDown(MouseButton.Left);
        bool held = input.GetMouseButton(MouseButton.Left);

        if (down && !pressing)
        {
            input.UiTookPointer = hit != null;
            if (hit != null) Press(hit, pos);
        }
        if (pressing && held) MovePressed(pos, hit);
        if (pressing && !held) Release(pos, hit);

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
        pressTarget = FindTarget<IPointerDownHandler>(hit, UiEventType.PointerDown);
        clickTarget = FindTarget<IPointerClickHandler>(hit, UiEventType.PointerClick);
        if (pressTarget != null) Execute<IPointerDownHandler>(pressTarget, UiEventType.PointerDown, static (h, e) => h.OnPointerDown(e));
        pressTarget ??= clickTarget;
        dragTarget = FindTarget<IDragHandler>(hit, UiEventType.Drag);
        pointer.PointerPress = pressTarget;
        pointer.PointerDrag = dragTarget;
    }

    private void MovePressed(Vector2 pos, SceneObject? hit)
    {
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
        pressing = false; dragging = false;
        pressTarget = clickTarget = dragTarget = null;
        pointer.PointerPress = null; pointer.PointerDrag = null; pointer.Dragging = false;
    }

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
        for (var t = hit?.Transform; t != null; t = t.Parent) newChain.Add(t.Object);
        for (int i = 0; i < hoverChain.Count; i++)
        {
            var o = hoverChain[i];
            if (!newChain.Contains(o) && o.IsAlive) Execute<IPointerExitHandler>(o, UiEventType.PointerExit, static (h, e) => h.OnPointerExit(e));
        }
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
            if (comps[i] is not T h || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            if (comps[i] is UiEventTrigger tr && !tr.Handles(type)) continue;
            try { call(h, pointer); }
            catch (Exception ex) when (!rt.RethrowExceptions) { rt.LogBehaviourException(b, ex); }
        }
    }

    // ------------------------------------------------------------------ automation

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
