using Platform.Animation;

namespace Platform.Tweening;

/// <summary>
/// What every tween has: an optional delay, then a number of loops of one duration (-1: without end),
/// an ease, callbacks, an id and a target by which it can be found. The tween's time runs from 0 to
/// delay + duration × loops; <see cref="MoveTo"/> brings it to any time inside that range, firing the
/// callbacks on the way, which is how the runner plays root tweens and how a sequence drives the
/// tweens inside it.
/// </summary>
public abstract class Tween
{
    // A jump across more loops than this fires no callbacks for the loops skipped in between.
    private const int c_MaxLoopsWalked = 1000;

    internal object? m_Id;
    internal object? m_Target;
    // The target when it is an object of the layer, kept apart so the per-frame test needs no type check.
    private PlatformObject? m_TargetObject;
    internal float m_Delay;
    internal float m_Duration;
    internal int m_Loops = 1;
    internal LoopType m_LoopType;
    internal Ease m_Ease;
    internal float m_Overshoot = EaseMath.DefaultOvershoot;
    internal float m_Period;
    internal Curve? m_EaseCurve;
    internal EaseFunction? m_EaseFunction;
    internal float m_TimeScale = 1f;
    internal bool m_AutoKill = true;
    internal bool m_Recyclable;
    internal UpdatePhase m_Phase;
    internal bool m_Independent;

    internal Sequence? m_Parent;
    internal int m_Slot = -1;
    internal bool m_Active;
    internal bool m_Playing;
    // Reached the end of its delay once, so its start values were read and its start callbacks ran.
    internal bool m_Started;
    internal bool m_Complete;
    internal bool m_Backwards;
    internal bool m_Pooled;
    // Whether the next span of the current loop begins at the loop's start (callbacks there fire).
    private bool m_FreshLoop;
    // A loop was reached but not shown yet: it begins (a sequence rewinds what it holds) when it is.
    private bool m_LoopPending;
    internal float m_Elapsed;
    internal int m_CompletedLoops;
    internal float m_Position;

    private TweenCallback? m_OnStart, m_OnPlay, m_OnPause, m_OnUpdate, m_OnStepComplete, m_OnComplete, m_OnKill, m_OnRewind;

    /// <summary>Called once, when the tween first reaches the end of its delay.</summary>
    public TweenCallback? OnStart { get => m_OnStart; set => m_OnStart = value; }

    /// <summary>Called when the tween begins playing after its delay, and whenever it resumes from a pause.</summary>
    public TweenCallback? OnPlay { get => m_OnPlay; set => m_OnPlay = value; }

    public TweenCallback? OnPause { get => m_OnPause; set => m_OnPause = value; }

    /// <summary>Called after every step that moved the tween.</summary>
    public TweenCallback? OnUpdate { get => m_OnUpdate; set => m_OnUpdate = value; }

    /// <summary>Called at the end of every loop, the last included.</summary>
    public TweenCallback? OnStepComplete { get => m_OnStepComplete; set => m_OnStepComplete = value; }

    public TweenCallback? OnComplete { get => m_OnComplete; set => m_OnComplete = value; }

    /// <summary>Called once when the tween is killed, also when it kills itself at its end.</summary>
    public TweenCallback? OnKill { get => m_OnKill; set => m_OnKill = value; }

    /// <summary>Called when the tween is rewound, or reaches its start while playing backwards.</summary>
    public TweenCallback? OnRewind { get => m_OnRewind; set => m_OnRewind = value; }

    /// <summary>Any value to find the tween by (a text, a number); null for none.</summary>
    public object? Id
    {
        get => m_Id;
        set => m_Id = value;
    }

    /// <summary>The object the tween animates; a tween whose target was destroyed is killed.</summary>
    public object? Target
    {
        get => m_Target;
        set => SetTarget(value);
    }

    internal void SetTarget(object? target)
    {
        m_Target = target;
        m_TargetObject = target as PlatformObject;
    }

    /// <summary>Seconds before the first loop begins; only set before the tween starts.</summary>
    public float Delay
    {
        get => m_Delay;
        set
        {
            if (!CanConfigure(nameof(Delay))) return;
            m_Delay = value > 0f && float.IsFinite(value) ? value : 0f;
        }
    }

