using System.Collections.ObjectModel;
using System.Diagnostics;
using Platform;

namespace Orvex.Timer;

/// <summary>
/// Runs timers once per update on five time bases. Live timers sit in a dense list (the first
/// <see cref="Count"/> entries of <see cref="Timers"/>) with an index by id. Additions and removals,
/// from any thread, go to two pending sets and are applied only at the start of the update, removals
/// first, so the list never changes while it is walked. The pending lock (<c>sync</c>) is always taken
/// before the list lock (<c>timeSync</c>) outside callbacks; both are re-entrant.
/// </summary>
public class TimerManager : IUpdater
{
    protected readonly List<Timer?> m_Timers = new();
    protected readonly Dictionary<uint, int> m_DicTimer = new();

    // The pending sets keep queueing order: each is a list in that order plus a set for membership.
    // A timer taken out of the add set stays in the list until the update and is skipped there.
    protected readonly List<Timer> m_AddOrder = new();
    protected readonly HashSet<Timer> m_AddTimers = new();
    protected readonly List<uint> m_DelOrder = new();
    protected readonly HashSet<uint> m_DelTimers = new();

    // A copy of each live timer's deadline, by slot, that the walk reads instead of the timers
    // themselves: a timer is examined (Timer.OnUpdate) only when m_Due[i] - m_Sampled[m_BaseOf[i]] < 1,
    // which is exactly its own check. Timers report every change of start, length or pause through
    // Changed on the updating thread; changes on other threads only happen to timers that are not
    // live, or that leave and rejoin the list (and so get a fresh entry) before the next walk.
    internal const byte c_Game = 0, c_Real = 1, c_Clock = 2, c_Watch = 3, c_Frame = 4, c_Paused = 5, c_Always = 6;
    long[] m_Due = new long[64];
    byte[] m_BaseOf = new byte[64];
    readonly long[] m_Sampled = new long[7];
    int m_UpdateThread;

    protected int m_Count;
    protected readonly Lock sync = new();
    protected readonly Lock timeSync = new();
    uint m_Id;

    readonly ReadOnlyCollection<Timer?> m_TimersView;

    /// <summary>While set the update does nothing: the frame base stands still, the others go on.</summary>
    public bool IsPause { get; set; }

    public long GameTimeOffset { get; set; }
    public long RealTimeOffset { get; set; }
    public long ClockTimeOffset { get; set; }
    public long WatchTimeOffset { get; set; }

    /// <summary>The bases as sampled at construction and at the start of every update.</summary>
    public long GameTime => m_Sampled[c_Game];
    public long RealTime => m_Sampled[c_Real];
    public long ClockTime => m_Sampled[c_Clock];
    public long WatchTime => m_Sampled[c_Watch];
    public long FrameTime => m_Sampled[c_Frame];

    long m_Frames;

    public Stopwatch stopWatch { get; set; }

    public SceneObject? sceneObject { get; protected set; }

    public TimerManager()
    {
        m_TimersView = m_Timers.AsReadOnly();
        stopWatch = Stopwatch.StartNew();
        UpdateNowTime();
    }

    /// <summary>Scaled game time at the start of the frame.</summary>
    public virtual long GameTimeImmediate => RoundMilliseconds(Timing.Time) + GameTimeOffset;

    /// <summary>Unscaled time since the application started.</summary>
    public virtual long RealTimeImmediate => RoundMilliseconds(Timing.RealTimeSinceStartup) + RealTimeOffset;

    /// <summary>UTC wall-clock milliseconds counted from 0001-01-01.</summary>
    public virtual long ClockTimeImmediate => DateTime.UtcNow.Ticks / TimeSpan.TicksPerMillisecond + ClockTimeOffset;

    public virtual long WatchTimeImmediate => stopWatch.ElapsedMilliseconds + WatchTimeOffset;

    /// <summary>The update counter.</summary>
    public virtual long FrameTimeImmediate
    {
        get => m_Frames;
        set => m_Frames = value;
    }

    public int Count => m_Count;

    /// <summary>The list itself: only the first <see cref="Count"/> entries are live.</summary>
    public IReadOnlyList<Timer?> Timers => m_TimersView;

    /// <summary>The next id; safe from any thread.</summary>
    public uint NewId() => Interlocked.Increment(ref m_Id) - 1;

    /// <summary>Gives the manager its updater object, unless it has a live one or the engine is not playing.</summary>
    public void InitUpdater(string name)
    {
        // Scene objects belong to the main thread; a manager first touched elsewhere gets its object
        // at its next use on the main thread.
        if (PlatformObject.Exists(sceneObject) || !FrameLoop.IsMainThread)
            return;
        sceneObject = UpdaterBehaviour.Initialize(name, this);
    }

    public void AddTimer(Timer? timer)
    {
        if (timer == null)
            return;
        lock (sync)
        {
            if (m_AddTimers.Add(timer))
                m_AddOrder.Add(timer);
        }
    }

