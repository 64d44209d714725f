/*
 * Flow does the row breaking for measuring and for placing, so all passes break rows alike as long
 * as width and children stay the same. CalculateLayoutInputVertical runs it only to get the
 * height, then SetLayoutHorizontal and SetLayoutVertical run it again and PlaceRow positions each
 * finished row along one axis. Row breaks depend on Rect.Width, so the group's width must be
 * settled before the height is measured. Middle alignments also read the measured _layoutHeight,
 * so measuring must come before vertical placement.
 */
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// Places its children left to right at their preferred widths (never wider than the group) and wraps
/// them into rows; a row is as high as its tallest child. Lower alignments fill from the bottom, taking
/// the children in reverse order.
/// </summary>
public class FlowLayoutGroup : UILayoutGroup
{
    /// <summary>
    /// Scratch list for the row being gathered; Flow clears it on entry and exit, so it carries
    /// nothing between passes.
    /// </summary>
    public List<UIRect> _rowList = new();
    public float _layoutHeight;
    public bool ChildForceExpandHeight;
    public bool ChildForceExpandWidth;
    /// <summary>The gap between children and between rows.</summary>
    public float Spacing;

    public bool IsCenterAlign => ChildAlignment is TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter;

    public bool IsRightAlign => ChildAlignment is TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight;

    public bool IsMiddleAlign => ChildAlignment is TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight;

    public bool IsLowerAlign => ChildAlignment is TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        float min = 0;
        // The widest child minimum counts, not the sum, because each child can wrap onto a row of
        // its own.
        foreach (var child in m_Children) min = MathF.Max(min, UILayout.GetMinSize(child, 0));
        SetTotals(0, min + Padding.Horizontal, -1, -1);
    }

    public override void CalculateLayoutInputVertical()
    {
        _layoutHeight = Flow(1, true);
        SetTotals(1, _layoutHeight, _layoutHeight, -1);
    }

    public override void SetLayoutHorizontal() => Flow(0, false);

    public override void SetLayoutVertical() => Flow(1, false);

    /// <summary>Breaks the children into rows; unless only measuring, places them along <paramref name="axis"/>. Returns the total height.</summary>
    private float Flow(int axis, bool measureOnly)
    {
        float groupHeight = Rect.Height;
        float available = Rect.Width - Padding.Left - Padding.Right;
        bool lower = IsLowerAlign;
        float offset = lower ? Padding.Bottom : Padding.Top;
        float rowWidth = 0, rowHeight = 0;
        _rowList.Clear();
        int count = m_Children.Count;
        for (int n = 0; n < count; n++)
        {
            var child = m_Children[lower ? count - 1 - n : n];
            float width = MathF.Min(UILayout.GetPreferredSize(child, 0), available);
            float height = UILayout.GetPreferredSize(child, 1);
            // The first child of a row never wraps, so no row is empty. With 100 available and
            // spacing 10, widths 50 and 40 share a row (exactly 100), while 50 and 41 wrap.
            if (_rowList.Count > 0 && rowWidth + Spacing + width > available)
            {
                if (!measureOnly) PlaceRow(axis, rowWidth, rowHeight, available, RowStart(groupHeight, offset, rowHeight));
                offset += rowHeight + Spacing;
                _rowList.Clear();
                rowWidth = 0;
                rowHeight = 0;
            }
            rowWidth += (_rowList.Count > 0 ? Spacing : 0) + width;
            rowHeight = MathF.Max(rowHeight, height);
            _rowList.Add(child);
        }
        if (_rowList.Count > 0 && !measureOnly) PlaceRow(axis, rowWidth, rowHeight, available, RowStart(groupHeight, offset, rowHeight));
        _rowList.Clear();
        // Offset still marks the last row's start, so no trailing spacing is counted: rows of 20
        // and 30, spacing 5 and padding 10 give 10+20+5+30+10 = 75.
        return offset + rowHeight + (lower ? Padding.Top : Padding.Bottom);
    }

    private float RowStart(float groupHeight, float offset, float rowHeight)
    {
        if (IsLowerAlign) return groupHeight - offset - rowHeight;
        // Centres the whole measured block; offset already includes the top padding, as
        // _layoutHeight does.
        if (IsMiddleAlign) return groupHeight * 0.5f - _layoutHeight * 0.5f + offset;
        return offset;
    }

    private void PlaceRow(int axis, float rowWidth, float rowHeight, float available, float top)
    {
        float x = Padding.Left;
        float extra = 0;
        if (ChildForceExpandWidth)
        {
            int flexible = 0;
            foreach (var child in _rowList)
                if (UILayout.GetFlexibleSize(child, 0) > 0) flexible++;
            // Leftover width is shared equally among flexible children, whatever their flexible
            // sizes: 60 left over two adds 30 each. In this mode centre and right alignment are
            // not applied, even without a flexible child.
            if (flexible > 0) extra = (available - rowWidth) / flexible;
        }
        else if (IsCenterAlign)
        {
            x += (available - rowWidth) * 0.5f;
        }
        else if (IsRightAlign)
        {
            x += available - rowWidth;
        }
        bool lower = IsLowerAlign;
        int count = _rowList.Count;
        for (int n = 0; n < count; n++)
        {
            // Lower alignments gathered the row backwards, so reading it backwards again restores
            // left-to-right child order.
            var child = _rowList[lower ? count - 1 - n : n];
            float width = MathF.Min(UILayout.GetPreferredSize(child, 0), available);
            if (extra > 0 && UILayout.GetFlexibleSize(child, 0) > 0) width += extra;
            float height = ChildForceExpandHeight ? rowHeight : UILayout.GetPreferredSize(child, 1);
            float y = top;
            // In a row 40 high, a child of 20 moves down 10 for middle, 20 for lower and 0 for
            // upper alignments.
            if (IsMiddleAlign) y += (rowHeight - height) * 0.5f;
            else if (lower) y += rowHeight - height;
            if (axis == 0) SetChild(child, 0, x, width);
            else SetChild(child, 1, y, height);
            x += width + Spacing;
        }
    }
}
