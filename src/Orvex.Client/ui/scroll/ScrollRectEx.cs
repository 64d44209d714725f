/*
 * Keeps scrollbar handles usable on long content by putting a lower limit on their size. Both
 * overrides work from one stored view rectangle instead of reading it anew, so the offset
 * calculation and the handle sizes agree on the visible area. The handle's position still comes
 * from the base class's normalized position.
 */
using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>A scroll view whose scrollbar handles never shrink below a minimum share of their track.</summary>
public class ScrollRectEx : UIScrollView
{
    // The view rectangle in its own space, taken once at first use (code-built views set their viewport after adding the view).
    private Rect m_ViewBound;
    private bool m_HasViewBound;
    /// <summary>
    /// A share of the track, not a length: 0.1 keeps the handle at a tenth or more.
    /// </summary>
    private float m_horizontalMinSize = 0.1f;
    private float m_verticalMinSize = 0.1f;

    public float HorizontalMinSize
    {
        get => m_horizontalMinSize;
        set => m_horizontalMinSize = value;
    }

    public float VerticalMinSize
    {
        get => m_verticalMinSize;
        set => m_verticalMinSize = value;
    }

    private Rect ViewBound
    {
        get
        {
            if (!m_HasViewBound)
            {
                m_ViewBound = ViewRect.Rect;
                m_HasViewBound = true;
            }
            return m_ViewBound;
        }
    }

    protected override Vector2 CalculateOffset(Vector2 delta) =>
        InternalCalculateOffset(ViewBound, m_ContentBounds, Horizontal, Vertical, MovementType, delta);

    public static Vector2 InternalCalculateOffset(Rect viewBounds, Rect contentBounds, bool horizontal, bool vertical, UIScrollMovement movementType, Vector2 delta) =>
        ComputeOffset(viewBounds, contentBounds, horizontal, vertical, movementType, delta);

    protected override void UpdateScrollbars(Vector2 offset)
    {
        var view = ViewBound;
        if (HorizontalScrollbar is { IsDestroyed: false } h)
        {
            // The handle's share is the visible part over the content, less any overshoot. With a
            // view of 400, content of 1000 gives 0.4, and an offset of 100 makes it 0.3; content
            // of 8000 gives 0.05, raised to 0.1. The minimum is capped at 1 because Math.Clamp
            // throws when its lower bound exceeds the upper. Empty content fills the track.
            h.Size = m_ContentBounds.Width > 0f ? Math.Clamp((view.Width - MathF.Abs(offset.X)) / m_ContentBounds.Width, MathF.Min(m_horizontalMinSize, 1f), 1f) : 1f;
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (VerticalScrollbar is { IsDestroyed: false } v)
        {
            v.Size = m_ContentBounds.Height > 0f ? Math.Clamp((view.Height - MathF.Abs(offset.Y)) / m_ContentBounds.Height, MathF.Min(m_verticalMinSize, 1f), 1f) : 1f;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }
}
