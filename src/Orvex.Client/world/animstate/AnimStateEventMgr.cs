namespace GameLogic.AnimState;

/// <summary>
/// The registry of animation-state events: callbacks under the instance id of an animated object and an
/// event id, or under a text id. The state behaviours raise the events as the animator passes their
/// trigger points. Registrations stay until they are unregistered, also after their object is gone;
/// instance ids are never reused, so a stale one is never fired. Main thread only.
/// </summary>
public sealed class AnimStateEventMgr : Singleton<AnimStateEventMgr>
{
    // In registration order; one pair may be registered more than once.
    private readonly List<AnimStateEvent> m_EventList = [];
    private readonly Dictionary<string, AnimStateEvent> m_EventString = new(StringComparer.Ordinal);

    public int Count => m_EventList.Count + m_EventString.Count;

    public void RegisterEvent(int targetID, int eventID, Action<int, object?>? callback, object? args) =>
        m_EventList.Add(new AnimStateEvent { targetID = targetID, eventID = eventID, callback = callback, args = args });

    /// <summary>Removes the first registration of the pair, if any.</summary>
    public void UnregisterEvent(int targetID, int eventID)
    {
        for (int i = 0; i < m_EventList.Count; i++)
        {
            var e = m_EventList[i];
            if (e.targetID != targetID || e.eventID != eventID) continue;
            m_EventList.RemoveAt(i);
            return;
        }
    }

    /// <summary>Calls every registration of the pair, in order, as callback(eventID, args).</summary>
    public void FireEvent(int targetID, int eventID)
    {
        // The count is read anew at each step: callbacks may register and unregister.
        for (int i = 0; i < m_EventList.Count; i++)
        {
            var e = m_EventList[i];
            if (e.targetID == targetID && e.eventID == eventID) e.callback?.Invoke(eventID, e.args);
        }
    }

    /// <summary>Registers under a text id, replacing an earlier registration of it.</summary>
    public void RegisterEvent(string eventID, Action<int, object?>? callback, object? args) =>
        m_EventString[eventID] = new AnimStateEvent { callback = callback, args = args };

    public void UnregisterEvent(string eventID) => m_EventString.Remove(eventID);

    /// <summary>Calls the text event's callback as callback(instance id of the animated object, args).</summary>
    public void FireEvent(string eventID, int instanceID)
    {
        if (m_EventString.TryGetValue(eventID, out var e)) e.callback?.Invoke(instanceID, e.args);
    }
}
