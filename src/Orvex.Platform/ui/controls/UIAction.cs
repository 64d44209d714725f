namespace Platform.UI;

/// <summary>
/// The listeners of a control's event (a button's click), run in the order they were added. Listeners
/// added or removed while it is being invoked take effect at the next invocation. A listener that throws
/// ends that invocation: the failure is logged and the listeners after it do not run (so a click whose
/// action failed plays no click sound after it).
/// </summary>
public sealed class UIAction
{
    private Action[] m_Listeners = [];

    public int ListenerCount => m_Listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners = [.. m_Listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(m_Listeners, listener);
        if (i < 0) return;
        var list = new List<Action>(m_Listeners);
        list.RemoveAt(i);
        m_Listeners = [.. list];
    }

    public void RemoveAllListeners() => m_Listeners = [];

    public void Invoke()
    {
        // The array is replaced, never changed, so this walk sees one consistent set.
        var listeners = m_Listeners;
        try
        {
            foreach (var listener in listeners) listener();
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
        }
    }
}
