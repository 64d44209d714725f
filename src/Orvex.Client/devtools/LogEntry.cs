namespace Orvex.Debugger;

/// <summary>
/// One captured log message. The stored strings are kept whole; the cut forms read the console's
/// limits at every call, so changing a limit changes how stored entries show.
/// </summary>
public class LogEntry
{
    public LogType logType;
    public string logString;
    public string stackTrace;

    public LogEntry(LogType logType, string logString, string stackTrace)
    {
        this.logType = logType;
        this.logString = logString ?? "";
        this.stackTrace = stackTrace ?? "";
    }

    public string LogString => Cut(logString, OrvexDebugger.Instance.LogStringMaxLength);

    public string StackTrace => Cut(stackTrace, OrvexDebugger.Instance.StackTraceMaxLength);

    public string LogInfo => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}] : {1}\n    {2}", logType, LogString, StackTrace);

    // A negative limit cuts everything, as a limit of 0 does.
    private static string Cut(string text, int max) => text.Length > max ? text[..Math.Max(0, max)] : text;
}
