namespace Platform.UI;

/// <summary>
/// The lengths of a list's rows with their running sums, as a binary indexed tree: a row's start, the
/// row at an offset and appending a row all take logarithmic time, so a long list scrolls in constant work.
/// </summary>
internal sealed class UIItemSizes
{
    private float[] m_Sizes = new float[16];
    // m_Tree[i] holds the sum of the m_Sizes entries (i - lowbit(i), i] in one-based terms.
    private float[] m_Tree = new float[17];
    private int m_Count;

    public int Count => m_Count;

    public float Total => Prefix(m_Count);

    public float this[int index] => m_Sizes[index];

    /// <summary>Grows to <paramref name="count"/> rows of <paramref name="size"/> each, or drops the rows past it.</summary>
    public void SetCount(int count, float size)
    {
        if (count < m_Count)
        {
            // Entries of the tree end at their index, so the ones kept never covered a dropped row.
            m_Count = count;
            return;
        }
        if (count > m_Sizes.Length)
        {
            int capacity = Math.Max(count, m_Sizes.Length * 2);
            Array.Resize(ref m_Sizes, capacity);
            Array.Resize(ref m_Tree, capacity + 1);
        }
        while (m_Count < count)
        {
            int i = m_Count + 1;
            m_Sizes[m_Count] = size;
            m_Tree[i] = size + Prefix(i - 1) - Prefix(i - (i & -i));
            m_Count = i;
        }
    }

    public void Set(int index, float size)
    {
        float delta = size - m_Sizes[index];
        if (delta == 0f) return;
        m_Sizes[index] = size;
        for (int i = index + 1; i <= m_Count; i += i & -i) m_Tree[i] += delta;
    }

    /// <summary>The sum of the first <paramref name="count"/> rows: where row <paramref name="count"/> starts.</summary>
    public float Prefix(int count)
    {
        float sum = 0f;
        for (int i = count; i > 0; i -= i & -i) sum += m_Tree[i];
        return sum;
    }

    /// <summary>The row that covers <paramref name="offset"/>, clamped to the rows there are (0 when there are none).</summary>
    public int IndexAt(float offset)
    {
        if (m_Count == 0 || offset <= 0f) return 0;
        int position = 0;
        int step = 1;
        while (step * 2 <= m_Count) step *= 2;
        for (; step > 0; step >>= 1)
        {
            int next = position + step;
            if (next <= m_Count && m_Tree[next] <= offset)
            {
                position = next;
                offset -= m_Tree[next];
            }
        }
        return Math.Min(position, m_Count - 1);
    }
}
