namespace Platform.Tweening;

/// <summary>How tweens of one value kind combine and interpolate their values. Plugs hold no state.</summary>
internal abstract class TweenPlug<T>
{
    /// <summary>Works out what the tween needs once its start and end are known (by default the change).</summary>
    public virtual void Prepare(Tweener<T> t) => t.m_Change = Change(t.m_Start, t.m_End);

    /// <summary>End minus start.</summary>
    public abstract T Change(T start, T end);

    /// <summary>The start plus a relative amount.</summary>
    public abstract T Add(T value, T amount);

    /// <summary>The value at <paramref name="factor"/> (0 the start, 1 the end, beyond for incremental loops and overshooting eases).</summary>
    public abstract T Evaluate(Tweener<T> t, float factor);

    /// <summary>The distance from start to end, for speed-based tweens.</summary>
    public virtual float Distance(Tweener<T> t) => 0f;
}
