/*
 * Grades log lines; `PlatformLog.Write` echoes Info bare and prefixes other kinds.
 */
namespace Platform;

public enum LogKind
{
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}
