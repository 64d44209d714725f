/*
 * Checks small helpers for script arguments and streams: bounded argument access, a readable dump
 * of arguments, and filling a buffer from a stream. The passed length, not the array's own,
 * decides which arguments exist.
 */
using Orvex;

namespace Orvex.Tests.Runtime;

public class OrvexUtilTests
{
    [Fact]
    public void ArgumentHelpers()
    {
        var args = new[] { new ScriptValue(1.0), new ScriptValue("ab") };
        Assert.Equal(args[1], OrvexUtil.GetArgsThrow(args, 1, 2));
        Assert.Equal("参数个数少于要获取的索引 index:2 length:2",
            Assert.Throws<ExecutionException>(() => OrvexUtil.GetArgsThrow(args, 2, 2)).Message);
        // The array holds a second element, but the given length of 1 hides it, so the result is
        // null or the supplied default.
        Assert.Equal(ScriptValue.Null, OrvexUtil.GetArgs(args, 1, 1));
        Assert.Equal(ScriptValue.True, OrvexUtil.GetArgs(args, 1, 1, ScriptValue.True));
        Assert.Equal(128, OrvexUtil.Parameters.Length);
        Assert.Equal(ScriptValue.scriptValueType, OrvexUtil.CommonThisValue.valueType);
        Assert.Null(OrvexUtil.CommonThisValue.objectValue);
    }

    /// <summary>
    /// The dump must not throw itself: long texts are cut to 64 characters, and an argument that
    /// cannot be read or converted becomes `[toString Error]`, ending the output in both cases
    /// here.
    /// </summary>
    [Fact]
    public void ParametersString()
    {
        var args = new[] { new ScriptValue(1.0), new ScriptValue("ab"), ScriptValue.Null, new ScriptValue(new string('x', 100)) };
        Assert.Equal("[1][ab][null]", OrvexUtil.GetParametersString(args, 3));
        Assert.Equal("[" + new string('x', 64) + "]", OrvexUtil.GetParametersString(args[3..], 1));
        Assert.Equal("", OrvexUtil.GetParametersString(args, 0));
        Assert.Equal("[1][toString Error]", OrvexUtil.GetParametersString(args[..1], 2));
        Assert.Equal("[toString Error]", OrvexUtil.GetParametersString([new ScriptValue(new Throwing())], 1));
    }

    private sealed class Throwing : ScriptObject
    {
        public override string ToString() => throw new InvalidOperationException();
    }

    [Fact]
    public void ReadBytesStopsAtTheStreamEnd()
    {
        var buffer = new byte[8];
        // The marker in the last byte shows that nothing is written past the three bytes the
        // stream holds.
        buffer[7] = 9;
        Assert.Equal(3, OrvexUtil.ReadBytes(new MemoryStream([1, 2, 3]), buffer));
        Assert.Equal(new byte[] { 1, 2, 3, 0, 0, 0, 0, 9 }, buffer);
    }
}
