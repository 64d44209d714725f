/*
 * Checks UriTranscoder's two escape schemes in both directions, and its test for 7-bit text. The
 * URL form writes a space as "+" and lower-case hex after "%"; the QP form writes a space as "_"
 * and upper-case hex after "=". Each scheme therefore has to escape its own space sign when the
 * text contains it, or decoding would turn it into a space.
 */
using System.Text;
using Orvex.Util;

namespace Orvex.Client.Tests.Framework;

public class UriTranscoderTests
{
    [Theory]
    [InlineData("a b/c", "a+b%2fc", "a_b/c")]
    [InlineData("é", "%c3%a9", "=C3=A9")]
    [InlineData("%+=_~-.*()", "%25%2b%3d_~-.*()", "=25=2B=3D=5F~-.*()")]
    [InlineData("tab\tline\n", "tab%09line%0a", "tab=09line=0A")]
    public void EncodeBothSchemes(string text, string url, string qp)
    {
        Assert.Equal(url, UriTranscoder.URLEncode(text));
        Assert.Equal(qp, UriTranscoder.QPEncode(text));
        Assert.Equal(text, UriTranscoder.URLDecode(url));
        Assert.Equal(text, UriTranscoder.QPDecode(qp));
    }

    /// <summary>
    /// Hex digits are read in either case. A full-length escape with a bad digit becomes "?", while
    /// one cut short by the end of the text stays as written.
    /// </summary>
    [Theory]
    [InlineData("a%2Fb", "a/b")]
    [InlineData("a%2fb", "a/b")]
    [InlineData("a%zz", "a?")]
    [InlineData("a%", "a%")]
    [InlineData("a%4", "a%4")]
    [InlineData("a+b", "a b")]
    public void UrlDecode(string text, string expected) => Assert.Equal(expected, UriTranscoder.URLDecode(text));

    [Theory]
    [InlineData("a_b", "a b")]
    [InlineData("a+b", "a+b")]
    [InlineData("=4g", "?")]
    public void QpDecode(string text, string expected) => Assert.Equal(expected, UriTranscoder.QPDecode(text));

    [Theory]
    [InlineData("a\tb", false)]
    [InlineData("a\nb", false)]
    [InlineData("~", true)]
    [InlineData("", true)]
    [InlineData("é", false)]
    public void SevenBitClean(string text, bool clean) => Assert.Equal(clean, UriTranscoder.SevenBitClean(text));

    [Fact]
    public void OtherEncodingsRoundTrip()
    {
        // Latin-1 holds "é" in the single byte E9, where the default encoding gives C3 A9, so both
        // directions must use the same encoding.
        var latin1 = Encoding.Latin1;
        Assert.Equal("%e9", UriTranscoder.URLEncode("é", latin1));
        Assert.Equal("é", UriTranscoder.URLDecode("%e9", latin1));
    }
}
