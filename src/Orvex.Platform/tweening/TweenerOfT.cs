namespace Platform.Tweening;

/// <summary>
/// A tween of a value of kind <typeparamref name="T"/> read and written through a getter and a setter:
/// either two delegates, or a state object with two functions of it, which lets code that tweens a
/// known object start a tween without allocating (the functions are static, the state is the object).
/// </summary>
public sealed class Tweener<T> : Tweener
{
    // Main thread only, as every tween is.
    private static Stack<Tweener<T>>? s_Pool;

    internal TweenGetter<T>? m_Getter;
    internal TweenSetter<T>? m_Setter;
    internal object? m_State;
    internal Func<object, T>? m_StateGetter;
    internal Action<object, T>? m_StateSetter;
    internal TweenPlug<T> m_Plug = null!;
    internal T m_Start = default!;
    internal T m_End = default!;
    internal T m_Change = default!;
    internal TweenOptions m_Options;

    internal Tweener() { }

    /// <summary>The value the tween starts from (read when it starts, unless given).</summary>
    public T StartValue => m_Start;

    /// <summary>The value it ends at (for a relative tween: the amount to add, until it starts).</summary>
    public T EndValue => m_End;

    /// <summary>Numbers and vectors land on whole units.</summary>
    public bool Snapping
    {
        get => m_Options.Snapping;
        set => m_Options.Snapping = value;
    }

    internal static Tweener<T> Take()
    {
        var pool = s_Pool;
        if (pool is not null && pool.TryPop(out var t))
        {
            t.m_Pooled = false;
            return t;
        }
        return new Tweener<T>();
    }

    internal void Init(TweenPlug<T> plug, T end, float duration)
    {
        ResetState();
        m_Plug = plug;
        m_End = end;
        m_Ease = Tweens.DefaultEase;
        SetDuration(duration);
    }

    internal override void ResetState()
    {
        base.ResetState();
        m_Getter = null;
        m_Setter = null;
        m_State = null;
        m_StateGetter = null;
        m_StateSetter = null;
        m_Start = m_End = m_Change = default!;
        m_Options = default;
    }

    internal override void Recycle()
    {
        if (m_Pooled) return;
        ResetState();
        m_Pooled = true;
        (s_Pool ??= new Stack<Tweener<T>>()).Push(this);
    }

    internal T Get() => m_StateGetter is not null ? m_StateGetter(m_State!) : m_Getter!();

    internal void Set(T value)
    {
        if (m_StateSetter is not null) m_StateSetter(m_State!, value);
        else m_Setter!(value);
    }

    public override Tweener MakeFrom(bool relative = false)
    {
        if (m_Started)
        {
            PlatformLog.Warning("A tween is made a from tween before it starts; this one has started already.");
            return this;
        }
        T current = Get();
        T from = relative ? m_Plug.Add(current, m_End) : m_End;
        m_End = current;
        m_Start = from;
        m_From = true;
        m_StartGiven = true;
        Set(from);
        return this;
    }

    /// <summary>Sets the start value; a started tween shows its current position from the new start.</summary>
    public Tweener<T> ChangeStartValue(T value, float newDuration = -1f)
    {
        m_Start = value;
        m_StartGiven = true;
        if (newDuration >= 0f) SetDuration(newDuration);
        if (m_Started) Refresh();
        return this;
    }

    public Tweener<T> ChangeEndValue(T value, float newDuration = -1f)
    {
        m_End = value;
        if (newDuration >= 0f) SetDuration(newDuration);
        if (m_Started) Refresh();
        return this;
    }

    public Tweener<T> ChangeValues(T start, T end, float newDuration = -1f)
    {
        m_Start = start;
        m_StartGiven = true;
        return ChangeEndValue(end, newDuration);
    }

    public override Tweener ChangeStartValue(object value, float newDuration = -1f) => ChangeStartValue(Convert(value), newDuration);

    public override Tweener ChangeEndValue(object value, float newDuration = -1f) => ChangeEndValue(Convert(value), newDuration);

    private static T Convert(object value)
    {
        if (value is T typed) return typed;
        // Numbers of another kind are taken (scripts hold doubles); text and other objects are not.
        if (value is IConvertible and not string && typeof(IConvertible).IsAssignableFrom(typeof(T)) && typeof(T) != typeof(string))
        {
            try
            {
                return (T)System.Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
            {
            }
        }
        throw new ArgumentException($"A tween of {typeof(T).Name} cannot take a {value?.GetType().Name ?? "null"} value.", nameof(value));
    }

    private void Refresh()
    {
        m_Plug.Prepare(this);
        int loop = Math.Min(m_CompletedLoops, m_Loops < 0 ? int.MaxValue : Math.Max(1, m_Loops) - 1);
        Set(m_Plug.Evaluate(this, FactorAt(loop, m_Complete ? m_Duration : m_Position)));
    }

    private protected override bool Startup()
    {
        if (m_Getter is null && m_StateGetter is null) return false;
        if (!m_StartGiven) m_Start = Get();
        if (m_Relative && !m_From) m_End = m_Plug.Add(m_Start, m_End);
        m_Plug.Prepare(this);
        if (m_SpeedBased && m_Parent is null)
        {
            float speed = m_Duration;
            float distance = m_Plug.Distance(this);
            SetDuration(speed > 0f ? distance / speed : 0f);
        }
        return true;
    }

    // A value tween shows only where it arrives; what it passed on the way leaves nothing behind.
    private protected override void ApplySpan(int loop, float from, float to, bool includeStart) =>
        Set(m_Plug.Evaluate(this, FactorAt(loop, to)));
}
