using Orvex.Packer;
using Platform;

namespace Orvex.Desktop.Tests;

/// <summary>
/// One run of the sample game in a window test: the bundled content packed into the test's folder, the
/// errors the run logs, and, when it ends, the game's engine, timers, log and stores shut down so that
/// nothing of it reaches a later test in this process.
/// </summary>
public sealed class SampleRun : IDisposable
{
    public SampleRun(string folder)
    {
        Content = Path.Combine(folder, "content");
        ContentPacker.Pack(Path.Combine(AppContext.BaseDirectory, "content"), Content);
        App.LogMessageReceived += OnLog;
    }

    /// <summary>The packed content to start the client on.</summary>
    public string Content { get; }

    public List<string> Errors { get; } = [];

    public static ScriptValue Run(string source) => ScriptManager.Instance.Script!.LoadString("test", source, null);

    public void AssertNoErrors() => Assert.True(Errors.Count == 0, string.Join("\n", Errors));

    private void OnLog(string message, string stack, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception) Errors.Add(message);
    }

    public void Dispose()
    {
        App.LogMessageReceived -= OnLog;
        // The game's script engine and its log (in the test's folder, which goes) must not outlive the
        // test, nor its timers (the villager rests by one) call into that engine from a later test.
        ScriptManager.Instance.Shutdown();
        Orvex.NewTimer.TimerManager.Instance.Shutdown();
        LoggerManager.Reset();
        Orvex.Config.LocalPlayerConfig.Reset();
    }
}
