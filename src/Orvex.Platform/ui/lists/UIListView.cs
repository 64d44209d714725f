using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A scrolling list that keeps alive only the rows in view. It asks its row callback for the view of
/// each row that comes into view, takes the views from pools keyed by template name, and returns the
/// views of rows that leave the view to their pools. Rows may differ in length: a row's length is
/// measured when its view is made and the rows after it move accordingly.
/// </summary>
public class UIListView : Behaviour
{
    private readonly Dictionary<string, UIViewItemPool> m_PoolDict = new(StringComparer.Ordinal);
    private readonly List<UIViewItemPool> m_PoolList = [];
    private readonly UIItemSizes m_Sizes = new();
    // The shown rows, a contiguous run of row indices starting at m_ShownFirst.
    private readonly List<UIListViewItem> m_Shown = [];
    private int m_ShownFirst;
    private Func<UIListView, int, UIListViewItem?>? m_OnGetItemByIndex;
    private bool m_ListInited;
    private bool m_Dirty;
    private float m_LastScroll = float.NaN;
    private Action<Vector2>? m_OnScrolled;

    /// <summary>The scroll view that moves the rows; the one on the same object when not set.</summary>
    public UIScrollView? ScrollView { get; set; }

    public UIListArrangement Arrangement { get; set; }

    /// <summary>The row templates configured on the list, in order; the first is the default.</summary>
    public List<UIListItemTemplate> ItemTemplates { get; } = [];

    /// <summary>Called once for every row view a pool makes.</summary>
    public Action<UIListView, UIListViewItem>? OnItemCreated { get; set; }

    public Dictionary<string, UIViewItemPool> ItemPoolDict => m_PoolDict;

    public List<UIViewItemPool> ItemPoolList => m_PoolList;

    public bool ListViewInited => m_ListInited;

    public int ItemTotalCount => m_Sizes.Count;

    public int ShownItemCount => m_Shown.Count;

    public UIListViewItem GetShownItemByIndex(int index) => m_Shown[index];

    public UIRect? ContainerTrans => ScrollView?.Content;

    /// <summary>Sets the list up with its row callback and <paramref name="itemTotalCount"/> rows; later calls change only the callback and the count.</summary>
    public void InitListView(int itemTotalCount, Func<UIListView, int, UIListViewItem?> onGetItemByIndex)
    {
        m_OnGetItemByIndex = onGetItemByIndex;
        if (!m_ListInited)
        {
            m_ListInited = true;
            ScrollView ??= SceneObject.GetComponent<UIScrollView>();
            if (ScrollView is not null)
            {
                m_OnScrolled = _ => UpdateListView();
                ScrollView.OnValueChanged.AddListener(m_OnScrolled);
                ScrollView.Horizontal = Arrangement == UIListArrangement.LeftToRight;
                ScrollView.Vertical = Arrangement == UIListArrangement.TopToBottom;
                if (ScrollView.Content is { } content) AnchorContent(content);
            }
            foreach (var template in ItemTemplates)
                if (template.Template is not null)
                    CreatePool(template.Template, template.Padding, template.StartPosOffset, template.InitCreateCount);
        }
        SetListItemCount(itemTotalCount, true);
    }

    /// <summary>
    /// Registers another row template; null when its name is taken or it has no UI rectangle. The
    /// template's anchors and pivot are set to the list's arrangement.
    /// </summary>
    public UIViewItemPool? CreatePool(SceneObject template, float padding, float startPosOffset, int initCreateCount)
    {
        if (m_PoolDict.ContainsKey(template.Name))
        {
            PlatformLog.Error($"A row template named \"{template.Name}\" already exists in the list \"{Name}\".");
            return null;
        }
        if (template.Transform is not UIRect rect)
        {
            PlatformLog.Error($"The row template \"{template.Name}\" has no UI rectangle.");
            return null;
        }
        AnchorItem(rect);
        if (template.GetComponent<UIListViewItem>() is null) template.AddComponent<UIListViewItem>();
        var pool = new UIViewItemPool(template.Name, typeof(UIListViewItem), item => OnItemCreated?.Invoke(this, (UIListViewItem)item));
        var content = ScrollView?.Content ?? (UIRect)Transform;
        pool.Init(template, padding, startPosOffset, initCreateCount, content);
        m_PoolDict.Add(template.Name, pool);
        m_PoolList.Add(pool);
        return pool;
    }

