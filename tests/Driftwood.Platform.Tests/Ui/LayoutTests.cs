/*
 * Checks where rectangles end up after a layout pass: in grids and vertical lists, by anchors and
 * canvas scale, and when code moves the transform directly. Each test builds a tree under the
 * harness root and compares ScreenRect or ScreenCenter, which have y up from the bottom of the
 * window. A layout, a frame or BuildDrawList comes between a change and the check of its result.
 */
using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

public class LayoutTests
{
    [Theory]
    // constraint, count, columns/rows, child index, expected column, expected row
    [InlineData(GridConstraint.FixedColumnCount, 30, 6, 0, 0, 0)]
    [InlineData(GridConstraint.FixedColumnCount, 30, 6, 5, 5, 0)]
    [InlineData(GridConstraint.FixedColumnCount, 30, 6, 6, 0, 1)]
    [InlineData(GridConstraint.FixedColumnCount, 30, 6, 29, 5, 4)]
    [InlineData(GridConstraint.FixedRowCount, 10, 2, 7, 2, 1)]
    [InlineData(GridConstraint.Flexible, 10, 0, 7, 3, 1)] // 500 wide holds 4 cells of 100 + 20 spacing
    public void A_grid_puts_child_i_at_its_column_and_row(GridConstraint constraint, int count, int n, int index, int col, int row)
    {
        using var h = new UiHarness();
        var panel = UiFactory.Rect(h.Root, "Grid", new(0, 1), new(100, -50), new(500, 800));
        var grid = panel.Object.AddComponent<GridLayout>();
        grid.CellSize = new(100, 90);
        grid.Spacing = new(20, 10);
        grid.Padding = new UiPadding(5, 5, 7, 7);
        grid.Constraint = constraint;
        // Two fixed rows for 10 children make 5 columns, so child 7 is at row 1, column 2. For
        // Flexible, the 490 units inside the padding hold 4 cells (460 with gaps) but not 5 (580).
        grid.ConstraintCount = n;
        var cells = new List<UiRect>();
        for (int i = 0; i < count; i++) cells.Add(UiFactory.Image(panel.Object, $"Cell{i}", Color.White, new(0.5f), Vector2.Zero, new(10, 10)).Rect);
        h.Frame();
        h.Ui.Layout();

        var r = cells[index].ScreenRect;
        // the panel's top-left is at window (100, 50); y up on screen
        Assert.Equal(100 + 5 + col * 120, r.X, 3);
        // Rows are 90 + 10 apart. Child 29 in 6 columns has row 4 and column 5: its top is 1080 -
        // 50 - 7 - 400 = 623 and its left is 105 + 600 = 705.
        Assert.Equal(1080 - 50 - 7 - row * 100, r.YMax, 3);
        Assert.Equal(new Vector2(100, 90), r.Size);
    }

    [Fact]
    public void Sibling_order_and_hidden_children_decide_the_cells()
    {
        using var h = new UiHarness();
        var panel = UiFactory.Rect(h.Root, "Grid", new(0, 1), Vector2.Zero, new(300, 300));
        var grid = panel.Object.AddComponent<GridLayout>();
        grid.Constraint = GridConstraint.FixedColumnCount; grid.ConstraintCount = 3;
        var a = UiFactory.Rect(panel.Object, "A", new(0.5f), Vector2.Zero, new(1, 1));
        var b = UiFactory.Rect(panel.Object, "B", new(0.5f), Vector2.Zero, new(1, 1));
        var c = UiFactory.Rect(panel.Object, "C", new(0.5f), Vector2.Zero, new(1, 1));
        // The order becomes C, A, B, and hidden A takes no cell, so B moves up to the second
        // column. Its x of 100 comes from the grid's default cell size and spacing, as the test
        // sets neither.
        c.Transform.SiblingIndex = 0;
        a.Object.SetActive(false);
        h.Ui.Layout();
        Assert.Equal(0, c.ScreenRect.X);
        Assert.Equal(100, b.ScreenRect.X);
    }

    [Fact]
    public void A_vertical_list_stacks_children_and_grows_to_hold_them()
    {
        using var h = new UiHarness();
        // With the pivot at the top left, the list grows downward from a fixed top edge as its
        // height goes from 0 to 188.
        var list = UiFactory.Rect(h.Root, "List", new(0, 1), Vector2.Zero, new(400, 0), pivot: new(0, 1));
        var v = list.Object.AddComponent<VerticalLayout>();
        v.Spacing = 4; v.Padding = UiPadding.All(10); v.FitToContent = true; v.ControlChildAcross = true;
        var heights = new[] { 50f, 80f, 30f };
        var rows = heights.Select((hgt, i) => UiFactory.Rect(list.Object, $"Row{i}", new(0.5f), Vector2.Zero, new(10, hgt))).ToList();
        h.Ui.Layout();
        Assert.Equal(10 + 50 + 4 + 80 + 4 + 30 + 10, list.Height, 3);
        Assert.Equal(1080 - 10 - 50 - 4, rows[1].ScreenRect.YMax, 3);
        Assert.All(rows, r => Assert.Equal(380, r.Width, 3));
    }

