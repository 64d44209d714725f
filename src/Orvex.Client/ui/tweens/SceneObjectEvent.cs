using Platform;

/// <summary>
/// An authored callback that receives a scene object: the calls authored in content, each a message
/// sent by name to the behaviours of a target object with the scene object as its argument, then the
/// listeners that code adds, in the order added. A failing call or listener is logged and the rest run.
/// </summary>
public sealed class SceneObjectEvent
{
    /// <summary>One authored call: <see cref="method"/> on the behaviours of <see cref="target"/>.</summary>
    public sealed class Call
    {
        public SceneObject? target;
        public string? method;
    }

    public Call[] calls = [];

    private Action<SceneObject?>[] m_Listeners = [];

    /// <summary>Whether anything would be called: tweens hook only the callbacks that are set.</summary>
    public bool IsSet => calls is { Length: > 0 } || m_Listeners.Length > 0;

    public int ListenerCount => m_Listeners.Length;

    public void AddListener(Action<SceneObject?> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners = [.. m_Listeners, listener];
    }

    public void RemoveListener(Action<SceneObject?> listener)
    {
        int i = Array.IndexOf(m_Listeners, listener);
        if (i < 0) return;
        var list = new List<Action<SceneObject?>>(m_Listeners);
        list.RemoveAt(i);
        m_Listeners = [.. list];
    }

    public void RemoveAllListeners() => m_Listeners = [];

    public void Invoke(SceneObject? sceneObject)
    {
        if (calls is { } authored)
        {
            foreach (var call in authored)
            {
                if (call is null || string.IsNullOrEmpty(call.method) || !PlatformObject.Exists(call.target)) continue;
                call.target!.SendMessage(call.method, sceneObject);
            }
        }
        // The array is replaced, never changed, so listeners added by a listener wait for the next call.
        var listeners = m_Listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener(sceneObject);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }
}
