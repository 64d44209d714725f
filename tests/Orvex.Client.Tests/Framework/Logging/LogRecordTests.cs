/*
 * Checks that a LogRecord logs its start when created and its duration when disposed.
 * FormatElapsed never carries minutes into hours, and leading zero units are left out: 61001 is
 * 60000 + 1000 + 1, so 1m 1s 1ms.
 */
namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public class LogRecordTests
{
    [Theory]
    [InlineData(0, "0ms")]
    [InlineData(999, "999ms")]
    [InlineData(1000, "1s 0ms")]
    [InlineData(59999, "59s 999ms")]
    [InlineData(61001, "1m 1s 1ms")]
    [InlineData(3_600_000, "60m 0s 0ms")]
    public void ElapsedText(long milliseconds, string text) => Assert.Equal(text, LogRecord.FormatElapsed(milliseconds));

    [Fact]
    public void LogsStartAndFinish()
    {
        using var _ = RecordingLogger.Install(out var rec);
        using (new LogRecord("load"))
        {
        }
        var lines = rec.Texts("info");
        Assert.Equal("start: load", lines[0]);
        Assert.StartsWith("finish: load, duration: ", lines[1]);
        Assert.EndsWith("ms", lines[1]);
    }
}