    public void DelTimer(Timer? timer)
    {
        if (timer == null)
            return;
        lock (sync)
        {
            if (m_DelTimers.Add(timer.Id))
                m_DelOrder.Add(timer.Id);
            m_AddTimers.Remove(timer);
        }
    }

    public GameTimer AddGameTimer(float length, TimerDelegate? callback) => AddGameTimer(length, callback, null);

    public GameTimer AddGameTimer(float length, TimerDelegate? callback, object? args) =>
        Started(new GameTimer(this, callback, false), length, args);

    public RealTimer AddRealTimer(float length, TimerDelegate? callback) => AddRealTimer(length, callback, null);

    public RealTimer AddRealTimer(float length, TimerDelegate? callback, object? args) =>
        Started(new RealTimer(this, callback, false), length, args);

    public ClockTimer AddClockTimer(float length, TimerDelegate? callback) => AddClockTimer(length, callback, null);

    public ClockTimer AddClockTimer(float length, TimerDelegate? callback, object? args) =>
        Started(new ClockTimer(this, callback, false), length, args);

    public WatchTimer AddWatchTimer(float length, TimerDelegate? callback) => AddWatchTimer(length, callback, null);

    public WatchTimer AddWatchTimer(float length, TimerDelegate? callback, object? args) =>
        Started(new WatchTimer(this, callback, false), length, args);

    public GameTimer AddGameTimerMS(long length, TimerDelegate? callback) => AddGameTimerMS(length, callback, null);

    public GameTimer AddGameTimerMS(long length, TimerDelegate? callback, object? args) =>
        StartedMS(new GameTimer(this, callback, false), length, args);

    public RealTimer AddRealTimerMS(long length, TimerDelegate? callback) => AddRealTimerMS(length, callback, null);

    public RealTimer AddRealTimerMS(long length, TimerDelegate? callback, object? args) =>
        StartedMS(new RealTimer(this, callback, false), length, args);

    public ClockTimer AddClockTimerMS(long length, TimerDelegate? callback) => AddClockTimerMS(length, callback, null);

    public ClockTimer AddClockTimerMS(long length, TimerDelegate? callback, object? args) =>
        StartedMS(new ClockTimer(this, callback, false), length, args);

    public WatchTimer AddWatchTimerMS(long length, TimerDelegate? callback) => AddWatchTimerMS(length, callback, null);

    public WatchTimer AddWatchTimerMS(long length, TimerDelegate? callback, object? args) =>
        StartedMS(new WatchTimer(this, callback, false), length, args);

    /// <summary>A one-shot timer of <paramref name="length"/> updates.</summary>
    public FrameTimer AddFrameTimer(long length, TimerDelegate? callback) => AddFrameTimer(length, callback, null);

    public FrameTimer AddFrameTimer(long length, TimerDelegate? callback, object? args) =>
        StartedMS(new FrameTimer(this, callback, false), length, args);

    static T Started<T>(T timer, float length, object? args) where T : Timer
    {
        timer.ResetLength(length, args);
        return timer;
    }

    static T StartedMS<T>(T timer, long length, object? args) where T : Timer
    {
        timer.ResetLengthMS(length, args);
        return timer;
    }

    public void Pause(Func<Timer, bool> check) => Visit(check, static t => t.Pause());
    public void Play(Func<Timer, bool> check) => Visit(check, static t => t.Play());
    public void Shutdown(Func<Timer, bool> check) => Visit(check, static t => t.Shutdown());

    /// <summary>Timers of exactly this class; subclasses do not match.</summary>
    public void Pause(Type type) => Visit(t => t.GetType() == type, static t => t.Pause());
    public void Play(Type type) => Visit(t => t.GetType() == type, static t => t.Play());
    public void Shutdown(Type type) => Visit(t => t.GetType() == type, static t => t.Shutdown());

    /// <summary>Timers that are a <typeparamref name="T"/> or derive from it.</summary>
    public void Pause<T>() where T : Timer => Visit(static t => t is T, static t => t.Pause());
    public void Play<T>() where T : Timer => Visit(static t => t is T, static t => t.Play());
    public void Shutdown<T>() where T : Timer => Visit(static t => t is T, static t => t.Shutdown());

    public void Pause() => Visit(null, static t => t.Pause());
    public void Play() => Visit(null, static t => t.Play());

    void Visit(Func<Timer, bool>? check, Action<Timer> action)
    {
        lock (timeSync)
        {
            for (var i = 0; i < m_Count; i++)
            {
                var timer = m_Timers[i]!;
                if (check == null || check(timer))
                    action(timer);
            }
        }
    }

    /// <summary>Stops everything: afterwards nothing is live or pending.</summary>
    public void Shutdown()
    {
        lock (sync)
        {
            lock (timeSync)
            {
                m_AddTimers.Clear();
                m_AddOrder.Clear();
                m_DelTimers.Clear();
                m_DelOrder.Clear();
                for (var i = 0; i < m_Count; i++)
                {
                    m_Timers[i]!.MarkOver();
                    m_Timers[i]!.m_Slot = -1;
                }
                m_Timers.Clear();
                m_DicTimer.Clear();
                m_Count = 0;
            }
        }
    }

