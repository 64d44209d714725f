using Platform;

namespace Orvex.Pool;

/// <summary>
/// Pools by name. Parked objects and templates hang under one inactive holder at the scene root,
/// "__Pool", made when first needed (and again when its scene was unloaded). Handed-out objects carry
/// a <see cref="PoolComponent"/> naming their pool, so they can be returned without knowing it.
/// Main thread only.
/// </summary>
public class PoolManager
{
    public const string PoolObjectName = "__Pool";

    protected SceneObject? m_PoolObject;
    protected readonly Dictionary<string, PoolItem> m_Pool = new(StringComparer.Ordinal);

    /// <summary>Run for every spawn of this manager's pools, before the pool's own hook.</summary>
    public Action<SceneObject, SceneObject?>? SpawnAction;

    /// <summary>Run for every return to this manager's pools, before the pool's own hook.</summary>
    public Action<SceneObject>? DespawnAction;

    public SceneObject poolObject
    {
        get
        {
            if (!PlatformObject.Exists(m_PoolObject))
            {
                m_PoolObject = new SceneObject(PoolObjectName);
                m_PoolObject.SetActive(false);
            }
            return m_PoolObject!;
        }
    }

    public virtual void Initialize() { }

    public bool Contains(string name) => m_Pool.ContainsKey(name);

    public PoolItem? GetTemplatePool(string name) => m_Pool.GetValueOrDefault(name);

    /// <summary>The pool of that name; a new one with this factory only when there is none (an existing pool keeps its own).</summary>
    public PoolItem CreateTemplatePool(string name, ItemCreate? action, object? value)
    {
        if (m_Pool.TryGetValue(name, out var existing)) return existing;
        var item = new PoolItem(this, name).Init(action, value);
        m_Pool[name] = item;
        return item;
    }

    public PoolItem CreateTemplatePool(string name, ItemCreate? action) => CreateTemplatePool(name, action, null);

    /// <summary>A pool whose template is a copy of <paramref name="sceneObject"/>; the given object stays the caller's.</summary>
    public PoolItem CreateTemplatePool(string name, SceneObject sceneObject) => CreateTemplatePool(name, Instantiate, sceneObject);

    public SceneObject? Instantiate(object? value) =>
        value is SceneObject original && PlatformObject.Exists(original) ? PlatformObject.Instantiate(original) : null;

    public SceneObject? Spawn(string name) => Spawn(name, null);

    public SceneObject? Spawn(string name, object? parent) => m_Pool.TryGetValue(name, out var item) ? item.Spawn(parent) : null;

    /// <summary>Returns an object through its tag; untagged objects and objects of vanished pools are destroyed.</summary>
    public void Despawn(SceneObject? sceneObject)
    {
        if (!PlatformObject.Exists(sceneObject)) return;
        var tag = sceneObject!.GetComponent<PoolComponent>();
        if (tag is not null && !string.IsNullOrEmpty(tag.pool) && m_Pool.TryGetValue(tag.pool, out var item))
        {
            tag.pool = "";
            item.Despawn(sceneObject);
            return;
        }
        PlatformObject.Destroy(sceneObject);
    }

    public void Despawn(string name, SceneObject? sceneObject)
    {
        if (!PlatformObject.Exists(sceneObject)) return;
        if (m_Pool.TryGetValue(name, out var item)) item.Despawn(sceneObject);
        else PlatformObject.Destroy(sceneObject);
    }

    /// <summary>Returns every child to its pool (destroying the untagged), then detaches what is left.</summary>
    public void ClearChildren(SceneObject? sceneObject)
    {
        if (!PlatformObject.Exists(sceneObject)) return;
        var transform = sceneObject!.Transform;
        var children = new SceneObject[transform.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = transform.GetChild(i).SceneObject;
        foreach (var child in children) Despawn(child);
        transform.DetachChildren();
    }

    public void ClearChildren(SceneComponent? component)
    {
        if (!PlatformObject.Exists(component)) return;
        ClearChildren(component!.SceneObject);
    }

    public void AddPoolObject(SceneObject? sceneObject)
    {
        if (!PlatformObject.Exists(sceneObject)) return;
        sceneObject!.Transform.SetParent(poolObject.Transform, true);
    }

    public void Shutdown(string name)
    {
        if (!m_Pool.Remove(name, out var item)) return;
        item.Shutdown();
    }

    /// <summary>Shuts every pool down, empties the table and destroys the holder.</summary>
    public void Shutdown()
    {
        foreach (var item in m_Pool.Values) item.Shutdown();
        m_Pool.Clear();
        if (PlatformObject.Exists(m_PoolObject)) PlatformObject.Destroy(m_PoolObject);
        m_PoolObject = null;
    }
}
