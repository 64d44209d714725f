namespace GameLogic;

/// <summary>
/// Holds a value and calls its listeners with (current, previous) on every change, and once at once
/// when a listener is added.
/// </summary>
public sealed class TNotifier<T>
{
    private T m_CurrentValue;
    private T m_LastValue;
    private readonly bool m_IsValueType = typeof(T).IsValueType;
    private readonly List<Action<T, T>?> m_Listeners = new();

    public TNotifier(T defaultValue)
    {
        m_CurrentValue = defaultValue;
        m_LastValue = defaultValue;
    }

    public T Value
    {
        get => m_CurrentValue;
        set
        {
            if (IsSame(value))
                return;
            m_LastValue = m_CurrentValue;
            m_CurrentValue = value;
            NotifyChanged();
        }
    }

    private bool IsSame(T value)
    {
        if (!m_IsValueType && m_CurrentValue is null)
            return value is null;
        return m_CurrentValue!.Equals(value);
    }

    public void AddListener(Action<T, T> handler)
    {
        m_Listeners.Add(handler);
        handler(m_CurrentValue, m_LastValue);
    }

    public void RemoveListener(Action<T, T> handler) => m_Listeners.Remove(handler);

    public void RemoveAllListeners() => m_Listeners.Clear();

    /// <summary>Calls every listener by index; listeners added meanwhile are called in the same walk.</summary>
    public void NotifyChanged()
    {
        for (int i = 0; i < m_Listeners.Count; i++)
            m_Listeners[i]?.Invoke(m_CurrentValue, m_LastValue);
    }

    public void Clear()
    {
        m_Listeners.Clear();
        m_CurrentValue = default!;
        m_LastValue = default!;
    }
}
