/*
 * Shows a window of cells over a larger item count and moves that window as the content scrolls.
 * InitGridView has to come first: it hooks the scroll event, builds the pools and stores the
 * callback, and until then UpdateGridView does nothing. Each update works out the index range in
 * view, recycles cells outside it, asks Make for the missing ones and lets Layout place them. The
 * entry m_Shown[i] stands for cell m_ShownFirst + i, and the methods that add or remove cells keep
 * it so.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A vertically scrolling grid of equal cells, <see cref="ColumnCount"/> to a row, that keeps alive only
/// the cells of the rows in view; cell views come from pools keyed by template name through the cell callback.
/// </summary>
public class UIGridView : Behaviour
{
    private readonly Dictionary<string, UIViewItemPool> m_PoolDict = new(StringComparer.Ordinal);
    private readonly List<UIViewItemPool> m_PoolList = [];
    // The shown cells, a contiguous run of cell indices starting at m_ShownFirst.
    private readonly List<UIGridViewItem> m_Shown = [];
    private int m_ShownFirst;
    private int m_ItemCount;
    private int m_ColumnCount = 1;
    private Func<UIGridView, int, int, int, UIGridViewItem?>? m_OnGetItemByRowColumn;
    private Action<UIGridView, UIGridViewItem>? m_OnItemCreated;
    private bool m_GridInited;
    /// <summary>
    /// NaN differs from every number, so OnLateUpdate keeps calling UpdateGridView until one run
    /// gets through and stores a real offset.
    /// </summary>
    private float m_LastScroll = float.NaN;
    private Action<Vector2>? m_OnScrolled;

    public UIScrollView? ScrollView { get; set; }

    /// <summary>The cell templates configured on the grid, in order.</summary>
    public List<UIListItemTemplate> ItemTemplates { get; } = [];

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    /// <summary>Space before the first row and column.</summary>
    public Vector2 Margin { get; set; }

    public int ColumnCount
    {
        get => m_ColumnCount;
        // At least 1, because row and column come from dividing by it.
        set => m_ColumnCount = Math.Max(1, value);
    }

    public Dictionary<string, UIViewItemPool> ItemPoolDict => m_PoolDict;

    public List<UIViewItemPool> ItemPoolList => m_PoolList;

    public int ItemTotalCount => m_ItemCount;

    public int ShownItemCount => m_Shown.Count;

    public UIGridViewItem GetShownItemByIndex(int index) => m_Shown[index];

    public UIGridViewItem? GetShownItemByItemIndex(int itemIndex)
    {
        int i = itemIndex - m_ShownFirst;
        return i >= 0 && i < m_Shown.Count ? m_Shown[i] : null;
    }

    public void InitGridView(int itemTotalCount, Func<UIGridView, int, int, int, UIGridViewItem?> onGetItemByRowColumn, Action<UIGridView, UIGridViewItem>? onItemCreated)
    {
        m_OnGetItemByRowColumn = onGetItemByRowColumn;
        m_OnItemCreated = onItemCreated;
        // A repeated call skips this block: it replaces the callbacks, sets the count and scrolls
        // to the top, but builds no pools for templates added since.
        if (!m_GridInited)
        {
            m_GridInited = true;
            ScrollView ??= SceneObject.GetComponent<UIScrollView>();
            if (ScrollView is not null)
            {
                m_OnScrolled = _ => UpdateGridView();
                ScrollView.OnValueChanged.AddListener(m_OnScrolled);
                ScrollView.Horizontal = false;
                ScrollView.Vertical = true;
                if (ScrollView.Content is { } content)
                {
                    // Pinned to the top edge with the pivot on it, the content's anchored Y is the
                    // distance scrolled down, which ScrollOffset relies on.
                    content.AnchorMin = new Vector2(0f, 1f);
                    content.AnchorMax = new Vector2(1f, 1f);
                    content.Pivot = new Vector2(0.5f, 1f);
                }
            }
            foreach (var template in ItemTemplates)
            {
                if (template.Template is not { Transform: UIRect rect } cell) continue;
                // Layout computes positions from the top left corner, so cells need their anchors
                // and pivot there.
                rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
                rect.Pivot = new Vector2(0f, 1f);
                if (cell.GetComponent<UIGridViewItem>() is null) cell.AddComponent<UIGridViewItem>();
                // The lambda reads m_OnItemCreated when a view is made, so a callback passed to a
                // later InitGridView also reaches existing pools.
                var pool = new UIViewItemPool(cell.Name, typeof(UIGridViewItem), item => m_OnItemCreated?.Invoke(this, (UIGridViewItem)item));
                pool.Init(cell, template.Padding, template.StartPosOffset, template.InitCreateCount, ScrollView?.Content ?? (UIRect)Transform);
                if (m_PoolDict.TryAdd(cell.Name, pool)) m_PoolList.Add(pool);
            }
        }
        SetListItemCount(itemTotalCount, true);
    }

    public UIGridViewItem? NewListViewItem(string poolName)
    {
        if (!m_PoolDict.TryGetValue(poolName, out var pool)) return null;
        var item = (UIGridViewItem)pool.GetItem();
        item.ParentGridView = this;
        return item;
    }

    /// <summary>
    /// Cells that stay in view keep their views without a new callback; RefreshAllShownItem is what
    /// asks again. With cells 10 to 19 shown, a count of 15 recycles 19 down to 15.
    /// </summary>
    public void SetListItemCount(int itemCount, bool resetPos)
    {
        m_ItemCount = Math.Max(0, itemCount);
        while (m_Shown.Count > 0 && m_ShownFirst + m_Shown.Count > m_ItemCount) RecycleLast();
        if (m_Shown.Count == 0) m_ShownFirst = 0;
        if (resetPos && ScrollView?.Content is { } content) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
        UpdateGridView();
    }

    public void RefreshAllShownItem()
    {
        for (int i = 0; i < m_Shown.Count; i++)
        {
            var old = m_Shown[i];
            // Recycled before Make runs, so the old view is already back in its pool when the
            // callback asks for one.
            old.m_Pool?.Recycle(old);
            var item = Make(m_ShownFirst + i);
            if (item is null)
            {
                // The old view has gone back already, so its entry is just removed. The cells
                // after it are recycled as well, because a gap would break the link between list
                // position and cell index.
                m_Shown.RemoveAt(i);
                while (m_Shown.Count > i) RecycleLast();
                break;
            }
            m_Shown[i] = item;
        }
        Layout();
    }

    public float ScrollOffset => ScrollView?.Content?.AnchoredPosition.Y ?? 0f;

    public void UpdateGridView()
    {
        if (!m_GridInited || m_OnGetItemByRowColumn is null || ScrollView?.Content is null) return;
        // With three columns, cells 0 to 8 shown and a new range of 6 to 14, cells 0 to 5 are
        // recycled, 6 to 8 stay and 9 to 14 are made. A jump beyond the shown run empties it, and
        // it restarts at first.
        var (first, last) = VisibleRange();
        while (m_Shown.Count > 0 && (m_ShownFirst < first || m_ShownFirst > last)) RecycleFirst();
        while (m_Shown.Count > 0 && m_ShownFirst + m_Shown.Count - 1 > last) RecycleLast();
        if (m_Shown.Count == 0) m_ShownFirst = first;
        // Grows backwards one cell at a time. A null from the callback ends the growth on this
        // side, which keeps the run contiguous.
        while (m_ShownFirst > first && m_ShownFirst - 1 <= last && Make(m_ShownFirst - 1) is { } before)
        {
            m_Shown.Insert(0, before);
            m_ShownFirst--;
        }
        while (m_ShownFirst + m_Shown.Count <= last && Make(m_ShownFirst + m_Shown.Count) is { } after) m_Shown.Add(after);
        Layout();
        m_LastScroll = ScrollOffset;
    }

    protected override void OnLateUpdate()
    {
        // Catches content moves that came without a scroll event, and costs one comparison when
        // nothing moved.
        if (ScrollOffset != m_LastScroll) UpdateGridView();
    }

    protected override void OnDestroy()
    {
        if (ScrollView is { IsDestroyed: false } view && m_OnScrolled is not null) view.OnValueChanged.RemoveListener(m_OnScrolled);
    }

    private float RowHeight => CellSize.Y + Spacing.Y;

    private (int First, int Last) VisibleRange()
    {
        // An empty range, with last below first, makes the caller recycle everything and create
        // nothing. It also keeps rows - 1 below from becoming -1.
        if (m_ItemCount == 0) return (0, -1);
        var view = ScrollView!.Viewport ?? (UIRect)ScrollView.Transform;
        // Rounds up so that a partly filled last row counts: 10 items in 3 columns make (10 + 2) /
        // 3 = 4 rows.
        int rows = (m_ItemCount + m_ColumnCount - 1) / m_ColumnCount;
        float start = ScrollOffset - Margin.Y;
        int firstRow = Math.Clamp((int)MathF.Floor(start / RowHeight), 0, rows - 1);
        int lastRow = Math.Clamp((int)MathF.Floor((start + view.Rect.Height) / RowHeight), 0, rows - 1);
        // Covers whole rows, both ends included. With 10 items, 3 columns, row height 110, no
        // margin, scroll 120 and view height 200, rows 1 and 2 give cells 3 to 8; when row 3 is
        // last, the minimum cuts the end to 9.
        return (firstRow * m_ColumnCount, Math.Min(m_ItemCount, (lastRow + 1) * m_ColumnCount) - 1);
    }

    private UIGridViewItem? Make(int index)
    {
        // Cell 7 in 3 columns is row 2, column 1.
        int row = index / m_ColumnCount, column = index % m_ColumnCount;
        var item = m_OnGetItemByRowColumn!(this, index, row, column);
        if (item is null) return null;
        // Index, row and column are written after the callback returns, so the callback must use
        // its arguments and not these properties.
        item.ItemIndex = index;
        item.Row = row;
        item.Column = column;
        item.ParentGridView = this;
        return item;
    }

    private void RecycleFirst()
    {
        var item = m_Shown[0];
        m_Shown.RemoveAt(0);
        // Moves together with the removal, so the remaining views keep their cell indices.
        m_ShownFirst++;
        item.m_Pool?.Recycle(item);
    }

    private void RecycleLast()
    {
        var item = m_Shown[^1];
        m_Shown.RemoveAt(m_Shown.Count - 1);
        item.m_Pool?.Recycle(item);
    }

    private void Layout()
    {
        if (ScrollView?.Content is not { } content) return;
        int rows = (m_ItemCount + m_ColumnCount - 1) / m_ColumnCount;
        // Spacing lies between rows, so the last one is taken off: 4 rows of 100 with spacing 10
        // and margin 5 give 10 + 440 - 10 = 440. The margin counts at the top and the bottom.
        float height = Margin.Y * 2f + rows * RowHeight - (rows > 0 ? Spacing.Y : 0f);
        if (content.SizeDelta.Y != height) content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        foreach (var item in m_Shown)
            item.Rect.AnchoredPosition = new Vector2(Margin.X + item.Column * (CellSize.X + Spacing.X), -(Margin.Y + item.Row * RowHeight));
    }
}
