namespace GameLogic;

/// <summary>
/// The process-wide pool of plain objects of type T. It registers with <see cref="TPoolClassMgr"/> on
/// first use. Recycling does not guard against the same object coming back twice.
/// </summary>
public static class TPoolClass<T> where T : class, IPoolClass, new()
{
    private static readonly Stack<T> s_Cache = new(8);

    static TPoolClass()
    {
        TPoolClassMgr.Register(typeof(T), Clear);
    }

    /// <summary>How many objects this pool has constructed.</summary>
    public static int SpawnedCount { get; set; }

    public static int CacheCount => s_Cache.Count;

    public static T Get()
    {
        if (!s_Cache.TryPop(out var obj))
        {
            obj = new T();
            SpawnedCount++;
        }
        obj.OnReuse();
        return obj;
    }

    public static void Recycle(T? obj)
    {
        if (obj == null)
            return;
        obj.OnRecycle();
        s_Cache.Push(obj);
    }

    /// <summary>Constructs and parks `count` objects without calling either hook.</summary>
    public static void PreCache(int count)
    {
        for (int i = 0; i < count; i++)
            s_Cache.Push(new T());
        SpawnedCount += Math.Max(count, 0);
    }

    public static void Clear() => s_Cache.Clear();
}
