namespace Platform.Animation;

/// <summary>
/// A named clip: curves on the transforms, colours and active flags of an object and its descendants,
/// sprite frames, and events. Its length is the last key unless set; a clip may also have no curve and
/// only a length, as the states that a skeleton plays by name have.
/// </summary>
public sealed class AnimationClip : PlatformObject
{
    private readonly List<ClipCurve> m_Curves = [];
    private readonly List<ClipSpriteCurve> m_SpriteCurves = [];
    private readonly List<ClipEvent> m_Events = [];
    private float m_Length = -1f;

    public AnimationClip(string name) => Name = name;

    /// <summary>Seconds; the last key's time until set.</summary>
    public float Length
    {
        get
        {
            if (m_Length >= 0f) return m_Length;
            float length = 0f;
            foreach (var c in m_Curves) length = Math.Max(length, c.Curve.Duration);
            foreach (var s in m_SpriteCurves) if (s.Keys.Length > 0) length = Math.Max(length, s.Keys[^1].Time);
            foreach (var e in m_Events) length = Math.Max(length, e.Time);
            return length;
        }
        set => m_Length = value >= 0f && float.IsFinite(value) ? value : -1f;
    }

    public ClipWrap Wrap { get; set; } = ClipWrap.Once;

    /// <summary>Whether the clip loops (as a state, or with <see cref="ClipWrap.Loop"/>).</summary>
    public bool IsLooping
    {
        get => Wrap is ClipWrap.Loop or ClipWrap.PingPong;
        set => Wrap = value ? ClipWrap.Loop : ClipWrap.Once;
    }

    public IReadOnlyList<ClipCurve> Curves => m_Curves;

    public IReadOnlyList<ClipSpriteCurve> SpriteCurves => m_SpriteCurves;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => m_Events;

    /// <summary>Incremented by every change, so players rebind their targets.</summary>
    internal int Version { get; private set; }

    public void SetCurve(string path, ClipProperty property, Curve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        m_Curves.RemoveAll(c => c.Path == path && c.Property == property);
        m_Curves.Add(new ClipCurve(path, property, curve));
        Version++;
    }

    public void SetSpriteCurve(string path, params SpriteKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        var sorted = keys.ToArray();
        Array.Sort(sorted, (a, b) => a.Time.CompareTo(b.Time));
        m_SpriteCurves.RemoveAll(c => c.Path == path);
        m_SpriteCurves.Add(new ClipSpriteCurve(path, sorted));
        Version++;
    }

    public void AddEvent(ClipEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = m_Events.Count;
        while (i > 0 && m_Events[i - 1].Time > e.Time) i--;
        m_Events.Insert(i, e);
        Version++;
    }

    /// <summary>Poses <paramref name="root"/> and its descendants as the clip is at <paramref name="time"/> seconds.</summary>
    public void Sample(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var table = new ClipTargets(root);
        var binding = table.Bind(this);
        table.Begin();
        binding.Accumulate(table, time, 1f);
        table.Apply(1f);
    }

    /// <summary>
    /// Sends the events that playback passed moving from <paramref name="previous"/> to
    /// <paramref name="now"/> seconds since the clip began (events at the time reached fire, those at the
    /// time left do not, except at the very start when <paramref name="fresh"/>); a looping clip fires
    /// each event once per loop.
    /// </summary>
    internal void FireCrossed(SceneObject target, float previous, float now, bool loop, bool fresh)
    {
        var events = m_Events;
        if (events.Count == 0 || (now <= previous && !fresh)) return;
        float length = Length;
        if (!loop || length <= 0f)
        {
            FireSpan(target, fresh ? -1f : Math.Min(previous, length), Math.Min(now, length));
            return;
        }
        double a = Math.Floor(previous / length), b = Math.Floor(now / length);
        float pa = (float)(previous - a * length), pb = (float)(now - b * length);
        if (a == b)
        {
            FireSpan(target, fresh ? -1f : pa, pb);
            return;
        }
        FireSpan(target, fresh ? -1f : pa, length);
        // A frame longer than several loops fires a few of them, not thousands.
        int whole = (int)Math.Min(b - a - 1, 4);
        for (int i = 0; i < whole; i++) FireSpan(target, -1f, length);
        FireSpan(target, -1f, pb);
    }

    private void FireSpan(SceneObject target, float from, float to)
    {
        var events = m_Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t > from && t <= to) ClipEventDispatch.Send(target, events[i]);
            if (target.IsDestroyed) return;
        }
    }

    /// <summary>The time inside one play of a clip of this wrap, for <paramref name="time"/> seconds since it began.</summary>
    internal static float WrapTime(float time, float length, ClipWrap wrap)
    {
        if (length <= 0f) return 0f;
        switch (wrap)
        {
            case ClipWrap.Loop:
                return time - MathF.Floor(time / length) * length;
            case ClipWrap.PingPong:
                float period = 2f * length;
                float t = time - MathF.Floor(time / period) * period;
                return t <= length ? t : period - t;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    private protected override PlatformObject CloneObject(Transform? parent)
    {
        var copy = new AnimationClip(Name) { m_Length = m_Length, Wrap = Wrap };
        copy.m_Curves.AddRange(m_Curves);
        copy.m_SpriteCurves.AddRange(m_SpriteCurves);
        copy.m_Events.AddRange(m_Events);
        return copy;
    }
}
