using System.Globalization;
using Platform;

namespace Orvex.Desktop;

/// <summary>
/// orvex-client: opens the window (720 x 1280 portrait, or 1280 x 720 with --landscape), mounts the
/// sample content, loads the launch scene and launches the game through <see cref="Game.Launch"/>;
/// --url opens it with a launch link, --showcase shows the layer's showcase scene instead of the game,
/// and with --headless --frames N it runs N frames without a window. --entry URL starts at the
/// expansion-file screen with that entry configuration; --update URL names the content server the
/// sample's start script updates from. When the game asks for a restart of the app, the windowed
/// program starts itself again with the same arguments.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: orvex-client [--landscape] [--showcase] [--data DIR] [--content DIR] [--url URL] [--entry URL] [--update URL] [--frames N] [--screenshot FILE.png]\n" +
        "       orvex-client --headless --frames N [--showcase] [--data DIR] [--content DIR] [--url URL] [--entry URL] [--update URL]";

    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitFailure = 1;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    private sealed class Options
    {
        public bool Headless, Landscape, Showcase;
        public int? Frames;
        public string? DataPath, Url, Screenshot, Content, Entry, Update;
    }

    private static Options? Parse(string[] args, TextWriter error)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length)
                {
                    error.WriteLine($"orvex-client: {arg} needs a value\n{Usage}");
                    return null;
                }
                var value = args[++i];
                if (string.IsNullOrWhiteSpace(value))
                {
                    // A blank folder would become the current one, a blank file or address nothing at all.
                    error.WriteLine($"orvex-client: {arg} needs a value that is not blank\n{Usage}");
                    return null;
                }
                return value;
            }
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--landscape": o.Landscape = true; break;
                case "--showcase": o.Showcase = true; break;
                case "--frames":
                    var text = Value();
                    if (text is null) return null;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error.WriteLine($"orvex-client: --frames needs a positive whole number, not \"{text}\"");
                        return null;
                    }
                    o.Frames = n;
                    break;
                case "--data":
                    if ((o.DataPath = Value()) is null) return null;
                    if (!IsPath(o.DataPath))
                    {
                        error.WriteLine($"orvex-client: --data needs a folder path, not \"{o.DataPath}\"\n{Usage}");
                        return null;
                    }
                    break;
                case "--url": if ((o.Url = Value()) is null) return null; break;
                case "--entry": if ((o.Entry = Value()) is null) return null; break;
                case "--update": if ((o.Update = Value()) is null) return null; break;
                case "--content":
                    if ((o.Content = Value()) is null) return null;
                    if (!Directory.Exists(o.Content))
                    {
                        error.WriteLine($"orvex-client: --content: no folder \"{o.Content}\" (run tools/Orvex.Packer to make one)");
                        return null;
                    }
                    break;
                case "--screenshot": if ((o.Screenshot = Value()) is null) return null; break;
                case "-h" or "--help":
                    error.WriteLine(Usage);
                    return null;
                default:
                    error.WriteLine($"orvex-client: unknown option \"{arg}\"\n{Usage}");
                    return null;
            }
        }
        if (o.Headless && o.Frames is null)
        {
            error.WriteLine("orvex-client: --headless needs --frames N");
            return null;
        }
        if (o.Headless && o.Screenshot is not null)
        {
            error.WriteLine("orvex-client: --screenshot needs the window; leave out --headless");
            return null;
        }
        return o;
    }

    private static bool IsPath(string text)
    {
        try
        {
            Path.GetFullPath(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var options = Parse(args, error);
        if (options is null) return args.Contains("--help") || args.Contains("-h") ? 0 : ExitUsage;
        var dataPath = options.DataPath ?? App.DefaultDataPath();
        ContentFolder = options.Content is { } content ? Path.GetFullPath(content) : FindPackedContent();
        PlatformLog.Echo = error;
        try
        {
            return options.Headless ? RunHeadless(options, args, dataPath, output) : RunWindow(options, args, dataPath, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"orvex-client: {e.Message}");
            return ExitFailure;
        }
        finally
        {
            PlatformLog.Echo = null;
        }
    }

    /// <summary>The packed sample content (bundles, file lists, built-in resources) the client runs on; null when none was found.</summary>
    public static string? ContentFolder { get; private set; }

    // Without --content: the packer's output in the checkout the program was built from.
    private static string? FindPackedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "artifacts", "content");
            if (File.Exists(Path.Combine(candidate, "builtin", "ABInfo.json"))) return candidate;
        }
        return null;
    }

    private static void StartClient(Options options, string[] args) => StartClient(ContentFolder, options.Showcase, args, options.Entry, options.Update);

    /// <summary>
    /// The same start with or without a window: the main-thread queue, the built-in resources and the
    /// content, then the launch scene and the game launched in it (or the layer's showcase). Window
    /// tests call it inside a host of their own to drive the game with scripted input.
    /// </summary>
    public static void StartClient(string? contentFolder, bool showcase, string[] args, string? entryUrl = null, string? updateUrl = null)
    {
        ContentFolder = contentFolder;
        MainThreadUtility.Init();
        ProjectLayers.Define();
        if (ContentFolder is not null)
        {
            Orvex.Resource.PackagedContent.Mount(ContentFolder);
            // An asset manager made before the mount read the earlier content's settings.
            ResourceManager.Reset();
        }
        RegisterBuildConfiguration();
        // The settings stores keep the data folder they first opened under; a later start in the same
        // process (window tests start the client many times) must open the folder it runs in.
        Orvex.Config.GameConfig.Reset();
        Orvex.Config.LocalPlayerConfig.Reset();
        LaunchErrorResource.Register();
        SkyScenes.Register(ContentFolder);
        if (showcase)
        {
            DeveloperConsole.Install();
            LaunchScene.Register();
            Scenes.Load(LaunchScene.Name);
            return;
        }
        Orvex.Debugger.OrvexDebuggerResource.Register();
        var keeper = new SceneObject("__DebugConsole");
        Scenes.KeepAcrossLoads(keeper);
        keeper.AddComponent<Orvex.Debugger.OrvexDebuggerHotkey>();
        GameScenes.Register();
        if (entryUrl is { } entry)
        {
            // The expansion-file screen loads the launch scene once the file is there; the game launches in it.
            UIDownloadObb.EntryUrl = entry;
            ObbScene.Register();
            void Loaded(Scene scene, SceneLoadMode mode)
            {
                if (scene.Name != GameScenes.LaunchName) return;
                Scenes.SceneLoaded -= Loaded;
                Launch(args, updateUrl);
            }
            Scenes.SceneLoaded += Loaded;
            Scenes.Load(ObbScene.Name);
            return;
        }
        Scenes.Load(GameScenes.LaunchName);
        Launch(args, updateUrl);
    }

    private static void Launch(string[] args, string? update)
    {
        // The sample's start script updates its content from this server before the game starts.
        if (update is not null) Game.SetGlobalValue("UpdateUrl", update.EndsWith('/') ? update : update + "/");
        try
        {
            Game.Launch(args);
        }
        catch (Exception e)
        {
            // A failed first start leaves the launch; the player still gets the repair dialog instead of an empty screen.
            PlatformLog.Error("orvex-client: the game did not start: " + e.Message);
            LaunchError.Show(e.ToString());
        }
    }

    /// <summary>
    /// The desktop's restart of the app: the process starts itself again with the same arguments once
    /// the window has closed. A headless run only says so, since it is a test or a CI step.
    /// </summary>
    private static void Relaunch(string[] args, bool headless, TextWriter output)
    {
        if (!App.IsRestartRequested) return;
        if (headless || Environment.ProcessPath is not { } program)
        {
            output.WriteLine("orvex-client: the game asked for a restart");
            return;
        }
        var start = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        // Started through the host ("dotnet orvex-client.dll"), the program's own file comes first.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet" && Environment.GetCommandLineArgs() is [{ } self, ..])
            start.ArgumentList.Add(self);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        System.Diagnostics.Process.Start(start)?.Dispose();
    }

    /// <summary>The build configuration compiled into the program, unless the content brought its own.</summary>
    public static void RegisterBuildConfiguration()
    {
        if (BuiltinResources.LoadText("GameConfig") is not null) return;
        using var stream = typeof(Program).Assembly.GetManifestResourceStream("GameConfig.ini");
        if (stream is null) return;
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        BuiltinResources.AddText("GameConfig", memory.ToArray());
        Orvex.Config.GameConfig.Reset();
    }

    private static int RunHeadless(Options options, string[] args, string dataPath, TextWriter output)
    {
        using var host = new HeadlessHost(1f / 60f, dataPath, options.Url);
        Screen.SetProfile(options.Landscape ? ScreenProfile.Of(1280, 720) : ScreenProfile.Phone);
        StartClient(options, args);
        int frames = options.Frames!.Value;
        for (int i = 0; i < frames && !App.IsQuitRequested; i++) host.Step();
        output.WriteLine($"orvex-client: content {ContentFolder ?? "(none packed)"}");
        output.WriteLine($"orvex-client: ran {Timing.FrameCount} frames headless");
        Relaunch(args, true, output);
        return 0;
    }

    private static int RunWindow(Options options, string[] args, string dataPath, TextWriter error)
    {
        var (w, h) = options.Landscape ? (1280, 720) : (720, 1280);
        WindowHost host;
        try
        {
            host = new WindowHost(w, h, "Orvex", dataPath, options.Url);
        }
        catch (InvalidOperationException e) // no display, or no window on it
        {
            error.WriteLine($"orvex-client: {e.Message}");
            return ExitNoDisplay;
        }
        using (host)
        {
            StartClient(options, args);
            if (options.Screenshot is { } path)
            {
                host.Run(Math.Max(1, (options.Frames ?? 2) - 1));
                host.Screenshot(path);
            }
            else
            {
                host.Run(options.Frames);
            }
        }
        // A run of a set number of frames is a test: it never starts another window.
        Relaunch(args, options.Frames is not null, error);
        return 0;
    }
}
