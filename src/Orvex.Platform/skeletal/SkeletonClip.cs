namespace Platform.Skeletal;

/// <summary>An animation of the skeleton data: timelines of bone transforms, slot colours and attachments, and events.</summary>
public sealed class SkeletonClip
{
    internal SkeletonClip(string name, SkeletonTimeline[] timelines, SkeletonEvent[] events, float duration)
    {
        Name = name;
        Timelines = timelines;
        Events = events;
        Duration = duration;
    }

    public string Name { get; }

    public IReadOnlyList<SkeletonTimeline> Timelines { get; }

    /// <summary>In time order.</summary>
    public IReadOnlyList<SkeletonEvent> Events { get; }

    /// <summary>Seconds of one play: the last key or event.</summary>
    public float Duration { get; }

    /// <summary>The time inside one play, <paramref name="time"/> seconds after it began.</summary>
    public float LocalTime(float time, bool loop)
    {
        if (Duration <= 0f) return 0f;
        if (!loop) return Math.Clamp(time, 0f, Duration);
        float t = time - MathF.Floor(time / Duration) * Duration;
        return t;
    }

    /// <summary>Poses <paramref name="skeleton"/> as the animation is <paramref name="time"/> seconds after it began, <paramref name="alpha"/> of the way.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (alpha <= 0f) return;
        float t = LocalTime(time, loop);
        var timelines = Timelines;
        for (int i = 0; i < timelines.Count; i++) timelines[i].Apply(skeleton, t, alpha);
    }

    /// <summary>
    /// Calls <paramref name="fire"/> for the events playback passed moving from <paramref name="previous"/>
    /// to <paramref name="now"/> seconds after the animation began: each once per loop, those at the
    /// very start only when <paramref name="fresh"/>.
    /// </summary>
    internal void FireCrossed<TState>(float previous, float now, bool loop, bool fresh, TState state, Action<TState, SkeletonEvent> fire)
    {
        if (Events.Count == 0 || (now <= previous && !fresh)) return;
        float d = Duration;
        if (!loop || d <= 0f)
        {
            FireSpan(fresh ? -1f : Math.Min(previous, d), Math.Min(now, d), state, fire);
            return;
        }
        double a = Math.Floor(previous / d), b = Math.Floor(now / d);
        float pa = (float)(previous - a * d), pb = (float)(now - b * d);
        if (a == b)
        {
            FireSpan(fresh ? -1f : pa, pb, state, fire);
            return;
        }
        FireSpan(fresh ? -1f : pa, d, state, fire);
        // A step longer than several loops fires a few of them, not thousands.
        int whole = (int)Math.Min(b - a - 1, 4);
        for (int i = 0; i < whole; i++) FireSpan(-1f, d, state, fire);
        FireSpan(-1f, pb, state, fire);
    }

    private void FireSpan<TState>(float from, float to, TState state, Action<TState, SkeletonEvent> fire)
    {
        var events = Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t > from && t <= to) fire(state, events[i]);
        }
    }
}
