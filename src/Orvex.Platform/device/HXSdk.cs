using Platform;

namespace halvora;

/// <summary>
/// The publisher SDK's core module, as the desktop stands in for it. The SDK's own listeners hand every
/// callback to <see cref="MainThreadEnqueue"/>, which runs it on the main thread at the next frame, so
/// the game's delegates are always called there. Each module's Raise hook delivers a callback the way
/// the SDK would, for tests and tools.
/// </summary>
public static class HXSdk
{
    public interface IDelegate
    {
        void OnSdkInstallSuccess(string config);
        void OnSdkInstallError(HXError error);
    }

    private const int c_LogLines = 1000;
    private static readonly List<string> s_Log = [];
    private static IDelegate? s_Delegate;

    public static void SetDelegate(IDelegate? callback) => s_Delegate = callback;

    public static IDelegate? Delegate => s_Delegate;

    /// <summary>Queues a callback for the main thread; a callback that throws is logged and the queue goes on.</summary>
    public static void MainThreadEnqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        MainThreadContext.Instance.Post(static state =>
        {
            try
            {
                ((Action)state!)();
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }, action);
    }

    public static void Raise(Action<IDelegate> callback) => Deliver(() => s_Delegate, callback);

    /// <summary>Queues <paramref name="callback"/> for the delegate registered when it runs; nothing without one.</summary>
    internal static void Deliver<T>(Func<T?> registered, Action<T> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        MainThreadEnqueue(() =>
        {
            if (registered() is { } target) callback(target);
        });
    }

    /// <summary>The SDK's own log lines (the device log on a phone), newest last; the oldest go beyond 1000.</summary>
    public static string[] Log
    {
        get
        {
            lock (s_Log) return [.. s_Log];
        }
    }

    internal static void WriteLog(string line)
    {
        lock (s_Log)
        {
            if (s_Log.Count == c_LogLines) s_Log.RemoveAt(0);
            s_Log.Add(line);
        }
    }
}
