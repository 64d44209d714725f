using System.Globalization;
using Platform;

namespace Orvex.Timer;

/// <summary>
/// Callbacks run on the main thread after a number of updates. Any thread may queue with
/// <see cref="Run"/>; the rest belongs to the main thread. Queued loopers join at the start of the next
/// update and loopers that ran leave at the start of the one after, so the array is never changed
/// while it is walked. Callbacks run outside the lock, so queueing never waits for them.
/// </summary>
public class LooperManager : IUpdater
{
    public struct Looper
    {
        public LooperDelegate? Call;
        public object? Args;
        public int number;
        public string? key;
        public uint Id;

        public Looper(LooperManager manager, LooperDelegate? call, int number, object? args, string? key)
        {
            Call = call;
            Args = args;
            this.number = number;
            this.key = key;
            Id = manager.NewId();
        }
    }

    private const int c_Grow = 128;

    protected uint m_Id;
    protected Looper[] m_Loopers = [];
    protected readonly Dictionary<uint, int> m_DicLoopers = [];
    protected readonly List<Looper> m_AddLoopers = new(16);
    protected readonly List<uint> m_DelLoopers = new(16);
    protected readonly HashSet<string> m_LooperKeys = [];
    protected int m_Count;
    protected readonly object sync = new();
    protected SceneObject? sceneObject;

    public bool IsPause { get; set; }

    public int Count => m_Count;

    public HashSet<string> LooperKeys => m_LooperKeys;

    public uint NewId()
    {
        lock (sync) return m_Id++;
    }

    /// <summary>Creates the updater object when the manager has none (or it was destroyed).</summary>
    public void InitUpdater(string name)
    {
        // Scene objects belong to the main thread; a manager first touched by a worker gets its
        // updater object at the next use on the main thread.
        if (PlatformObject.Exists(sceneObject) || !FrameLoop.IsMainThread) return;
        sceneObject = UpdaterBehaviour.Initialize(name, this);
    }

    /// <summary>Queues <paramref name="call"/>(<paramref name="args"/>) for the <paramref name="number"/>-th update from now (the next one for 1 or less). Any thread.</summary>
    public void Run(LooperDelegate? call, int number, object? args)
    {
        lock (sync)
        {
            m_AddLoopers.Add(new Looper { Call = call, Args = args, number = number, key = null, Id = m_Id++ });
        }
    }

    /// <summary>Like <see cref="Run"/>, but does nothing while a looper with the same key is queued and has not run.</summary>
    public void RunWithKey(LooperDelegate? call, string key, int number, object? args)
    {
        lock (sync)
        {
            if (!m_LooperKeys.Add(key)) return;
            m_AddLoopers.Add(new Looper { Call = call, Args = args, number = number, key = key, Id = m_Id++ });
        }
    }

    /// <summary>Discards every looper, queued, live or waiting to leave; none of them runs.</summary>
    public void Shutdown()
    {
        lock (sync)
        {
            m_AddLoopers.Clear();
            m_DelLoopers.Clear();
            m_LooperKeys.Clear();
            m_DicLoopers.Clear();
            Array.Clear(m_Loopers, 0, m_Count);
            m_Count = 0;
        }
    }

    public void Destroy()
    {
        Shutdown();
        if (sceneObject is not null) PlatformObject.Destroy(sceneObject);
        sceneObject = null;
    }

    public virtual void OnUpdate()
    {
        if (IsPause) return;
        lock (sync)
        {
            if (m_DelLoopers.Count > 0)
            {
                foreach (uint id in m_DelLoopers)
                {
                    if (!m_DicLoopers.Remove(id, out int i)) continue;
                    m_Count--;
                    if (i != m_Count)
                    {
                        m_Loopers[i] = m_Loopers[m_Count];
                        m_DicLoopers[m_Loopers[i].Id] = i;
                    }
                    m_Loopers[m_Count] = default;
                }
                m_DelLoopers.Clear();
            }
            if (m_AddLoopers.Count > 0)
            {
                foreach (var looper in m_AddLoopers)
                {
                    if (m_DicLoopers.ContainsKey(looper.Id)) continue;
                    if (m_Count == m_Loopers.Length) Array.Resize(ref m_Loopers, m_Count + c_Grow);
                    m_Loopers[m_Count] = looper;
                    m_DicLoopers[looper.Id] = m_Count;
                    m_Count++;
                }
                m_AddLoopers.Clear();
            }
        }

        // m_Count is read on every step: a callback that shuts this manager down ends the walk.
        for (int i = 0; i < m_Count; i++)
        {
            ref var looper = ref m_Loopers[i];
            if (--looper.number > 0) continue;
            m_DelLoopers.Add(looper.Id);
            if (looper.key is not null)
            {
                lock (sync) m_LooperKeys.Remove(looper.key);
            }
            var call = looper.Call;
            var args = looper.Args;
            if (call is null) continue;
            try
            {
                call(args);
            }
            catch (Exception e)
            {
                PlatformLog.Error(string.Format(CultureInfo.InvariantCulture, "LooperData is error stack : {0}", e));
            }
        }
    }
}
