using BenchmarkDotNet.Attributes;
using Orvex.Debugger;
using Platform;

namespace Orvex.Bench;

/// <summary>
/// The console window's per-frame hand-over, headless on a 720 x 1280 screen with the console page
/// open: twenty entries taken from the pending queue into the virtual list (the transfer itself), and
/// whole frames with and without twenty new entries (the list's rows, layout and drawing included).
/// Target: the hand-over under 0.2 ms.
/// </summary>
[MemoryDiagnoser]
public class DebugConsoleWindowBench
{
    const int c_PerFrame = ConsoleWindow.MaxTransferPerFrame;

    HeadlessHost m_Host = null!;
    ConsoleWindow m_Page = null!;
    readonly LogEntry[] m_Entries = new LogEntry[c_PerFrame];

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.SetProfile(ScreenProfile.Phone);
        OrvexDebuggerResource.Register();
        var console = OrvexDebugger.Instance;
        console.Shutdown();
        console.Show();
        m_Page = OrvexDebugger.windowInstance!.SceneObject.GetComponentInChildren<ConsoleWindow>()!;
        for (int i = 0; i < c_PerFrame; i++)
            m_Entries[i] = new LogEntry((LogType)(1 << (i % 3)), "entry " + i + " of a burst of log lines", "");
        m_Host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        OrvexDebugger.Instance.Shutdown();
        m_Host.Dispose();
    }

    // The list only grows; emptied now and then so every run measures the same list size range.
    void Trim()
    {
        if (m_Page.listView!.Items.Count > 5000) m_Page.OnClickClear();
    }

    [Benchmark]
    public void TransferTwenty()
    {
        for (int i = 0; i < c_PerFrame; i++) m_Page.LogMessageReceived(m_Entries[i]);
        m_Page.Transfer();
        Trim();
    }

    [Benchmark(Baseline = true)]
    public void FrameIdle() => m_Host.Step();

    [Benchmark]
    public void FrameWithTwentyNew()
    {
        for (int i = 0; i < c_PerFrame; i++) m_Page.LogMessageReceived(m_Entries[i]);
        m_Host.Step();
        Trim();
    }
}
