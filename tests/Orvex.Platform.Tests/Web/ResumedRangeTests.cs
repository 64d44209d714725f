/*
 * Checks the decision whether a partial answer can be added to the bytes already kept of a
 * download. Check compares the answer's content range with the number of bytes kept, and Describe
 * words a mismatch for a message.
 */
using System.Net.Http.Headers;
using Platform.Web;

namespace Orvex.Platform.Tests.Web;

public sealed class ResumedRangeTests
{
    [Theory]
    [InlineData("bytes 40-99/100", ResumedPart.Continues)]
    [InlineData("bytes 40-99/*", ResumedPart.Continues)] // no total to check the end against
    [InlineData("bytes 0-99/100", ResumedPart.FromStart)]
    [InlineData("bytes 20-99/100", ResumedPart.Mismatch)] // overlapping what is kept
    [InlineData("bytes 60-99/100", ResumedPart.Mismatch)] // leaving a gap
    [InlineData("bytes 40-79/100", ResumedPart.Mismatch)] // stopping short of the end
    [InlineData("bytes 0-49/100", ResumedPart.Mismatch)] // the start, but not the whole file
    [InlineData("bytes */100", ResumedPart.Mismatch)]
    [InlineData("items 40-99/100", ResumedPart.Mismatch)]
    [InlineData(null, ResumedPart.Mismatch)]
    public void APartIsKeptOnlyWhereItContinuesTheFileOrIsTheWholeOfIt(string? header, ResumedPart expected)
    {
        var range = header is null ? null : ContentRangeHeaderValue.Parse(header);
        // With 40 bytes kept, the next one is at index 40; range ends are inclusive, so 99 is the
        // last of 100. No header means no range, which is a mismatch.
        Assert.Equal(expected, ResumedRange.Check(range, 40));
    }

    [Fact]
    public void NothingKeptTakesAPartFromTheStartAsItsContinuation()
    {
        // With nothing kept, index 0 is the next byte, so the answer continues the file rather
        // than restarting it.
        Assert.Equal(ResumedPart.Continues, ResumedRange.Check(ContentRangeHeaderValue.Parse("bytes 0-99/100"), 0));
        Assert.Equal("the answer's range \"bytes 60-99/100\" does not continue the 40 bytes already downloaded to the end of the file",
            ResumedRange.Describe(ContentRangeHeaderValue.Parse("bytes 60-99/100"), 40));
    }
}
