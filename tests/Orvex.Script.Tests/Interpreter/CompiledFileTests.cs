/*
 * Checks that a program behaves the same whether it is loaded as source or as bytes from
 * Serializer, through buffers, files and streams. Results are compared as text, and errors must
 * still name the unit and line. Loads whose results are compared start from a new Script, so
 * globals of an earlier load can't hide a missing one.
 */
using System.Text;
using Orvex.Compile;

namespace Orvex.Tests.Interpreter;

public class CompiledFileTests
{
    private const string Program = """
        class Point {
            constructor(x, y) { this.x = x; this.y = y }
            get length2 { return this.x * this.x + this.y * this.y }
            "+"(o) { return Point(this.x + o.x, this.y + o.y) }
        }
        function counter() { var n = 0; return () => { n += 1; return n } }
        function fib(n) { if (n < 2) { return n } return fib(n - 1) + fib(n - 2) }
        next = counter()
        function describe() {
            var p = Point(1, 2) + Point(3L, 4)
            next()
            return "p=" + p.x + "," + p.y + " l2=" + p.length2 + " fib=" + fib(15) + " n=" + next() + " big=" + (1L << 40)
        }
        return describe()
        """;

    /// <summary>
    /// The points add up to 4,6 and 4 * 4 + 6 * 6 is 52; 1L &lt;&lt; 40 needs a 64-bit integer.
    /// describe calls next twice, so the first run on an engine ends with n=2 and a second run on
    /// the same engine with n=4.
    /// </summary>
    private const string Expected = "p=4,6 l2=52 fib=610 n=2 big=1099511627776";

    /// <summary>
    /// The number is the format version given to the serializer; both versions must load and give
    /// the same result.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void TheCompiledFileRunsLikeTheSource(short version)
    {
        Assert.Equal(Expected, Run.Text(Program));

        var bytes = Serializer.SerializeBytes("main", Program, null, null, version);
        var fromBuffer = new Script();
        Assert.Equal(Expected, fromBuffer.LoadBuffer("ignored", bytes, null).ToString());
        // The functions stay callable after the top-level code ran and dropped its own texts.
        Assert.Equal(Expected.Replace("n=2", "n=4"), fromBuffer.call("describe").ToString());

        // The random name keeps runs at the same time from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), "orvex-il-" + Guid.NewGuid().ToString("N") + ".orvc");
        try
        {
            File.WriteAllBytes(file, bytes);
            var fromFile = new Script();
            Assert.Equal(Expected, fromFile.LoadFileByIL(file, null).ToString());
            // LoadFile is not told that the file is compiled, yet must give the same result as
            // LoadFileByIL.
            Assert.Equal(Expected, new Script().LoadFile(file, null).ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ErrorsOfCompiledCodeNameTheUnitAndLine()
    {
        var bytes = Serializer.SerializeBytes("lib", "function f() {\n  return null - 1\n}", null, null);
        var script = new Script();
        script.LoadBuffer(bytes, null);
        var error = Assert.ThrowsAny<ExecutionException>(() => script.call("f"));
        Assert.Equal("lib:2(Minus)\n  【-】运算符不支持当前类型 : Null", error.Message);
    }

    [Fact]
    public void SourceBuffersAndFilesLoadToo()
    {
        var script = new Script();
        // An empty buffer is no error and gives Null.
        Assert.True(script.LoadBuffer([], null).IsNull);
        Assert.Equal("3", script.LoadBuffer("b", Encoding.UTF8.GetBytes("return 1 + 2"), null).ToString());
        // The slice drops the three bytes of "xx " and leaves a valid return statement.
        Assert.Equal("ab", script.LoadBufferByString("b", Encoding.UTF8.GetBytes("xx return \"ab\"")[3..], null).ToString());
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes("return \"中文\""));
        // The length counts bytes, not characters: this text has 11 characters but 15 bytes in
        // UTF-8.
        Assert.Equal("中文", script.LoadStreamByString("s", stream, (int)stream.Length, null).ToString());
        var missing = Assert.Throws<Exception>(() => script.LoadFile("no-such-file.orv", null));
        Assert.Equal("can't found file : no-such-file.orv", missing.Message);
    }

    [Fact]
    public void UnitsRunInOrderAndAnErrorStopsTheRest()
    {
        var units = Serializer.Serialize("a", "first = 1", null, null)
            .Concat(Serializer.Serialize("b", "second = null + 1", null, null))
            .Concat(Serializer.Serialize("c", "third = 3", null, null)).ToArray();
        var script = new Script();
        // The error in b leaves what a has already stored and keeps c from running, so nothing is
        // rolled back.
        Assert.ThrowsAny<ExecutionException>(() => script.Execute(units));
        Assert.Equal("1", script.GetGlobal("first").ToString());
        Assert.False(script.HasGlobal("third"));
    }
}
