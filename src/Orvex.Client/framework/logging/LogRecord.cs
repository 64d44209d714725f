/*
 * Measures the time from construction to Dispose and reports both ends through logger at Info
 * level.
 */
using System.Diagnostics;

/// <summary>Logs when a piece of work starts and, when disposed, how long it took.</summary>
public sealed class LogRecord : IDisposable
{
    private readonly Stopwatch stopwatch;
    private readonly string message;

    public LogRecord(string message)
    {
        logger.info("start: " + message);
        this.message = message;
        // Started last, so the time spent writing the start line is not counted.
        stopwatch = Stopwatch.StartNew();
    }

    public string Elapsed => FormatElapsed(stopwatch.ElapsedMilliseconds);

    public static string FormatElapsed(long t)
    {
        if (t < 1000)
            return string.Format("{0}ms", t);
        if (t < 60000)
            return string.Format("{0}s {1}ms", t / 1000, t % 1000);
        // Minutes are the largest unit: 125030 gives "2m 5s 30ms", two hours "120m 0s 0ms".
        return string.Format("{0}m {1}s {2}ms", t / 60000, t % 60000 / 1000, t % 1000);
    }

    public void Dispose() => logger.info("finish: " + message + ", duration: " + Elapsed);
}
