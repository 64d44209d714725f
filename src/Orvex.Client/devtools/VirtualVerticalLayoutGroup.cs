using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// A vertical list over plain data objects that keeps UI rows only for the items in view (plus
/// <see cref="RowPadding"/> above and below) and reuses them: rows leaving the view go to a cache, and a
/// row coming into view takes a cached one, preferably the one that last showed the same object. It sits
/// on the content of a vertical scroll view; its own height is that of all items, so the scroll view
/// scrolls over the whole list while only the visible rows exist.
/// </summary>
public class VirtualVerticalLayoutGroup : UILayoutGroup, IPointerClickReceiver
{
    public sealed class Row
    {
        public object? Data;
        public int Index;
        public UIRect Rect = null!;
        public IVirtualView? View;
    }

    public List<object> _itemList = new();
    public List<int> _visibleItemList = new();
    public bool _isDirty = true;
    public List<Row> _rowCache = new();
    public UIScrollView? _scrollRect;
    public int _selectedIndex = -1;
    public object? _selectedItem;
    public Action<object?>? _selectedItemChanged;
    public int _visibleItemCount;
    public List<Row> _visibleRows = new();
    public bool EnableSelection = true;
    /// <summary>The row template; its root should carry an <see cref="IVirtualView"/> component.</summary>
    public UIRect? ItemTemplate;
    public int RowPadding = 2;
    public float Spacing;
    public bool StickToBottom;
    public float _itemHeight = -1;

    private Action<Vector2>? m_OnScroll;

    public IReadOnlyList<object> Items => _itemList;

    public void AddItem(object item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _itemList.Add(item);
        SetDirty();
    }

    public void RemoveItem(object item)
    {
        if (ReferenceEquals(item, _selectedItem)) SelectedItem = null;
        int index = _itemList.IndexOf(item);
        if (index < 0) return;
        InvalidateItem(index);
        _itemList.RemoveAt(index);
        // The rows after it moved up by one: each row finds its object's new index.
        for (int i = 0; i < _visibleRows.Count; i++)
        {
            var row = _visibleRows[i];
            row.Index = row.Data is null ? -1 : _itemList.IndexOf(row.Data);
            _visibleItemList[i] = row.Index;
        }
        SetDirty();
    }

    public void ClearItems()
    {
        for (int i = _visibleRows.Count - 1; i >= 0; i--) RecycleRow(i);
        _itemList.Clear();
        SetDirty();
    }

    public UIScrollView? ScrollRect => _scrollRect ??= SceneObject.GetComponentInParent<UIScrollView>();

    public object? SelectedItem
    {
        get => _selectedItem;
        set
        {
            if (ReferenceEquals(value, _selectedItem) || !EnableSelection) return;
            int newIndex = value is null ? -1 : _itemList.IndexOf(value);
            if (value is not null && newIndex < 0) throw new InvalidOperationException("Cannot select item not present in layout");
            // Both rows are filled again, so their views can show the change.
            if (_selectedIndex >= 0) InvalidateItem(_selectedIndex);
            if (newIndex >= 0) InvalidateItem(newIndex);
            _selectedItem = value;
            _selectedIndex = newIndex;
            SetDirty();
            _selectedItemChanged?.Invoke(value);
        }
    }

    public Action<object?>? SelectedItemChanged
    {
        get => _selectedItemChanged;
        set => _selectedItemChanged = value;
    }

    /// <summary>The row height: measured once from the template (its layout element's preferred height, else its own height), 10 when that is 0.</summary>
    public float ItemHeight
    {
        get
        {
            if (_itemHeight > 0) return _itemHeight;
            float measured = 0;
            if (ItemTemplate is not null)
            {
                var element = ItemTemplate.SceneObject.GetComponent<UILayoutElement>();
                measured = element is not null ? element.PreferredHeight : ItemTemplate.Height;
            }
            if (MathF.Abs(measured) < 1e-3f)
            {
                logger.warn("[VirtualVerticalLayoutGroup] The row template needs a preferred height greater than 0; using 10.");
                measured = 10;
            }
            _itemHeight = measured;
            return _itemHeight;
        }
    }

    public float minHeight => _itemList.Count * ItemHeight + Padding.Top + Padding.Bottom + Spacing * _itemList.Count;

    public void InvalidateItem(int itemIndex)
    {
        int i = _visibleItemList.IndexOf(itemIndex);
        if (i >= 0) RecycleRow(i);
    }

    public new void SetDirty()
    {
        base.SetDirty();
        if (IsActiveAndEnabled) _isDirty = true;
    }

    public bool AlignTop => ChildAlignment is TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight;

    public bool AlignBottom => ChildAlignment is TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight;

