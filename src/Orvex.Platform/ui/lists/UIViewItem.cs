namespace Platform.UI;

/// <summary>A row or cell view of a recycling list, taken from and returned to the pool of its template.</summary>
public abstract class UIViewItem : SceneComponent
{
    internal UIViewItemPool? m_Pool;

    /// <summary>The index of the row (or cell) the view shows; -1 while it waits in its pool.</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>The name of the template (pool) the view was made from.</summary>
    public string ItemPrefabName => m_Pool?.Name ?? "";

    public UIRect Rect => (UIRect)Transform;
}
