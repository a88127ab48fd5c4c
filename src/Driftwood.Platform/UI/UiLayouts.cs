using System.Numerics;

namespace Driftwood.Platform;

public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places the active children of its object, in sibling order, each frame before they are laid out.
/// Children get top-left anchors; with <see cref="FitToContent"/> the object grows to hold them all.
/// </summary>
public abstract class UiLayout : Behaviour
{
    public UiPadding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Resize this object to its content (a scroll view's content, a list that grows).</summary>
    public bool FitToContent { get; set; }

    /// <summary>The size the content needs, given the children's sizes.</summary>
    internal abstract Vector2 ContentSize(List<UiRect> children, Vector2 ownSize);

    /// <summary>Positions and sizes the children inside a rect of this size.</summary>
    internal abstract void Arrange(List<UiRect> children, Vector2 ownSize);

    internal static Vector2 ChildSize(UiRect c) =>
        c.AnchorMin == c.AnchorMax ? c.SizeDelta : c.Size;

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the parent's top-left, with a size.</summary>
    internal static void Place(UiRect c, float x, float y, float w, float h)
    {
        c.AnchorMin = c.AnchorMax = new Vector2(0, 1);
        c.SizeDelta = new Vector2(w, h);
        var p = c.Pivot;
        c.AnchoredPosition = new Vector2(x + p.X * w, -y - (1 - p.Y) * h);
    }

    internal Vector2 AlignOffset(Vector2 content, Vector2 own)
    {
        float freeX = own.X - content.X, freeY = own.Y - content.Y;
        int h = (int)ChildAlignment % 3, v = (int)ChildAlignment / 3;
        return new Vector2(h == 0 ? 0 : h == 1 ? freeX / 2 : freeX, v == 0 ? 0 : v == 1 ? freeY / 2 : freeY);
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
public enum GridAxis { Horizontal, Vertical }

/// <summary>Cells of one size in rows and columns: child i goes to column i mod columns, row i div columns.</summary>
public sealed class GridLayout : UiLayout
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;
    /// <summary>Horizontal fills a row before the next; vertical fills a column first.</summary>
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    /// <summary>Columns and rows for this many children in a rect of this width and height.</summary>
    public (int columns, int rows) GridSize(int count, Vector2 ownSize)
    {
        if (count <= 0) return (0, 0);
        int n = Math.Max(1, ConstraintCount);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = n; rows = (count + n - 1) / n; break;
            case GridConstraint.FixedRowCount: rows = n; cols = (count + n - 1) / n; break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    float avail = ownSize.X - Padding.Left - Padding.Right + Spacing.X;
                    cols = Math.Max(1, (int)MathF.Floor(avail / Math.Max(1e-3f, CellSize.X + Spacing.X) + 1e-4f));
                    rows = (count + cols - 1) / cols;
                }
                else
                {
                    float avail = ownSize.Y - Padding.Top - Padding.Bottom + Spacing.Y;
                    rows = Math.Max(1, (int)MathF.Floor(avail / Math.Max(1e-3f, CellSize.Y + Spacing.Y) + 1e-4f));
                    cols = (count + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    /// <summary>The column and row of child i.</summary>
    public (int column, int row) CellOf(int i, int count, Vector2 ownSize)
    {
        var (cols, rows) = GridSize(count, ownSize);
        if (StartAxis == GridAxis.Horizontal) return (i % Math.Max(1, cols), i / Math.Max(1, cols));
        return (i / Math.Max(1, rows), i % Math.Max(1, rows));
    }

    internal override Vector2 ContentSize(List<UiRect> children, Vector2 ownSize)
    {
        var (cols, rows) = GridSize(children.Count, ownSize);
        return new Vector2(
            Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    internal override void Arrange(List<UiRect> children, Vector2 ownSize)
    {
        var content = ContentSize(children, ownSize);
        var off = AlignOffset(content, ownSize);
        for (int i = 0; i < children.Count; i++)
        {
            var (c, r) = CellOf(i, children.Count, ownSize);
            Place(children[i], off.X + Padding.Left + c * (CellSize.X + Spacing.X), off.Y + Padding.Top + r * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

/// <summary>Children one under another (or side by side), each keeping its own size unless told to fill across.</summary>
public abstract class UiLinearLayout : UiLayout
{
    public float Spacing { get; set; }
    /// <summary>Stretch each child across the layout (its width in a vertical list).</summary>
    public bool ControlChildAcross { get; set; }
    internal abstract bool Vertical { get; }

    internal override Vector2 ContentSize(List<UiRect> children, Vector2 ownSize)
    {
        float along = 0, across = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var s = ChildSize(children[i]);
            along += Vertical ? s.Y : s.X;
            across = MathF.Max(across, Vertical ? s.X : s.Y);
        }
        along += Math.Max(0, children.Count - 1) * Spacing;
        return Vertical
            ? new Vector2(across + Padding.Left + Padding.Right, along + Padding.Top + Padding.Bottom)
            : new Vector2(along + Padding.Left + Padding.Right, across + Padding.Top + Padding.Bottom);
    }

    internal override void Arrange(List<UiRect> children, Vector2 ownSize)
    {
        var content = ContentSize(children, ownSize);
        var off = AlignOffset(content, ownSize);
        float innerAcross = Vertical ? ownSize.X - Padding.Left - Padding.Right : ownSize.Y - Padding.Top - Padding.Bottom;
        float pos = Vertical ? Padding.Top + off.Y : Padding.Left + off.X;
        int align = Vertical ? (int)ChildAlignment % 3 : (int)ChildAlignment / 3;
        foreach (var c in children)
        {
            var s = ChildSize(c);
            float acrossSize = ControlChildAcross ? innerAcross : (Vertical ? s.X : s.Y);
            float free = innerAcross - acrossSize;
            float acrossPos = (Vertical ? Padding.Left : Padding.Top) + (align == 0 ? 0 : align == 1 ? free / 2 : free);
            if (Vertical) { Place(c, acrossPos, pos, acrossSize, s.Y); pos += s.Y + Spacing; }
            else { Place(c, pos, acrossPos, s.X, acrossSize); pos += s.X + Spacing; }
        }
    }
}

public sealed class VerticalLayout : UiLinearLayout { internal override bool Vertical => true; }
public sealed class HorizontalLayout : UiLinearLayout { internal override bool Vertical => false; }
