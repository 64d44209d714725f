using Orvex;
using Platform;

/// <summary>
/// One entry of an <see cref="OrvexListView"/>: up to four script values and the row template that shows
/// them. While it belongs to a list, <see cref="index"/> is its position there; outside any list it is -1.
/// </summary>
public class OrvexListViewData
{
    public ScriptValue mUserData;
    public ScriptValue mUserData1;
    public ScriptValue mUserData2;
    public ScriptValue mUserData3;
    private string? m_ItemPool;
    private int m_Index = -1;
    private OrvexListView? m_ListView;

    public OrvexListViewData() { }

    public OrvexListViewData(string? itemPool) => m_ItemPool = itemPool;

    public OrvexListViewData(string? itemPool, ScriptValue userData) : this(itemPool) => mUserData = userData;

    public OrvexListViewData(string? itemPool, ScriptValue userData, ScriptValue userData1) : this(itemPool, userData) => mUserData1 = userData1;

    public OrvexListViewData(string? itemPool, ScriptValue userData, ScriptValue userData1, ScriptValue userData2) : this(itemPool, userData, userData1) => mUserData2 = userData2;

    public OrvexListViewData(string? itemPool, ScriptValue userData, ScriptValue userData1, ScriptValue userData2, ScriptValue userData3)
        : this(itemPool, userData, userData1, userData2) => mUserData3 = userData3;

    public string? itemPool
    {
        get => m_ItemPool;
        set => m_ItemPool = value;
    }

    public int index
    {
        get => m_Index;
        set => m_Index = value;
    }

    public OrvexListView? listView
    {
        get => m_ListView;
        set => m_ListView = value;
    }

    public ScriptValue userData
    {
        get => mUserData;
        set
        {
            mUserData = value;
            UpdateData();
        }
    }

    public ScriptValue userData1
    {
        get => mUserData1;
        set
        {
            mUserData1 = value;
            UpdateData();
        }
    }

    public ScriptValue userData2
    {
        get => mUserData2;
        set
        {
            mUserData2 = value;
            UpdateData();
        }
    }

    public ScriptValue userData3
    {
        get => mUserData3;
        set
        {
            mUserData3 = value;
            UpdateData();
        }
    }

    private bool InLiveList => m_Index != -1 && PlatformObject.Exists(m_ListView);

    /// <summary>Shows the item's values again in the row that holds it.</summary>
    public void UpdateData()
    {
        if (InLiveList) m_ListView!.UpdateByIndex(m_Index);
    }

    public void UpdateScript() { }

    /// <summary>Lets go of the four values.</summary>
    public void Free()
    {
        mUserData = ScriptValue.Null;
        mUserData1 = ScriptValue.Null;
        mUserData2 = ScriptValue.Null;
        mUserData3 = ScriptValue.Null;
    }

    /// <summary>Takes the item out of its list.</summary>
    public void Shutdown()
    {
        if (InLiveList) m_ListView!.RemoveData(m_Index);
    }

    /// <summary>Scrolls the list so that the row holding the item starts the view, displaced by <paramref name="offset"/>.</summary>
    public void ScrollTo(float offset)
    {
        if (InLiveList) m_ListView!.MovePanelToItemIndex(m_Index / m_ListView.DataRow, offset);
    }

    /// <summary>The item leaves its list: it no longer points at the list or at a position that another item now holds.</summary>
    internal void Detach()
    {
        m_Index = -1;
        m_ListView = null;
    }
}
