using Platform;

/// <summary>
/// One pool: a template made once by the factory, and a stack of returned copies parked under the
/// manager's inactive holder. Spawning hands out the most recently returned copy, or a new copy of the
/// template. At most <see cref="Limit"/> + 1 copies are parked; further returns are destroyed.
/// </summary>
public class PoolItem
{
    public readonly string Name;
    public int Limit = 10;
    public readonly Orvex.Pool.PoolManager PoolManager;
    public Action<SceneObject, SceneObject?>? SpawnAction;
    public Action<SceneObject>? DespawnAction;

    protected SceneObject? m_SceneObject;
    protected ItemCreate? m_Action;
    protected object? m_Value;
    protected readonly Stack<SceneObject> m_Cache = new();

    public PoolItem(Orvex.Pool.PoolManager manager, string name)
    {
        PoolManager = manager;
        Name = name;
    }

    public int CacheCount => m_Cache.Count;

    public PoolItem Init(ItemCreate? action, object? value)
    {
        m_Action = action;
        m_Value = value;
        return this;
    }

    public SceneObject Spawn() => Spawn(null);

    /// <param name="parent">A scene object or a component (its object); anything else places at the scene root.</param>
    public SceneObject Spawn(object? parent)
    {
        if (!PlatformObject.Exists(m_SceneObject))
        {
            var template = m_Action?.Invoke(m_Value);
            if (!PlatformObject.Exists(template))
            {
                m_SceneObject = null;
                throw new InvalidOperationException("PoolItem Name : " + Name + " is not return a gameObject");
            }
            m_SceneObject = template;
            template!.Transform.SetParent(PoolManager.poolObject.Transform, true);
        }

        SceneObject? obj = null;
        while (m_Cache.Count > 0 && obj is null)
        {
            var parked = m_Cache.Pop();
            if (PlatformObject.Exists(parked)) obj = parked;
        }
        obj ??= PlatformObject.Instantiate(m_SceneObject!);

        var parentObject = GetSceneObject(parent);
        obj.Transform.SetParent(parentObject?.Transform, true);
        obj.SetActive(true);
        var tag = obj.GetComponent<PoolComponent>() ?? obj.AddComponent<PoolComponent>();
        tag.pool = Name;
        PoolManager.SpawnAction?.Invoke(obj, parentObject);
        SpawnAction?.Invoke(obj, parentObject);
        return obj;
    }

    public void Despawn(SceneObject? sceneObject)
    {
        if (!PlatformObject.Exists(sceneObject)) return;
        if (m_Cache.Count > Limit)
        {
            PlatformObject.Destroy(sceneObject);
            return;
        }
        // Not deactivated itself: the inactive holder takes it out of the scene.
        sceneObject!.Transform.SetParent(PoolManager.poolObject.Transform, true);
        PoolManager.DespawnAction?.Invoke(sceneObject);
        DespawnAction?.Invoke(sceneObject);
        m_Cache.Push(sceneObject);
    }

    /// <summary>Destroys the parked copies and the template; the next spawn makes a new template.</summary>
    public void Shutdown()
    {
        while (m_Cache.Count > 0)
        {
            var parked = m_Cache.Pop();
            if (PlatformObject.Exists(parked)) PlatformObject.Destroy(parked);
        }
        if (PlatformObject.Exists(m_SceneObject)) PlatformObject.Destroy(m_SceneObject);
        m_SceneObject = null;
    }

    public static SceneObject? GetSceneObject(object? obj) => obj switch
    {
        SceneComponent c when PlatformObject.Exists(c) => c.SceneObject,
        SceneObject o when PlatformObject.Exists(o) => o,
        _ => null,
    };
}
