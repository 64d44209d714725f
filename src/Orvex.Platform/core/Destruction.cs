namespace Platform;

/// <summary>Deferred destruction: objects destroyed "at the end of the frame" or after a delay.</summary>
internal sealed class Destruction
{
    private List<(PlatformObject Obj, double Due)> m_Pending = new(64);
    private List<(PlatformObject Obj, double Due)> m_Spare = new(64);

    public int Count => m_Pending.Count;

    public void Schedule(PlatformObject obj, float delay)
    {
        double due = delay > 0f ? Timing.s_Time + delay : double.MinValue;
        m_Pending.Add((obj, due));
    }

    /// <summary>Destroys what is due. Objects destroyed by OnDestroy hooks on the way go in the same pass.</summary>
    public void Run()
    {
        while (m_Pending.Count > 0)
        {
            var work = m_Pending;
            m_Pending = m_Spare;
            m_Spare = work;
            bool any = false;
            foreach (var (obj, due) in work)
            {
                if (due <= Timing.s_Time) { obj.DestroyFromQueue(); any = true; }
                else m_Pending.Add((obj, due));
            }
            work.Clear();
            if (!any) break;
        }
    }

    public void Clear()
    {
        m_Pending.Clear();
        m_Spare.Clear();
    }
}
