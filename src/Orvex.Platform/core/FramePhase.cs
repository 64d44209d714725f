using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// One phase of the frame, named by a marker type of <see cref="FrameLoop"/>. <see cref="Runners"/> is
/// public and may be changed at any time on the main thread, also from inside a runner: a change made
/// during the phase takes effect the next time the phase runs.
/// </summary>
public sealed class FramePhase(Type type)
{
    private FrameRunner[] m_Snapshot = new FrameRunner[8];

    public Type Type { get; } = type;

    /// <summary>The runners of this phase, run in list order.</summary>
    public List<FrameRunner> Runners { get; } = [];

    /// <summary>The index of the runner named <paramref name="runnerType"/>, or -1.</summary>
    public int IndexOf(Type runnerType)
    {
        var list = Runners;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Type == runnerType) return i;
        return -1;
    }

    /// <summary>Replaces the runner of that type in place, or appends it.</summary>
    public void Set(Type runnerType, Action? update)
    {
        int i = IndexOf(runnerType);
        if (i >= 0) Runners[i] = new FrameRunner(runnerType, update);
        else Runners.Add(new FrameRunner(runnerType, update));
    }

    /// <summary>Inserts a runner before the one named <paramref name="before"/> (at the end when absent).</summary>
    public void InsertBefore(Type before, Type runnerType, Action? update)
    {
        int existing = IndexOf(runnerType);
        if (existing >= 0) Runners.RemoveAt(existing);
        int i = IndexOf(before);
        Runners.Insert(i < 0 ? Runners.Count : i, new FrameRunner(runnerType, update));
    }

    public bool Remove(Type runnerType)
    {
        int i = IndexOf(runnerType);
        if (i < 0) return false;
        Runners.RemoveAt(i);
        return true;
    }

    internal void Run()
    {
        var span = CollectionsMarshal.AsSpan(Runners);
        int count = span.Length;
        if (m_Snapshot.Length < count) m_Snapshot = new FrameRunner[count * 2];
        span.CopyTo(m_Snapshot);
        var snapshot = m_Snapshot;
        for (int i = 0; i < count; i++)
        {
            var update = snapshot[i].Update;
            if (update is null) continue;
            try
            {
                update();
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
        Array.Clear(snapshot, 0, count);
    }

    public override string ToString() => Type.Name;
}
