namespace Platform;

/// <summary>
/// The live routines in start order. Stopped routines leave holes that are closed before the next
/// walk; routines started during a walk are first stepped by the walk of the next frame.
/// </summary>
internal sealed class RoutineRunner
{
    private Routine?[] m_Items = new Routine?[64];
    private int m_Count;
    private int m_Holes;

    public int Count => m_Count - m_Holes;

    public void Start(Routine routine)
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        routine.m_Slot = m_Count;
        m_Items[m_Count++] = routine;
        routine.Step();
    }

    public void Remove(Routine routine)
    {
        int slot = routine.m_Slot;
        if (slot < 0) return;
        m_Items[slot] = null;
        routine.m_Slot = -1;
        m_Holes++;
    }

    public void Clear()
    {
        for (int i = 0; i < m_Count; i++)
        {
            if (m_Items[i] is { } r) { r.m_Slot = -1; r.m_Done = true; }
            m_Items[i] = null;
        }
        m_Count = 0;
        m_Holes = 0;
    }

    public void Run()
    {
        if (m_Holes > 0) Compact();
        int count = m_Count;
        for (int i = 0; i < count; i++)
        {
            var routine = m_Items[i];
            if (routine is null || routine.m_Done || routine.Waiting()) continue;
            routine.Step();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < m_Count; read++)
        {
            var r = m_Items[read];
            if (r is null) continue;
            if (write != read)
            {
                m_Items[write] = r;
                r.m_Slot = write;
            }
            write++;
        }
        for (int i = write; i < m_Count; i++) m_Items[i] = null;
        m_Count = write;
        m_Holes = 0;
    }
}