    [Fact]
    public void Anchors_follow_the_window_and_the_canvas_scales_from_1920x1080()
    {
        using var h = new UiHarness(1280, 720);
        var corner = UiFactory.Rect(h.Root, "Corner", new(1, 1), new(-20, -20), new(300, 150));
        var stretched = UiFactory.Fill(h.Root, "Bar", 30);
        h.Ui.Layout();
        // 1280 / 1920 and 720 / 1080 both give 2/3. Sizes and offsets shrink with it: 300 becomes
        // 200 and the bar's margin of 30 becomes 20.
        Assert.Equal(2f / 3f, h.Canvas.ScaleFactor, 4);
        Assert.Equal(1280 - 20 * 2f / 3f, corner.ScreenRect.XMax, 2);
        Assert.Equal(200, corner.ScreenRect.Width, 2);
        Assert.Equal(new RectF(20, 20, 1240, 680), stretched.ScreenRect);

        h.Ui.ScreenSize = new(1920, 1080);
        h.Runtime.Services.Set(new GameSettings { UiScale = 1.5f }); // the player's UI-scale setting
        h.Ui.Layout();
        // The window now gives scale 1 and the setting multiplies it to 1.5, so the offset of 20
        // becomes 30.
        Assert.Equal(1920 - 30, corner.ScreenRect.XMax, 2);
        Assert.Equal(450, corner.ScreenRect.Width, 2);
    }

    [Fact]
    public void Moving_the_transform_moves_the_rect()
    {
        using var h = new UiHarness();
        var r = UiFactory.Rect(h.Root, "Badge", new(0.5f), Vector2.Zero, new(40, 40));
        h.Ui.Layout();
        r.Transform.LocalPosition += new Vector3(21, -21, 0);
        h.Ui.Layout();
        Assert.Equal(new Vector2(21, -21), r.AnchoredPosition);
        r.Transform.Position = new Vector3(100, 200, 0);
        h.Ui.Layout();
        Assert.Equal(new Vector2(100, 200), r.ScreenCenter);
    }

    [Fact]
    public void A_new_object_placed_through_its_transform_appears_there()
    {
        using var h = new UiHarness();
        var holder = UiFactory.Rect(h.Root, "FloatedText", new(0, 1), new(100, -100), new(200, 200), pivot: new(0, 1));
        var label = UiFactory.Rect(holder.Object, "Hit", new(0.5f), Vector2.Zero, new(50, 20));
        label.Transform.LocalPosition = new Vector3(130, 0, 0); // before any layout
        var template = new ObjectTemplate("Marker", o => UiRect.Of(o).Place(new(0, 0), Vector2.Zero, new(10, 10), pivotAt: new(0.5f)));
        var marker = h.Runtime.Instantiate(template, new Vector3(700, 300, 0), System.Numerics.Quaternion.Identity, h.Root.Transform);
        h.Ui.Layout();
        // The local position counts from the holder's pivot, its top left corner at (100, 980),
        // and not from its centre, where the label is anchored.
        Assert.Equal(new Vector2(100 + 130, 1080 - 100), label.ScreenCenter);
        // The position passed to Instantiate wins over the corner that the template's Place asks
        // for.
        Assert.Equal(new Vector2(700, 300), marker.GetComponent<UiRect>()!.ScreenCenter);
    }

    [Fact]
    public void A_position_that_is_not_a_number_is_logged_and_the_rect_falls_back_to_its_anchor()
    {
        using var h = new UiHarness();
        var r = UiFactory.Image(h.Root, "Broken", Color.Red, new(0.5f), Vector2.Zero, new(100, 100)).Rect;
        h.Ui.Layout();
        r.Transform.LocalPosition = new Vector3(float.NaN, 3, 0);
        r.SizeDelta = new Vector2(float.PositiveInfinity, 100);
        var list = h.Ui.BuildDrawList();
        Assert.All(list.Vertices.ToArray(), v => Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y)));
        // One bad coordinate drops the whole position: the finite 3 in y is not applied either.
        Assert.Equal(new Vector2(960, 540), r.ScreenCenter);
        Assert.Equal(1, h.Runtime.Log.Warnings);
        h.Ui.Layout();
        // The bad position and the infinite size share one warning, and a further layout does not
        // repeat it.
        Assert.Equal(1, h.Runtime.Log.Warnings);
    }
}
