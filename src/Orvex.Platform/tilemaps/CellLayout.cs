namespace Platform.Tilemaps;

public enum CellLayout
{
    /// <summary>Cells side by side: cell (x, y) spans x to x + 1 cell widths and y to y + 1 cell heights.</summary>
    Rectangle,
    /// <summary>
    /// Diamonds: cell (x, y) has its bottom corner at ((x − y) · w / 2, (x + y) · h / 2), so x runs up
    /// and right, y up and left, and a cell is w wide and h high.
    /// </summary>
    Isometric,
}
