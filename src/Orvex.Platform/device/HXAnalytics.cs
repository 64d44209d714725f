namespace halvora;

/// <summary>
/// The publisher SDK's analytics facade. On the desktop it records the events it is given, in order,
/// so that tests and tools can read what a phone would have sent.
/// </summary>
public sealed class HXAnalytics
{
    private const int c_MaxEvents = 1000;
    private static readonly Lock s_Lock = new();
    private static HXAnalytics? s_Instance;
    private readonly List<(string EventName, string ParamsJson)> m_Events = [];

    private HXAnalytics()
    {
        // The SDK reports the device's graphics capabilities once, when its analytics start.
        HXSdk.WriteLog("HXAnalytics: graphics capabilities reported (desktop: no device information)");
    }

    public static HXAnalytics Instance
    {
        get
        {
            if (s_Instance is { } instance) return instance;
            lock (s_Lock) return s_Instance ??= new HXAnalytics();
        }
    }

    /// <summary>Hands an event to the analytics module; an empty name only writes an SDK log line.</summary>
    public void TraceEvent(string eventName, string paramsJson)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            HXSdk.WriteLog("HXAnalytics: TraceEvent without an event name, params " + paramsJson);
            return;
        }
        lock (m_Events)
        {
            if (m_Events.Count == c_MaxEvents) m_Events.RemoveAt(0);
            m_Events.Add((eventName, paramsJson));
        }
    }

    /// <summary>The recorded events, oldest first (the last 1000).</summary>
    public (string EventName, string ParamsJson)[] Events
    {
        get
        {
            lock (m_Events) return [.. m_Events];
        }
    }

    public void ClearEvents()
    {
        lock (m_Events) m_Events.Clear();
    }
}
