using System.Numerics;

namespace Driftwood.Platform;

/// <summary>An axis-aligned rectangle in floats (x, y is the lower-left corner in UI space, y up).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static RectF FromMinMax(float x0, float y0, float x1, float y1) => new(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));

    public RectF Intersect(RectF o) => FromMinMax(MathF.Max(X, o.X), MathF.Max(Y, o.Y), MathF.Min(XMax, o.XMax), MathF.Min(YMax, o.YMax));
}

/// <summary>
/// The rectangle of a UI object inside its parent's: anchors (fractions of the parent), a pivot (fraction of
/// itself), the pivot's offset from the anchor point and the size beyond the anchors' span.
/// The object's Transform follows the rect: its local position is the pivot relative to the parent's pivot,
/// in canvas units with y up, so game code may also move a UI object through its Transform.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), anchoredPosition, sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncFromTransform(); return anchoredPosition; }
        set { SyncFromTransform(); anchoredPosition = value; }
    }

    /// <summary>Size beyond the span of the anchors; with both anchors on one point it is the size itself.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The rectangle relative to the pivot, as of the last layout.</summary>
    public RectF Rect { get; internal set; }
    public Vector2 Size => Rect.Size;
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Screen corners of the last layout (pixels, y up from the bottom): lower-left, upper-left, upper-right, lower-right.</summary>
    internal Vector2 C0, C1, C2, C3;
    /// <summary>Screen bounds of the corners.</summary>
    public RectF ScreenRect { get; internal set; }
    internal bool AxisAligned = true;

    /// <summary>The local position the layout wrote last; a different value means game code moved the object.</summary>
    internal Vector2 writtenLocal;
    internal bool hasWritten;
    internal int layoutFrame = -1;
    internal int fitFrame = -1;
    internal ScrollView? scrollOwner;

    // the object's UI parts, looked up again whenever its component list changes
    internal int cachedComponentCount = -1;
    internal UiGraphic? cGraphic;
    internal CanvasGroup? cGroup;
    internal UiMask? cMask;
    internal UiLayout? cLayout;
    internal UiWindow? cWindow;
    internal Canvas? cCanvas;
    internal UiSelectable? cSelectable;
    internal IUiLayoutHook? cHook;

    internal void RefreshParts()
    {
        var comps = Object.Components;
        if (comps.Count == cachedComponentCount && PartsAlive()) return;
        cachedComponentCount = comps.Count;
        cGraphic = null; cGroup = null; cMask = null; cLayout = null; cWindow = null; cCanvas = null; cSelectable = null; cHook = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            switch (c)
            {
                case UiGraphic g: cGraphic ??= g; break;
                case CanvasGroup g: cGroup ??= g; break;
                case UiMask m: cMask ??= m; break;
                case UiLayout l: cLayout ??= l; break;
                case UiWindow w: cWindow ??= w; break;
                case Canvas cv: cCanvas ??= cv; break;
            }
            if (c is UiSelectable s) cSelectable ??= s;
            if (c is IUiLayoutHook h) cHook ??= h;
        }
    }

    private bool PartsAlive() =>
        (cGraphic == null || cGraphic.IsAlive) && (cGroup == null || cGroup.IsAlive) && (cMask == null || cMask.IsAlive)
        && (cLayout == null || cLayout.IsAlive) && (cWindow == null || cWindow.IsAlive) && (cSelectable == null || cSelectable.IsAlive);

    /// <summary>The object's rect, added when missing.</summary>
    public static UiRect Of(SceneObject o) => o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();

    /// <summary>Anchors both to one point and sets the size and the pivot's offset from it.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        AnchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f);
        AnchoredPosition = new((left - right) * 0.5f, (bottom - top) * 0.5f);
        sizeDelta = new(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Sets the size the rect will have in its parent (the anchors' span counts towards it).</summary>
    public void SetSize(float width, float height)
    {
        SetWidth(width);
        SetHeight(height);
    }

    public void SetWidth(float width) => sizeDelta.X = width - (anchorMax.X - anchorMin.X) * ParentSize().X;
    public void SetHeight(float height) => sizeDelta.Y = height - (anchorMax.Y - anchorMin.Y) * ParentSize().Y;

    internal Vector2 ParentSize() => Transform.Parent?.Object.GetComponent<UiRect>()?.Size ?? Vector2.Zero;

    /// <summary>
    /// Adopts a move made through the Transform since the last layout. After a re-parenting that kept the
    /// world position the rect is placed where the object now is; one that kept the local position keeps
    /// its anchored position.
    /// </summary>
    internal void SyncFromTransform()
    {
        if (!hasWritten || !IsAttached) return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        var parent = Transform.Parent;
        if (parent != writtenParent)
        {
            writtenParent = parent;
            if (now != writtenLocal && parent?.Object.GetComponent<UiRect>() is { } pr)
            {
                var r = pr.Rect;
                var refMin = new Vector2(r.X, r.Y) + anchorMin * r.Size;
                var refMax = new Vector2(r.X, r.Y) + anchorMax * r.Size;
                anchoredPosition = now - (refMin + (refMax - refMin) * pivot);
            }
            writtenLocal = now;
            return;
        }
        if (now != writtenLocal)
        {
            anchoredPosition += now - writtenLocal;
            writtenLocal = now;
        }
    }

    internal Transform? writtenParent;

    /// <summary>
    /// Before its first layout a rect takes a position given through its Transform (a template instantiated
    /// at a point, a label put at a local position right after it was made); otherwise its anchored position.
    /// </summary>
    internal void AdoptInitialTransform(UiRect parent)
    {
        var lp = Transform.LocalPosition;
        if (lp.X == 0 && lp.Y == 0) return;
        var r = parent.Rect;
        var refMin = new Vector2(r.X, r.Y) + anchorMin * r.Size;
        var refMax = new Vector2(r.X, r.Y) + anchorMax * r.Size;
        anchoredPosition = new Vector2(lp.X, lp.Y) - (refMin + (refMax - refMin) * pivot);
    }

    internal Vector2 RawAnchoredPosition => anchoredPosition;
    internal int reportedBadNumbers = int.MinValue;

    internal void ResetPlacement()
    {
        anchoredPosition = Vector2.Zero;
        if (!float.IsFinite(sizeDelta.X) || !float.IsFinite(sizeDelta.Y)) sizeDelta = Vector2.Zero;
        if (!float.IsFinite(anchorMin.X) || !float.IsFinite(anchorMin.Y) || !float.IsFinite(anchorMax.X) || !float.IsFinite(anchorMax.Y)) anchorMin = anchorMax = new Vector2(0.5f);
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y)) pivot = new Vector2(0.5f);
        var lp = Transform.LocalPosition;
        if (!float.IsFinite(lp.X) || !float.IsFinite(lp.Y) || !float.IsFinite(lp.Z)) Transform.LocalPosition = Vector3.Zero;
        hasWritten = false;
    }

    /// <summary>True when a screen point (pixels, y up) lies inside the rect as last laid out.</summary>
    public bool ContainsScreenPoint(Vector2 p)
    {
        if (AxisAligned) return ScreenRect.Contains(p);
        float a = Side(p, C0, C1), b = Side(p, C1, C2), c = Side(p, C2, C3), d = Side(p, C3, C0);
        return (a <= 1e-3f && b <= 1e-3f && c <= 1e-3f && d <= 1e-3f) || (a >= -1e-3f && b >= -1e-3f && c >= -1e-3f && d >= -1e-3f);
    }

    private static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>A screen point (pixels, y up) in this rect's local space (relative to the pivot, canvas units).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The rect's centre on screen (pixels, y up).</summary>
    public Vector2 ScreenCenter => (C0 + C2) * 0.5f;
}
