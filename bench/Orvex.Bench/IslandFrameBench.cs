using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Orvex.Desktop;
using Orvex.Function;
using Platform;
using Platform.Rendering;

namespace Orvex.Bench;

/// <summary>
/// One headless frame of the sample island as the program runs it (the packed sample content, the
/// client started as orvex-client starts it, the game entered): the 48 x 48 ground, foam, blocker
/// and fog tile maps, the hero, both HUD canvases and the script component's hooks. Idle: the hero
/// stands; Walking: he walks across the meadow and back. Targets: under 4 ms and 0 bytes allocated per
/// steady frame.
/// </summary>
[MemoryDiagnoser]
public class IslandFrameBench
{
    private const int c_Frames = 100;

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "orvex-islandbench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? m_Host;
    private ScriptFunction m_Walk = null!;
    private int m_Leg;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(m_Folder);
        m_Host = new HeadlessHost(1f / 60f, Path.Combine(m_Folder, "data"));
        Screen.SetProfile(ScreenProfile.Phone);
        var script = IslandScene.Enter(m_Folder, m_Host.Step);
        m_Walk = (ScriptFunction)script.LoadString("bench", "return function(cell) { IslandWalkTo(cell) }", null).Value!;
        m_Host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        Directory.Delete(m_Folder, true);
    }

    [Benchmark(OperationsPerInvoke = c_Frames)]
    public void Idle() => m_Host!.Step(c_Frames);

    // Each invocation sets off one leg (camp meadow east, then back west): the path search is part
    // of the cost, spread over the frames of the walk.
    [Benchmark(OperationsPerInvoke = c_Frames)]
    public void Walking()
    {
        m_Walk.Call(new ScriptValue((double)((m_Leg++ % 2 == 0 ? 22 : 12) + 15 * 48)));
        m_Host!.Step(c_Frames);
    }
}

/// <summary>
/// The island's whole scene headless: the island and its HUD as above, with 1,000 tile views, 50
/// walking actors and a fog cloud cover added (<see cref="IslandScene.AddCrowd"/>). Targets: under
/// 4 ms and 0 bytes allocated per steady frame.
/// </summary>
[MemoryDiagnoser]
public class IslandSceneFrameBench
{
    private const int c_Frames = 50;

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "orvex-islandbench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? m_Host;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(m_Folder);
        m_Host = new HeadlessHost(1f / 60f, Path.Combine(m_Folder, "data"));
        Screen.SetProfile(ScreenProfile.Phone);
        IslandScene.AddCrowd(IslandScene.Enter(m_Folder, m_Host.Step));
        m_Host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        Directory.Delete(m_Folder, true);
    }

    [Benchmark(OperationsPerInvoke = c_Frames)]
    public void Frame() => m_Host!.Step(c_Frames);
}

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
        RenderPipeline.Backend = m_Backend?.Inner;
        m_Host?.Dispose();
        Directory.Delete(m_Folder, true);
    }
}
