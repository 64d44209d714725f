namespace Platform.UI;

/// <summary>A cell view of a <see cref="UIGridView"/>.</summary>
public class UIGridViewItem : UIViewItem
{
    public UIGridView? ParentGridView { get; internal set; }

    public int Row { get; internal set; } = -1;

    public int Column { get; internal set; } = -1;
}
