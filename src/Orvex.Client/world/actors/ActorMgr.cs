using System.Numerics;
using Platform;

namespace GameLogic.Actor;

/// <summary>
/// Creates actors from data-table ids, keeps them by instance id, updates them once per frame in
/// registration order and removes them. Creations and removals asked for during the update pass (by
/// actor callbacks) take effect after it, so the list is never changed while it is walked.
/// </summary>
public sealed class ActorMgr : Singleton<ActorMgr>
{
    private Transform? m_2DRoot;
    private Transform? m_3DRoot;
    private readonly List<ActorEntityBase> m_EntityList = [];
    private readonly Dictionary<int, ActorEntityBase> m_EntityDict = [];
    // Insertion order matters: pending actors are registered in the order they were created.
    private readonly List<ActorEntityBase> m_AddEntities = [];
    private readonly HashSet<int> m_RemoveEntities = [];
    private readonly List<int> m_RemoveScratch = [];
    private bool m_IsUpdating;

    /// <summary>Parent of every 2D actor's root, made again when the previous one is gone.</summary>
    public Transform Actor2DRoot => Root(ref m_2DRoot, "Actor2D");

    /// <summary>Parent of every 3D actor's root, made again when the previous one is gone.</summary>
    public Transform Actor3DRoot => Root(ref m_3DRoot, "Actor3D");

    private static Transform Root(ref Transform? root, string name)
    {
        if (!PlatformObject.Exists(root))
            root = new SceneObject(name).Transform;
        return root!;
    }

    public int Count => m_EntityList.Count;

    public T? Create<T>(int templetID, Vector2 position, bool isAsync, Action? onLoadCompleted) where T : ActorEntityBase, new()
    {
        ActorData? row = null;
        if (typeof(T) == typeof(Actor2DEntity))
            row = TGameData<Actor2DData>.GetData(templetID);
        else if (typeof(T) == typeof(Actor3DEntity))
            row = TGameData<Actor3DData>.GetData(templetID);
        if (row is null)
        {
            logger.error("[ActorMgr] Actor配置ID不存在: " + templetID);
            return null;
        }
        // Every actor is new: a used one carries per-life state (a root-motion component, pending area
        // removals, its notifier's listeners) that nothing resets.
        var actor = new T();
        ((IPoolClass)actor).OnReuse();
        actor.StaticData = row;
        actor.IsRemoved = false;
        actor.OnLoadCompleted = onLoadCompleted;
        actor.IsAsyncLoad = isAsync;
        actor.OnEnter();
        // The objects that carry the position exist only from OnEnter on.
        actor.Position = position;
        if (m_IsUpdating)
        {
            m_AddEntities.Add(actor);
        }
        else
        {
            m_EntityList.Add(actor);
            m_EntityDict[actor.InstanceID] = actor;
        }
        return actor;
    }

    public void Remove(int instanceID)
    {
        if (m_IsUpdating)
        {
            m_RemoveEntities.Add(instanceID);
            if (m_EntityDict.TryGetValue(instanceID, out var marked))
                marked.IsRemoved = true;
            return;
        }
        if (!m_EntityDict.Remove(instanceID, out var actor))
            return;
        m_EntityList.Remove(actor);
        Exit(actor);
    }

    private static void Exit(ActorEntityBase actor)
    {
        actor.IsRemoved = true;
        actor.OnExit();
        actor.StaticData = null;
    }

    /// <summary>Removes every actor at once, those still waiting to be registered included.</summary>
    public void Clear()
    {
        var actors = new List<ActorEntityBase>(m_EntityList.Count + m_AddEntities.Count);
        actors.AddRange(m_EntityList);
        actors.AddRange(m_AddEntities);
        m_EntityList.Clear();
        m_EntityDict.Clear();
        m_AddEntities.Clear();
        m_RemoveEntities.Clear();
        foreach (var actor in actors)
            Exit(actor);
    }

    /// <summary>The GUID of the first actor, in registration order, that owns the object; "" when none.</summary>
    public string GetGUID(SceneObject? go)
    {
        if (go is null)
            return "";
        foreach (var actor in m_EntityList)
            if (actor.IsSceneObject(go))
                return actor.GUID;
        return "";
    }

    public void OnUpdate(float deltaTime)
    {
        m_IsUpdating = true;
        try
        {
            var list = m_EntityList;
            for (int i = 0; i < list.Count; i++)
                list[i].OnUpdate(deltaTime);
        }
        finally
        {
            m_IsUpdating = false;
        }
        // Additions first: an actor created and removed in the same pass ends up removed.
        if (m_AddEntities.Count > 0)
        {
            foreach (var actor in m_AddEntities)
            {
                m_EntityList.Add(actor);
                m_EntityDict[actor.InstanceID] = actor;
            }
            m_AddEntities.Clear();
        }
        if (m_RemoveEntities.Count > 0)
        {
            m_RemoveScratch.AddRange(m_RemoveEntities);
            m_RemoveEntities.Clear();
            foreach (var id in m_RemoveScratch)
                Remove(id);
            m_RemoveScratch.Clear();
        }
    }
}
