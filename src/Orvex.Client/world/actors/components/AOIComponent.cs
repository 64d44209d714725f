using System.Numerics;
using Platform;

namespace GameLogic.Actor;

/// <summary>
/// Circular areas of interest around points of the map: the actor entering one (distance to its centre
/// at most its radius) calls its enter callback, leaving it the exit callback. Checked when a move or
/// teleport starts or ends, and every <see cref="c_UpdateInterval"/>th frame while the actor moves.
/// </summary>
public sealed class AOIComponent : ActorComponent
{
    public sealed class Area : IPoolClass
    {
        public string id = "";
        public Vector2 position;
        public float radius;
        public Action<string>? onEnter;
        public Action<string>? onExit;
        public bool inArea;

        void IPoolClass.OnReuse() => inArea = false;

        void IPoolClass.OnRecycle()
        {
            id = "";
            position = Vector2.Zero;
            onEnter = null;
            onExit = null;
        }
    }

    public const int c_UpdateInterval = 5;

    private bool m_NeedCheck;
    private readonly Dictionary<string, Area> m_AreaDict = new(16);
    private readonly HashSet<string> m_RemoveSet = [];
    // The check walks a copy, so a callback may add or remove areas.
    private readonly List<Area> m_CheckList = new(16);
    private readonly Action<bool, bool> m_OnMoveChanged;

    public AOIComponent() => m_OnMoveChanged = OnMoveChanged;

    public new Actor2DEntity? Context => base.Context as Actor2DEntity;

    public int AreaCount => m_AreaDict.Count;

    public void AddArea(string id, Vector2 position, float radius, Action<string>? onEnter, Action<string>? onExit)
    {
        if (!m_AreaDict.TryGetValue(id, out var area))
        {
            area = TPoolClass<Area>.Get();
            area.id = id;
            m_AreaDict.Add(id, area);
        }
        // An area added again before the check that would drop it stays.
        m_RemoveSet.Remove(id);
        area.position = position;
        area.radius = radius;
        area.onEnter = onEnter;
        area.onExit = onExit;
    }

    public void RemoveArea(string id)
    {
        if (m_AreaDict.ContainsKey(id))
            m_RemoveSet.Add(id);
    }

    public override void OnEnter()
    {
        base.Context!.Moving.AddListener(m_OnMoveChanged);
        Check();
    }

    private void OnMoveChanged(bool current, bool last)
    {
        m_NeedCheck = current;
        Check();
    }

    public override void OnUpdate(float deltaTime)
    {
        if (m_NeedCheck && Timing.FrameCount % c_UpdateInterval == 0)
            Check();
    }

    private void Check()
    {
        var position = base.Context!.Position;
        m_CheckList.Clear();
        m_CheckList.AddRange(m_AreaDict.Values);
        foreach (var area in m_CheckList)
        {
            bool inside = Vector2.Distance(area.position, position) <= area.radius;
            if (inside && !area.inArea)
            {
                area.inArea = true;
                area.onEnter?.Invoke(area.id);
            }
            else if (!inside && area.inArea)
            {
                area.inArea = false;
                area.onExit?.Invoke(area.id);
            }
        }
        m_CheckList.Clear();
        if (m_RemoveSet.Count == 0)
            return;
        foreach (var id in m_RemoveSet)
            m_AreaDict.Remove(id);
        m_RemoveSet.Clear();
    }

    public override void OnExit()
    {
        base.Context!.Moving.RemoveListener(m_OnMoveChanged);
        foreach (var area in m_AreaDict.Values)
            TPoolClass<Area>.Recycle(area);
        m_AreaDict.Clear();
    }
}
