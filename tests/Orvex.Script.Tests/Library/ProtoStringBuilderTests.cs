/*
 * Checks the script StringBuilder by comparing the final text, or the length, after a chain of
 * calls. The editing methods return the same builder, which is what makes the chains possible; one
 * case confirms it by identity. Failing calls are listed apart, without comparing messages.
 */
namespace Orvex.Tests.Library;

public class ProtoStringBuilderTests
{
    /// <summary>
    /// Append and insert write nothing for null, but replace turns a null replacement into the word
    /// null. Appending 0.3, 5L, false and [1] runs together as 0.35False[1]. Format strings follow
    /// host rules, with doubled braces as literals and F1 giving 2.0.
    /// </summary>
    [Theory]
    // host texts: nothing for null, True and False for booleans
    [InlineData("StringBuilder().append(1, true, null, 'x')", "1Truex")]
    [InlineData("StringBuilder().append(0.1 + 0.2, 5L, false, [1])", "0.35False[1]")]
    [InlineData("StringBuilder().append()", "")]
    [InlineData("StringBuilder().append('abc').length()", "3")]
    [InlineData("StringBuilder().appendFormat('{{x}}')", "{x}")]
    [InlineData("StringBuilder().appendFormat('{0:F1}|{1}|{2}', 2, null, true)", "2.0||True")]
    [InlineData("StringBuilder().append('abc').setLength(0).length()", "0")]
    [InlineData("StringBuilder().append('ab').setLength(4).length()", "4")]
    [InlineData("StringBuilder().append('abc').setLength(1)", "a")]
    [InlineData("StringBuilder().append('ab').insert(0, null)", "ab")]
    [InlineData("StringBuilder().append('ab').insert(2, 'c')", "abc")]
    [InlineData("StringBuilder().append('ab').insert(1, false)", "aFalseb")]
    [InlineData("StringBuilder().append('aXa').replace('a', 'bb')", "bbXbb")]
    [InlineData("StringBuilder().append('aXa').replace('a', null)", "nullXnull")]
    [InlineData("StringBuilder().append('abc').remove(1, 1)", "ac")]
    [InlineData("StringBuilder().append('abc').clear().append('d')", "d")]
    [InlineData("var b = StringBuilder()\nreturn b.append('a').appendFormat('{0}', 1).insert(0, 'x').remove(0, 1).replace('a', 'b').setLength(2).clear() === b", "true")]
    public void Functions(string body, string text) => Assert.Equal(text, LibraryRun.Text(body));

    /// <summary>
    /// Growing from 2 to 4 adds two zero characters, not spaces.
    /// </summary>
    [Fact]
    public void SetLengthPadsWithZeroCodeUnits() =>
        Assert.Equal("ab\0\0", LibraryRun.Text("StringBuilder().append('ab').setLength(4)"));

    /// <summary>
    /// The index is checked even when null would insert nothing. Removing 2 characters from index 1
    /// ends at 3, past length 2, and the string '0' is not taken as an index.
    /// </summary>
    [Theory]
    [InlineData("StringBuilder().setLength(-1)")]
    [InlineData("StringBuilder().insert(1, 'x')")]
    [InlineData("StringBuilder().insert(-1, null)")]
    [InlineData("StringBuilder().append('ab').remove(1, 2)")]
    [InlineData("StringBuilder().append('ab').replace('', 'x')")]
    [InlineData("StringBuilder().appendFormat()")]
    [InlineData("StringBuilder().appendFormat('{0}')")]
    [InlineData("StringBuilder().append('x').remove('0', 1)")]
    public void Errors(string expression) => Assert.ThrowsAny<Exception>(() => LibraryRun.Value(expression));

    /// <summary>
    /// The letter a is written before {1} is found to have no argument, and it stays in the builder
    /// after the error.
    /// </summary>
    [Fact]
    public void FailedFormatKeepsWhatWasWritten() =>
        Assert.Equal("ok a", LibraryRun.Text("""
            var b = StringBuilder()
            try { b.appendFormat('a{1}', 0) } catch (e) { return 'ok ' + b }
            """));
}
