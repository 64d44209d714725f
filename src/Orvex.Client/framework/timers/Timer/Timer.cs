using System.Collections.Concurrent;
using Platform;

namespace Orvex.Timer;

/// <summary>
/// A delayed or repeating callback on one of its manager's time bases. A timer is idle until a restart
/// (the Reset... operations) schedules it; it joins the manager's list at the next update and fires in
/// the update where the base reaches start + length. Live timers are changed on the main thread only;
/// restarting or stopping an idle timer is safe from any thread, since that only queues it.
/// </summary>
public abstract class Timer
{
    public TimerDelegate? CallBack { get; set; }

    /// <summary>The caller's own slot: the timer never reads it and no restart changes it.</summary>
    public object? FixedArgs { get; set; }

    public object? Args { get; protected set; }

    public bool IsOver { get; protected set; }

    public bool IsPause { get; protected set; }

    public bool IsLoop { get; }

    public uint Id { get; }

    protected readonly TimerManager timerManager;

    protected long m_StartTime;
    protected long m_PauseTime;
    protected long m_PassTime;

    /// <summary>The period, in milliseconds of the base (in updates for the frame kind).</summary>
    public long LengthMS { get; protected set; }

    // The manager's walk skips timers that cannot be due from a compact copy of their deadlines
    // (TimerManager.m_Due). m_Slot is this timer's place in the live list (-1 when not live); m_Base says
    // which sampled base its deadline is compared with. Only the kinds below are known to keep the copy
    // current; any other subclass may move its fields on its own and is checked in full every update.
    internal int m_Slot = -1;
    internal readonly byte m_Base;

    static readonly ConcurrentDictionary<Type, byte> s_Bases = new();

    static byte BaseOf(Type type) => s_Bases.GetOrAdd(type, static t =>
        t == typeof(GameTimer) || t == typeof(NewTimer.GameTimer) ? TimerManager.c_Game :
        t == typeof(RealTimer) || t == typeof(NewTimer.RealTimer) ? TimerManager.c_Real :
        t == typeof(ClockTimer) || t == typeof(NewTimer.ClockTimer) ? TimerManager.c_Clock :
        t == typeof(WatchTimer) || t == typeof(NewTimer.WatchTimer) || t == typeof(NewTimer.FrameTimer) ? TimerManager.c_Watch :
        t == typeof(FrameTimer) ? TimerManager.c_Frame :
        TimerManager.c_Always);

    internal long DeadlineMS => LengthMS + m_StartTime;

    internal long PauseTimeMS => m_PauseTime;

    protected Timer(TimerManager manager, TimerDelegate? callback, bool isLoop)
    {
        timerManager = manager ?? throw new ArgumentNullException(nameof(manager));
        CallBack = callback;
        IsLoop = isLoop;
        IsOver = true;
        m_Base = BaseOf(GetType());
        // Timers may be built on worker threads: the id is taken atomically, so no two timers share one.
        Id = manager.NewId();
    }

    /// <summary>The base as the manager sampled it at its last update.</summary>
    public abstract long NowTime { get; }

    /// <summary>The base's live value.</summary>
    public abstract long NowTimeImmediate { get; }

    public TimerManager Manager => timerManager;

    public Timer ResetLengthMS(long length) => ResetLengthMS(length, null);

    public Timer ResetLengthMS(long length, object? args)
    {
        m_PassTime = 0;
        m_StartTime = NowTimeImmediate;
        return Schedule(length, args);
    }

    public Timer ResetPassLengthMS(long length, long passTime) => ResetPassLengthMS(length, passTime, null);

    /// <summary>A period that counts as <paramref name="passTime"/> already elapsed.</summary>
    public Timer ResetPassLengthMS(long length, long passTime, object? args)
    {
        m_PassTime = passTime;
        m_StartTime = NowTimeImmediate - passTime;
        return Schedule(length, args);
    }

