using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// The layer's log. Any thread may log. Every message is raised at once, on the logging thread, through
/// <see cref="App.LogMessageReceivedThreaded"/>; on the main thread it is also raised at once through
/// <see cref="App.LogMessageReceived"/>, while messages from other threads reach that event in the next
/// frame's early update.
/// </summary>
public static class PlatformLog
{
    private static readonly ConcurrentQueue<(string Message, string Stack, LogKind Kind)> s_FromWorkers = new();

    /// <summary>Optional copy of every line (for example the console of the desktop program).</summary>
    public static TextWriter? Echo { get; set; }

    public static void Info(object? message) => Write(message?.ToString() ?? "Null", "", LogKind.Info);

    public static void Warning(object? message) => Write(message?.ToString() ?? "Null", "", LogKind.Warning);

    public static void Error(object? message) => Write(message?.ToString() ?? "Null", StackHere(), LogKind.Error);

    public static void Assert(bool condition, object? message)
    {
        if (!condition) Write(message?.ToString() ?? "Assertion failed", StackHere(), LogKind.Assert);
    }

    public static void Exception(Exception e) =>
        Write($"{e.GetType().FullName}: {e.Message}", e.StackTrace ?? "", LogKind.Exception);

    public static void Write(string message, string stackTrace, LogKind kind)
    {
        message ??= "";
        stackTrace ??= "";
        var echo = Echo;
        if (echo is not null)
        {
            lock (echo) echo.WriteLine(kind == LogKind.Info ? message : $"[{kind}] {message}");
        }
        try
        {
            App.RaiseLogThreaded(message, stackTrace, kind);
        }
        catch
        {
            // A failing log handler must not turn one log line into a crash of the caller.
        }
        if (FrameLoop.IsMainThread) Deliver(message, stackTrace, kind);
        else s_FromWorkers.Enqueue((message, stackTrace, kind));
    }

    private static string StackHere() => new System.Diagnostics.StackTrace(2, false).ToString();

    private static bool s_Delivering;

    private static void Deliver(string message, string stackTrace, LogKind kind)
    {
        // A handler that logs would otherwise recurse without end.
        if (s_Delivering) return;
        s_Delivering = true;
        try
        {
            App.RaiseLog(message, stackTrace, kind);
        }
        catch
        {
        }
        finally
        {
            s_Delivering = false;
        }
    }

    internal static void DeliverQueued()
    {
        int count = s_FromWorkers.Count;
        while (count-- > 0 && s_FromWorkers.TryDequeue(out var item)) Deliver(item.Message, item.Stack, item.Kind);
    }

    internal static void Reset() => s_FromWorkers.Clear();
}