    public virtual void Destroy()
    {
        Shutdown();
        if (PlatformObject.Exists(sceneObject))
        {
            // The object goes at the end of the frame; unhooked now, it cannot update us meanwhile.
            var updater = sceneObject!.GetComponent<UpdaterBehaviour>();
            if (updater != null)
                updater.iUpdate = null;
            PlatformObject.Destroy(sceneObject);
        }
        sceneObject = null;
    }

    public void UpdateNowTime()
    {
        m_Sampled[c_Game] = GameTimeImmediate;
        m_Sampled[c_Real] = RealTimeImmediate;
        m_Sampled[c_Clock] = ClockTimeImmediate;
        m_Sampled[c_Watch] = WatchTimeImmediate;
        m_Sampled[c_Frame] = FrameTimeImmediate;
    }

    public virtual void OnUpdate()
    {
        m_UpdateThread = Environment.CurrentManagedThreadId;
        if (IsPause)
            return;
        FrameTimeImmediate = FrameTimeImmediate + 1;
        UpdateNowTime();
        lock (sync)
        {
            if (m_DelOrder.Count > 0)
            {
                lock (timeSync)
                {
                    foreach (var id in m_DelOrder)
                        Remove(id);
                }
                m_DelOrder.Clear();
                m_DelTimers.Clear();
            }
            if (m_AddOrder.Count > 0)
            {
                lock (timeSync)
                {
                    foreach (var timer in m_AddOrder)
                        if (m_AddTimers.Remove(timer))
                            Append(timer);
                }
                m_AddOrder.Clear();
                m_AddTimers.Clear();
            }
        }
        lock (timeSync)
        {
            // Slots are added only above, so the arrays stay the same during the walk; m_Count is read
            // again before each step, so a Shutdown() from a callback ends it.
            var due = m_Due;
            var bases = m_BaseOf;
            var sampled = m_Sampled;
            for (var i = 0; i < m_Count; i++)
            {
                if (due[i] - sampled[bases[i]] < 1)
                    m_Timers[i]!.OnUpdate();
            }
        }
    }

    void Remove(uint id)
    {
        if (!m_DicTimer.Remove(id, out var index))
            return;
        m_Count--;
        m_Timers[index]!.m_Slot = -1;
        if (index != m_Count)
        {
            var last = m_Timers[m_Count]!;
            m_Timers[index] = last;
            m_DicTimer[last.Id] = index;
            last.m_Slot = index;
            m_Due[index] = m_Due[m_Count];
            m_BaseOf[index] = m_BaseOf[m_Count];
        }
        m_Timers[m_Count] = null;
    }

    void Append(Timer timer)
    {
        // A restarted live timer keeps its place.
        if (m_DicTimer.ContainsKey(timer.Id))
            return;
        if (m_Count < m_Timers.Count)
            m_Timers[m_Count] = timer;
        else
            m_Timers.Add(timer);
        if (m_Count == m_Due.Length)
        {
            Array.Resize(ref m_Due, m_Due.Length * 2);
            Array.Resize(ref m_BaseOf, m_BaseOf.Length * 2);
        }
        m_DicTimer[timer.Id] = m_Count;
        timer.m_Slot = m_Count;
        Store(m_Count, timer);
        m_Count++;
    }

    /// <summary>A timer's start, length or pause changed: refresh its deadline copy.</summary>
    internal void Changed(Timer timer)
    {
        if (Environment.CurrentManagedThreadId != m_UpdateThread)
            return;
        // On the updating thread m_Slot is exact: only that thread moves timers in and out of the list.
        var slot = timer.m_Slot;
        if (slot >= 0)
            Store(slot, timer);
    }

    void Store(int slot, Timer timer)
    {
        if (timer.m_Base == c_Always)
        {
            m_Due[slot] = long.MinValue;
            m_BaseOf[slot] = c_Always;
        }
        else if (timer.IsPause)
        {
            // Measured against its pause time: compared with the constant 0 of c_Paused.
            m_Due[slot] = timer.DeadlineMS - timer.PauseTimeMS;
            m_BaseOf[slot] = c_Paused;
        }
        else
        {
            m_Due[slot] = timer.DeadlineMS;
            m_BaseOf[slot] = timer.m_Base;
        }
    }

    /// <summary>Seconds to milliseconds as the time bases round them (to nearest, ties to even).</summary>
    internal static long RoundMilliseconds(float seconds) => (long)MathF.Round(seconds * 1000f, MidpointRounding.ToEven);

    /// <summary>As <see cref="RoundMilliseconds"/>, but a value that is not a number or does not fit raises OverflowException.</summary>
    internal static long ToMilliseconds(float seconds) =>
        checked((long)MathF.Round(seconds * 1000f, MidpointRounding.ToEven));
}
