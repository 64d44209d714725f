using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The static log facade of the whole client. A call does nothing unless a sink is installed and its
/// level's bit is set in <see cref="loggerLevel"/>; only then is the message formatted. Logging never
/// throws: a bad format or a failing sink must not take down the caller.
/// </summary>
#pragma warning disable CS8981 // the facade's name is given, lower case included
public static class logger
#pragma warning restore CS8981
{
    public static int loggerLevel;
    private static volatile ILogger? log;

    static logger()
    {
        loggerLevel = (int)LoggerLevel.All;
        // Every text the client writes (log lines, INI values, table keys) is culture-neutral.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        log = new ConsoleLogger();
    }

    /// <summary>The installed sink; null silences the facade.</summary>
    public static ILogger? ILogger
    {
        get => log;
        set => log = value;
    }

    // Development builds only: release builds compile every call away.
    [Conditional("DEBUG")]
    public static void debug(object? message) => Write(LoggerLevel.Debug, message);

    [Conditional("DEBUG")]
    public static void debug(string? message) => Write(LoggerLevel.Debug, message);

    [Conditional("DEBUG")]
    public static void debug(string format, params object?[] args) => Write(LoggerLevel.Debug, format, args);

    public static void info(object? message) => Write(LoggerLevel.Info, message);

    public static void info(string? message) => Write(LoggerLevel.Info, message);

    public static void info(string format, params object?[] args) => Write(LoggerLevel.Info, format, args);

    public static void warn(object? message) => Write(LoggerLevel.Warn, message);

    public static void warn(string? message) => Write(LoggerLevel.Warn, message);

    public static void warn(string format, params object?[] args) => Write(LoggerLevel.Warn, format, args);

    public static void error(object? message) => Write(LoggerLevel.Error, message);

    public static void error(string? message) => Write(LoggerLevel.Error, message);

    public static void error(string format, params object?[] args) => Write(LoggerLevel.Error, format, args);

    private static void Write(LoggerLevel level, object? message)
    {
        var sink = log;
        if (sink == null || (loggerLevel & (int)level) == 0)
            return;
        string text;
        try
        {
            text = message as string ?? string.Format(CultureInfo.InvariantCulture, "{0}", message);
        }
        catch (Exception e)
        {
            text = "(message ToString failed: " + e.Message + ")";
        }
        Deliver(sink, level, text);
    }

    private static void Write(LoggerLevel level, string? message)
    {
        var sink = log;
        if (sink == null || (loggerLevel & (int)level) == 0)
            return;
        Deliver(sink, level, message ?? string.Empty);
    }

    private static void Write(LoggerLevel level, string format, object?[] args)
    {
        var sink = log;
        if (sink == null || (loggerLevel & (int)level) == 0)
            return;
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format ?? string.Empty, args ?? []);
        }
        catch (FormatException)
        {
            // Keep the message rather than lose it to a broken format string.
            text = format + " " + string.Join(", ", args ?? []);
        }
        Deliver(sink, level, text);
    }

    private static void Deliver(ILogger sink, LoggerLevel level, string text)
    {
        try
        {
            switch (level)
            {
                case LoggerLevel.Debug: sink.debug(text); break;
                case LoggerLevel.Info: sink.info(text); break;
                case LoggerLevel.Warn: sink.warn(text); break;
                default: sink.error(text); break;
            }
        }
        catch (Exception e)
        {
            try
            {
                Console.Error.WriteLine("logger sink failed: " + e.Message + " | " + text);
            }
            catch
            {
                // Nowhere left to report to.
            }
        }
    }
}