    /// <summary>The rows in use, for tests and tools: their indexes in the data.</summary>
    public IReadOnlyList<int> VisibleIndexes => _visibleItemList;

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        m_OnScroll = OnScrollValueChanged;
        ScrollRect?.OnValueChanged.AddListener(m_OnScroll);
        if (ItemTemplate is not null && ItemTemplate.SceneObject.GetComponent<IVirtualView>() is null)
            logger.warn("[VirtualVerticalLayoutGroup] The row template has no IVirtualView component; no data binding can occur.");
    }

    protected override void OnStart() => ScrollUpdate();

    protected override void OnEnable()
    {
        base.OnEnable();
        _isDirty = true;
    }

    protected override void OnDestroy()
    {
        if (m_OnScroll is not null) _scrollRect?.OnValueChanged.RemoveListener(m_OnScroll);
    }

    private void OnScrollValueChanged(Vector2 position)
    {
        var scroll = ScrollRect;
        if (scroll is null) return;
        float y = position.Y;
        if (y < 0f || y > 1f) scroll.VerticalNormalizedPosition = Math.Clamp(y, 0f, 1f);
        // Once the user scrolls up the list no longer follows new rows; nothing turns that back on.
        if (y > 0.05f) StickToBottom = false;
        SetDirty();
    }

    protected override void OnUpdate()
    {
        if (!AlignTop && !AlignBottom)
        {
            logger.warn("[VirtualVerticalLayoutGroup] Only Lower or Upper alignment is supported.");
            ChildAlignment = TextAlignment.UpperLeft;
        }
        if (_selectedItem is not null && !_itemList.Contains(_selectedItem))
        {
            _selectedItem = null;
            _selectedIndex = -1;
        }
        if (!_isDirty) return;
        _isDirty = false;
        // The bottom is reached first, at the height of all items, so the rows made next are the ones in view.
        if (StickToBottom && ScrollRect is { } scroll)
        {
            UILayout.RebuildNow(Rect);
            scroll.VerticalNormalizedPosition = 0f;
        }
        ScrollUpdate();
    }

    // ---- rows ----

    /// <summary>Brings the rows in use in line with the scrolled distance: rows out of range go to the cache, missing ones are made.</summary>
    public void ScrollUpdate()
    {
        if (!App.IsPlaying) return;
        var scroll = ScrollRect;
        float y = Rect.AnchoredPosition.Y;
        float h = scroll is not null ? ((UIRect)scroll.Transform).Height : Rect.Height;
        float step = ItemHeight + Spacing;
        int count = _itemList.Count;
        int first = Math.Max(0, (int)MathF.Floor(y / step) - RowPadding);
        int last = Math.Min(count, (int)MathF.Ceiling((y + h) / step) + RowPadding);

        bool changed = false;
        for (int i = _visibleRows.Count - 1; i >= 0; i--)
        {
            int index = _visibleRows[i].Index;
            if (index < first || index > last)
            {
                RecycleRow(i);
                changed = true;
            }
        }
        for (int index = first; index < last && index < count; index++)
        {
            if (_visibleItemList.Contains(index)) continue;
            var row = GetRow(index);
            _visibleRows.Add(row);
            _visibleItemList.Add(index);
            changed = true;
        }
        if (changed || _visibleRows.Count != _visibleItemCount) base.SetDirty();
        _visibleItemCount = _visibleRows.Count;
    }

    private void RecycleRow(int i)
    {
        var row = _visibleRows[i];
        _visibleRows.RemoveAt(i);
        _visibleItemList.RemoveAt(i);
        _rowCache.Add(row);
    }

    private Row GetRow(int index)
    {
        var data = _itemList[index];
        Row? row = null;
        if (_rowCache.Count == 0)
        {
            var obj = PlatformObject.Instantiate(ItemTemplate!.SceneObject, Transform);
            obj.SetActive(true);
            row = new Row { Rect = (UIRect)obj.Transform, View = obj.GetComponent<IVirtualView>() };
        }
        else
        {
            int pick = -1;
            for (int i = 0; i < _rowCache.Count; i++)
                if (ReferenceEquals(_rowCache[i].Data, data)) { pick = i; break; }
            if (pick < 0)
                for (int i = _rowCache.Count - 1; i >= 0; i--)
                    if ((_rowCache[i].Index & 1) == (index & 1)) { pick = i; break; }
            if (pick < 0) pick = _rowCache.Count - 1;
            row = _rowCache[pick];
            _rowCache.RemoveAt(pick);
        }
        PopulateRow(row, index, data);
        return row;
    }

    private static void PopulateRow(Row row, int index, object data)
    {
        row.Index = index;
        row.Data = data;
        row.View?.SetDataContext(data);
    }

    // ---- layout ----

    public override void CalculateLayoutInputVertical()
    {
        float height = minHeight;
        SetTotals(1, height, height, -1);
    }

    public override void SetLayoutHorizontal()
    {
        float width = Rect.Width - Padding.Left - Padding.Right;
        foreach (var row in _visibleRows) SetChild(row.Rect, 0, Padding.Left, width);
        foreach (var row in _rowCache) SetChild(row.Rect, 0, -(width + Padding.Left), width);
    }

    public override void SetLayoutVertical()
    {
        if (!App.IsPlaying) return;
        float height = ItemHeight;
        foreach (var row in _visibleRows) SetChild(row.Rect, 1, row.Index * height + Padding.Top + Spacing * row.Index, height);
    }

    // ---- selection ----

    public void OnPointerClick(UIPointerEventData eventData)
    {
        if (!EnableSelection || eventData.PointerPress is not { } pressed) return;
        var local = Transform.InverseTransformPoint(pressed.Transform.Position);
        int index = (int)MathF.Floor(MathF.Abs(local.Y) / ItemHeight);
        SelectedItem = index >= 0 && index < _itemList.Count ? _itemList[index] : null;
    }
}