    /// <summary>A row view from the pool of that template name (made when the pool has none idle); null for an unknown name.</summary>
    public UIListViewItem? NewListViewItem(string poolName)
    {
        if (!m_PoolDict.TryGetValue(poolName, out var pool)) return null;
        var item = (UIListViewItem)pool.GetItem();
        item.ParentListView = this;
        return item;
    }

    /// <summary>Changes the row count; rows past the new count leave the view. With <paramref name="resetPos"/> the list scrolls back to its start.</summary>
    public void SetListItemCount(int itemCount, bool resetPos)
    {
        itemCount = Math.Max(0, itemCount);
        m_Sizes.SetCount(itemCount, DefaultSize());
        while (m_Shown.Count > 0 && m_ShownFirst + m_Shown.Count > itemCount) RecycleLast();
        if (m_Shown.Count == 0) m_ShownFirst = 0;
        if (resetPos) SetScroll(0f);
        UpdateListView();
    }

    /// <summary>Asks the row callback again for every shown row.</summary>
    public void RefreshAllShownItem()
    {
        for (int i = 0; i < m_Shown.Count; i++)
            if (!Refresh(i)) break;
        Layout();
    }

    /// <summary>Asks the row callback again for row <paramref name="itemIndex"/> when it is shown.</summary>
    public void RefreshItemByItemIndex(int itemIndex)
    {
        int i = itemIndex - m_ShownFirst;
        if (i < 0 || i >= m_Shown.Count) return;
        Refresh(i);
        Layout();
    }

    /// <summary>The view of row <paramref name="itemIndex"/> when it is shown, else null.</summary>
    public UIListViewItem? GetShownItemByItemIndex(int itemIndex)
    {
        int i = itemIndex - m_ShownFirst;
        return i >= 0 && i < m_Shown.Count ? m_Shown[i] : null;
    }

    /// <summary>Scrolls so that row <paramref name="itemIndex"/> starts at the start of the view, displaced by <paramref name="offset"/>.</summary>
    public void MovePanelToItemIndex(int itemIndex, float offset)
    {
        if (m_Sizes.Count == 0) return;
        itemIndex = Math.Clamp(itemIndex, 0, m_Sizes.Count - 1);
        ScrollView?.StopMovement();
        SetScroll(StartOffset() + m_Sizes.Prefix(itemIndex) + offset);
        UpdateListView();
    }

    /// <summary>How far the list is scrolled from its start, in content units.</summary>
    public float ScrollOffset => ScrollView?.Content is { } content
        ? Arrangement == UIListArrangement.TopToBottom ? content.AnchoredPosition.Y : -content.AnchoredPosition.X
        : 0f;

    /// <summary>Brings the shown rows in line with the scroll position: views of rows that left go back to their pools, rows that came in get views.</summary>
    public void UpdateListView()
    {
        if (!m_ListInited || m_OnGetItemByIndex is null || ScrollView?.Content is null) return;
        m_Dirty = false;
        // Made rows may turn out longer or shorter than assumed, which moves the range: settle in a few passes.
        for (int pass = 0; pass < 4; pass++)
        {
            var (first, last) = VisibleRange();
            while (m_Shown.Count > 0 && (m_ShownFirst < first || m_ShownFirst > last)) RecycleFirst();
            while (m_Shown.Count > 0 && (m_ShownFirst + m_Shown.Count - 1 > last)) RecycleLast();
            if (m_Shown.Count == 0) m_ShownFirst = first;
            bool changed = false;
            while (m_ShownFirst > first && m_ShownFirst - 1 <= last)
            {
                var item = Make(m_ShownFirst - 1, out bool resized);
                if (item is null) break;
                m_Shown.Insert(0, item);
                m_ShownFirst--;
                changed |= resized;
            }
            while (m_ShownFirst + m_Shown.Count <= last)
            {
                var item = Make(m_ShownFirst + m_Shown.Count, out bool resized);
                if (item is null) break;
                m_Shown.Add(item);
                changed |= resized;
            }
            Layout();
            if (!changed) break;
        }
        m_LastScroll = ScrollOffset;
    }

