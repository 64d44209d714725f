namespace Platform.Tweening;

/// <summary>
/// The root tweens of each update phase, in the order they were made. Tweens made during a walk are
/// first advanced by the next one; killed tweens leave a hole, and recyclable ones go back to their
/// pool after the walk, so nothing the walk still reaches is reused under it. A killed sequence that
/// stays (someone may still hold it) gives back the recyclable tweens it holds the same way.
/// </summary>
internal sealed class TweenRunner
{
    private readonly TweenList[] m_Lists = [new(), new(), new()];
    private readonly List<Tween> m_Recycle = new(64);
    private int m_Walking;

    public int Count => m_Lists[0].Count + m_Lists[1].Count + m_Lists[2].Count;

    public void Add(Tween tween) => m_Lists[(int)tween.m_Phase].Add(tween);

    public void Remove(Tween tween)
    {
        if (tween.m_Slot >= 0) m_Lists[(int)tween.m_Phase].Remove(tween);
        if (tween.m_Parent is null && !tween.m_Pooled && (tween.m_Recyclable || tween is Sequence { HoldsRecyclable: true })) m_Recycle.Add(tween);
        if (m_Walking == 0) Recycle();
    }

    /// <summary>Takes a tween out of its list without ending it (it joins a sequence).</summary>
    public void Detach(Tween tween)
    {
        if (tween.m_Slot >= 0) m_Lists[(int)tween.m_Phase].Remove(tween);
    }

    public void Move(Tween tween, UpdatePhase phase)
    {
        m_Lists[(int)tween.m_Phase].Remove(tween);
        tween.m_Phase = phase;
        m_Lists[(int)phase].Add(tween);
    }

    public void Run(UpdatePhase phase, float scaledDelta, float unscaledDelta)
    {
        m_Walking++;
        try
        {
            m_Lists[(int)phase].Run(scaledDelta, unscaledDelta);
        }
        finally
        {
            m_Walking--;
        }
        if (m_Walking == 0) Recycle();
    }

    /// <summary>Visits every root tween; the visitor may kill the one it is given.</summary>
    public int ForEach(object? match, Func<Tween, object?, bool> visit)
    {
        int count = 0;
        m_Walking++;
        try
        {
            foreach (var list in m_Lists) count += list.ForEach(match, visit);
        }
        finally
        {
            m_Walking--;
        }
        if (m_Walking == 0) Recycle();
        return count;
    }

    private void Recycle()
    {
        var list = m_Recycle;
        for (int i = 0; i < list.Count; i++)
        {
            var tween = list[i];
            if (tween.m_Recyclable) tween.Recycle();
            else ((Sequence)tween).ReleaseItems();
        }
        list.Clear();
    }

    public void Clear()
    {
        foreach (var list in m_Lists) list.Clear();
        m_Recycle.Clear();
        m_Walking = 0;
    }

    private sealed class TweenList : SlotList<Tween>
    {
        protected override ref int SlotOf(Tween tween) => ref tween.m_Slot;

        public void Add(Tween tween)
        {
            if (tween.m_Slot < 0) Append(tween);
        }

        public void Run(float scaledDelta, float unscaledDelta)
        {
            CloseHoles();
            int count = m_Count;
            int i = 0;
            // One protected walk: a tween that throws (a setter on a broken object) is logged and
            // killed, and the walk resumes with the next one.
            while (i < count)
            {
                try
                {
                    for (; i < count; i++)
                    {
                        var t = m_Items[i];
                        if (t is null || !t.m_Playing) continue;
                        t.Step(t.m_Independent ? unscaledDelta : scaledDelta);
                    }
                }
                catch (Exception e)
                {
                    PlatformLog.Exception(e);
                    m_Items[i]?.Kill();
                    i++;
                }
            }
        }

        public int ForEach(object? match, Func<Tween, object?, bool> visit)
        {
            CloseHoles();
            int count = m_Count, hits = 0;
            for (int i = 0; i < count; i++)
            {
                var t = m_Items[i];
                if (t is null || !t.m_Active) continue;
                if (visit(t, match)) hits++;
            }
            return hits;
        }
    }
}
