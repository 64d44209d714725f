/*
 * Sizes and positions children in two steps for each axis. CalculateAlong sums up the minimum,
 * preferred and flexible sizes and hands them to SetTotals; SetAlong then reads those totals back
 * to place the children, so an axis has to be calculated before it is set. Both steps take a
 * child's sizes from ChildSizes, which keeps the totals and the placement in agreement. Each step
 * treats the main axis as a sequence and the other axis as a set of overlapping spans.
 */
namespace Platform.UI;

/// <summary>
/// Children in a row or a column with <see cref="Spacing"/> between them. Controlling a size sets the
/// child's size on that axis from its layout sizes: between minimum and preferred when space is short,
/// preferred plus a share of the surplus by flexible size when there is more; without control each child
/// keeps its own size. Force-expand treats every child as flexible.
/// </summary>
public abstract class UILinearLayout : UILayoutGroup
{
    private float m_Spacing;
    private bool m_ControlWidth = true, m_ControlHeight = true, m_ExpandWidth, m_ExpandHeight;

    public float Spacing { get => m_Spacing; set { m_Spacing = value; SetDirty(); } }
    public bool ChildControlWidth { get => m_ControlWidth; set { m_ControlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => m_ControlHeight; set { m_ControlHeight = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => m_ExpandWidth; set { m_ExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => m_ExpandHeight; set { m_ExpandHeight = value; SetDirty(); } }

    /// <summary>The axis along which the children follow each other: 0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalculateAlong(0);
    }

    public override void CalculateLayoutInputVertical() => CalculateAlong(1);

    public override void SetLayoutHorizontal() => SetAlong(0);

    public override void SetLayoutVertical() => SetAlong(1);

    private void ChildSizes(UIRect child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? m_ControlWidth : m_ControlHeight;
        if (control)
        {
            UILayout.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        else
        {
            // With minimum and preferred both at the current size, an uncontrolled child adds a
            // fixed amount to the totals, and its slot can grow beyond that through force-expand
            // alone.
            min = preferred = axis == 0 ? child.Width : child.Height;
            flexible = 0f;
        }
        // Raises the flexible size to at least 1 and leaves larger values alone, so a child with 3
        // still gets three times the share of a child with 0.
        if (axis == 0 ? m_ExpandWidth : m_ExpandHeight) flexible = MathF.Max(flexible, 1f);
    }

    private void CalculateAlong(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool across = axis != MainAxis;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        foreach (var child in m_Children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                // Across the main axis the children overlap, so the largest one decides. Padding
                // is added to each candidate because the running total already starts with it.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPreferred += preferred + m_Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added spacing after the last child too. Padding 10, spacing 5 and three
        // children of 20 give 10 + 3 * 25 = 85, less 5 = 80. An empty group is skipped, since its
        // total is the bare padding.
        if (!across && m_Children.Count > 0)
        {
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }
        // Keeps the preferred total from falling below the minimum, so the difference SetAlong
        // divides by is not negative.
        SetTotals(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    private void SetAlong(int axis)
    {
        float size = axis == 0 ? Rect.Width : Rect.Height;
        bool control = axis == 0 ? m_ControlWidth : m_ControlHeight;
        float alignment = AlignmentOnAxis(axis);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (axis != MainAxis)
        {
            float inner = size - padding;
            foreach (var child in m_Children)
            {
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // A child with no flexible size stops at its preferred size; a flexible one may
                // fill the inner space. With size 100, padding 20, minimum 20 and preferred 50,
                // the first gets 50 and the second 80.
                float required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = StartOffset(axis, required);
                // An uncontrolled child keeps its size and is shifted within its slot: a child of
                // 50 in a slot of 80 at alignment 0.5 moves by 15.
                if (control) SetChild(child, axis, start, required);
                else SetChild(child, axis, start + (required - (axis == 0 ? child.Width : child.Height)) * alignment);
            }
            return;
        }

        float position = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0f, minToPreferred = 0f;
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0f)
        {
            // With nothing flexible to absorb the surplus, the children are aligned as one block.
            // Padding is taken off because StartOffset is given the content length alone, as in
            // the branch above.
            if (TotalFlexible(axis) == 0f) position = StartOffset(axis, TotalPreferred(axis) - padding);
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        // Finds how far to go from minimum to preferred: minimum 100, preferred 200 and size 150
        // give 0.5, so a child of 20 to 60 gets 40. The test avoids dividing by zero, and the
        // clamp holds children at their minimum when even that does not fit.
        if (TotalMin(axis) != TotalPreferred(axis))
            minToPreferred = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        foreach (var child in m_Children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            // The flexible term counts only when there is a surplus: 60 left over for flexible
            // sizes 1 and 2 gives a multiplier of 20, so they gain 20 and 40.
            float childSize = min + (preferred - min) * minToPreferred + flexible * flexMultiplier;
            if (control) SetChild(child, axis, position, childSize);
            else SetChild(child, axis, position + (childSize - (axis == 0 ? child.Width : child.Height)) * alignment);
            // Advances by the slot and not by the child's own size, so an uncontrolled child does
            // not shift the ones after it.
            position += childSize + m_Spacing;
        }
    }
}
