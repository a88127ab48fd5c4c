using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// Keeps the hot bar one row as wide as the cells it holds. The hot panel counts kinds, but a kind that
/// stacks by one (a tool) takes a cell a unit, so two axes and three knives make more cells than kinds;
/// every one of them stays on the bar, the cells shrinking only when the row would leave the screen.
/// </summary>
public sealed class HotBarFit : Behaviour
{
    public GridLayout? grid;

    /// <summary>The widest the bar gets, in canvas units of the 1920-wide reference.</summary>
    public const float MaxWidth = 1800;
    public const float Padding = 12;

    private int shownCells = -1;

    public static float WidthFor(int cells, float cellSize = InventoryUi.HotCellSize) =>
        Math.Max(1, cells) * (cellSize + InventoryUi.CellSpacing) - InventoryUi.CellSpacing + 2 * Padding;

    protected override void OnLateUpdate() => Fit();

    /// <summary>Sizes the bar and its grid for the cells shown now (cells and empty places alike).</summary>
    public void Fit()
    {
        if (grid == null) return;
        int n = 0;
        foreach (var child in grid.Transform.Children)
            if (child.Object.ActiveSelf) n++;
        n = Math.Max(1, n);
        if (n == shownCells) return;
        shownCells = n;
        float cell = InventoryUi.HotCellSize;
        if (WidthFor(n, cell) > MaxWidth) cell = (MaxWidth - 2 * Padding + InventoryUi.CellSpacing) / n - InventoryUi.CellSpacing;
        grid.ConstraintCount = n;
        grid.CellSize = new Vector2(cell, cell);
        var rect = UiRect.Of(Object);
        rect.SizeDelta = new Vector2(WidthFor(n, cell), cell + 2 * Padding);
    }
}
