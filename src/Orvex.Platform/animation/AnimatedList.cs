namespace Platform.Animation;

/// <summary>Live animated components of one kind, advanced in the order they went live.</summary>
internal sealed class AnimatedList<T> : SlotList<T> where T : class, IAnimated
{
    protected override ref int SlotOf(T item) => ref item.AnimationSlot;

    public void Add(T item)
    {
        if (item.AnimationSlot < 0) Append(item);
    }

    public void Run(float scaledDelta, float unscaledDelta)
    {
        CloseHoles();
        int count = m_Count;
        int i = 0;
        // One protected walk: a component that throws is logged and the walk resumes with the next.
        while (i < count)
        {
            try
            {
                for (; i < count; i++) m_Items[i]?.Advance(scaledDelta, unscaledDelta);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
                i++;
            }
        }
    }
}
