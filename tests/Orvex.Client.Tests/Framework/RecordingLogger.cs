using Platform;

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

    /// <summary>
    /// Also records what the engine layer logs, as it is logged (worker threads included), until the
    /// returned scope ends: with the recorder as the facade's sink the two logs are apart, and an error
    /// of the engine layer would otherwise pass unseen.
    /// </summary>
    public IDisposable HearEngine()
    {
        Action<string, string, LogKind> heard = (message, _, kind) =>
        {
            switch (kind)
            {
                case LogKind.Info: info(message); break;
                case LogKind.Warning: warn(message); break;
                default: error(message); break;
            }
        };
        App.LogMessageReceivedThreaded += heard;
        return new Hearing(heard);
    }

    private sealed class Hearing(Action<string, string, LogKind> heard) : IDisposable
    {
        public void Dispose() => App.LogMessageReceivedThreaded -= heard;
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
