namespace Platform.UI;

/// <summary>A row view of a <see cref="UIListView"/>.</summary>
public class UIListViewItem : UIViewItem
{
    public UIListView? ParentListView { get; internal set; }

    /// <summary>Space after the row, from its pool.</summary>
    public float Padding => m_Pool?.Padding ?? 0f;
}