    public Timer ResetLastLengthMS(long length, long lastTime) => ResetLastLengthMS(length, lastTime, null);

    /// <summary>A period of which <paramref name="lastTime"/> remains.</summary>
    public Timer ResetLastLengthMS(long length, long lastTime, object? args) =>
        ResetPassLengthMS(length, length - lastTime, args);

    public Timer ResetCheckLengthMS(long length) => ResetCheckLengthMS(length, null);

    public Timer ResetCheckLengthMS(long length, object? args) => length < 1 ? this : ResetLengthMS(length, args);

    public Timer ResetLength(float length) => ResetLength(length, null);

    public Timer ResetLength(float length, object? args) => ResetLengthMS(TimerManager.ToMilliseconds(length), args);

    public Timer ResetPassLength(float length, float passTime) => ResetPassLength(length, passTime, null);

    public Timer ResetPassLength(float length, float passTime, object? args)
    {
        // Both converted before anything changes, so an overflow leaves the timer as it was.
        var lengthMS = TimerManager.ToMilliseconds(length);
        var passMS = TimerManager.ToMilliseconds(passTime);
        return ResetPassLengthMS(lengthMS, passMS, args);
    }

    public Timer ResetLastLength(float length, float lastTime) => ResetLastLength(length, lastTime, null);

    public Timer ResetLastLength(float length, float lastTime, object? args) =>
        ResetPassLength(length, length - lastTime, args);

    public Timer ResetCheckLength(float length) => ResetCheckLength(length, null);

    public Timer ResetCheckLength(float length, object? args) => length <= 0 ? this : ResetLength(length, args);

    Timer Schedule(long length, object? args)
    {
        LengthMS = length;
        Args = args;
        IsOver = false;
        IsPause = false;
        timerManager.Changed(this);
        timerManager.AddTimer(this);
        return this;
    }

    public void Shutdown()
    {
        if (IsOver)
            return;
        IsOver = true;
        timerManager.DelTimer(this);
    }

    /// <summary>Over without queueing a removal: the manager drops its whole list itself.</summary>
    internal void MarkOver() => IsOver = true;

    public void Destroy()
    {
        Shutdown();
        CallBack = null;
        Args = null;
    }

    public void Pause()
    {
        if (IsPause)
            return;
        IsPause = true;
        m_PauseTime = NowTime;
        timerManager.Changed(this);
    }

    public void Play()
    {
        if (!IsPause)
            return;
        IsPause = false;
        m_StartTime += NowTime - m_PauseTime;
        timerManager.Changed(this);
    }

    /// <summary>Fires now: a looping timer starts its next period, a one-shot timer ends; then the callback.</summary>
    public void Call()
    {
        if (IsOver)
            return;
        try
        {
            if (IsLoop)
            {
                m_StartTime += LengthMS;
                timerManager.Changed(this);
            }
            else
            {
                IsOver = true;
                timerManager.DelTimer(this);
            }
            CallBack?.Invoke(this, Args);
        }
        catch (Exception e)
        {
            PlatformLog.Error(string.Format("TimeCallBack is error stack : {0}", e));
        }
    }

    /// <summary>The per-update check: fires once the base has reached start + length.</summary>
    public void OnUpdate()
    {
        if (SurplusTimeMS < 1)
            Call();
    }

    long Now => IsPause ? m_PauseTime : NowTime;

    public long SurplusTimeMS => LengthMS + m_StartTime - Now;

    public long LastTimeMS => Now - m_StartTime;

    public float Length => LengthMS / 1000f;

    public float SurplusTime => SurplusTimeMS / 1000f;

    public float LastTime => LastTimeMS / 1000f;

    /// <summary>Milliseconds over seconds: runs from 0 to 1000 over one period.</summary>
    public float LastPercent => LastTimeMS / Length;

    /// <summary>Runs from 1000 down to 0 over one period.</summary>
    public float SurplusPercent => (LengthMS - LastTimeMS) / Length;
}
