namespace Platform;

/// <summary>
/// Items in the order they joined, each knowing its own slot (-1 when out). Removal leaves a hole so a
/// walk in progress is never disturbed; holes are closed by <see cref="CloseHoles"/> before the next
/// walk, and items that join during a walk lie past the count that walk read.
/// </summary>
internal abstract class SlotList<T> where T : class
{
    protected T?[] m_Items = new T?[64];
    protected int m_Count;
    private int m_Holes;

    public int Count => m_Count - m_Holes;

    /// <summary>Where the item keeps its slot in this list.</summary>
    protected abstract ref int SlotOf(T item);

    /// <summary>What an item that the list lets go of in <see cref="Clear"/> must also forget.</summary>
    protected virtual void Released(T item) { }

    protected void Append(T item)
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        SlotOf(item) = m_Count;
        m_Items[m_Count++] = item;
    }

    public void Remove(T item)
    {
        ref int slot = ref SlotOf(item);
        if (slot < 0) return;
        m_Items[slot] = null;
        slot = -1;
        m_Holes++;
    }

    public void Clear()
    {
        for (int i = 0; i < m_Count; i++)
        {
            if (m_Items[i] is { } item)
            {
                SlotOf(item) = -1;
                Released(item);
            }
            m_Items[i] = null;
        }
        m_Count = 0;
        m_Holes = 0;
    }

    protected void CloseHoles()
    {
        if (m_Holes == 0) return;
        int write = 0;
        for (int read = 0; read < m_Count; read++)
        {
            var item = m_Items[read];
            if (item is null) continue;
            if (write != read)
            {
                m_Items[write] = item;
                SlotOf(item) = write;
            }
            write++;
        }
        for (int i = write; i < m_Count; i++) m_Items[i] = null;
        m_Count = write;
        m_Holes = 0;
    }
}
