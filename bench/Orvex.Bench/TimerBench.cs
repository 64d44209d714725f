using BenchmarkDotNet.Attributes;

namespace Orvex.Bench;

/// <summary>
/// One update of a scheduler holding 100,000 live timers: none due (the common case, the cost of the
/// walk itself) and all due every update (each fires its callback). Target: no allocation per update
/// and under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class TimerBench
{
    const int c_Timers = 100_000;

    Timer.TimerManager m_Idle = null!;
    Timer.TimerManager m_Firing = null!;
    long m_Calls;

    [GlobalSetup]
    public void Setup()
    {
        m_Idle = new Timer.TimerManager();
        for (var i = 0; i < c_Timers; i++)
            new Timer.GameTimer(m_Idle, null, isLoop: true).ResetLengthMS(1_000_000_000L + i);
        m_Idle.OnUpdate();

        m_Firing = new Timer.TimerManager();
        Timer.TimerDelegate callback = (_, _) => m_Calls++;
        for (var i = 0; i < c_Timers; i++)
            new Timer.FrameTimer(m_Firing, callback, isLoop: true).ResetLengthMS(1);
        m_Firing.OnUpdate();
    }

    [Benchmark(Baseline = true)]
    public void UpdateNoneDue() => m_Idle.OnUpdate();

    /// <summary>Answers the callbacks run so far, so that the count the callbacks keep is read.</summary>
    [Benchmark]
    public long UpdateAllDue()
    {
        m_Firing.OnUpdate();
        return m_Calls;
    }
}
