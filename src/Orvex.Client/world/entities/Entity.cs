using System.Numerics;

namespace GameLogic;

/// <summary>
/// A game object beside the scene graph: an ordered list of components (one per simple class name),
/// life-cycle steps that walk them in that order, and integer events dispatched to handlers in
/// registration order. Entities are pooled; each hand-out gives a new instance id.
/// </summary>
public class Entity : IEntity, IPoolClass
{
    public static int s_InstanceID;

    private Vector2 m_Position;
    private Quaternion m_Rotation;
    private bool m_Enable;

    // Neither the list, the map nor a handler list may change while it is being walked.
    protected readonly List<Component> m_ComponentList = new(16);
    protected readonly Dictionary<string, Component> m_ComponentDict = new(8);
    protected readonly Dictionary<int, List<IEventHandler>> m_HandlerDict = new(8);

    /// <summary>This entity's id; 0 until a pool hands it out.</summary>
    public int InstanceID { get; private set; }

    /// <summary>Time accumulated by OnUpdate since OnEnter.</summary>
    public float TickTime { get; set; }

    /// <summary>The next id, wrapping from 9,999,999 to 0.</summary>
    public static int GetNextInstanceID()
    {
        s_InstanceID = (s_InstanceID + 1) % 10_000_000;
        return s_InstanceID;
    }

    public virtual Vector2 Position
    {
        get => m_Position;
        set => m_Position = value;
    }

    public virtual Quaternion Rotation
    {
        get => m_Rotation;
        set => m_Rotation = value;
    }

    public bool Enable
    {
        get => m_Enable;
        set
        {
            if (m_Enable == value)
                return;
            m_Enable = value;
            if (value)
                OnEnable();
            else
                OnDisable();
        }
    }

    // ---- components ----

    public T? AddComponent<T>() where T : Component, new()
    {
        string key = typeof(T).Name;
        if (m_ComponentDict.ContainsKey(key))
        {
            logger.error("[ComponentMgr] 重复添加同类型组件: " + key);
            return null;
        }
        var component = new T();
        component.OnInit(this);
        m_ComponentList.Add(component);
        m_ComponentDict.Add(key, component);
        return component;
    }

    public T? GetComponent<T>() where T : Component =>
        m_ComponentDict.TryGetValue(typeof(T).Name, out var component) ? component as T : null;

    /// <summary>Takes the component out after its OnDeInit; it is neither disabled nor exited first.</summary>
    public void RemoveComponent<T>() where T : Component
    {
        string key = typeof(T).Name;
        if (!m_ComponentDict.TryGetValue(key, out var component))
            return;
        component.OnDeInit();
        m_ComponentDict.Remove(key);
        m_ComponentList.Remove(component);
    }

    // ---- events ----

    public void AddListener(int id, IEventHandler handler)
    {
        if (!m_HandlerDict.TryGetValue(id, out var handlers))
            m_HandlerDict.Add(id, handlers = new List<IEventHandler>());
        if (!handlers.Contains(handler))
            handlers.Add(handler);
    }

    public void RemoveListener(int id, IEventHandler handler)
    {
        if (m_HandlerDict.TryGetValue(id, out var handlers))
            handlers.Remove(handler);
    }

    public void SendEvent(int id, EventArgs? args)
    {
        if (!m_HandlerDict.TryGetValue(id, out var handlers))
            return;
        foreach (var handler in handlers)
            handler?.OnEvent(id, args);
    }

    // ---- life cycle ----

    public virtual void OnEnter()
    {
        TickTime = 0;
        foreach (var component in m_ComponentList)
            component.OnEnter();
        if (!m_Enable)
        {
            m_Enable = true;
            OnEnable();
        }
    }

    public virtual void OnUpdate(float deltaTime)
    {
        if (!m_Enable)
            return;
        TickTime += deltaTime;
        foreach (var component in m_ComponentList)
            if (component.Enable)
                component.OnUpdate(deltaTime);
    }

    public virtual void OnExit()
    {
        if (m_Enable)
        {
            m_Enable = false;
            OnDisable();
        }
        foreach (var component in m_ComponentList)
            component.OnExit();
        TickTime = 0;
    }

    protected virtual void OnEnable()
    {
        foreach (var component in m_ComponentList)
            component.Enable = true;
    }

    protected virtual void OnDisable()
    {
        foreach (var component in m_ComponentList)
            component.Enable = false;
    }

    /// <summary>Runs after the entity got its new id from the pool.</summary>
    protected virtual void OnGet()
    {
    }

    protected virtual void OnRecycle()
    {
    }

    void IPoolClass.OnReuse()
    {
        InstanceID = GetNextInstanceID();
        OnGet();
    }

    void IPoolClass.OnRecycle() => OnRecycle();
}
