using System.Collections;
using Orvex.Config;
using Orvex.Debugger;
using Orvex.Resource;
using Platform;

/// <summary>
/// The static heart of the client: its entry point, the start, enter and restart sequences, the frame
/// loop that drives scripts, the persistent root objects, the application events scripts subscribe to
/// and a process-wide value store. Main thread only; the event lists may change on any thread.
/// </summary>
public static class Game
{
    /// <summary>The player preference holding the build id of the last build that started on this device.</summary>
    public const string CACHE_VERSION_KEY = "__CacheVersionKey";

    public const string StartSceneName = "02-Start";

    private static SceneObject? s_GlobalSceneObject;
    private static SceneObject? s_MainSceneObject;
    private static MainBehaviour? s_MainBehaviour;
    private static SceneObject? s_PluginSceneObject;
    private static SceneObject? s_FPSSceneObject;
    private static Rect s_LastSafeArea;
    private static ScreenOrientation s_LastScreenOrientation = ScreenOrientation.AutoRotation;

    public static event Action<Scene, SceneLoadMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;
    public static event Action<string, string, LogKind>? logMessageReceived;
    public static event Action? lowMemory;
    public static event Func<bool>? wantsToQuit;
    public static event Action<string>? deepLinkActivated;
    public static event Action<Rect>? safeAreaChanged;

    /// <summary>The working root "__Global": made anew at every start and enter, so what lies under it lasts until the next one.</summary>
    public static SceneObject? GlobalSceneObject => PlatformObject.Exists(s_GlobalSceneObject) ? s_GlobalSceneObject : null;

    /// <summary>The persistent object "__Main" with the frame-callback receiver, made on first use and kept across scene loads.</summary>
    public static SceneObject MainSceneObject
    {
        get
        {
            if (!PlatformObject.Exists(s_MainSceneObject) || !PlatformObject.Exists(s_MainBehaviour))
            {
                s_MainSceneObject = new SceneObject("__Main");
                EngineUtil.DontDestroyOnLoad(s_MainSceneObject);
                s_MainBehaviour = s_MainSceneObject.AddComponent<MainBehaviour>();
            }
            return s_MainSceneObject!;
        }
    }

    public static MainBehaviour MainBehaviour
    {
        get
        {
            _ = MainSceneObject;
            return s_MainBehaviour!;
        }
    }

    /// <summary>The persistent receiver of the native plug-in's messages, "__PluginNotify".</summary>
    public static SceneObject? PluginSceneObject => s_PluginSceneObject;

    /// <summary>The frame counter "__FPS", made inactive; scripts may switch it on.</summary>
    public static SceneObject? FPSSceneObject => s_FPSSceneObject;

    /// <summary>What the launcher gave <see cref="Launch"/>, kept unchanged for scripts.</summary>
    public static object? LaunchArgs { get; private set; }

    /// <summary>Values by name for the whole process; never cleared, so they survive restarts.</summary>
    public static readonly Dictionary<string, object?> GlobalValues = new(StringComparer.Ordinal);

    public static Rect lastSafeArea => s_LastSafeArea;

    public static ScreenOrientation lastScreenOrientation => s_LastScreenOrientation;

    // ---- launch, start, enter, restart

