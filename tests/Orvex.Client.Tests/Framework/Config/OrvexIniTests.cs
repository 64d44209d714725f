/*
 * Checks OrvexIni, which parses ini text into sections, keys and comments and writes it back with
 * BuilderString. Many tests go round that loop: set or read, write, read again and compare. Set
 * refuses names, comments and values that the reader would take for something else, though blanks
 * around a value are accepted and lost. Reading stops at the first bad line with an exception,
 * keeping the entries before it.
 */
using System.Text;
using Orvex.Ini;

namespace Orvex.Client.Tests.Framework;

public class OrvexIniTests
{
    private static OrvexIni Read(string text)
    {
        var ini = new OrvexIni();
        ini.InitFormString(text);
        return ini;
    }

    [Fact]
    public void RoundTripKeepsCommentsAndEscapes()
    {
        const string text = """
            # volume settings
            volume = 0.5
              ; indented marker
            [b]
            k=v=w
            =empty key
            [a]
            // multi
            text = line one\nline two
            """;
        // Windows line ends go in, so the reader must strip the carriage return. A line is split
        // at its first "=", which makes "v=w" the value of k and gives "=empty key" an empty key.
        var ini = Read(text.Replace("\n", "\r\n"));
        Assert.Equal("0.5", ini.Get("", "volume"));
        Assert.Equal("v=w", ini.Get("b", "k"));
        Assert.Equal("empty key", ini.Get("b", ""));
        Assert.Equal("line one\nline two", ini.Get("a", "text"));

        // The comment before [b] attaches to both keys of b; sections come out sorted.
        const string written = """
            # volume settings
            volume=0.5
            [a]
            // multi
            text=line one\nline two
            [b]
            ; indented marker
            k=v=w
            ; indented marker
            =empty key

            """;
        Assert.Equal(written, ini.BuilderString());
        // Reading the output and writing it again must change nothing, so repeated saves do not
        // alter a file.
        Assert.Equal(written, Read(ini.BuilderString()).BuilderString());
    }

    [Fact]
    public void CommentAttachesAcrossASectionHeader()
    {
        // A comment stays in effect until another replaces it, even past a section header, so y
        // also gets #c and it is written twice.
        var ini = Read("#c\nx=1\n[s]\ny=2\n");
        Assert.Equal("#c\nx=1\n[s]\n#c\ny=2\n", ini.BuilderString());
    }

    [Fact]
    public void ValueQuirksSurvivingAndLost()
    {
        var ini = new OrvexIni();
        // Blanks around a value are trimmed on reading, whereas line breaks survive because they
        // are written as an escape. Setting "dup" again replaces the value but keeps its place as
        // third key.
        ini.Set("", "pad", "  x  ");
        ini.Set("", "feed", "a\nb\n");
        ini.Set("", "dup", "first");
        ini.Set("", "other", "o");
        ini.Set("", "dup", "last");
        var back = Read(ini.BuilderString());
        Assert.Equal("x", back.Get("", "pad"));
        Assert.Equal("a\nb\n", back.Get("", "feed"));
        Assert.Equal(["pad", "feed", "dup", "other"], Keys(back));
        Assert.Equal("last", back.Get("", "dup"));
    }

    [Fact]
    public void BadLinesStopTheReadWithTheirLineNumber()
    {
        var ini = new OrvexIni();
        var e = Assert.Throws<InvalidDataException>(() => ini.InitFormString("a=1\n\n[  ]\nb=2"));
        Assert.StartsWith("initialize is error : ", e.Message);
        Assert.Contains("3行填写错误,[  ], 区间值不能为空,a=1\n\n[  ]\nb=2", e.Message);
        Assert.Equal("1", ini.Get("", "a"));
        Assert.Null(ini.Get("", "b"));

        e = Assert.Throws<InvalidDataException>(() => ini.InitFormString("x=1\n[open\n"));
        Assert.Contains("2行填写错误,[open, 注释使用 # ; //  数据格式为 key=value, 不支持回车,x=1\n[open\n", e.Message);

        // A leading bracket alone makes no header: the line does not end in "]", so it is read as
        // key "[a".
        Assert.Equal("b", Read("[a=b").Get("", "[a"));
    }

    [Theory]
    [InlineData("s\n", "k", null, " section 包含回车")]
    [InlineData("s", "k\n", null, " key 包含回车")]
    [InlineData("s", "k", "# a\nb", " comment 包含回车")]
    [InlineData("s", "k", "not a comment", " comment 必须以 # ; // 开头")]
    [InlineData(" ", "k", null, " section 首尾不能有空白")]
    [InlineData(" s", "k", null, " section 首尾不能有空白")]
    [InlineData("s", " k", null, " key 首尾不能有空白")]
    [InlineData("s", "k\t", null, " key 首尾不能有空白")]
    [InlineData("s", "a=b", null, " key 不能包含 =")]
    [InlineData("s", "#k", null, " key 不能以 # ; // 开头")]
    [InlineData("s", "//k", null, " key 不能以 # ; // 开头")]
    [InlineData("s", ";k", null, " key 不能以 # ; // 开头")]
    public void SetRefusesWhatWouldNotReadBack(string section, string key, string? comment, string reason)
    {
        // The key already has a value, which shows that a refused Set leaves the old content
        // alone.
        var ini = Read("[s]\nk=old\n");
        var e = Assert.Throws<ArgumentException>(() => ini.Set(section, key, "new", comment));
        Assert.Equal("section:" + section + " key:" + key + " comment:" + comment + reason, e.Message);
        Assert.Equal("[s]\nk=old\n", ini.BuilderString());
    }

