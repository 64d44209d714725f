using Platform;

/// <summary>
/// Disposes, late in every frame, the watched objects whose engine object has been destroyed: script
/// components bound before the engine activated them, which get no destroy call of their own.
/// </summary>
public sealed class DestroyListenerManager
{
    private static DestroyListenerManager? s_Instance;
    private readonly List<IDisposable> m_Dead = [];

    public static DestroyListenerManager Instance => s_Instance ??= new DestroyListenerManager();

    public readonly List<IDisposable> objects = [];

    public void AddObject(IDisposable obj) => objects.Add(obj);

    public void DelObject(IDisposable obj) => objects.Remove(obj);

    /// <summary>Empties the list without disposing anything (every start does so).</summary>
    public void Shutdown() => objects.Clear();

    /// <summary>Disposes and forgets the entries whose engine object is gone, in list order; other entries stay.</summary>
    public void LateUpdate()
    {
        foreach (var entry in objects)
            if (entry is PlatformObject engineObject && !PlatformObject.Exists(engineObject)) m_Dead.Add(entry);
        if (m_Dead.Count == 0) return;
        // Disposal runs scripts, which may watch or unwatch objects: the walk above is over by then.
        foreach (var entry in m_Dead) objects.Remove(entry);
        try
        {
            foreach (var entry in m_Dead)
            {
                try
                {
                    entry.Dispose();
                }
                catch (Exception e)
                {
                    logger.error("DestroyListenerManager: disposing {0} failed : {1}", entry, e.ToString());
                }
            }
        }
        finally
        {
            m_Dead.Clear();
        }
    }
}