    /// <summary>Seconds of one loop (a speed, units per second, for a speed-based tween before it starts).</summary>
    public float Duration => m_Duration;

    /// <summary>The number of loops, -1 for a tween that loops without end.</summary>
    public int Loops => m_Loops;

    public LoopType LoopType => m_LoopType;

    public Ease Ease
    {
        get => m_Ease;
        set => m_Ease = value;
    }

    /// <summary>How far the back eases overshoot; the amplitude of the elastic eases; the number of flashes.</summary>
    public float Overshoot
    {
        get => m_Overshoot;
        set => m_Overshoot = value;
    }

    /// <summary>The elastic eases' period, the flash eases' power; 0 takes their default.</summary>
    public float Period
    {
        get => m_Period;
        set => m_Period = value;
    }

    /// <summary>A curve from (0, 0) to (1, 1) to ease by; setting one makes the ease <see cref="Ease.Custom"/>.</summary>
    public Curve? EaseCurve
    {
        get => m_EaseCurve;
        set
        {
            m_EaseCurve = value;
            m_EaseFunction = null;
            if (value is not null) m_Ease = Ease.Custom;
        }
    }

    /// <summary>A function to ease by; setting one makes the ease <see cref="Ease.Custom"/>.</summary>
    public EaseFunction? EaseFunction
    {
        get => m_EaseFunction;
        set
        {
            m_EaseFunction = value;
            m_EaseCurve = null;
            if (value is not null) m_Ease = Ease.Custom;
        }
    }

    /// <summary>Multiplies the time the tween advances by.</summary>
    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value >= 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Whether the tween kills itself when it completes (otherwise it stays, paused at its end).</summary>
    public bool AutoKill
    {
        get => m_AutoKill;
        set => m_AutoKill = value;
    }

    /// <summary>
    /// Whether the tween object is reused for a later tween once it is killed. Only for code that drops
    /// every reference to the tween when it is killed: a kept reference would then steer another tween.
    /// </summary>
    public bool Recyclable
    {
        get => m_Recyclable;
        set => m_Recyclable = value;
    }

    /// <summary>The part of the frame in which the tween advances.</summary>
    public UpdatePhase Phase
    {
        get => m_Phase;
        set => SetUpdate(value, m_Independent);
    }

    /// <summary>Advances by unscaled time, so it runs on while the time scale is 0.</summary>
    public bool IsIndependentUpdate
    {
        get => m_Independent;
        set => m_Independent = value;
    }

    /// <summary>Created and not yet killed.</summary>
    public bool IsActive => m_Active;

    public bool IsPlaying => m_Active && m_Playing;

    /// <summary>All loops done (never for a tween without end).</summary>
    public bool IsComplete => m_Complete;

    public bool IsBackwards => m_Backwards;

    /// <summary>Whether the tween reached the end of its delay once.</summary>
    public bool HasStarted => m_Started;

    /// <summary>Inside a sequence, which plays it; its own playing state is not used then.</summary>
    public bool IsNested => m_Parent is not null;

    public int CompletedLoops => m_CompletedLoops;

    /// <summary>Seconds since the tween's start, delay included.</summary>
    public float Elapsed => m_Elapsed;

    /// <summary>Delay plus all loops; infinity for a tween without end.</summary>
    public float FullDuration => m_Loops < 0 && m_Duration > 0f ? float.PositiveInfinity : m_Delay + Math.Max(0f, m_Duration) * LoopCount;

    private int LoopCount => m_Duration <= 0f ? 1 : m_Loops < 0 ? int.MaxValue : Math.Max(1, m_Loops);

