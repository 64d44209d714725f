using Platform;

/// <summary>The default sink: the engine console (debug and info plain, then warning and error).</summary>
public class ConsoleLogger : ILogger
{
    public void debug(string message) => PlatformLog.Info(message);

    public void info(string message) => PlatformLog.Info(message);

    public void warn(string message) => PlatformLog.Warning(message);

    public void error(string message) => PlatformLog.Error(message);
}
