/*
 * Runs the script `io` functions against real files and checks them from both sides: the text a
 * script returns, and the bytes or times that .NET then finds on disk. The constructor creates a
 * private temporary folder, scripts see it as the global `dir`, and Dispose removes it with its
 * contents. Run starts a new engine for each call, so files are what carries state from one script
 * to the next inside a test. Several tests rely on that and must keep their scripts in order.
 */
using System.Text;
using Orvex;
using Orvex.Runtime;

namespace Orvex.Tests.Library;

public sealed class IOTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so the GUID gives every case
    /// its own folder and no case sees another's files.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "orvex-io-" + Guid.NewGuid().ToString("N"));

    public IOTests() => Directory.CreateDirectory(m_Folder);

    /// <summary>
    /// The true makes the delete recursive; without it the call would throw for tests that leave
    /// files or subfolders behind.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Folder, true);

    private string P(string name) => Path.Combine(m_Folder, name);

    /// <summary>Runs the source with `dir` set to the test folder and returns its result.</summary>
    private ScriptValue Run(string source)
    {
        // Variables of an earlier script are gone here, which is why later sources build `f` or
        // `m` again.
        var script = new Script();
        script.SetGlobal("dir", new ScriptValue(m_Folder));
        return script.LoadString("main", source, null);
    }

    private string Text(string source) => Run(source).ToString();

    [Fact]
    public void FilesRoundTripWithTheirMarks()
    {
        // The comparison happens inside the script, so this proves only that writing and reading
        // agree with each other; the next assertion checks the bytes independently.
        Assert.Equal("true", Text("""
            var f = io.combine(dir, "a.txt")
            io.writeAllString(f, "héllo")
            return io.toString(io.readAll(f)) == "héllo"
            """));
        // No byte order mark is written here: the file holds six bytes, five characters with é
        // taking two.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), File.ReadAllBytes(P("a.txt")));

        Text("""io.writeAllLines(io.combine(dir, "l.txt"), ["x", 1, "z"])""");
        // Nine bytes: three for the mark, then x, 1 and z with a line feed after each, the last
        // one included. The number 1 is written as its text.
        Assert.Equal("\uFEFFx\n1\nz\n"u8.ToArray().Length, File.ReadAllBytes(P("l.txt")).Length);
        // The line feed directly after x shows that lines end in LF alone, whatever the platform's
        // own line ending is.
        Assert.Equal([0xEF, 0xBB, 0xBF, (byte)'x', (byte)'\n'], File.ReadAllBytes(P("l.txt"))[..5]);
        // Reading the file as one string keeps the mark as a character, while reading lines drops
        // it. The final line feed yields no fourth, empty line.
        Assert.Equal("\uFEFFx\n1\nz\n|x,1,z|3", Text("""
            var f = io.combine(dir, "l.txt")
            var lines = io.readAllLines(f)
            return io.readAllString(f) + "|" + lines.join(",") + "|" + lines.length()
            """));

        // Appending puts the mark only into a new or empty file.
        Text("""
            var f = io.combine(dir, "p.txt")
            io.appendAllText(f, "a")
            io.appendAllText(f, "b")
            io.appendAllLines(f, ["c"])
            io.writeAllString(io.combine(dir, "e.txt"), "")
            io.appendAllLines(io.combine(dir, "e.txt"), ["d"])
            """);
        // Decoding the raw bytes keeps a leading mark visible; File.ReadAllText would strip it and
        // the check could not fail for a missing mark.
        Assert.Equal("\uFEFFabc\n", Encoding.UTF8.GetString(File.ReadAllBytes(P("p.txt"))));
        Assert.Equal("\uFEFFd\n", Encoding.UTF8.GetString(File.ReadAllBytes(P("e.txt"))));

        // Other encodings by name; lines split at CR LF, LF and CR.
        File.WriteAllBytes(P("crlf.txt"), "a\r\nb\rc\nd\n"u8.ToArray());
        // CR LF counts as one break, otherwise an empty line would stand between a and b. The 4 is
        // two UTF-16 units without a mark, and the 2 is é in the default UTF-8.
        Assert.Equal("a|b|c|d 4 ab 2", Text("""
            var lines = io.readAllLines(io.combine(dir, "crlf.txt"))
            var bytes = io.toBytes("ab", "utf-16")
            return lines.join("|") + " " + bytes.Length + " " + io.toString(bytes, "utf-16") + " " + io.toBytes("é").Length
            """));
    }

    [Fact]
    public void FilesAndDirectoriesAreManaged()
    {
        // Creating a path returns false when it already exists, and deleting a missing file
        // returns false instead of failing. The second copy needs its true argument because g.txt
        // is already there. Only `e` is moved, so the folder `d` stays behind empty, and `moved`
        // ends up holding f.txt and h.dat; the scripts below count on exactly this.
        Assert.Equal("true false true false true false|true true false|true true", Text("""
            var d = io.combine(dir, "d", "e")
            var r = io.createPath(d) + " " + io.createPath(d) + " " + io.pathExist(d) + " " + io.fileExist(d)
            var f = io.combine(d, "f.txt")
            io.writeAllString(f, "1")
            r += " " + io.fileExist(f) + " " + io.deleteFile(io.combine(d, "none"))
            io.copyFile(f, io.combine(d, "g.txt"))
            io.copyFile(f, io.combine(d, "g.txt"), true)
            io.moveFile(io.combine(d, "g.txt"), io.combine(d, "h.dat"))
            r += "|" + io.fileExist(io.combine(d, "h.dat")) + " " + io.fileExist(f) + " " + io.fileExist(io.combine(d, "g.txt"))
            io.movePath(d, io.combine(dir, "moved"))
            r += "|" + io.pathExist(io.combine(dir, "moved")) + " " + !io.pathExist(d)
            return r
            """));
        // One .txt file, two files when searching recursively, two folders (`d` and `moved`), and
        // one folder matching the single-character wildcard.
        Assert.Equal("1 2 2 1", Text("""
            var m = io.combine(dir, "moved")
            return io.getFiles(m, "*.txt").Length + " " + io.getFiles(dir, "*", true).Length + " " + io.getPaths(dir).Length + " " + io.getPaths(dir, "mo?ed").Length
            """));
        // File lists are not script arrays but line lists are, hence `.Length` on the former and
        // `length()` on the latter in these sources.
        Assert.Equal("false true true", Text("""
            var m = io.combine(dir, "moved")
            return isArray(io.getFiles(m)) + " " + isArray(io.readAllLines(io.combine(m, "f.txt"))) + " " + isLong(io.unixNow())
            """));
        Assert.Equal(Path.Combine(m_Folder, "moved", "f.txt"), Text("""return io.getFiles(io.combine(dir, "moved"), "*.txt")[0]"""));
        // h.dat has to go before the folder does, because deletePath refuses a folder that still
        // has content. A missing folder gives false, not an error.
        Assert.Equal("true false true", Text("""
            var m = io.combine(dir, "moved")
            var r = io.deleteFile(io.combine(m, "f.txt")) + " " + io.deletePath(io.combine(dir, "none"))
            io.deleteFile(io.combine(m, "h.dat"))
            return r + " " + io.deletePath(m)
            """));
    }

    /// <summary>
    /// Copy and move are refused because the target `b` exists, and deletePath because `dir` is not
    /// empty. For bytes, a start without a count is refused, as is a range past the end: three
    /// bytes cannot supply five from index 2.
    /// </summary>
    [Theory]
    [InlineData("io.readAll(io.combine(dir, \"missing\"))")]
    [InlineData("io.copyFile(io.combine(dir, \"a\"), io.combine(dir, \"b\"))")]
    [InlineData("io.moveFile(io.combine(dir, \"a\"), io.combine(dir, \"b\"))")]
    [InlineData("io.deletePath(dir)")]
    [InlineData("io.writeAll(io.combine(dir, \"x\"), \"not bytes\")")]
    [InlineData("io.writeAllLines(io.combine(dir, \"x\"), \"not lines\")")]
    [InlineData("io.toBytes(\"x\", \"no-such-encoding\")")]
    [InlineData("io.fromBase64(\"***\")")]
    [InlineData("io.md5(io.toBytes(\"abc\"), 1)")]
    [InlineData("io.toBase64(io.toBytes(\"abc\"), 2, 5)")]
    [InlineData("io.md5(12)")]
    [InlineData("io.toBase64(io.toBytes(\"héllo\"), 3)")]
    [InlineData("io.setLastWriteTime(io.combine(dir, \"a\"), 5)")]
    [InlineData("io.readAll(\"\\u0000\")")]
    public void RefusalsAreScriptErrors(string call)
    {
        // Both files must exist, or the copy and move rows would fail for a missing source and
        // prove nothing about existing targets.
        File.WriteAllText(P("a"), "a");
        File.WriteAllText(P("b"), "b");
        var script = new Script();
        script.SetGlobal("dir", new ScriptValue(m_Folder));
        // Subclasses of ExecutionException pass too, but a raw IOException or ArgumentException
        // escaping from .NET fails the row.
        Assert.ThrowsAny<ExecutionException>(() => script.LoadString("main", call, null));
        // A refused call must also leave the disk as it was: `a` not moved away, `b` not
        // overwritten.
        Assert.Equal("a", File.ReadAllText(P("a")));
        Assert.Equal("b", File.ReadAllText(P("b")));
    }

    [Fact]
    public void TimesRoundTrip()
    {
        File.WriteAllText(P("t"), "t");
        var when = new DateTime(2020, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        var script = new Script();
        script.SetGlobal("dir", new ScriptValue(m_Folder));
        script.SetGlobal("when", ScriptValue.CreateValue(when));
        // The first flag selects a folder instead of a file, the second selects UTC. The last two
        // reads leave both out and so mean a file in local time.
        var result = script.LoadString("main", """
            var f = io.combine(dir, "t")
            io.setLastWriteTime(f, when, false, true)
            io.setLastAccessTime(dir, when, true, true)
            return [io.getLastWriteTime(f, false, true), io.getLastAccessTime(dir, true, true), io.getCreationTime(f), io.getLastWriteTime(f)]
            """, null).Get<ScriptArray>()!;
        Assert.Equal(when, result[0].Value);
        Assert.Equal(when, result[1].Value);
        // The system sets the creation time, so only its type can be checked.
        Assert.IsType<DateTime>(result[2].Value);
        // Same stamp as result[0], read as local time. DateTime equality compares ticks and
        // ignores Kind, so on a machine running in UTC this cannot tell the two readings apart.
        Assert.Equal(when.ToLocalTime(), result[3].Value);
    }

    /// <summary>
    /// Combining skips empty parts, turns numbers into text and restarts at a rooted part. A null
    /// extension is taken as the text "null". Offsets count bytes, not characters: in héllo the é
    /// fills bytes 1 and 2, so byte 3 is the first l, giving bA==. A lone surrogate cannot be
    /// encoded and comes back as U+FFFD.
    /// </summary>
    [Theory]
    [InlineData("io.getExtension(\"d/a.txt\")", ".txt")]
    [InlineData("io.getExtension(\"d/a\")", "")]
    [InlineData("io.getFileName(\"d/a.txt\")", "a.txt")]
    [InlineData("io.getFileName(\"d/a.txt\", false)", "a")]
    [InlineData("io.getFileName(\"d/a.txt\", true)", "a.txt")]
    [InlineData("io.getDirectoryName(\"d/e/a.txt\")", "d/e")]
    [InlineData("io.getDirectoryName(\"a.txt\")", "")]
    [InlineData("io.getDirectoryName(\"/\")", "null")]
    [InlineData("io.changeExtension(\"d/a.txt\", \"md\")", "d/a.md")]
    [InlineData("io.changeExtension(\"d/a\", \".md\")", "d/a.md")]
    [InlineData("io.changeExtension(\"d/a.txt\", null)", "d/a.null")]
    [InlineData("io.combine(\"a\", \"\", \"b\", 1)", "a/b/1")]
    [InlineData("io.combine(\"a\", \"/r\", \"b\")", "/r/b")]
    [InlineData("io.md5(\"abc\")", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("io.md5HashToString(io.md5Bytes(\"abc\"))", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("io.md5(io.toBytes(\"xabc\"), 1, 3)", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("io.md5(io.toBytes(\"abc\"))", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("io.md5(_G)", "null")]
    [InlineData("io.md5HashToString(io.fromBase64(\"Cv8=\"))", "0aff")]
    [InlineData("io.toBase64(\"héllo\") == io.toBase64(io.toBytes(\"héllo\"))", "true")]
    [InlineData("io.toBase64(\"héllo\")", "aMOpbGxv")]
    [InlineData("io.toBase64(io.toBytes(\"héllo\"), 3, 1)", "bA==")]
    [InlineData("io.toString(io.fromBase64(\"aMOpbGxv\"))", "héllo")]
    [InlineData("io.toString(io.fromBase64(\"77u/YQ==\")).length()", "2")]
    [InlineData("io.toString(io.toBytes(\"\\uD800\"))", "\uFFFD")]
    [InlineData("io.toBytes(\"中文\", \"gbk\").Length + \" \" + io.toString(io.toBytes(\"中文\", \"gbk\"), \"gb2312\")", "4 中文")]
    public void PathsDigestsAndBase64(string expression, string result) => Assert.Equal(result, Text("return " + expression));

    [Fact]
    public void FileDigestAndProcessFacts()
    {
        File.WriteAllText(P("m"), "abc");
        // Taken before the script runs; the range check below allows five seconds either way for a
        // slow run.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // getTempFileName also creates the file, outside the test folder, so the script deletes it
        // itself. The array is built first, so its existence check still sees the file.
        var result = Run("""
            var f = io.combine(dir, "m")
            var t = io.getTempFileName()
            var r = [io.md5(f, true), io.unixNow(), io.workPath(), io.fileExist(t), io.getTempPath(), io.lineArgs().Length > 0, io.md5(f, 1)]
            io.deleteFile(t)
            return r
            """).Get<ScriptArray>()!;
        // This is the digest of the text abc, so the true flag made md5 hash the file's content
        // and not its path.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", result[0].ToString());
        Assert.Equal(ScriptValue.longValueType, result[1].valueType);
        Assert.InRange(result[1].longValue, now - 5000, now + 5000);
        Assert.Equal(Environment.CurrentDirectory, result[2].ToString());
        Assert.Equal(ScriptValue.True, result[3]);
        Assert.Equal(Path.GetTempPath(), result[4].ToString());
        Assert.Equal(ScriptValue.True, result[5]);
        // A flag counts only when it is true: 1 hashes the path text.
        Assert.Equal(Orvex.Library.OrvexMD5.GetMd5String(P("m")), result[6].ToString());
    }
}
