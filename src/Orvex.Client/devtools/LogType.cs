namespace Orvex.Debugger;

/// <summary>The console's kinds of log entry; bit values, so filters can be combined.</summary>
public enum LogType
{
    Info = 1,
    Warn = 2,
    Error = 4,
}
