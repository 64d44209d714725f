using Platform.UI;

/// <summary>
/// Measures its own content like a size fitter but hands the fitted size, bounded, to other rectangles;
/// its own rectangle keeps its size.
/// </summary>
public class MyContentSizeFitter : UISizeFitter
{
    public UIRect?[]? m_targetTransforms;
    // A bound applies only when it is greater than 0.
    public float m_maxHorizontalSize;
    public float m_maxVerticalSize;
    public float m_minHorizontalSize;
    public float m_minVerticalSize;
    // Added to the measured size.
    public float m_horizontalSize;
    public float m_verticalSize;
    public UIRect? m_cacheRectTransform;

    public override void SetLayoutHorizontal() => HandleTargetFittingAlongAxis(0);

    public override void SetLayoutVertical() => HandleTargetFittingAlongAxis(1);

    /// <summary>Applies the measured size along <paramref name="axis"/> (0 horizontal, 1 vertical) to the targets.</summary>
    public void HandleTargetFittingAlongAxis(int axis)
    {
        var targets = m_targetTransforms;
        if (targets is null) return;
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == UIFitMode.Unconstrained) return;
        var own = m_cacheRectTransform ??= Rect;
        float size = (axis == 0 ? m_horizontalSize : m_verticalSize)
            + (mode == UIFitMode.MinSize ? UILayout.GetMinSize(own, axis) : UILayout.GetPreferredSize(own, axis));
        float min = axis == 0 ? m_minHorizontalSize : m_minVerticalSize;
        float max = axis == 0 ? m_maxHorizontalSize : m_maxVerticalSize;
        if (min > 0) size = Math.Max(size, min);
        if (max > 0) size = Math.Min(size, max);
        foreach (var target in targets)
            if (target is not null && !target.IsDestroyed) target.SetSize(axis, size);
    }
}
