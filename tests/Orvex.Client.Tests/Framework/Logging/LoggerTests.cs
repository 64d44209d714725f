/*
 * Tests the static logger facade: which calls pass its level mask, when messages are formatted,
 * and that failures in a sink or a format string never reach the caller. The tests swap the
 * process-wide sink through a disposable scope and read back what it received.
 */
using System.Globalization;

namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public class LoggerTests
{
    /// <summary>
    /// Counts ToString calls, which makes visible whether a message was formatted at all.
    /// </summary>
    private sealed class Counting
    {
        public int Calls;
        public override string ToString() { Calls++; return "counted"; }
    }

    private sealed class ThrowingSink : ILogger
    {
        public void debug(string message) => throw new InvalidOperationException();
        public void info(string message) => throw new InvalidOperationException();
        public void warn(string message) => throw new InvalidOperationException();
        public void error(string message) => throw new InvalidOperationException();
    }

    [Fact]
    public void LevelMaskSelectsSinkOperations()
    {
        // Mask 6 lets info and warn through and holds error back.
        using var _ = RecordingLogger.Install(out var rec, 6);
        logger.info("i");
        logger.warn("w");
        logger.error("e");
        Assert.Equal([("info", "i"), ("warn", "w")], rec.Lines);
    }

    [Fact]
    public void FormsFormatOnlyWhenWritten()
    {
        using var _ = RecordingLogger.Install(out var rec, (int)LoggerLevel.Warn);
        var counted = new Counting();
        logger.info(counted);
        logger.info("{0}", counted);
        Assert.Equal(0, counted.Calls);

        logger.warn(counted);
        logger.warn("a {0} b {1}", 1.5, null);
        logger.warn((object?)null);
        // Null gives empty text both as an argument and as the whole message, and 1.5 keeps its
        // point whatever the machine's culture.
        Assert.Equal(["counted", "a 1.5 b ", ""], rec.Texts("warn"));
    }

    [Fact]
    public void NoSinkAndFailingSinkAreSilent()
    {
        using (RecordingLogger.Install(out _))
        {
            logger.ILogger = null;
            logger.error("nobody listens");
            logger.ILogger = new ThrowingSink();
            logger.error("sink throws");
            // Two failures meet here: the format needs a second argument, and the sink throws as
            // well.
            logger.warn("{0} {1}", "format lacks an argument");
        }
    }

    [Fact]
    public void BrokenFormatKeepsTheMessage()
    {
        using var _ = RecordingLogger.Install(out var rec);
        logger.error("bad {1}", "x");
        Assert.Single(rec.Texts("error"));
        // Only the start is compared, as more text may follow the raw format string.
        Assert.StartsWith("bad {1}", rec.Texts("error")[0]);
    }

    [Fact]
    public void FacadeMakesTheCultureInvariant()
    {
        // These reads just make sure that the facade has been initialised before the culture is
        // checked.
        logger.ILogger?.ToString();
        _ = logger.loggerLevel;
        Assert.Same(CultureInfo.InvariantCulture, CultureInfo.DefaultThreadCurrentCulture);
    }

    [Fact]
    public void CommandConsoleLoggerKeepsWarningsAndErrors()
    {
        var sink = new CommandConsoleLogger();
        using var _ = new RecordingLogger.Scope(sink, 15);
        logger.info("i");
        logger.warn("w1");
        logger.warn("w2");
        logger.error("e");
        // Lines gather in one builder per level, each ended by a line feed; the info line lands in
        // neither.
        Assert.Equal("w1\nw2\n", sink.WarnBuilder.ToString());
        Assert.Equal("e\n", sink.ErrorBuilder.ToString());
    }
}
