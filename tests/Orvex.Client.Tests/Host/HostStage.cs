using System.Numerics;
using Orvex.Client.Tests.Framework;
using Orvex.Config;
using Platform;
using Platform.Assets;
using Platform.Audio;
using Platform.UI;

namespace Orvex.Client.Tests.Host;

/// <summary>
/// A headless world for the script host: a fresh data folder holding a loose content folder, which
/// <see cref="Pack"/> (called by <see cref="Start"/>) turns into packaged bundles that the resource
/// manager reads as the app's package, the main thread captured, a recording log sink that hears the
/// engine layer's log too, and no script engine left over from an earlier test.
/// </summary>
public sealed class HostStage : IDisposable
{
    private readonly RecordingLogger.Scope m_Log;
    private readonly IDisposable m_EngineLog;
    private readonly string m_PreviousData = Orvex.Resource.ResourceConst.PersistentDataPath;
    private readonly string m_PreviousStreaming = App.StreamingAssetsPath;
    private readonly SortedSet<string> m_Bundles = new(StringComparer.Ordinal);
    private string? m_Packed;

    public HostStage()
    {
        Host = new HeadlessHost(dataPath: Folder.Path);
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        MainThreadUtility.Init();
        Content = Folder["content"];
        Directory.CreateDirectory(Content);
        Orvex.Resource.ResourceConst.PersistentDataPath = Folder["data"] + "/";
        ResourceManager.Reset();
        m_Log = RecordingLogger.Install(out Log);
        m_EngineLog = Log.HearEngine();
        ScriptManager.Instance.Shutdown();
        DestroyListenerManager.Instance.Shutdown();
        ModelManager.Instance.Shutdown();
        Orvex.NewTimer.LooperManager.Instance.Shutdown();
        // As every start of the game does: no timer of an earlier engine calls into a script that is gone.
        Orvex.NewTimer.TimerManager.Instance.Shutdown();
        ScriptManager.CodeModuleKey = null;
        // As every start of the game does: no gesture subscriber of an earlier engine is left.
        InputManager.Instance.Initialize();
        // The prompt views and the settings they were made from belonged to an earlier world.
        PromptManager.Instance.Destroy();
        PromptManager.Instance.LabelSetting = null;
        PromptManager.Instance.ToastSetting = null;
        UIString.ResetUIStringValues();
        ForgetPresentation();
    }

    // The pools, effects and effect rows of an earlier test belong to its content and its world.
    private static void ForgetPresentation()
    {
        PoolManager.Instance.Shutdown();
        EffectMgr.DestroyInstance();
        GameLogic.AnimState.AnimStateEventMgr.DestroyInstance();
        TGameData<SkeletalEffectData>.Unload();
    }

    public TempFolder Folder { get; } = new();

    public HeadlessHost Host { get; }

    /// <summary>The loose content folder: "blueprints/scripts/..." and "bundles/&lt;bundle&gt;/&lt;asset&gt;".</summary>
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

    /// <summary>Packs and mounts a content source folder with the content packer in place of the loose content.</summary>
    public HostStage WithContent(string source)
    {
        m_Packed = source;
        return this;
    }

    /// <summary>
    /// Writes an asset of a loose bundle. Packed, it is named "assets/" + bundle + "/" + name, or just
    /// <paramref name="name"/> when that starts with "assets/".
    /// </summary>
    public HostStage Asset(string bundle, string name, byte[] bytes)
    {
        m_Bundles.Add(bundle);
        var file = Path.Combine(Content, "bundles", bundle, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return this;
    }

    /// <summary>Packs the loose content again (a bare "Start.orv" when the test wrote none) and starts a new engine on it.</summary>
    public ScriptManager Start(bool restart = false)
    {
        if (m_Packed is null && !File.Exists(Path.Combine(Content, "blueprints", "scripts", "Start.orv.bytes"))) Script("Start.orv", "function Start(restart) { }");
        Pack();
        // As every start of the game does: the tile views load through the host's hooks.
        Game.InitializeOther();
        Scripts.Initialize(restart);
        return Scripts;
    }

    /// <summary>
    /// Writes the loose content as the package: each bundle named in <see cref="Asset"/>, the data-table
    /// bundle "blueprints" of everything under "blueprints/" (its list at version 3), a manifest without
    /// dependencies and the main list (version 4); then the resource manager starts over on it.
    /// </summary>
    public void Pack()
    {
        ResourceManager.Reset();
        if (m_Packed is not null)
        {
            Orvex.Packer.ContentPacker.Pack(m_Packed, Folder["packed"]);
            Orvex.Resource.PackagedContent.Mount(Folder["packed"]);
            return;
        }
        var set = Folder["packaged/AssetBundles/assetbundles"];
        if (Directory.Exists(set)) Directory.Delete(set, true);
        Directory.CreateDirectory(set);
        void Write(string name, IEnumerable<(string Asset, string File)> assets, params (string Asset, byte[] Bytes)[] more)
        {
            var writer = new BundleWriter(name);
            foreach (var (asset, file) in assets)
                writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Text, File = asset }, File.ReadAllBytes(file));
            foreach (var (asset, bytes) in more)
                writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Text, File = asset }, bytes);
            var path = Path.Combine(set, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, writer.ToArray());
        }
        IEnumerable<(string, string)> Files(string folder, Func<string, string> name) =>
            Directory.Exists(folder)
                ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(f => (name(Path.GetRelativePath(folder, f).Replace('\\', '/')), f))
                : [];
        foreach (var bundle in m_Bundles)
            Write(bundle.ToLowerInvariant() + ".bundle", Files(Path.Combine(Content, "bundles", bundle), r => r.StartsWith("assets/", StringComparison.Ordinal) ? r : "assets/" + bundle + "/" + r));
        Write("blueprints.bundle", Files(Path.Combine(Content, "blueprints"), r => "assets/assetbundles/assetbundles/blueprints/" + r.ToLowerInvariant()),
            ("BlueprintsFileList", """{"ID":"blueprints","Version":"3"}"""u8.ToArray()));
        var manifest = new BundleWriter("assetbundles.bundle");
        manifest.Add(new BundleAssetInfo { Name = "manifest", Kind = AssetKinds.Manifest, File = "manifest" }, new ContentManifest([]).Write());
        File.WriteAllBytes(Path.Combine(set, "assetbundles.bundle"), manifest.ToArray());
        App.StreamingAssetsPath = Folder["packaged"];
        BuiltinResources.AddText("ABInfo", """{"StreamingPath":"AssetBundles","Expansion":".bundle","ManifestName":"assetbundles"}""");
        BuiltinResources.AddText("AssetBundles", """{"ID":"assetbundles","Version":"4"}""");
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
        // Scripts pin their screens to a safe area they set; it outlives the engine otherwise.
        UIAnchor.isCustomScreenRect = false;
        UIAnchor.customScreenRect = default;
        if (Canvas is not null)
        {
            SoundManager.Instance.Shutdown();
            LocalGlobalConfig.Reset();
            GameConfig.Reset();
        }
        ForgetPresentation();
        ResourceManager.Reset();
        Bundle.UnloadAllBundles(true);
        Orvex.Resource.ResourceConst.PersistentDataPath = m_PreviousData;
        App.StreamingAssetsPath = m_PreviousStreaming;
        ScriptManager.CodeModuleKey = null;
        InputManager.Instance.Initialize();
        m_EngineLog.Dispose();
        m_Log.Dispose();
        MainThreadUtility.MainSynchronizationContext = null;
        MainThreadUtility.MainTheradId = 0;
        Host.Dispose();
        Folder.Dispose();
    }
}
