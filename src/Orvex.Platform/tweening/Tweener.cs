namespace Platform.Tweening;

/// <summary>
/// A tween of one value between a start and an end: the start is read when the tween begins (after
/// its delay) unless it was given, and the end may be relative to the start. A "from" tween swaps the
/// two: it shows the given value at once and plays back to the value it found.
/// </summary>
public abstract class Tweener : Tween
{
    internal bool m_From;
    internal bool m_Relative;
    internal bool m_SpeedBased;
    // The start value was given (a from tween, or a changed start), so starting does not read it.
    internal bool m_StartGiven;

    public bool IsFrom => m_From;

    public bool IsRelative => m_Relative;

    /// <summary>The duration is a speed in units per second until the tween starts.</summary>
    public bool IsSpeedBased => m_SpeedBased;

    /// <summary>Makes the end value an amount added to the start value; only before the tween starts.</summary>
    public Tweener MakeRelative(bool relative = true)
    {
        if (m_Started) PlatformLog.Warning("A tween is made relative before it starts; this one has started already.");
        else m_Relative = relative;
        return this;
    }

    /// <summary>
    /// Plays from the end value back to the current one: the current value is read now and becomes the
    /// end, and the given end (added to the current value when <paramref name="relative"/>) shows at once.
    /// </summary>
    public abstract Tweener MakeFrom(bool relative = false);

    /// <summary>Reads the duration as a speed (units per second); the real duration follows from the distance at the start.</summary>
    public Tweener MakeSpeedBased(bool speedBased = true)
    {
        if (m_Started) PlatformLog.Warning("A tween is made speed-based before it starts; this one has started already.");
        else m_SpeedBased = speedBased;
        return this;
    }

    /// <summary>Sets the start value (of the tween's value kind), and the duration when <paramref name="newDuration"/> is not negative.</summary>
    public abstract Tweener ChangeStartValue(object value, float newDuration = -1f);

    /// <summary>Sets the end value (of the tween's value kind), and the duration when <paramref name="newDuration"/> is not negative.</summary>
    public abstract Tweener ChangeEndValue(object value, float newDuration = -1f);

    internal void SetDuration(float duration) => m_Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;

    /// <summary>The factor loop <paramref name="loop"/> shows at <paramref name="time"/> seconds into it.</summary>
    private protected float FactorAt(int loop, float time)
    {
        float d = m_Duration;
        float t = m_LoopType == LoopType.Yoyo && (loop & 1) == 1 ? d - time : time;
        float eased = Eased(t, d);
        return m_LoopType == LoopType.Incremental ? eased + loop : eased;
    }

    internal override void ResetState()
    {
        base.ResetState();
        m_From = m_Relative = m_SpeedBased = m_StartGiven = false;
    }
}
