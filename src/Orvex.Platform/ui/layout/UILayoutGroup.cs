using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Base of the layout groups: places the object's active children (except those that ignore layout)
/// inside its rectangle less <see cref="Padding"/>, aligned by <see cref="ChildAlignment"/> when they do
/// not fill it. A group is also a size source, reporting what its children need.
/// </summary>
public abstract class UILayoutGroup : Behaviour, IUILayoutSource, IUILayoutController
{
    private UIPadding m_Padding;
    private TextAlignment m_ChildAlignment = TextAlignment.UpperLeft;
    private readonly float[] m_TotalMin = new float[2], m_TotalPreferred = new float[2], m_TotalFlexible = new float[2];

    /// <summary>The children being laid out, gathered at the start of each rebuild.</summary>
    protected readonly List<UIRect> m_Children = [];

    public UIPadding Padding { get => m_Padding; set { m_Padding = value; SetDirty(); } }

    public TextAlignment ChildAlignment { get => m_ChildAlignment; set { m_ChildAlignment = value; SetDirty(); } }

    public UIRect Rect => Transform as UIRect ?? UIRect.Of(SceneObject);

    public float MinWidth => m_TotalMin[0];
    public float PreferredWidth => m_TotalPreferred[0];
    public float FlexibleWidth => m_TotalFlexible[0];
    public float MinHeight => m_TotalMin[1];
    public float PreferredHeight => m_TotalPreferred[1];
    public float FlexibleHeight => m_TotalFlexible[1];
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        m_Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not UIRect child || !child.SceneObject.ActiveInHierarchy || UILayout.IgnoresLayout(child)) continue;
            m_Children.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        m_TotalMin[axis] = min;
        m_TotalPreferred[axis] = preferred;
        m_TotalFlexible[axis] = flexible;
    }

    protected float TotalMin(int axis) => m_TotalMin[axis];
    protected float TotalPreferred(int axis) => m_TotalPreferred[axis];
    protected float TotalFlexible(int axis) => m_TotalFlexible[axis];

    /// <summary>0 for left or top, 0.5 for centre or middle, 1 for right or bottom.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)m_ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Where along the axis content of <paramref name="required"/> size starts, measured from the left or top edge.</summary>
    protected float StartOffset(int axis, float required)
    {
        float padded = required + (axis == 0 ? m_Padding.Horizontal : m_Padding.Vertical);
        float available = axis == 0 ? Rect.Width : Rect.Height;
        float surplus = available - padded;
        return (axis == 0 ? m_Padding.Left : m_Padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    protected static void SetChild(UIRect child, int axis, float position, float size) => child.SetInsetAndSize(axis, position, size);

    protected static void SetChild(UIRect child, int axis, float position) =>
        child.SetInsetAndSize(axis, position, axis == 0 ? child.Width : child.Height);

    protected void SetDirty()
    {
        if (m_SceneObject?.Transform is UIRect rect && !UILayout.s_Rebuilding) UILayout.MarkForRebuild(rect);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        if (m_SceneObject?.Transform is UIRect rect && rect.Parent is UIRect parent && !UILayout.s_Rebuilding) UILayout.MarkForRebuild(parent);
    }
}
