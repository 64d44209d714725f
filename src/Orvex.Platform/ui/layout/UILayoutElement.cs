/*
 * Holds plain size values that UILayout.GetSizes reads, so the two calculate methods have nothing
 * to work out. Property writes, enabling and disabling all go through Dirty, which queues a
 * rebuild. UILayout.IgnoresLayout reads IgnoreLayout while a group gathers its children.
 */
namespace Platform.UI;

/// <summary>
/// Overrides the sizes that layout groups read for its object (a negative value leaves the other sources'
/// value), or takes the object out of its parent's layout altogether.
/// </summary>
public sealed class UILayoutElement : Behaviour, IUILayoutSource
{
    private bool m_IgnoreLayout;
    /// <summary>
    /// All start at -1, no opinion, so a new element changes no size.
    /// </summary>
    private float m_MinWidth = -1f, m_MinHeight = -1f, m_PreferredWidth = -1f, m_PreferredHeight = -1f, m_FlexibleWidth = -1f, m_FlexibleHeight = -1f;
    /// <summary>
    /// Beats the 0 that layout groups report, so sizes set here win on the same object.
    /// </summary>
    private int m_LayoutPriority = 1;

    public bool IgnoreLayout { get => m_IgnoreLayout; set { m_IgnoreLayout = value; Dirty(); } }
    public float MinWidth { get => m_MinWidth; set { m_MinWidth = value; Dirty(); } }
    public float MinHeight { get => m_MinHeight; set { m_MinHeight = value; Dirty(); } }
    public float PreferredWidth { get => m_PreferredWidth; set { m_PreferredWidth = value; Dirty(); } }
    public float PreferredHeight { get => m_PreferredHeight; set { m_PreferredHeight = value; Dirty(); } }
    public float FlexibleWidth { get => m_FlexibleWidth; set { m_FlexibleWidth = value; Dirty(); } }
    public float FlexibleHeight { get => m_FlexibleHeight; set { m_FlexibleHeight = value; Dirty(); } }
    public int LayoutPriority { get => m_LayoutPriority; set { m_LayoutPriority = value; Dirty(); } }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Does nothing during a rebuild, so a change made then queues no further one.
    /// </summary>
    private void Dirty()
    {
        if (m_SceneObject?.Transform is UIRect rect && !UILayout.s_Rebuilding) UILayout.MarkForRebuild(rect);
    }

    protected override void OnEnable() => Dirty();

    protected override void OnDisable() => Dirty();
}