    /// <summary>
    /// Written out, "[k" with "v]" gives the line [k=v], which is a section header. In C:\new the
    /// backslash and n would read back as a line break.
    /// </summary>
    [Theory]
    [InlineData("[k", "v]", " key 以 [ 开头且行以 ] 结尾会被读成区间")]
    [InlineData("k", "C:\\new", " value 不能包含 \\n")]
    [InlineData("k", "a\n\\n", " value 不能包含 \\n")]
    public void SetRefusesValuesThatWouldNotReadBack(string key, string value, string reason)
    {
        var ini = Read("[s]\nk=old\n[k=x\n");
        var e = Assert.Throws<ArgumentException>(() => ini.Set("s", key, value));
        Assert.EndsWith(reason, e.Message);
        Assert.Equal("[s]\nk=old\n[k=x\n", ini.BuilderString());
    }

    /// <summary>
    /// Values close to the refused ones. For example, "[k" is fine as long as the line does not end
    /// in "]", and a backslash right before a real line break keeps both.
    /// </summary>
    [Theory]
    [InlineData("", "", "v")]
    [InlineData("a]b", "[k", "v")]
    [InlineData("[s", "k[", "v]")]
    [InlineData("s", "k", "a\\\nb\\")]
    [InlineData("s", "k#", "=; # //")]
    [InlineData("名", "键", "值\r 含")]
    public void WhatSetAcceptsReadsBackAsItWasSet(string section, string key, string value)
    {
        var ini = new OrvexIni();
        ini.Set(section, key, value);
        Assert.Equal(value, Read(ini.BuilderString()).Get(section, key));
    }

    [Fact]
    public void SetWithACommentMarkerIsWrittenAndReadBack()
    {
        var ini = new OrvexIni();
        ini.Set("s", "k", "v", "; note");
        // Null for value and comment leaves the existing ones in place; it does not delete them.
        ini.Set("s", "k", null, null);
        Assert.Equal("[s]\n; note\nk=v\n", ini.BuilderString());
        Assert.Equal("v", Read(ini.BuilderString()).Get("s", "k"));
    }

    [Fact]
    public void QueriesAndRemovals()
    {
        var ini = new OrvexIni();
        Assert.Null(ini.Get("", "k"));
        // Null on a missing key adds neither the key nor an empty section.
        ini.Set("", "nothing", null);
        Assert.False(ini.Has("nothing"));
        Assert.Equal("", ini.BuilderString());
        ini.Set("", "k", "v");
        Assert.True(ini.Has("k"));
        Assert.Equal("v", ini.Get(null, "k"));
        Assert.Equal("d", ini.GetDef("x", "k", "d"));
        // Remove reports whether there was something to remove, so the second call gives false.
        Assert.True(ini.Remove("", "k"));
        Assert.False(ini.Remove("", "k"));
        ini.Set("s", "a", "1");
        Assert.True(ini.RemoveSection("s"));
        Assert.False(ini.Has("s", "a"));
    }

    [Fact]
    public void FileRoundTripWritesUtf8WithoutMark()
    {
        using var dir = new TempFolder();
        var file = dir["c.ini"];
        var ini = new OrvexIni();
        // Creates the missing file and remembers its path, which is why SaveToFile takes no
        // argument.
        ini.InitFormFile(file, Encoding.UTF8);
        Assert.True(File.Exists(file));
        ini.Set("", "名字", "值");
        ini.SaveToFile();
        var bytes = File.ReadAllBytes(file);
        // Compares raw bytes, because reading the file as text would hide a byte order mark at its
        // start.
        Assert.Equal(Encoding.UTF8.GetBytes("名字=值\n"), bytes);
        var again = new OrvexIni();
        again.InitFormFile(file, Encoding.UTF8);
        Assert.Equal("值", again.Get("", "名字"));
    }

    /// <summary>
    /// Takes the key order from the written text, cutting each line at its first "=". It suits only
    /// content whose comments and keys contain no "=".
    /// </summary>
    private static string[] Keys(OrvexIni ini)
    {
        var text = ini.BuilderString();
        return text.Split('\n').Where(l => l.Contains('=')).Select(l => l[..l.IndexOf('=')]).ToArray();
    }
}
