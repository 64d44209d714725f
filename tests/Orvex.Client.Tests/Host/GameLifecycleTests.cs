/*
 * Launches the client without a display and follows it through first launch, restart, frame hooks
 * and scene changes. A LaunchStage prepares content and log, Launch starts the game, and Step runs
 * frames. RestartGame works in two phases: the call itself pauses and cancels, and the next step
 * performs the new start, so the tests look at the state on both sides of that step. Game, its
 * managers and its global values are static and outlive a single launch, which is why some tests
 * clear or reset them by hand.
 */
using Orvex.Client.Tests.Framework;
using Orvex.Config;
using Platform;
using Platform.UI;
using TestPeers;

namespace Orvex.Client.Tests.Host;

/// <summary>The client launched headless on the sample content: first and later starts, the soft restart, the frame hooks, the events and the values.</summary>
[Collection("Statics")]
public sealed class GameLifecycleTests : IClassFixture<HttpTestServers>
{
    private static readonly string s_Sample = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly HttpTestServers m_Servers;

    public GameLifecycleTests(HttpTestServers servers) => m_Servers = servers;

    /// <summary>
    /// Throws when the path or the label is missing, so a wrong scene fails right at the lookup.
    /// </summary>
    private static UILabel Label(string path) => Scenes.Find(path)!.GetComponent<UILabel>()!;

    [Fact]
    public void TheFirstLaunchOfABuildIsToldApartFromTheNext()
    {
        using var launch = new LaunchStage(s_Sample).Launch("args");
        Assert.Single(launch.Lines("====================================启动游戏===================================="));
        Assert.Single(launch.Lines("游戏BuildID : " + LaunchStage.BuildId + "  首次启动"));
        // The build id is saved in the global config; the second launch below finds it there and
        // reports a later start.
        Assert.Equal(LaunchStage.BuildId, GlobalConfig.GetString(Game.CACHE_VERSION_KEY));
        Assert.Equal("args", Game.LaunchArgs);
        launch.Step();
        Assert.Equal("点击按钮进入小岛", Label("StartCanvas/StartPanel/Hint").Text);
        foreach (var root in new[] { Game.MainSceneObject, Game.PluginSceneObject!, Game.FPSSceneObject!, Game.GlobalSceneObject! })
            Assert.Same(Scenes.Kept, root.Scene);
        Assert.Equal(["__Main", "__PluginNotify", "__FPS", "__Global"], new[] { Game.MainSceneObject.Name, Game.PluginSceneObject!.Name, Game.FPSSceneObject!.Name, Game.GlobalSceneObject!.Name });
        Assert.False(Game.FPSSceneObject.ActiveSelf);

        // The next process on this device: a new world in the same data folder.
        using (new HeadlessHost(dataPath: launch.Stage.Folder.Path))
        {
            // A real new process would begin with fresh statics. Here the captured main thread,
            // the logger and EngineUtil have to be reset before Launch, while the saved config
            // stays on disk.
            MainThreadUtility.Init();
            LoggerManager.Reset();
            EngineUtil.ResetStatics();
            Game.Launch(null);
            // The outer launch's log is still listening, so it also hears the second launch.
            Assert.Single(launch.Lines("游戏BuildID : " + LaunchStage.BuildId + "  非首次启动"));
            Assert.Empty(launch.Lines("首次启动 "));
            Game.ResetVersion();
            Assert.False(GlobalConfig.HasKey(Game.CACHE_VERSION_KEY));
        }
    }

