/*
 * Checks the JSON text that a Script writes for numbers, strings, containers, instances and other
 * values. Each test builds its values directly and compares the whole output, so spacing and
 * member order count too.
 */
using Orvex;
using Orvex.Runtime;

namespace Orvex.Tests.Runtime;

public class JsonWriterTests
{
    private readonly Script m_Script = new();

    /// <summary>
    /// Numbers carry at most 15 significant digits, so 9007199254740992 loses its last digit, and
    /// exponents use the .NET form with a sign and two digits.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1e21, "1E+21")]
    [InlineData(9007199254740992.0, "9.00719925474099E+15")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(double.NaN, "NaN")]
    public void Numbers(double value, string json) => Assert.Equal(json, m_Script.ToJson(new ScriptValue(value)));

    /// <summary>
    /// The slash and `é` pass through unchanged, while U+0001, which has no short escape, becomes a
    /// four-digit one.
    /// </summary>
    [Fact]
    public void StringsEscapeTheirSevenCharactersAndOtherControls() =>
        Assert.Equal("\"a\\tb/\\\"\\\\\\n\\b\\f\\r\\u0001é\"", m_Script.ToJson(new ScriptValue("a\tb/\"\\\n\b\f\r\u0001é")));

    [Fact]
    public void OnlyCyclesAreInline()
    {
        var map = new ScriptMapObject(m_Script);
        var array = new ScriptArray(m_Script);
        // The map is written in full twice because its first write has ended by then. The array is
        // still open when it meets itself, so that element becomes `"Inline"`.
        array.Add(map.ThisValue);
        array.Add(map.ThisValue);
        array.Add(array.ThisValue);
        Assert.Equal("[{},{},\"Inline\"]", m_Script.ToJson(array));
        // The writer is reset after each encode: the same objects write in full again.
        Assert.Equal("[{},{},\"Inline\"]", array.ToString());
    }

    [Fact]
    public void InstancesTypesAndOtherValues()
    {
        var point = new ScriptType("Point", m_Script.TypeObject, m_Script);
        // A type is written as its name alone, so this member must not show up in the output.
        point.SetValue("member", new ScriptValue(1.0));
        var p = new ScriptInstance(point);
        p.SetValue("x", new ScriptValue(1L));
        p.SetValue("y", ScriptValue.False);
        Assert.Equal("{\"x\":1,\"y\":false}", m_Script.ToJson(p));
        Assert.Equal("\"Class<Point>\"", m_Script.ToJson(point));
        Assert.Equal("\"HandleFunction<" + typeof(Fn).FullName + ">\"", m_Script.ToJson(Fn.Make(m_Script, (_, _, _) => default)));
        Assert.Equal("\"c\"", m_Script.ToJson(new ScriptValue('c')));
        Assert.Equal("[null,true]", m_Script.ToJson(new ScriptArray(m_Script, [ScriptValue.Null, ScriptValue.True], 2)));
    }
}
