using BenchmarkDotNet.Attributes;
using Platform;

namespace Orvex.Bench;

/// <summary>
/// The island's headless benchmarks' common ground: a folder of their own for the packed content and
/// the data, and the client started and the game entered in it on a phone-sized screen.
/// </summary>
public abstract class HeadlessIslandBench
{
    protected readonly string m_Folder = Path.Combine(Path.GetTempPath(), "orvex-islandbench-" + Guid.NewGuid().ToString("N"));
    protected HeadlessHost? m_Host;

    /// <summary>Starts the client on the packed sample content and enters the game.</summary>
    protected Script StartIsland()
    {
        Directory.CreateDirectory(m_Folder);
        m_Host = new HeadlessHost(1f / 60f, Path.Combine(m_Folder, "data"));
        Screen.SetProfile(ScreenProfile.Phone);
        return IslandScene.Enter(m_Folder, m_Host.Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        Directory.Delete(m_Folder, true);
    }
}