    /// <summary>The entry point, called once from outside the client when the launch scene is ready.</summary>
    public static void Launch(object? args)
    {
        EngineUtil.InvariantCulture();
        LoggerManager.Instance.Initialize();
        logger.info("====================================启动游戏====================================");

        _ = MainSceneObject;
        s_PluginSceneObject = new SceneObject("__PluginNotify");
        s_PluginSceneObject.AddComponent<PluginNotify>();
        s_FPSSceneObject = new SceneObject("__FPS");
        s_FPSSceneObject.AddComponent<FPS>();
        EngineUtil.DontDestroyOnLoad(s_PluginSceneObject);
        EngineUtil.DontDestroyOnLoad(s_FPSSceneObject);
        s_FPSSceneObject.SetActive(false);

        Scenes.SceneLoaded += OnSceneLoaded;
        Scenes.SceneUnloaded += OnSceneUnloaded;
        Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        App.LogMessageReceived += OnLogMessageReceived;
        App.LowMemory += OnLowMemory;
        App.WantsToQuit += OnWantsToQuit;
        App.DeepLinkActivated += OnDeepLinkActivated;
        App.Quitting += OnQuitting;

        LaunchArgs = args;
        s_LastSafeArea = Screen.SafeArea;

        var buildId = EngineUtil.BuildVersion;
        if (GlobalConfig.GetString(CACHE_VERSION_KEY) != buildId)
        {
            logger.info("游戏BuildID : " + buildId + "  首次启动");
            InitializeNewGame();
            GlobalConfig.SetString(CACHE_VERSION_KEY, buildId);
        }
        else
        {
            logger.info("游戏BuildID : " + buildId + "  非首次启动");
        }

        CheatKeyManager.InitializeDeeplink();
        StartGame(false);
    }

    /// <summary>The start sequence; failures leave it (after a soft restart the start component shows the repair dialog).</summary>
    public static void StartGame(bool restart)
    {
        ClearEvents();
        NewGlobalSceneObject();

        HttpUtil.Shutdown();
        DownloaderManager.Instance.Shutdown();
        SoundManager.Instance.Shutdown();
        PoolManager.Instance.Shutdown();
        ScriptManager.Instance.Shutdown();
        ShutdownModelScreens();
        Orvex.NewTimer.LooperManager.Instance.Shutdown();
        Orvex.NewTimer.LastingLooperManager.Instance.Shutdown();
        Orvex.NewTimer.TimerManager.Instance.Shutdown();
        ResourceManager.Instance.Shutdown();
        DestroyListenerManager.Instance.Shutdown();
        OrvexDebugger.Instance.Shutdown();

        SoundManager.Instance.Initialize();
        DownloaderManager.Instance.Initialize();
        ResourceManager.Instance.Initialize();
        PoolManager.Instance.Initialize();
        InitializeInput();
        CheatKeyManager.Instance.InitializeDebuger();
        InitializeOther();

        ScriptManager.Instance.Initialize(restart);

        // After "Start": routines that it started on the main behaviour end here too.
        MainBehaviour.StopAllRoutines();
    }

    /// <summary>The game proper begins (called by scripts); failures of "Enter.orv" are the script manager's to log.</summary>
    public static void EnterGame()
    {
        NewGlobalSceneObject();
        ClearEvents();
        OrvexDebugger.Instance.Shutdown();
        PoolManager.Instance.Shutdown();
        ResourceManager.Instance.Shutdown();
        ResourceManager.Instance.Initialize();
        PoolManager.Instance.Initialize();
        CSFacade.ReloadData();
        CheatKeyManager.Instance.InitializeDebuger();
        ScriptManager.Instance.Enter();
    }

    /// <summary>
    /// Restarts without ending the process: HTTP stops and the looper and timers pause now; the lasting
    /// looper's next update shuts scripts, looper and timers down and loads "02-Start", whose start
    /// component starts the game again.
    /// </summary>
    public static void RestartGame()
    {
        ClearEvents();
        NewGlobalSceneObject();
        HttpUtil.Shutdown();
        Orvex.NewTimer.LooperManager.Instance.IsPause = true;
        Orvex.NewTimer.TimerManager.Instance.IsPause = true;
        Orvex.NewTimer.LastingLooperManager.Instance.Run(static _ =>
        {
            ScriptManager.Instance.Shutdown();
            Orvex.NewTimer.LooperManager.Instance.Shutdown();
            Orvex.NewTimer.TimerManager.Instance.Shutdown();
            Orvex.NewTimer.LooperManager.Instance.IsPause = false;
            Orvex.NewTimer.TimerManager.Instance.IsPause = false;
            Scenes.Load(StartSceneName);
        }, 0, null);
    }

    public static void QuitGame() => App.Quit();

