namespace Platform;

/// <summary>
/// The behaviours that receive one kind of hook, in the order they joined. Removal leaves a hole so a
/// walk in progress is never disturbed; holes are closed before the next walk. Members that join
/// during a walk are first called in the next one.
/// </summary>
internal sealed class HookList(int kind)
{
    private Behaviour?[] m_Items = new Behaviour?[64];
    private int m_Count;
    private int m_Holes;

    public int Count => m_Count - m_Holes;

    public void Add(Behaviour b)
    {
        if (b.m_Slots[kind] >= 0) return;
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        b.m_Slots[kind] = m_Count;
        m_Items[m_Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = b.m_Slots[kind];
        if (slot < 0) return;
        m_Items[slot] = null;
        b.m_Slots[kind] = -1;
        m_Holes++;
    }

    public void Clear()
    {
        for (int i = 0; i < m_Count; i++)
        {
            var b = m_Items[i];
            if (b is not null) b.m_Slots[kind] = -1;
            m_Items[i] = null;
        }
        m_Count = 0;
        m_Holes = 0;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < m_Count; read++)
        {
            var b = m_Items[read];
            if (b is null) continue;
            if (write != read)
            {
                m_Items[write] = b;
                b.m_Slots[kind] = write;
            }
            write++;
        }
        for (int i = write; i < m_Count; i++) m_Items[i] = null;
        m_Count = write;
        m_Holes = 0;
    }

    public void Run()
    {
        if (m_Holes > 0) Compact();
        int count = m_Count;
        int i = 0;
        // One protected walk per kind; after a failure the walk resumes with the next behaviour, so the
        // common path has neither a switch nor a fresh try per call.
        while (i < count)
        {
            try
            {
                switch (kind)
                {
                    case BehaviourHooks.Update:
                        for (; i < count; i++) m_Items[i]?.CallUpdate();
                        break;
                    case BehaviourHooks.FixedUpdate:
                        for (; i < count; i++) m_Items[i]?.CallFixedUpdate();
                        break;
                    case BehaviourHooks.LateUpdate:
                        for (; i < count; i++) m_Items[i]?.CallLateUpdate();
                        break;
                    case BehaviourHooks.Gui:
                        for (; i < count; i++) m_Items[i]?.CallGui();
                        break;
                    default:
                        i = count;
                        break;
                }
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
                i++;
            }
        }
    }

    public void Raise(bool state)
    {
        if (m_Holes > 0) Compact();
        int count = m_Count;
        for (int i = 0; i < count; i++)
        {
            var b = m_Items[i];
            if (b is null) continue;
            try
            {
                if (kind == BehaviourHooks.Pause) b.CallPause(state); else b.CallFocus(state);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }
}
