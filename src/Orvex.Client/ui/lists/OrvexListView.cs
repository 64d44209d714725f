using Orvex;
using Platform;
using Platform.UI;

/// <summary>
/// A recycling list whose entries live on the host side as <see cref="OrvexListViewData"/> items and whose
/// rows are script-driven views: each row shown gets "SetListViewData" with its items (several side by
/// side when <see cref="DataRow"/> is above 1) and "DeactiveListViewData" for its empty cells.
/// </summary>
public class OrvexListView : UIListView, IDisposable
{
    private static readonly object?[] s_EmptyArgs = [];

    private int mDataRow = 1;
    private int mDataCount;
    private bool mInit;
    // 0 new, 1 woken by the engine, 2 set up before waking (and so on the destroy-watch list).
    private byte mState;
    private List<OrvexListViewData> mDatas = [];

    /// <summary>The entries. Entries of the old list that the new one does not hold leave the list (values freed).</summary>
    public List<OrvexListViewData>? Datas
    {
        get => mDatas;
        set
        {
            if (value is null) return;
            for (int i = 0; i < value.Count; i++)
            {
                value[i].index = i;
                value[i].listView = this;
            }
            if (!ReferenceEquals(value, mDatas))
            {
                foreach (var old in mDatas)
                {
                    // Entries carried over already hold their new place; only the others leave.
                    bool kept = old.listView == this && old.index >= 0 && old.index < value.Count && ReferenceEquals(value[old.index], old);
                    if (kept) continue;
                    old.Free();
                    old.Detach();
                }
            }
            mDatas = value;
            UpdateCount();
            RefreshAllShownItem();
        }
    }

    /// <summary>Entries per list row, at least 1.</summary>
    public int DataRow
    {
        get => mDataRow;
        set
        {
            mDataRow = Math.Max(1, value);
            UpdateCount();
            RefreshAllShownItem();
        }
    }

    public int DataCount => mDataCount;

    /// <summary>Sets the package list up once, with no rows; a list not yet woken by the engine waits on the destroy-watch list.</summary>
    public void Init()
    {
        if (mInit) return;
        mInit = true;
        if (mState == 0)
        {
            mState = 2;
            DestroyListenerManager.Instance.AddObject(this);
        }
        InitListView(0, OnGetItemByIndex);
    }

    public UIViewItemPool? GetItemPool(string? name) => name is not null && ItemPoolDict.TryGetValue(name, out var pool) ? pool : null;

    public UIViewItemPool? AddItemPool(PlatformObject? itemTemplate, float padding, float startPosOffset, int initCreateCount)
    {
        Init();
        var template = MainThreadUtility.GetSceneObject(itemTemplate);
        return template is null ? null : CreatePool(template, padding, startPosOffset, initCreateCount);
    }

    public OrvexListViewData? AddUserData(ScriptValue userData) => AddData(new OrvexListViewData(null, userData), true);

    public OrvexListViewData? AddUserData(ScriptValue userData, ScriptValue userData1) =>
        AddData(new OrvexListViewData(null, userData, userData1), true);

    public OrvexListViewData? AddUserData(ScriptValue userData, ScriptValue userData1, ScriptValue userData2) =>
        AddData(new OrvexListViewData(null, userData, userData1, userData2), true);

    public OrvexListViewData? AddUserData(ScriptValue userData, ScriptValue userData1, ScriptValue userData2, ScriptValue userData3) =>
        AddData(new OrvexListViewData(null, userData, userData1, userData2, userData3), true);

    public OrvexListViewData? AddData(string? itemPool, ScriptValue userData) => AddData(new OrvexListViewData(itemPool, userData), true);

    public OrvexListViewData? AddData(OrvexListViewData data) => AddData(data, true);