    /// <summary>
    /// Sets the loops: a count of 1 or more, or -1 without end (taken as 1 inside a sequence); 0 means 1.
    /// Only before the tween starts.
    /// </summary>
    public void SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (!CanConfigure(nameof(SetLoops))) return;
        m_Loops = loops < 0 ? -1 : Math.Max(1, loops);
        m_LoopType = loopType;
    }

    public void SetEase(Ease ease, float overshoot = EaseMath.DefaultOvershoot, float period = 0f)
    {
        m_Ease = ease;
        m_Overshoot = overshoot;
        m_Period = period;
    }

    /// <summary>Sets the phase and the time the tween advances by; for a root tween only.</summary>
    public void SetUpdate(UpdatePhase phase, bool independent = false)
    {
        m_Independent = independent;
        if (phase == m_Phase) return;
        if (m_Slot >= 0) Tweens.s_Runner.Move(this, phase);
        else m_Phase = phase;
    }

    /// <summary>Plays from where the tween stands; nothing once it is complete.</summary>
    public void Play()
    {
        if (!m_Active || IsNested) return;
        if (m_Backwards)
        {
            m_Backwards = false;
            if (m_Complete) return;
        }
        if (m_Playing || m_Complete) return;
        m_Playing = true;
        if (m_Started) Fire(m_OnPlay);
    }

    /// <summary>Plays forwards; a completed tween that was rewound plays again.</summary>
    public void PlayForward() => Play();

    /// <summary>Plays back towards the start.</summary>
    public void PlayBackwards()
    {
        if (!m_Active || IsNested) return;
        m_Backwards = true;
        if (m_Elapsed <= 0f) return;
        if (!m_Playing)
        {
            m_Playing = true;
            if (m_Started) Fire(m_OnPlay);
        }
    }

    public void Pause()
    {
        if (!m_Active || !m_Playing || IsNested) return;
        m_Playing = false;
        Fire(m_OnPause);
    }

    public void TogglePause()
    {
        if (m_Playing) Pause(); else Play();
    }

    /// <summary>Back to the start (the start values shown again) and playing forwards.</summary>
    public void Restart()
    {
        if (!m_Active || IsNested) return;
        m_Backwards = false;
        MoveTo(0f);
        m_Complete = false;
        if (!m_Playing)
        {
            m_Playing = true;
            if (m_Started) Fire(m_OnPlay);
        }
    }

    /// <summary>Back to the start, paused.</summary>
    public void Rewind()
    {
        if (!m_Active || IsNested) return;
        bool moved = m_Elapsed > 0f;
        m_Backwards = false;
        MoveTo(0f);
        m_Complete = false;
        m_Playing = false;
        if (moved) Fire(m_OnRewind);
    }

    /// <summary>Goes to <paramref name="time"/> (delay included), then plays or stays paused.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!m_Active || IsNested) return;
        MoveTo(float.IsFinite(time) ? time : 0f);
        if (!m_Active) return;
        m_Playing = andPlay && !m_Complete;
        if (m_Complete && m_AutoKill) Kill();
    }

    /// <summary>Jumps to the end and completes (a tween without end: the end of its current loop); then kills it when it auto-kills.</summary>
    public void Complete()
    {
        if (!m_Active || IsNested) return;
        CompleteNow();
        if (m_Active && m_AutoKill) Kill();
    }

    private void CompleteNow()
    {
        if (m_Complete) return;
        if (m_Loops < 0 && m_Duration > 0f)
        {
            // Without end: this loop becomes the last one.
            m_Loops = m_CompletedLoops + 1;
        }
        MoveTo(FullDuration);
        m_Playing = false;
    }

    /// <summary>Stops the tween for good (after jumping to its end when <paramref name="complete"/>) and calls its kill callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!m_Active) return;
        if (complete)
        {
            CompleteNow();
            if (!m_Active) return;
        }
        m_Active = false;
        m_Playing = false;
        Killed();
        Fire(m_OnKill);
        if (m_Parent is null) Tweens.s_Runner.Remove(this);
    }

    /// <summary>What a kind of tween drops when it is killed (a sequence kills what it holds).</summary>
    private protected virtual void Killed() { }

    /// <summary>Reads what the tween needs once it begins (start values); false when it cannot run.</summary>
    private protected virtual bool Startup() => true;

    /// <summary>Shows loop <paramref name="loop"/> moving from <paramref name="from"/> to <paramref name="to"/> seconds into it.</summary>
    private protected abstract void ApplySpan(int loop, float from, float to, bool includeStart);

    /// <summary>A new loop begins moving forwards (a sequence puts what it holds back to their start).</summary>
    private protected virtual void BeginLoop(int loop) { }

    /// <summary>The eased factor at <paramref name="time"/> seconds of <paramref name="duration"/>.</summary>
    internal float Eased(float time, float duration)
    {
        if (duration <= 0f) return 1f;
        if (m_Ease == Ease.Custom)
        {
            if (m_EaseCurve is { } curve) return curve.Evaluate(time / duration);
            if (m_EaseFunction is { } function) return function(time, duration, m_Overshoot, m_Period);
            return time / duration;
        }
        return EaseMath.Evaluate(m_Ease, time, duration, m_Overshoot, m_Period);
    }

    /// <summary>Advances a playing root tween by <paramref name="delta"/> seconds of its clock.</summary>
    internal void Step(float delta)
    {
        if (TargetGone())
        {
            Kill();
            return;
        }
        float d = delta * m_TimeScale;
        if (m_Backwards)
        {
            MoveTo(m_Elapsed - d);
            if (m_Active && m_Elapsed <= 0f)
            {
                m_Playing = false;
                Fire(m_OnRewind);
            }
            return;
        }
        float target = m_Elapsed + d;
        // Most steps stay inside the loop they are in: show the new position without the general walk.
        if (m_Started && !m_LoopPending && m_Duration > 0f && target >= m_Delay)
        {
            float pos = target - m_Delay - m_CompletedLoops * m_Duration;
            if (pos >= m_Position && pos < m_Duration && (m_Loops < 0 || m_CompletedLoops < m_Loops))
            {
                m_Elapsed = target;
                ApplySpan(m_CompletedLoops, m_Position, pos, m_FreshLoop);
                m_FreshLoop = false;
                if (!m_Active) return;
                m_Position = pos;
                if (m_OnUpdate is not null) Fire(m_OnUpdate);
                return;
            }
        }
        MoveTo(target);
        if (m_Active && m_Complete)
        {
            if (m_AutoKill) Kill();
            else m_Playing = false;
        }
    }

    internal bool TargetGone() => m_TargetObject is { m_Destroyed: true };

    /// <summary>
    /// Brings the tween to <paramref name="target"/> seconds (delay included, clamped to its range):
    /// starts it on reaching the end of its delay, walks the loop ends in between, shows the new
    /// position, then fires the update callback, one step-complete callback per loop end reached, and
    /// the complete callback when the last loop ended.
    /// </summary>
    internal void MoveTo(float target)
    {
        if (!m_Active) return;
        if (TargetGone())
        {
            Kill();
            return;
        }
        float full = FullDuration;
        if (!(target > 0f)) target = 0f;
        if (target > full) target = full;
        float previous = m_Elapsed;
        if (target == previous && m_Started && (m_Complete || target < full)) return;
        m_Elapsed = target;

        if (target < m_Delay)
        {
            if (m_Started && (m_CompletedLoops > 0 || m_Position > 0f || m_Complete))
            {
                // Back inside the delay: the start shows again.
                m_Complete = false;
                int loop = Math.Min(m_CompletedLoops, LoopCount - 1);
                ApplySpan(loop, m_CompletedLoops >= LoopCount ? m_Duration : m_Position, 0f, false);
                m_CompletedLoops = 0;
                m_Position = 0f;
                Fire(m_OnUpdate);
            }
            return;
        }

        if (!m_Started)
        {
            m_Started = true;
            m_FreshLoop = true;
            bool ok;
            try
            {
                ok = Startup();
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
                ok = false;
            }
            if (!ok)
            {
                Kill();
                return;
            }
            // A speed-based tween learns its duration only now.
            full = FullDuration;
            if (target > full) m_Elapsed = target = full;
            Fire(m_OnStart);
            if (!m_Active) return;
            Fire(m_OnPlay);
            if (!m_Active) return;
        }

        int loops = LoopCount;
        float d = Math.Max(0f, m_Duration);
        int newLoops;
        float pos;
        if (d <= 0f)
        {
            newLoops = 1;
            pos = 0f;
        }
        else
        {
            double whole = Math.Floor((target - m_Delay) / (double)d);
            if (whole >= loops)
            {
                newLoops = loops;
                pos = d;
            }
            else
            {
                newLoops = (int)whole;
                pos = Math.Clamp((float)(target - m_Delay - newLoops * (double)d), 0f, d);
            }
        }

        // Loop ends are reported after the update, as the step that reached them ends.
        int stepsCompleted = 0;
        if (target >= previous)
        {
            if (newLoops - m_CompletedLoops > c_MaxLoopsWalked)
            {
                m_CompletedLoops = newLoops - 1;
                m_Position = 0f;
            }
            bool crossed = false;
            while (m_CompletedLoops < newLoops)
            {
                crossed = true;
                if (!ForwardSpan(d)) return;
                m_CompletedLoops++;
                stepsCompleted++;
                bool more = m_CompletedLoops < loops;
                m_Position = more ? 0f : d;
                if (more)
                {
                    m_FreshLoop = m_LoopType != LoopType.Yoyo;
                    m_LoopPending = true;
                }
            }
            // Landing exactly on the end of a restarting loop shows that end; the next loop begins with the next step.
            if (m_CompletedLoops < loops && !(crossed && pos == 0f && m_LoopType == LoopType.Restart))
            {
                if (!ForwardSpan(pos)) return;
                m_Position = pos;
            }
        }
        else
        {
            m_Complete = false;
            m_LoopPending = false;
            if (m_CompletedLoops >= loops)
            {
                m_CompletedLoops = loops - 1;
                m_Position = d;
            }
            if (m_CompletedLoops - newLoops > c_MaxLoopsWalked)
            {
                m_CompletedLoops = newLoops + 1;
                m_Position = d;
            }
            while (m_CompletedLoops > newLoops)
            {
                ApplySpan(m_CompletedLoops, m_Position, 0f, false);
                if (!m_Active) return;
                m_CompletedLoops--;
                m_Position = d;
            }
            ApplySpan(m_CompletedLoops, m_Position, pos, false);
            if (!m_Active) return;
            m_Position = pos;
        }

        Fire(m_OnUpdate);
        if (!m_Active) return;
        for (int i = 0; i < stepsCompleted; i++)
        {
            Fire(m_OnStepComplete);
            if (!m_Active) return;
        }
        if (m_CompletedLoops >= loops && !m_Complete)
        {
            m_Complete = true;
            Fire(m_OnComplete);
        }
    }

    /// <summary>Shows the current loop moving forwards to <paramref name="to"/>, beginning the loop first when it is new; false when that killed the tween.</summary>
    private bool ForwardSpan(float to)
    {
        if (m_LoopPending)
        {
            m_LoopPending = false;
            BeginLoop(m_CompletedLoops);
            if (!m_Active) return false;
        }
        ApplySpan(m_CompletedLoops, m_Position, to, m_FreshLoop);
        m_FreshLoop = false;
        return m_Active;
    }

    /// <summary>
    /// Calls a callback; one that throws is logged, and the tween and the runner go on, since one bad
    /// handler must not stop every other animation on the screen.
    /// </summary>
    internal static void Fire(TweenCallback? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
        }
    }

    private bool CanConfigure(string what)
    {
        if (!m_Started) return true;
        PlatformLog.Warning($"{what} is set before a tween starts; this one has started already.");
        return false;
    }

    /// <summary>Puts the tween back to a new one's state, for creation and reuse.</summary>
    internal virtual void ResetState()
    {
        m_Id = null;
        m_Target = null;
        m_TargetObject = null;
        m_Delay = 0f;
        m_Duration = 0f;
        m_Loops = 1;
        m_LoopType = LoopType.Restart;
        m_Ease = Ease.Unset;
        m_Overshoot = EaseMath.DefaultOvershoot;
        m_Period = 0f;
        m_EaseCurve = null;
        m_EaseFunction = null;
        m_TimeScale = 1f;
        m_AutoKill = Tweens.DefaultAutoKill;
        m_Recyclable = Tweens.DefaultRecyclable;
        m_Phase = UpdatePhase.Normal;
        m_Independent = false;
        m_Parent = null;
        m_Active = false;
        m_Playing = false;
        m_Started = false;
        m_Complete = false;
        m_Backwards = false;
        m_FreshLoop = false;
        m_LoopPending = false;
        m_Elapsed = 0f;
        m_CompletedLoops = 0;
        m_Position = 0f;
        m_OnStart = m_OnPlay = m_OnPause = m_OnUpdate = m_OnStepComplete = m_OnComplete = m_OnKill = m_OnRewind = null;
    }

    /// <summary>Gives the tween back to its pool; called by the runner after a recyclable tween was killed.</summary>
    internal abstract void Recycle();
}
