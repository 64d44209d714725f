using System.Collections;

namespace Platform;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> stepped once per frame in the update phase. The
/// body yields what it waits for: null (the next frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitCondition"/>, an <see cref="AsyncOperation"/>,
/// another <see cref="Routine"/>, an <see cref="IRoutineWait"/>, or a nested <see cref="IEnumerator"/> run as a routine of the same
/// behaviour. Anything else waits one frame.
/// </summary>
public sealed class Routine
{
    internal readonly Behaviour m_Owner;
    internal readonly IEnumerator m_Body;
    internal bool m_Done;
    internal int m_Slot = -1;
    // Frame times are floats: without slack, six frames of 0.05 s would fall just short of 0.3 s.
    private const double c_TimeSlack = 1e-5;
    private object? m_Wait;
    private double m_WakeAt;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        m_Owner = owner;
        m_Body = body;
    }

    /// <summary>The behaviour that runs the routine.</summary>
    public Behaviour Owner => m_Owner;

    /// <summary>Ended, by finishing, failing or being stopped.</summary>
    public bool IsDone => m_Done;

    internal void Stop()
    {
        if (m_Done) return;
        m_Done = true;
        m_Wait = null;
        FrameLoop.s_Routines.Remove(this);
        m_Owner.m_Routines?.Remove(this);
    }

    /// <summary>Whether the thing yielded last still holds the routine back this frame.</summary>
    internal bool Waiting()
    {
        switch (m_Wait)
        {
            case null: return false;
            case WaitSeconds: return Timing.s_Time + c_TimeSlack < m_WakeAt;
            case WaitRealSeconds: return Timing.s_UnscaledTime + c_TimeSlack < m_WakeAt;
            case WaitCondition condition: return !condition.Check();
            case AsyncOperation operation: return !operation.IsDone;
            case Routine routine: return !routine.m_Done;
            case IRoutineWait wait:
                try { return wait.KeepWaiting; }
                catch (Exception e) { PlatformLog.Exception(e); return false; }
            default: return false;
        }
    }

    /// <summary>Runs the body to its next yield.</summary>
    internal void Step()
    {
        bool more;
        try
        {
            more = m_Body.MoveNext();
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
            more = false;
        }
        if (m_Done) return; // stopped from inside its own body
        if (!more)
        {
            Stop();
            return;
        }
        var current = m_Body.Current;
        switch (current)
        {
            case WaitSeconds seconds:
                m_Wait = seconds;
                m_WakeAt = Timing.s_Time + seconds.Seconds;
                break;
            case WaitRealSeconds real:
                m_Wait = real;
                m_WakeAt = Timing.s_UnscaledTime + real.Seconds;
                break;
            case IEnumerator nested when current is not Routine:
                m_Wait = m_Owner.IsActiveAndEnabled ? m_Owner.StartRoutine(nested) : null;
                break;
            case WaitCondition or AsyncOperation or Routine or IRoutineWait:
                m_Wait = current;
                break;
            default:
                m_Wait = null;
                break;
        }
    }
}
