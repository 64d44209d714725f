using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameLogic.Actor;
using GameLogic.Render2D;
using Orvex.Desktop;
using Orvex.Packer;
using Orvex.Resource;
using Platform;
using Platform.Rendering;

namespace Orvex.Bench;

/// <summary>The sample content (content/ of the repository) packed into a temporary folder and mounted as the package.</summary>
internal static class SampleActors
{
    private static string? s_Packed;

    public static void Mount(string dataPath)
    {
        if (s_Packed is null)
        {
            var root = AppContext.BaseDirectory;
            while (!File.Exists(Path.Combine(root, "Orvex.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
            s_Packed = Path.Combine(Path.GetTempPath(), "orvex-bench-content");
            ContentPacker.Pack(Path.Combine(root, "content"), s_Packed);
        }
        PackagedContent.Mount(s_Packed);
        ResourceConst.PersistentDataPath = dataPath + "/";
        CSFacade.Init();
    }

    /// <summary>Actors of a row spread over the map, each walking towards a point it never reaches.</summary>
    public static void Walkers<T>(int count, int row) where T : ActorEntityBase, new()
    {
        var random = new Random(5);
        for (int i = 0; i < count; i++)
        {
            var actor = ActorMgr.Instance.Create<T>(row, new Vector2(random.Next(-20, 20), random.Next(-20, 20)), false, null)!;
            actor.MoveTo(new Vector2(random.Next(-1, 2) * 1e6f, 1e6f), null);
        }
    }
}

/// <summary>
/// The actor pass of a frame with 1,000 villagers walking (their move components). Targets: under
/// 0.3 ms and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class ActorUpdateBench
{
    private HeadlessHost? m_Host;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        SampleActors.Mount(Path.Combine(Path.GetTempPath(), "orvex-bench-data"));
        SampleActors.Walkers<Actor3DEntity>(1000, 2);
        ActorMgr.Instance.OnUpdate(1 / 60f);
    }

    [Benchmark]
    public void OnUpdateOf1000Walkers() => ActorMgr.Instance.OnUpdate(1 / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        CSFacade.UnInit();
        m_Host?.Dispose();
    }
}

/// <summary>
/// A whole headless frame with 100 walking heroes: the actor pass (moves and areas of interest), then
/// the layer's frame, whose render-texture camera poses the four models with cells into them.
/// </summary>
[MemoryDiagnoser]
public class Actor2DFrameBench
{
    private HeadlessHost? m_Host;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        SampleActors.Mount(Path.Combine(Path.GetTempPath(), "orvex-bench-data"));
        new SceneObject("World").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        // Only four have a cell; the others log once that they have none and show nothing.
        SampleActors.Walkers<Actor2DEntity>(100, 1);
        m_Host.Step(5);
    }

    [Benchmark]
    public void FrameWith100Heroes()
    {
        ActorMgr.Instance.OnUpdate(1 / 60f);
        m_Host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CSFacade.UnInit();
        m_Host?.Dispose();
    }
}

/// <summary>
/// The window backend's frame with four heroes in their cells (needs a display: run under xvfb-run),
/// with the render-texture camera drawing the cells and with it switched off: the difference is the
/// render-texture pass.
/// </summary>
[MemoryDiagnoser]
public class RaylibActorCellsBench
{
    private WindowHost? m_Host;

    [Params(false, true)]
    public bool Cells { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvex-bench-data");
        m_Host = new WindowHost(720, 1280, "bench", data, null, paced: false);
        SampleActors.Mount(data);
        var camera = new SceneObject("World").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        for (int i = 0; i < 4; i++) ActorMgr.Instance.Create<Actor2DEntity>(1, new Vector2(i * 1.5f - 2.25f, 0), false, null);
        Render2DMgr.Instance.Camera!.Enabled = Cells;
        m_Host.Run(10);
    }

    [Benchmark]
    public void Frame()
    {
        ActorMgr.Instance.OnUpdate(1 / 60f);
        m_Host!.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CSFacade.UnInit();
        m_Host?.Dispose();
    }
}
