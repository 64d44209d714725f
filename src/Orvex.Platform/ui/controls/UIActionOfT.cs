/*
 * Keeps listeners in an array that is replaced, never changed, so an invocation finishes the set
 * it began with even when a listener adds or removes some.
 */
namespace Platform.UI;

/// <summary>The listeners of a control's event with a value (a toggle's state, a slider's value); as <see cref="UIAction"/>.</summary>
public sealed class UIAction<T>
{
    private Action<T>[] m_Listeners = [];

    public int ListenerCount => m_Listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners = [.. m_Listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        // Finds the first equal delegate, so one added twice still runs once after a removal.
        int i = Array.IndexOf(m_Listeners, listener);
        if (i < 0) return;
        var list = new List<Action<T>>(m_Listeners);
        list.RemoveAt(i);
        m_Listeners = [.. list];
    }

    public void RemoveAllListeners() => m_Listeners = [];

    public void Invoke(T value)
    {
        var listeners = m_Listeners;
        foreach (var listener in listeners)
        {
            // Caught per listener: unlike in UIAction, those after a failed one still run.
            try { listener(value); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
    }
}
