namespace Orvex.Client.Tests.Framework;

/// <summary>A sink that keeps every message with its level, for tests.</summary>
public sealed class RecordingLogger : ILogger
{
    public readonly List<(string Level, string Text)> Lines = new();

    public void debug(string message) { lock (Lines) Lines.Add(("debug", message)); }
    public void info(string message) { lock (Lines) Lines.Add(("info", message)); }
    public void warn(string message) { lock (Lines) Lines.Add(("warn", message)); }
    public void error(string message) { lock (Lines) Lines.Add(("error", message)); }

    public string[] Texts(string level)
    {
        lock (Lines)
            return Lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();
    }

    /// <summary>Installs a fresh recorder on the facade for the life of the returned scope.</summary>
    public static Scope Install(out RecordingLogger recorder, int level = 15)
    {
        recorder = new RecordingLogger();
        return new Scope(recorder, level);
    }

    public sealed class Scope : IDisposable
    {
        private readonly ILogger? m_Previous = logger.ILogger;
        private readonly int m_PreviousLevel = logger.loggerLevel;

        public Scope(ILogger sink, int level)
        {
            logger.ILogger = sink;
            logger.loggerLevel = level;
        }

        public void Dispose()
        {
            logger.ILogger = m_Previous;
            logger.loggerLevel = m_PreviousLevel;
        }
    }
}
