/*
 * Sets its rectangle's width and height during the layout passes from the sizes UILayout reports
 * for that same rectangle, and asks for a rebuild when a mode changes or the component is switched
 * on or off.
 */
namespace Platform.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content (a text, a layout group).</summary>
public class UISizeFitter : Behaviour, IUILayoutSelfController
{
    private UIFitMode m_Horizontal, m_Vertical;

    public UIFitMode HorizontalFit { get => m_Horizontal; set { m_Horizontal = value; SetDirty(); } }

    public UIFitMode VerticalFit { get => m_Vertical; set { m_Vertical = value; SetDirty(); } }

    public UIRect Rect => Transform as UIRect ?? UIRect.Of(SceneObject);

    public virtual void SetLayoutHorizontal() => Fit(0, m_Horizontal);

    public virtual void SetLayoutVertical() => Fit(1, m_Vertical);

    /// <summary>
    /// Unconstrained leaves the size on that axis untouched; any mode other than MinSize takes the
    /// preferred size.
    /// </summary>
    private void Fit(int axis, UIFitMode mode)
    {
        if (mode == UIFitMode.Unconstrained) return;
        var rect = Rect;
        rect.SetSize(axis, mode == UIFitMode.MinSize ? UILayout.GetMinSize(rect, axis) : UILayout.GetPreferredSize(rect, axis));
    }

    protected void SetDirty()
    {
        // Changes made while a rebuild is running do not queue another one.
        if (m_SceneObject?.Transform is UIRect rect && !UILayout.s_Rebuilding) UILayout.MarkForRebuild(rect);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();
}