    /// <summary>First start of a new build: downloaded content of the old one is discarded.</summary>
    public static void InitializeNewGame() => ResourceManager.Instance.InitializeNewGame();

    /// <summary>Forgets the build that last started, so the next launch counts as the first of its build.</summary>
    public static void ResetVersion() => GlobalConfig.DeleteKey(CACHE_VERSION_KEY);

    private static void NewGlobalSceneObject()
    {
        if (PlatformObject.Exists(s_GlobalSceneObject)) EngineUtil.DestroyImmediate(s_GlobalSceneObject);
        s_GlobalSceneObject = new SceneObject("__Global");
        EngineUtil.DontDestroyOnLoad(s_GlobalSceneObject);
    }

    private static void ClearEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
        logMessageReceived = null;
        lowMemory = null;
        wantsToQuit = null;
        deepLinkActivated = null;
        safeAreaChanged = null;
    }

    // ---- managers that later parts of the client supply

    private static void ShutdownModelScreens() => ModelManager.Instance.Shutdown();

    // The gesture callbacks of the last start belong to a script engine that is gone: one touch after
    // a restart would call into it.
    private static void InitializeInput() => InputManager.Instance.Initialize();

    /// <summary>
    /// Installs the tile views' loading hooks over the project resource manager: a new instance of the
    /// view's resource from its bundle (or from the patch its bundle name carries), or a load of it.
    /// </summary>
    public static void InitializeOther()
    {
        TileData.SyncLoadResource = LoadTileResource;
        TileData.AsyncLoadResource = LoadTileResourceAsync;
    }

    private static SceneObject? LoadTileResource(TileData view, string resourceName)
    {
        var (patch, bundle) = ParseTileDataPatch(view.assetBundleName ?? "");
        var resources = ResourceManager.Instance;
        var instance = patch is null ? resources.InstantiateResource(bundle, resourceName) : resources.InstantiateResource(patch, bundle, resourceName);
        if (instance is SceneObject obj) return obj;
        // Whatever else the name gave is no display object; the view says so itself.
        if (instance is not null) PlatformObject.Destroy(instance);
        return null;
    }

    private static IAssetBundleLoaderAsync? LoadTileResourceAsync(TileData view, string resourceName)
    {
        var (patch, bundle) = ParseTileDataPatch(view.assetBundleName ?? "");
        var resources = ResourceManager.Instance;
        return patch is null ? resources.LoadResourceAsync(bundle, resourceName) : resources.LoadResourceAsync(patch, bundle, resourceName);
    }

    /// <summary>
    /// A tile bundle name "patches/&lt;patch&gt;/&lt;bundle&gt;" loads from that patch; every other name (the
    /// fixed "patches/patchmapresources" included) from the main content. A name with no "/" after its
    /// patch names no bundle and loads from the main content unchanged.
    /// </summary>
    public static (string? Patch, string Bundle) ParseTileDataPatch(string assetBundleName)
    {
        const string prefix = "patches/";
        if (!assetBundleName.StartsWith(prefix, StringComparison.Ordinal) || assetBundleName.StartsWith("patches/patchmapresources", StringComparison.Ordinal))
            return (null, assetBundleName);
        int slash = assetBundleName.IndexOf('/', prefix.Length);
        if (slash < 0) return (null, assetBundleName);
        return (assetBundleName[prefix.Length..slash], assetBundleName[(slash + 1)..]);
    }

    // ---- scene objects and values

    /// <summary>A new scene object under "__Global".</summary>
    public static SceneObject NewSceneObject(string name)
    {
        var obj = new SceneObject(name ?? "");
        DontDestroyOnLoad(obj);
        return obj;
    }

    /// <summary>Places the object under "__Global": it survives scene loads until the next start or enter. Null gives null.</summary>
    public static SceneObject? DontDestroyOnLoad(SceneObject? obj)
    {
        if (!PlatformObject.Exists(obj)) return null;
        if (!PlatformObject.Exists(s_GlobalSceneObject)) NewGlobalSceneObject();
        obj!.Transform.SetParent(s_GlobalSceneObject!.Transform, false);
        return obj;
    }

    public static object? GetGlobalValue(string name) => GlobalValues.GetValueOrDefault(name);

    public static object? SetGlobalValue(string name, object? value)
    {
        GlobalValues[name] = value;
        return value;
    }

    /// <summary>The value already stored under the name; only when there is none, the given one, stored.</summary>
    public static object? TrySetGlobalValue(string name, object? value)
    {
        if (GlobalValues.TryGetValue(name, out var old)) return old;
        GlobalValues[name] = value;
        return value;
    }

    public static void DelGlobalValue(string name) => GlobalValues.Remove(name);

    // ---- routines

    /// <summary>Starts a per-frame routine on <see cref="MainBehaviour"/>.</summary>
    public static Routine StartCoroutine(IEnumerator routine) => MainBehaviour.StartRoutine(routine);

    /// <summary>
    /// A routine that, while <paramref name="condition"/> holds, runs <paramref name="loop"/> once per
    /// frame; the first step runs at once. It ends at the first step whose condition is false.
    /// </summary>
    public static Routine StartCoroutineLoop(Func<bool> condition, Action loop) => MainBehaviour.StartRoutine(CoroutineLoop(condition, loop));

    private static IEnumerator CoroutineLoop(Func<bool> condition, Action loop)
    {
        while (condition())
        {
            loop();
            yield return null;
        }
    }

    // ---- the frame, through MainBehaviour

    public static void Update()
    {
        if (InputState.GetKeyDown(Key.Back) && InputState.TouchCount == 0) OnEscape();
        CSFacade.Update(Timing.DeltaTime);
        if (Screen.Orientation != s_LastScreenOrientation)
        {
            s_LastScreenOrientation = Screen.Orientation;
            ScriptManager.Instance.OnScreenRotated();
        }
        if (Screen.SafeArea != s_LastSafeArea)
        {
            s_LastSafeArea = Screen.SafeArea;
            ScriptManager.Instance.OnSafeAreaChanged();
            safeAreaChanged?.Invoke(s_LastSafeArea);
        }
    }

    public static void FixedUpdate()
    {
    }

    /// <summary>Late in every frame: gestures, script coroutines, disposal of dead script components, then the click sound allowed again.</summary>
    public static void LateUpdate()
    {
        InputManager.Instance.LateUpdate();
        ScriptManager.Instance.LateUpdate();
        DestroyListenerManager.Instance.LateUpdate();
        CheatKeyManager.Instance.LateUpdate();
        // A script's silencing of the click sound lasts to the end of the frame it was set in.
        ScriptUtil.PlaySoundUpdate = true;
    }

    public static void OnApplicationPause(bool pause) => ScriptManager.Instance.OnApplicationPause(pause);

    public static void OnApplicationFocus(bool focus) => ScriptManager.Instance.OnApplicationFocus(focus);

    public static void OnEscape() => ScriptManager.Instance.OnEscape();

    // ---- application events

    private static void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Single)
        {
            PoolManager.Instance.Shutdown();
            PoolManager.Instance.Initialize();
        }
        sceneLoaded?.Invoke(scene, mode);
    }

    private static void OnSceneUnloaded(Scene scene) => sceneUnloaded?.Invoke(scene);

    private static void OnActiveSceneChanged(Scene previous, Scene next)
    {
        ShutdownModelScreens();
        activeSceneChanged?.Invoke(previous, next);
    }

    private static void OnLogMessageReceived(string message, string stackTrace, LogKind type) => logMessageReceived?.Invoke(message, stackTrace, type);

    private static void OnLowMemory() => lowMemory?.Invoke();

    private static bool OnWantsToQuit() => wantsToQuit?.Invoke() ?? true;

    private static void OnDeepLinkActivated(string url) => deepLinkActivated?.Invoke(url);

    private static void OnQuitting()
    {
        logger.info("====================================游戏退出====================================");
        LoggerManager.Instance.Shutdown();
        ScriptManager.Instance.OnQuit();
    }
}
