using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvex.Prompt;
using Platform;
using Platform.UI;

namespace Orvex.Bench;

/// <summary>
/// One headless frame with 100 prompt labels on display (each waiting out its life in its own routine)
/// and 100 toasts queued behind the one showing, from the built-in prompt views. Target: under 0.5 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class PromptFrameBench
{
    private HeadlessHost? m_Host;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        PromptResources.Register();
        var manager = new PromptManager();
        var builtIn = BuiltinResources.LoadAsset<PromptLabelSetting>(PromptResources.LabelSettingName)!;
        manager.LabelSetting = new PromptLabelSetting { template = builtIn.template, count = 100, life = 1e6f, wait = 0f, space = 10f };
        manager.ToastSetting = new PromptToastSetting { template = BuiltinResources.LoadAsset<PromptToastSetting>(PromptResources.ToastSettingName)!.template, life = 1e6f };
        for (int i = 0; i < 100; i++)
        {
            manager.ShowLabel("提示 " + i);
            manager.ShowToast("toast " + i);
            m_Host.Step();
        }
        m_Host.Step(30);
        if (manager.PromptLabel!.hints.Count != 100 || manager.PromptToast!.labels.Count != 99)
            throw new InvalidOperationException("The prompts are not all in flight.");
    }

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}

/// <summary>
/// Gesture events through the input manager: 10,000 headless frames a run, in which a pointer is pressed
/// (three times in four over the world, else over a button), held, dragged in a circle, released and the
/// wheel turned, each press lasting 20 frames: a world press raises an event every frame (begin, held
/// time, moves, end, zoom), a UI press only its begin and end; every begin runs the UI hit test. About
/// 0.8 events a frame; each operation is one frame with its gesture step, and the run without the step
/// gives the frame's own share. Target: no bytes allocated per event.
/// </summary>
[MemoryDiagnoser]
public class GestureBench
{
    private const int c_Frames = 10_000;
    private HeadlessHost? m_Host;
    private Orvex.Input.InputManager m_Manager = null!;
    private readonly Pointer m_Input = new();

    public long Events;

    /// <summary>False runs the same frames with the manager's step switched off, for the frame's own share.</summary>
    [Params(true, false)]
    public bool Gestures;

    private sealed class Pointer : IInputSource
    {
        public int Frame;

        public void Poll(InputFrame frame)
        {
            int step = Frame++ % 20;
            // Every fourth press lands on the button in the middle of the screen.
            var centre = (Frame / 20 & 3) == 0 ? new Vector2(360, 640) : new Vector2(150, 200);
            float angle = step * 0.3f;
            frame.SetButton(0, step < 18);
            frame.PointerPosition = centre + (step < 2 ? Vector2.Zero : new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 40f);
            frame.Wheel = step == 19 ? new Vector2(0, 1) : Vector2.Zero;
        }
    }

    private sealed class Driver : Behaviour
    {
        public Orvex.Input.InputManager? Manager;

        protected override void OnLateUpdate() => Manager?.LateUpdate();
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        InputState.Source = m_Input;
        UIFactory.EventSystem();
        var canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
        UIFactory.Button("button", canvas.Transform, Vector2.Zero, new Vector2(200, 100), "ok", Color.White);
        m_Manager = new Orvex.Input.InputManager();
        m_Manager.Initialize();
        m_Manager.OnTouchUI = p => Events++;
        m_Manager.OnTouchUIEnd = p => Events++;
        m_Manager.OnTouchBegin = p => Events++;
        m_Manager.OnTouchMove = (p, d, l) => Events++;
        m_Manager.OnTouchClick = p => Events++;
        m_Manager.OnTouchEnd = (p, m, l) => Events++;
        m_Manager.OnPreTouchLong = (p, t) => Events++;
        m_Manager.OnTouchLong = p => Events++;
        m_Manager.OnZoom = r => Events++;
        var driver = new SceneObject("driver").AddComponent<Driver>();
        driver.Manager = m_Manager;
        driver.Enabled = Gestures;
        m_Host.Step(200);
        if (Gestures && Events < 150) throw new InvalidOperationException($"Only {Events} gesture events in 200 frames.");
    }

    [Benchmark(OperationsPerInvoke = c_Frames)]
    public void Frames() => m_Host!.Step(c_Frames);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// gesture events: {Events} in {m_Input.Frame} frames");
        m_Host?.Dispose();
    }
}
