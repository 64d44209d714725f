using System.Text;
using Orvex.Config;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.Host;

/// <summary>
/// A headless world in which the client is launched as the program launches it: a build configuration,
/// the built-in console and repair-dialog templates, the restart scene with its start component, and a
/// log manager that writes into this world's data folder. The log is read back from its file.
/// </summary>
public sealed class LaunchStage : IDisposable
{
    public const string BuildId = "test-build-7";

    public LaunchStage(string? content = null, string config = "")
    {
        Stage = new HostStage().WithUI();
        if (content is not null) Stage.WithContent(content);
        m_Sample = content is not null;
        Configure(config);
        LoggerManager.Reset();
        EngineUtil.ResetStatics();
        Orvex.Debugger.OrvexDebuggerResource.Register();
        LaunchErrorResource.Register();
        LaunchError.instance = null;
        Scenes.Register(Game.StartSceneName, _ =>
        {
            UIFactory.EventSystem();
            new SceneObject("StartGame").AddComponent<StartGame>();
        });
    }

    private readonly bool m_Sample;

    public HostStage Stage { get; }

    /// <summary>The build configuration: the build id, then the given INI lines.</summary>
    public static void Configure(string lines)
    {
        BuiltinResources.AddText("GameConfig", "BuildID=" + BuildId + "\n" + lines);
        GameConfig.Reset();
    }

    /// <summary>Packs the content and launches the client.</summary>
    public LaunchStage Launch(object? args = null)
    {
        if (!m_Sample && !File.Exists(Path.Combine(Stage.Content, "blueprints", "scripts", "Start.orv.bytes"))) Stage.Script("Start.orv", "function Start(restart) { }");
        Stage.Pack();
        Game.Launch(args);
        return this;
    }

    /// <summary>Everything the log manager has written so far.</summary>
    public string LogText
    {
        get
        {
            var log = LoggerManager.Instance;
            log.WriteToFileThread();
            var file = log.ConsoleFullFileName;
            if (!File.Exists(file)) return "";
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return reader.ReadToEnd();
        }
    }

    /// <summary>Log lines (without their time and type) that contain <paramref name="text"/>.</summary>
    public string[] Lines(string text) =>
        LogText.Split('\n').Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    public void Step(int frames = 1) => Stage.Step(frames);

    public bool RunUntil(Func<bool> condition, double seconds = 20) => Stage.Host.RunUntil(condition, TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        LaunchError.instance = null;
        // Quitting (at the end of the world) still writes and closes this world's log.
        Stage.Dispose();
        LoggerManager.Reset();
        BuiltinResources.AddText("GameConfig", "");
        GameConfig.Reset();
        EngineUtil.ResetStatics();
    }
}
