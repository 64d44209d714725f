/*
 * Checks how text is broken into lines, with fixed examples and with 500 random texts. Both go
 * through Lines, which lays the text out with wrapping on and returns the lines as strings. At the
 * default size of 10 a narrow character is 5 wide and a wide one 10.
 */
using System.Text;
using Platform;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

/// <summary>Line breaking with the fixed headless metrics: narrow characters half the size wide, wide (CJK) ones the full size.</summary>
public sealed class UITextTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private static string[] Lines(string text, float width, float size = 10f)
    {
        var layout = new UITextLayout();
        layout.Update(text, size, width, wrap: true);
        return [.. Enumerable.Range(0, layout.LineCount).Select(layout.Line)];
    }

    /// <summary>
    /// Expected lines are joined by a bar. At width 40 "English" takes 35, so neither the 20 of the
    /// wide pair before it nor the 10 of the next wide character fits beside it. Empty text still
    /// gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100f, "hello world")]
    [InlineData("hello world", 30f, "hello|world")]
    [InlineData("abcdefghij", 20f, "abcd|efgh|ij")]
    [InlineData("one\ntwo", 100f, "one|two")]
    [InlineData("a  b", 10f, "a|b")]
    [InlineData("汉字排版测试", 30f, "汉字排|版测试")]
    [InlineData("中文English混排", 40f, "中文|English|混排")]
    [InlineData("", 10f, "")]
    public void TextBreaksAtSpacesBetweenWideCharactersAndInsideLongWords(string text, float width, string expected) =>
        Assert.Equal(expected.Split('|'), Lines(text, width));

    [Fact]
    public void BreakingArbitraryTextKeepsEveryCharacterAndTheWidth()
    {
        var random = new Random(20);
        const string alphabet = "ab cd\n汉字x  .,";
        for (int round = 0; round < 500; round++)
        {
            var text = new StringBuilder();
            int length = random.Next(0, 60);
            for (int i = 0; i < length; i++) text.Append(alphabet[random.Next(alphabet.Length)]);
            float width = random.Next(1, 80);
            var source = text.ToString();
            var lines = Lines(source, width);
            // The width may be less than one character, down to 1, so a line of a single character
            // is allowed to be too wide.
            foreach (var line in lines)
                Assert.True(line.Length <= 1 || UITextMetrics.Width(line, 10f) <= width + 1e-3f, $"\"{line}\" wider than {width} in \"{source}\"");
            // Only spaces at the breaks and the line feeds go.
            Assert.Equal(source.Replace("\n", "").Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        }
    }
}