    [Fact]
    public void ARestartStopsHttpPausesTheClocksAndStartsAgainAtTheNextLastingLooperUpdate()
    {
        // Five seconds is far longer than the test's few frames need, so the request is still open
        // when the restart comes.
        m_Servers.Http.Route("/slow", HttpRoute.Slow(TimeSpan.FromSeconds(5), "late"));
        using var launch = new LaunchStage(s_Sample).Launch();
        launch.Step();
        int answered = 0;
        HttpUtil.httpGet(m_Servers.Http.Url("/slow"), (_, _, _, _, _) => answered++).Send();
        int looped = 0;
        Orvex.NewTimer.LooperManager.Instance.Run(_ => looped++, 2, null);
        // Global values are static; clearing them removes whatever earlier tests left before
        // "kept" is stored.
        Game.GlobalValues.Clear();
        Game.SetGlobalValue("kept", 1);

        // Called from inside a script, so the engine that is running this very call must survive
        // it. At this point the clocks are paused and the request object is gone.
        launch.Stage.Run("""importType("Game").RestartGame()""");
        Assert.True(Orvex.NewTimer.LooperManager.Instance.IsPause);
        Assert.True(Orvex.NewTimer.TimerManager.Instance.IsPause);
        Assert.Null(Scenes.Find("____HttpRequest"));
        Assert.NotNull(Scenes.Find("StartCanvas")); // nothing is shut down inside the script's call

        // This frame carries out the restart: the start scene is active again, the clocks run, and
        // the hint shows its text for returning players.
        launch.Step();
        Assert.Equal(Game.StartSceneName, Scenes.Active.Name);
        Assert.False(Orvex.NewTimer.LooperManager.Instance.IsPause);
        Assert.False(Orvex.NewTimer.TimerManager.Instance.IsPause);
        Assert.Equal("又回来了", Label("StartCanvas/StartPanel/Hint").Text);
        Assert.Contains(launch.Lines("Start    true"), l => l.Contains("Start.orv:", StringComparison.Ordinal));
        // Further frames give the old looper and the old request a chance to fire; both counters
        // must stay at 0.
        launch.Step(3);
        Assert.Equal(0, looped);
        Assert.Equal(0, answered);
        // Unlike loopers and requests, global values are carried across a restart.
        Assert.Equal(1, Game.GetGlobalValue("kept"));
    }

    [Fact]
    public void ARestartDropsTheGestureCallbacksOfTheEngineBeforeIt()
    {
        using var launch = new LaunchStage();
        // The script subscribes on the first start and not on a restart, so a callback found
        // afterwards could only be the old one.
        launch.Stage.Script("Start.orv", """
            var InputManager = importType("InputManager")
            function Start(restart) {
                if (!restart) { InputManager.Instance.OnTouchClick = function(p) { print("old engine touched") } }
            }
            """);
        launch.Launch();
        // Confirms that the subscription happened; without it the null check after the restart
        // would prove nothing.
        Assert.NotNull(InputManager.Instance.OnTouchClick);
        launch.Stage.Run("""importType("Game").RestartGame()""");
        launch.Step();

        // A touch after the restart reaches no callback of the engine that is gone.
        Assert.Null(InputManager.Instance.OnTouchClick);
        launch.Stage.Click(HostStage.Centre);
        launch.Step();
        Assert.Empty(launch.Lines("old engine touched"));
        Assert.Empty(launch.Stage.Errors);
    }

    [Fact]
    public void TheFrameHooksReachTheScriptsAndRoutinesOfStartDoNotSurviveIt()
    {
        using var launch = new LaunchStage();
        // The hooks append to a global list, so its text shows both which hooks ran and in what
        // order.
        launch.Stage.Script("Start.orv", """
            var Game = importType("Game")
            calls = []
            function Start(restart) { Game.StartCoroutineLoop(function() { return true }, function() { calls.add("loop") }) }
            function OnScreenRotated() { calls.add("rotated") }
            function OnSafeAreaChanged() { calls.add("safe") }
            function OnEscape() { calls.add("escape") }
            function OnApplicationPause(paused) { calls.add("pause " + paused) }
            function OnSomething(text) { calls.add("plugin " + text) }
            function OnBare() { calls.add("bare") }
            """);
        launch.Launch();
        // Reads the list afresh at each call, so the same delegate serves before and after every
        // step.
        var calls = () => HostStage.Scripts.Script!.GetGlobal("calls").ToString();
        Assert.Equal("[\"loop\"]", calls()); // the loop's first step ran at once, then the start stopped it
        // Turned upside down: an orientation no earlier test of the process left behind.
        Screen.SetProfile(Screen.Profile with { Orientation = ScreenOrientation.PortraitUpsideDown });
        launch.Step();
        Assert.Equal("[\"loop\",\"rotated\"]", calls());

        Screen.SetProfile(Screen.Profile with { SafeArea = new Rect(0, 40, 720, 1200) });
        // A C# subscriber is checked next to the script hook; it receives the new area as its
        // argument.
        Rect? raised = null;
        Game.safeAreaChanged += area => raised = area;
        launch.Stage.Input.Press(Key.Back);
        launch.Step();
        launch.Stage.Input.Release(Key.Back);
        launch.Step();
        launch.Stage.Input.PointerDown(HostStage.Centre);
        launch.Stage.Input.Press(Key.Back); // a finger on the screen: no escape
        launch.Step();
        launch.Stage.Input.Release(Key.Back);
        launch.Stage.Input.PointerUp();
        // No frame is run between this and the check, so the pause hook has to be called at once.
        App.SetPaused(true);
        // Back was pressed twice but "escape" appears once, because the second press came with a
        // finger down.
        Assert.Equal("[\"loop\",\"rotated\",\"escape\",\"safe\",\"pause true\"]", calls());
        Assert.Equal(new Rect(0, 40, 720, 1200), raised);

        // Plug-in messages: a name and one text argument, colons after the first included.
        NativeMessage("OnSomething:a:b");
        // Without a colon the whole text is the function name and no argument is passed.
        NativeMessage("OnBare");
        // An empty name before the colon calls nothing and logs one error, checked at the end.
        NativeMessage(":nothing");
        launch.Step();
        Assert.EndsWith("\"plugin a:b\",\"bare\"]", calls());
        Assert.Single(launch.Lines("CallFunction [] is error stack"));
    }

