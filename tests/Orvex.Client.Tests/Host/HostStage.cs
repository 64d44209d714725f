using System.Numerics;
using Orvex.Client.Tests.Framework;
using Orvex.Config;
using Platform;
using Platform.Audio;
using Platform.UI;

namespace Orvex.Client.Tests.Host;

/// <summary>
/// A headless world for the script host: a fresh data folder holding a loose content folder that the
/// resource manager reads, the main thread captured, a recording log sink, and no script engine left
/// over from an earlier test.
/// </summary>
public sealed class HostStage : IDisposable
{
    private readonly RecordingLogger.Scope m_Log;

    public HostStage()
    {
        Host = new HeadlessHost(dataPath: Folder.Path);
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        MainThreadUtility.Init();
        Content = Folder["content"];
        Directory.CreateDirectory(Content);
        ResourceManager.Instance.LooseContentPath = Content;
        m_Log = RecordingLogger.Install(out Log);
        ScriptManager.Instance.Shutdown();
        DestroyListenerManager.Instance.Shutdown();
        Orvex.NewTimer.LooperManager.Instance.Shutdown();
        ScriptManager.CodeModuleKey = null;
    }

    public TempFolder Folder { get; } = new();

    public HeadlessHost Host { get; }

    /// <summary>The loose content folder: "blueprints/scripts/..." and "bundles/...".</summary>
    public string Content { get; }

    public readonly RecordingLogger Log;

    public static ScriptManager Scripts => ScriptManager.Instance;

    /// <summary>Writes a script where the script manager looks for it ("scripts/" + name + ".bytes").</summary>
    public HostStage Script(string name, string source)
    {
        var file = Path.Combine(Content, "blueprints", "scripts", name + ".bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, source);
        return this;
    }

    /// <summary>Writes an asset of a loose bundle.</summary>
    public HostStage Asset(string bundle, string name, byte[] bytes)
    {
        var file = Path.Combine(Content, "bundles", bundle, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return this;
    }

    /// <summary>Starts a new engine on "Start.orv" (a bare one when the test wrote none).</summary>
    public ScriptManager Start(bool restart = false)
    {
        if (!File.Exists(Path.Combine(Content, "blueprints", "scripts", "Start.orv.bytes"))) Script("Start.orv", "function Start(restart) { }");
        Scripts.Initialize(restart);
        return Scripts;
    }

    /// <summary>Runs a script snippet in the current engine and gives its result.</summary>
    public Orvex.ScriptValue Run(string source) => Scripts.Script!.LoadString("test", source, null);

    /// <summary>Runs frames, the late-frame script work included.</summary>
    public void Step(int frames = 1)
    {
        _ = Game.MainSceneObject;
        Host.Step(frames);
    }

    public string[] Errors => Log.Texts("error");

    public ManualInputSource Input { get; } = new();

    public UICanvas? Canvas { get; private set; }

    public static readonly Vector2 Centre = new(360, 640);

    /// <summary>A 720 x 1280 screen with a scripted pointer, an event system, an overlay canvas and the sound manager recording what it plays.</summary>
    public HostStage WithUI()
    {
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        InputState.Source = Input;
        UIFactory.EventSystem();
        Canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
        GameConfig.Reset();
        LocalGlobalConfig.Reset();
        SoundManager.Instance.Shutdown();
        SoundManager.Instance.Initialize();
        Sounds.Record = true;
        return this;
    }

    public static SilentAudioBackend Sounds => (SilentAudioBackend)AudioSystem.Backend;

    /// <summary>A press and a release at <paramref name="at"/>, a frame each.</summary>
    public void Click(Vector2 at)
    {
        Input.PointerDown(at);
        Step();
        Input.PointerUp();
        Step();
    }

    public void Dispose()
    {
        ScriptManager.Instance.Shutdown();
        if (Canvas is not null)
        {
            SoundManager.Instance.Shutdown();
            LocalGlobalConfig.Reset();
            GameConfig.Reset();
        }
        ResourceManager.Instance.LooseContentPath = null;
        ScriptManager.CodeModuleKey = null;
        m_Log.Dispose();
        MainThreadUtility.MainSynchronizationContext = null;
        MainThreadUtility.MainTheradId = 0;
        Host.Dispose();
        Folder.Dispose();
    }
}
