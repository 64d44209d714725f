using BenchmarkDotNet.Attributes;
using Orvex.Debugger;
using Platform;

namespace Orvex.Bench;

/// <summary>
/// The debug console's log capture: 1,000,000 messages from four threads at once into a console
/// keeping its default 1,000 entries (every message past the first thousand trims the oldest), bare
/// and with a subscriber that queues each entry under its own lock as the console window does.
/// Target: over 1,000,000 messages a second.
/// </summary>
[MemoryDiagnoser]
public class DebugConsoleBench
{
    const int c_Threads = 4;
    const int c_Messages = 1_000_000;

    HeadlessHost m_Host = null!;
    OrvexDebugger m_Bare = null!;
    OrvexDebugger m_Subscribed = null!;
    readonly Queue<LogEntry> m_Window = new();
    readonly Lock m_WindowLock = new();

    [GlobalSetup]
    public void Setup()
    {
        // The console reads its command history from the preferences: a data folder of its own.
        m_Host = new HeadlessHost();
        m_Bare = new OrvexDebugger();
        m_Subscribed = new OrvexDebugger();
        m_Subscribed.logMessageReceived += entry =>
        {
            lock (m_WindowLock)
            {
                m_Window.Enqueue(entry);
                if (m_Window.Count > 1000) m_Window.Dequeue();
            }
        };
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    static void Capture(OrvexDebugger console)
    {
        var threads = new Thread[c_Threads];
        using var start = new Barrier(c_Threads);
        for (int t = 0; t < c_Threads; t++)
        {
            var message = "message from thread " + t;
            threads[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < c_Messages / c_Threads; i++) console.OnLogReceived(message, "", LogKind.Info);
            });
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();
    }

    [Benchmark(OperationsPerInvoke = c_Messages)]
    public void CaptureFromFourThreads() => Capture(m_Bare);

    [Benchmark(OperationsPerInvoke = c_Messages)]
    public void CaptureFromFourThreadsToAWindowQueue() => Capture(m_Subscribed);
}
