using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.UI;

namespace Orvex.Bench;

/// <summary>
/// The script host: preparing a new engine (compatibility library, host modules, the generated
/// wrappers and the delegate factory) against building the bare engine, and a script component's
/// button taking 100,000 clicks that call an empty table function. Targets: preparation under 100 ms;
/// a forwarded click allocates nothing beyond what the script itself allocates (here: nothing).
/// </summary>
[MemoryDiagnoser]
public class ScriptHostBench
{
    private const int c_Clicks = 100_000;

    private HeadlessHost? m_Host;
    private UIButton m_Button = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        MainThreadUtility.Init();
        // The first preparation of a process builds the wrappers' constructor sets; the benchmark
        // measures the preparation of every later engine, as each restart makes one.
        var script = new Script();
        ScriptManager.Instance.Initialize(script);
        var canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
        var panel = UIFactory.Image("Panel", canvas.Transform, Vector2.Zero, new Vector2(400, 400), Color.White).SceneObject;
        var ok = UIFactory.Image("Ok", panel.Transform, Vector2.Zero, new Vector2(200, 100), Color.Grey).SceneObject;
        script.SetGlobal("panel", ScriptValue.CreateValue(panel));
        script.LoadString("bench", """
            var ScriptUtil = importType("ScriptUtil")
            ScriptUtil.AddComponent(panel, { Buttons = [{ Click = "OnClick", Path = "Ok" }], OnClick = function() { } })
            """, null);
        m_Button = ok.GetComponent<UIButton>()!;
        ScriptUtil.PlaySoundUpdate = true;
    }

    [Benchmark(Baseline = true)]
    public Script NewEngine() => new();

    [Benchmark]
    public Script PrepareEngine()
    {
        var script = new Script();
        ScriptManager.Instance.Initialize(script);
        return script;
    }

    [Benchmark(OperationsPerInvoke = c_Clicks)]
    public void Click()
    {
        var click = m_Button.OnClick;
        for (int i = 0; i < c_Clicks; i++) click.Invoke();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}

/// <summary>The first engine preparation of a process (type loading, compilation, the wrappers' constructor sets), each run in a new process.</summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class ScriptHostColdBench
{
    [Benchmark]
    public Script PrepareFirstEngine()
    {
        var script = new Script();
        ScriptManager.Instance.Initialize(script);
        return script;
    }
}
