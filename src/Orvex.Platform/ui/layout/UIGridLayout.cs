/*
 * Works out how many columns and rows a grid needs and gives each child its cell. The horizontal
 * input pass gathers m_Children, which the later passes reuse, so it has to run first. Widths are
 * set before the vertical input pass, because with the Flexible constraint the row count depends
 * on the final width. Place then runs once per axis, recomputing the counts from the constraint
 * and the rectangle.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Children in cells of <see cref="CellSize"/> with <see cref="Spacing"/> between them, filled from
/// <see cref="StartCorner"/> along rows (<see cref="FillRowsFirst"/>) or columns; the block of cells is
/// aligned by the child alignment when it does not fill the rectangle.
/// </summary>
public sealed class UIGridLayout : UILayoutGroup
{
    private Vector2 m_CellSize = new(100f, 100f);
    private Vector2 m_Spacing;
    private UIGridCorner m_StartCorner;
    private bool m_FillRowsFirst = true;
    private UIGridConstraint m_Constraint;
    private int m_ConstraintCount = 2;

    /// <summary>
    /// Writing a property queues a rebuild even if the value is unchanged, except while a rebuild
    /// is running.
    /// </summary>
    public Vector2 CellSize { get => m_CellSize; set { m_CellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => m_Spacing; set { m_Spacing = value; SetDirty(); } }
    public UIGridCorner StartCorner { get => m_StartCorner; set { m_StartCorner = value; SetDirty(); } }
    public bool FillRowsFirst { get => m_FillRowsFirst; set { m_FillRowsFirst = value; SetDirty(); } }
    public UIGridConstraint Constraint { get => m_Constraint; set { m_Constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => m_ConstraintCount; set { m_ConstraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = m_Children.Count;
        int minColumns, preferredColumns;
        switch (m_Constraint)
        {
            case UIGridConstraint.FixedColumnCount:
                minColumns = preferredColumns = m_ConstraintCount;
                break;
            case UIGridConstraint.FixedRowCount:
                // Integer division rounded up: 7 children in 2 rows need (7 + 1) / 2 = 4 columns.
                minColumns = preferredColumns = (n + m_ConstraintCount - 1) / m_ConstraintCount;
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square block: 10 children give a root of 3.16, so 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // The flexible size of -1 means no opinion, so UILayout.GetSizes passes over it.
        SetTotals(0, Padding.Horizontal + Span(minColumns, m_CellSize.X, m_Spacing.X), Padding.Horizontal + Span(preferredColumns, m_CellSize.X, m_Spacing.X), -1f);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = m_Children.Count;
        int rows = m_Constraint switch
        {
            UIGridConstraint.FixedColumnCount => (n + m_ConstraintCount - 1) / m_ConstraintCount,
            UIGridConstraint.FixedRowCount => m_ConstraintCount,
            _ => (n + FitCount(Rect.Width - Padding.Horizontal, m_CellSize.X, m_Spacing.X) - 1) / FitCount(Rect.Width - Padding.Horizontal, m_CellSize.X, m_Spacing.X),
        };
        float height = Padding.Vertical + Span(rows, m_CellSize.Y, m_Spacing.Y);
        SetTotals(1, height, height, -1f);
    }

    /// <summary>
    /// Spacing lies only between cells: 3 cells of 100 with spacing 10 span 320.
    /// </summary>
    private static float Span(int count, float cell, float spacing) => count <= 0 ? 0f : count * cell + (count - 1) * spacing;

    /// <summary>
    /// The extra spacing offsets the last cell having none after it: a space of 320 with cells of
    /// 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding from losing a cell that
    /// just fits. The result is at least 1, as callers divide by it, and the huge value is halved
    /// so that adding the child count does not overflow.
    /// </summary>
    private static int FitCount(float space, float cell, float spacing) =>
        cell + spacing <= 0f ? int.MaxValue / 2 : Math.Max(1, (int)MathF.Floor((space + spacing + 0.001f) / (cell + spacing)));

    public override void SetLayoutHorizontal() => Place(0);

    public override void SetLayoutVertical() => Place(1);

    private void Place(int axis)
    {
        int n = m_Children.Count;
        // With no children the line count below would be 0, and Math.Clamp throws when its maximum
        // is under its minimum.
        if (n == 0) return;
        int columns, rows;
        switch (m_Constraint)
        {
            case UIGridConstraint.FixedColumnCount:
                columns = m_ConstraintCount;
                rows = (n + columns - 1) / columns;
                break;
            case UIGridConstraint.FixedRowCount:
                rows = m_ConstraintCount;
                columns = (n + rows - 1) / rows;
                break;
            default:
                columns = FitCount(Rect.Width - Padding.Horizontal, m_CellSize.X, m_Spacing.X);
                rows = FitCount(Rect.Height - Padding.Vertical, m_CellSize.Y, m_Spacing.Y);
                break;
        }
        int perLine, usedColumns, usedRows;
        if (m_FillRowsFirst)
        {
            perLine = columns;
            // Only cells in use count towards alignment. With 4 children, 3 fixed columns and
            // filling by column, there are 2 rows, so 2 columns are used and the block is aligned
            // as 2 wide.
            usedColumns = Math.Clamp(columns, 1, n);
            usedRows = Math.Clamp(rows, 1, (n + perLine - 1) / perLine);
        }
        else
        {
            perLine = rows;
            usedRows = Math.Clamp(rows, 1, n);
            usedColumns = Math.Clamp(columns, 1, (n + perLine - 1) / perLine);
        }
        float start = axis == 0
            ? StartOffset(0, Span(usedColumns, m_CellSize.X, m_Spacing.X))
            : StartOffset(1, Span(usedRows, m_CellSize.Y, m_Spacing.Y));
        // Offsets run from the left and top edges, so starting at the right or bottom mirrors the
        // index: with 3 used columns, 0 becomes 2.
        bool flipX = m_StartCorner is UIGridCorner.UpperRight or UIGridCorner.LowerRight;
        bool flipY = m_StartCorner is UIGridCorner.LowerLeft or UIGridCorner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            // Filling rows of 3, child 4 lands at x = 1, y = 1.
            int x = m_FillRowsFirst ? i % perLine : i / perLine;
            int y = m_FillRowsFirst ? i / perLine : i % perLine;
            if (flipX) x = usedColumns - 1 - x;
            if (flipY) y = usedRows - 1 - y;
            if (axis == 0) SetChild(m_Children[i], 0, start + (m_CellSize.X + m_Spacing.X) * x, m_CellSize.X);
            else SetChild(m_Children[i], 1, start + (m_CellSize.Y + m_Spacing.Y) * y, m_CellSize.Y);
        }
    }
}
