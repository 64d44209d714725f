/// <summary>Bits of <see cref="logger.loggerLevel"/>: a level is written when its bit is set.</summary>
[Flags]
public enum LoggerLevel
{
    Debug = 1,
    Info = 2,
    Warn = 4,
    Error = 8,
    All = 15,
}
