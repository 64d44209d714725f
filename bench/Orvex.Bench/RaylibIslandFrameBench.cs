/*
 * Measures a window frame of a crowded scene and splits its time between the render backend and
 * the rest. Setup puts a TimedBackend in front of the host's backend, enters the scene through the
 * host's own Run and lets it settle. Frame adds to running totals, which Cleanup divides by the
 * frame count.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Orvex.Desktop;
using Platform;
using Platform.Rendering;

namespace Orvex.Bench;

/// <summary>
/// The same scene's frame in the window through the Raylib backend (needs a display: run under
/// xvfb-run). Every backend call is timed (<see cref="TimedBackend"/>); the cleanup prints the share
/// of the frame spent in the backend.
/// </summary>
[MemoryDiagnoser]
public class RaylibIslandFrameBench
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "orvex-islandbench-" + Guid.NewGuid().ToString("N"));
    private WindowHost? m_Host;
    private TimedBackend? m_Backend;
    /// <summary>
    /// Covers every Frame call, BenchmarkDotNet's warm-up calls included, so the printed average
    /// can differ from its reported mean.
    /// </summary>
    private long m_FrameTicks;
    private long m_Frames;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(m_Folder);
        m_Host = new WindowHost(720, 1280, "bench", Path.Combine(m_Folder, "data"), null, paced: false);
        m_Backend = new TimedBackend(RenderPipeline.Backend!);
        RenderPipeline.Backend = m_Backend;
        IslandScene.AddCrowd(IslandScene.Enter(m_Folder, frames => m_Host.Run(frames)));
        m_Host.Run(60);
        // Drops the backend time of scene loading and the 60 settling frames, so both totals start
        // with the first Frame call.
        m_Backend.Reset();
    }

    [Benchmark]
    public void Frame()
    {
        long start = Stopwatch.GetTimestamp();
        m_Host!.Frame();
        m_FrameTicks += Stopwatch.GetTimestamp() - start;
        m_Frames++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_Backend is not null && m_Frames > 0)
        {
            double frame = m_FrameTicks * 1000.0 / Stopwatch.Frequency / m_Frames;
            double backend = m_Backend.Elapsed.TotalMilliseconds / m_Frames;
            Console.WriteLine($"// Backend share: {backend:F3} ms of {frame:F3} ms a frame ({backend / frame:P1}), "
                + $"{m_Backend.Calls / m_Frames} backend calls a frame, over {m_Frames} frames");
            var kinds = Enum.GetValues<TimedBackend.Kind>().Select(k => $"{k} {m_Backend.ElapsedIn(k).TotalMilliseconds / m_Frames:F3} ms");
            Console.WriteLine("// Backend time by call: " + string.Join(", ", kinds));
        }
        // The wrapped backend goes back before the host is disposed.
        RenderPipeline.Backend = m_Backend?.Inner;
        m_Host?.Dispose();
        Directory.Delete(m_Folder, true);
    }
}
