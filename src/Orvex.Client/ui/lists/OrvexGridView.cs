using Platform;
using Platform.UI;

/// <summary>A recycling grid of one cell template whose cells get "SetListViewData" with their index only; the data stays with the script.</summary>
public class OrvexGridView : UIGridView
{
    private static readonly string s_SetListViewDataMethod = "SetListViewData";

    private bool m_Inited;
    private string m_TemplateName = "";

    public string TemplateName => m_TemplateName;

    /// <summary>Sets the grid up once with no cells; <paramref name="onCreateItem"/> hears of every cell view made.</summary>
    public void Init(Action<SceneObject>? onCreateItem)
    {
        if (m_Inited) return;
        // Without a configured template this fails before the grid counts as set up.
        var name = ItemTemplates[0].Template?.Name ?? "";
        m_Inited = true;
        m_TemplateName = name;
        InitGridView(0, OnGetItemByRowColumn, onCreateItem is null ? null : (_, item) => onCreateItem(item.SceneObject));
    }

    /// <summary>Sets the cell count, keeping the scroll position, and shows every shown cell again.</summary>
    public void Refresh(int count)
    {
        SetListItemCount(count, false);
        RefreshAllShownItem();
    }

    public UIGridViewItem? OnGetItemByRowColumn(UIGridView gridView, int index, int row, int column)
    {
        var item = NewListViewItem(m_TemplateName);
        item?.CallScript(s_SetListViewDataMethod, index);
        return item;
    }
}
