using System.Diagnostics;

namespace Platform;

/// <summary>
/// Runs the layer without a window: the calling thread becomes the main thread, frames advance by a
/// fixed simulated frame time, and nothing is drawn (the render backend records draw commands).
/// Creating a host starts a new world: scenes, timing, input and the frame loop are reset. Dispose
/// restores the thread's previous synchronisation context and removes a data folder it made itself.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? m_PreviousContext;
    private readonly string? m_OwnDataPath;
    private bool m_Disposed;

    /// <param name="frameTime">Simulated seconds per frame.</param>
    /// <param name="dataPath">The data folder; null makes a new temporary one that Dispose removes.</param>
    /// <param name="launchUrl">The URL the application is opened with.</param>
    public HeadlessHost(float frameTime = 1f / 60f, string? dataPath = null, string? launchUrl = null)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "The frame time must be above 0.");
        FrameTime = frameTime;
        m_PreviousContext = SynchronizationContext.Current;
        if (dataPath is null)
        {
            dataPath = Path.Combine(Path.GetTempPath(), "orvex-headless", Guid.NewGuid().ToString("N"));
            m_OwnDataPath = dataPath;
        }
        HostWorld.Start(dataPath, launchUrl);
        Rendering.RenderPipeline.Backend = Backend;
    }

    /// <summary>Records what each frame draws.</summary>
    public Rendering.RecordingBackend Backend { get; } = new();

    public float FrameTime { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) FrameLoop.RunFrame(FrameTime);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) or
    /// <paramref name="timeout"/> of wall-clock time has passed; true when the condition held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) return false;
            FrameLoop.RunFrame(FrameTime);
        }
        return true;
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        HostWorld.End();
        SynchronizationContext.SetSynchronizationContext(m_PreviousContext);
        if (m_OwnDataPath is not null) SafeDelete.Folder(m_OwnDataPath, Path.Combine(Path.GetTempPath(), "orvex-headless"));
    }
}