    /// <summary>
    /// The target is the name of Game.PluginSceneObject, so the message reaches the game's own
    /// plug-in receiver.
    /// </summary>
    private static void NativeMessage(string text) => Platform.Device.NativeMessages.Send("__PluginNotify", "Call", text);

    [Fact]
    public void ValuesEventsAndObjectsUnderTheWorkingRoot()
    {
        using var launch = new LaunchStage().Launch();
        Game.GlobalValues.Clear();
        // TrySet keeps a value that is already there and returns the stored one, so the second
        // call gives 1 and not 2. SetGlobalValue overwrites and returns the new value.
        Assert.Equal(1, Game.TrySetGlobalValue("a", 1));
        Assert.Equal(1, Game.TrySetGlobalValue("a", 2));
        Assert.Equal(3, Game.SetGlobalValue("a", 3));
        Game.DelGlobalValue("a");
        Assert.Null(Game.GetGlobalValue("a"));
        Assert.Null(Game.DontDestroyOnLoad(null));

        var made = Game.NewSceneObject("made");
        var moved = Game.DontDestroyOnLoad(new SceneObject("moved"))!;
        Assert.Same(Game.GlobalSceneObject!.Transform, made.Transform.Parent);
        // An empty scene is enough here: loading it replaces the active scene, which objects under
        // the lasting root must survive.
        Scenes.Register("Other", _ => { });
        Scenes.Load("Other");
        Assert.True(PlatformObject.Exists(made) && PlatformObject.Exists(moved));

        PoolManager.Instance.CreateTemplatePool("p", new SceneObject("template"));
        // An additive load leaves the pools alone; the plain load further down clears them.
        Scenes.Load("Other", SceneLoadMode.Additive);
        Assert.True(PoolManager.Instance.Contains("p"));
        bool quitAsked = false;
        // A handler that returns false vetoes the quit, so App.Quit asks but no request is
        // recorded.
        Game.wantsToQuit += () =>
        {
            quitAsked = true;
            return false;
        };
        Scenes.Load("Other");
        Assert.False(PoolManager.Instance.Contains("p"));
        App.Quit();
        Assert.True(quitAsked);
        Assert.False(App.IsQuitRequested);

        // Entering the game destroys what was made under the working root, although scene loads
        // had spared it.
        Game.EnterGame();
        Assert.False(PlatformObject.Exists(made));
        App.Quit();
        Assert.True(App.IsQuitRequested); // entering cleared the handler
        // The var pattern merely unpacks the tuple and always matches, so the default branch is
        // not taken. "patches/a/b" splits into patch "a" and remainder "b".
        Assert.Equal(("a", "b"), Game.ParseTileDataPatch("patches/a/b") is var (p, b) ? (p, b) : default);
        // Paths that name no patch come back whole with a null patch: the patchmapresources
        // folder, a path outside "patches/", and one with nothing after the patch name.
        Assert.Equal((null, "patches/patchmapresources/x"), Game.ParseTileDataPatch("patches/patchmapresources/x"));
        Assert.Equal((null, "maps"), Game.ParseTileDataPatch("maps"));
        Assert.Equal((null, "patches/alone"), Game.ParseTileDataPatch("patches/alone"));
    }
}
