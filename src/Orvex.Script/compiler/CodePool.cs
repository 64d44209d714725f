using System.Runtime.CompilerServices;

namespace Orvex.Compile;

/// <summary>
/// Nodes of one kind, handed out in stack order and taken back all at once down to a mark. An
/// expression tree lives only until its statement is emitted, so the nodes of a statement are reused by
/// the next one, and a whole file is compiled with as many nodes as its largest statement needs.
/// </summary>
internal sealed class CodePool<T> where T : class
{
    private T[] m_Items = new T[16];
    private int m_Count;

    /// <summary>Nodes handed out and not yet taken back; the first <c>Used</c> items are in use.</summary>
    public int Used;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Reuse() => Used < m_Count ? m_Items[Used++] : null;

    /// <summary>Keeps a node made because none was free.</summary>
    public T Add(T item)
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Count * 2);
        m_Items[m_Count++] = item;
        Used = m_Count;
        return item;
    }
}