    public OrvexListViewData? AddData(OrvexListViewData data, bool update)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.listView = this;
        data.index = mDatas.Count;
        if (string.IsNullOrEmpty(data.itemPool) && FirstTemplateName() is { } first) data.itemPool = first;
        if (string.IsNullOrEmpty(data.itemPool))
        {
            logger.warn("AddData itemPool 为 空");
            data.Detach();
            return null;
        }
        mDatas.Add(data);
        Init();
        if (update)
        {
            UpdateCount();
            RefreshItemByItemIndex(data.index / mDataRow);
        }
        return data;
    }

    /// <summary>Removes the entry at <paramref name="index"/>; the later entries move up one place.</summary>
    public void RemoveData(int index)
    {
        var data = mDatas[index];
        data.Free();
        mDatas.RemoveAt(index);
        for (int i = index; i < mDatas.Count; i++) mDatas[i].index = i;
        data.Detach();
        UpdateCount();
        RefreshAllShownItem();
    }

    /// <summary>Empties the entries (values freed) without touching the shown rows.</summary>
    public void Free()
    {
        foreach (var data in mDatas)
        {
            data.Free();
            if (data.listView == this) data.Detach();
        }
        mDatas.Clear();
    }

    public void ClearData() => ClearData(true);

    public void ClearData(bool update)
    {
        Free();
        if (!update) return;
        UpdateCount();
        RefreshAllShownItem();
    }

    /// <summary>Calls "UpdateListViewData" on every shown row.</summary>
    public void UpdateAllShownItem()
    {
        for (int i = 0; i < ShownItemCount; i++) CallRow(GetShownItemByIndex(i), "UpdateListViewData", s_EmptyArgs);
    }

    /// <summary>Shows again the row holding entry <paramref name="index"/>.</summary>
    public void UpdateByIndex(int index)
    {
        Init();
        RefreshItemByItemIndex(index / mDataRow);
    }

    public void CallItem(int index, string function) => CallShown(index, function, s_EmptyArgs);

    public void CallItem(int index, string function, object? arg) => CallShown(index, function, [arg]);

    public void CallItem(int index, string function, object? arg1, object? arg2) => CallShown(index, function, [arg1, arg2]);

    /// <summary>Brings the package's row count in line with the entries; false when it was already right.</summary>
    public bool UpdateCount()
    {
        Init();
        int n = mDatas.Count;
        mDataCount = n;
        int rows = n / mDataRow + (n % mDataRow > 0 ? 1 : 0);
        if (ItemTotalCount == rows) return false;
        SetListItemCount(rows, false);
        return true;
    }

    public UIListViewItem? OnGetItemByIndex(UIListView view, int index)
    {
        if (index < 0 || mDatas.Count == 0) return null;
        if (mDataRow == 1)
        {
            var data = mDatas[index];
            var row = NewListViewItem(PoolOf(data));
            if (row is not null && HasScript(row)) row.CallScript("SetListViewData", data, index);
            return row;
        }
        int start = index * mDataRow;
        var item = NewListViewItem(PoolOf(mDatas[start]));
        if (item is null || !HasScript(item)) return item;
        for (int c = 0; c < mDataRow; c++)
        {
            int d = start + c;
            if (d < mDataCount) item.CallScript("SetListViewData", mDatas[d], index, c);
            else item.CallScript("DeactiveListViewData", index, c);
        }
        return item;
    }

    public void Dispose() => Free();

    protected override void OnCreate()
    {
        if (mState == 2) DestroyListenerManager.Instance.DelObject(this);
        mState = 1;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (mState == 1) Free();
    }

    // An entry without a template name is shown by the list's first template.
    private string PoolOf(OrvexListViewData data) =>
        string.IsNullOrEmpty(data.itemPool) ? FirstTemplateName() ?? "" : data.itemPool;

    private string? FirstTemplateName()
    {
        foreach (var template in ItemTemplates)
            if (template.Template is not null) return template.Template.Name;
        return ItemPoolList.Count > 0 ? ItemPoolList[0].Name : null;
    }

    private void CallShown(int rowIndex, string function, object?[] args)
    {
        if (GetShownItemByItemIndex(rowIndex) is { } row) CallRow(row, function, args);
    }

    private static void CallRow(UIListViewItem row, string function, object?[] args)
    {
        if (HasScript(row)) row.CallScript(function, args);
    }

    // Rows without a script component are common in plain lists; skipping them spares the argument boxing.
    private static bool HasScript(UIListViewItem row)
    {
        var sceneObject = row.SceneObject;
        for (int i = 0; i < sceneObject.ComponentCount; i++)
            if (sceneObject.GetComponentAt(i) is ScriptComponent) return true;
        return false;
    }
}