    protected override void OnLateUpdate()
    {
        if (m_Dirty || ScrollOffset != m_LastScroll) UpdateListView();
    }

    protected override void OnDestroy()
    {
        if (ScrollView is { IsDestroyed: false } view && m_OnScrolled is not null) view.OnValueChanged.RemoveListener(m_OnScrolled);
    }

    private (int First, int Last) VisibleRange()
    {
        int count = m_Sizes.Count;
        if (count == 0) return (0, -1);
        float start = ScrollOffset - StartOffset();
        float length = ViewLength();
        int first = m_Sizes.IndexAt(start);
        int last = m_Sizes.IndexAt(start + length);
        return (first, last);
    }

    private UIListViewItem? Make(int index, out bool resized)
    {
        resized = false;
        var item = m_OnGetItemByIndex!(this, index);
        if (item is null) return null;
        item.ItemIndex = index;
        item.ParentListView = this;
        float size = Length(item) + item.Padding;
        if (size != m_Sizes[index])
        {
            m_Sizes.Set(index, size);
            resized = true;
        }
        return item;
    }

    // False when the callback gave no view: the shown run then ends before that row (it stays
    // contiguous) and the next update tries again.
    private bool Refresh(int i)
    {
        var old = m_Shown[i];
        int index = m_ShownFirst + i;
        old.m_Pool?.Recycle(old);
        var item = Make(index, out _);
        if (item is not null)
        {
            m_Shown[i] = item;
            return true;
        }
        m_Shown.RemoveAt(i);
        while (m_Shown.Count > i) RecycleLast();
        if (m_Shown.Count == 0) m_ShownFirst = index;
        m_Dirty = true;
        return false;
    }

    private void RecycleFirst()
    {
        var item = m_Shown[0];
        m_Shown.RemoveAt(0);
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
        float start = StartOffset();
        float total = start + m_Sizes.Total;
        bool vertical = Arrangement == UIListArrangement.TopToBottom;
        var size = content.SizeDelta;
        if (vertical) size.Y = total; else size.X = total;
        if (size != content.SizeDelta) content.SizeDelta = size;
        for (int i = 0; i < m_Shown.Count; i++)
        {
            var rect = m_Shown[i].Rect;
            float at = start + m_Sizes.Prefix(m_ShownFirst + i);
            var position = rect.AnchoredPosition;
            if (vertical) position.Y = -at; else position.X = at;
            rect.AnchoredPosition = position;
        }
    }

    private void SetScroll(float offset)
    {
        if (ScrollView?.Content is not { } content) return;
        float max = MathF.Max(0f, StartOffset() + m_Sizes.Total - ViewLength());
        offset = Math.Clamp(offset, 0f, max);
        var position = content.AnchoredPosition;
        if (Arrangement == UIListArrangement.TopToBottom) position.Y = offset; else position.X = -offset;
        content.AnchoredPosition = position;
    }

    private float StartOffset() => m_PoolList.Count > 0 ? m_PoolList[0].StartPosOffset : 0f;

    private float DefaultSize()
    {
        if (m_PoolList.Count == 0 || m_PoolList[0].Template?.Transform is not UIRect rect) return 100f;
        float size = Arrangement == UIListArrangement.TopToBottom ? rect.Rect.Height : rect.Rect.Width;
        return MathF.Max(1f, size + m_PoolList[0].Padding);
    }

    private float Length(UIListViewItem item) =>
        Arrangement == UIListArrangement.TopToBottom ? item.Rect.Rect.Height : item.Rect.Rect.Width;

    private float ViewLength()
    {
        var view = ScrollView!.Viewport ?? (UIRect)ScrollView.Transform;
        return Arrangement == UIListArrangement.TopToBottom ? view.Rect.Height : view.Rect.Width;
    }

    private void AnchorContent(UIRect content)
    {
        if (Arrangement == UIListArrangement.TopToBottom)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
        }
    }

    /// <summary>Rows hang from the start of the content, centred across it.</summary>
    internal void AnchorItem(UIRect rect)
    {
        if (Arrangement == UIListArrangement.TopToBottom)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
        }
        else
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = new Vector2(0f, 0.5f);
        }
    }
}
