/*
 * Pins down the engine's JSON reader and writer by decoding text, encoding the result and
 * comparing exact text, value kinds or error messages. Most tests go through ParseJson and ToJson
 * on one engine held by the test instance, so a call made after a failure also shows that the
 * engine is still usable. The reader accepts more than standard JSON, and both directions must
 * refuse excessive nesting with an ExecutionException. The last test reaches the same features
 * from a script through the `json` table.
 */
using Orvex;
using Orvex.Runtime;

namespace Orvex.Tests.Library;

public class JsonTests
{
    private readonly Script m_Script = new();

    /// <summary>
    /// supportLong decides whether small whole numbers become long or double; the last argument is
    /// false in all these tests.
    /// </summary>
    private ScriptValue Decode(string json, bool supportLong = true) => m_Script.ParseJson(json, supportLong, false);

    /// <summary>
    /// Rows must already be in the writer's own form, without spaces and with exponents such as
    /// E+15, since the output is compared character for character. Input that reads but is written
    /// differently belongs in ReadsMoreThanStandardJson.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("false")]
    [InlineData("7")]
    [InlineData("-9223372036854775808")]
    [InlineData("0.1")]
    [InlineData("-2.5")]
    [InlineData("1E+15")]
    [InlineData("1E-05")]
    [InlineData("1.23456789012346E+17")]
    [InlineData("\"a\\\"b\\\\c\\n\\t\\b\\f\\r\\u0001é\uD83D\uDE00/\"")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("[1,[2,[3,{\"k\":[null,true]}]],\"x\"]")]
    [InlineData("{\"a\":{\"b\":{}},\"c\":[1.5,-1E+21]}")]
    [InlineData("[{\"k\\\"q\":1,\"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\":2},{\"k\\\"q\":3,\"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\":4}]")]
    public void EveryKindRoundTrips(string json)
    {
        var value = Decode(json);
        Assert.Equal(json, m_Script.ToJson(value));
        Assert.Equal(json, m_Script.ToJson(Decode(m_Script.ToJson(value))));
    }

    [Fact]
    public void NumberKinds()
    {
        // A decimal point makes a double even when the value is whole.
        Assert.Equal(ScriptValue.longValueType, Decode("1").valueType);
        Assert.Equal(ScriptValue.doubleValueType, Decode("1.0").valueType);
        Assert.Equal(ScriptValue.doubleValueType, Decode("1", false).valueType);
        // With supportLong off, whole numbers within the signed 32-bit range become doubles and
        // those outside it stay long. 2147483648 is one above the range, -2147483649 one below,
        // and -2147483648 just inside.
        Assert.Equal(ScriptValue.longValueType, Decode("2147483648", false).valueType);
        Assert.Equal(ScriptValue.longValueType, Decode("-2147483649", false).valueType);
        Assert.Equal(ScriptValue.doubleValueType, Decode("-2147483648", false).valueType);
        // An exponent alone makes a double, so that the writer's exponent forms read back.
        Assert.Equal(new ScriptValue(100000.0), Decode("1e5"));
        Assert.Equal(new ScriptValue(1e15), Decode("1E+15"));
        Assert.Equal(new ScriptValue(100000.0), Decode("1.0e5"));
    }

    [Fact]
    public void StringsEscapeControlsAndKeepSurrogates()
    {
        Assert.Equal("\"\\u0000\\u001f\\u000b\\u0007\u007f\"", m_Script.ToJson(new ScriptValue("\0\u001f\v\a\u007f")));
        Assert.Equal("\"a\\tb/\"", m_Script.ToJson(new ScriptValue("a\tb/")));
        // Two escapes in a row join into one surrogate pair, and hex digits may be of either case.
        Assert.Equal("\uD83D\uDE00", Decode("\"\\ud83d\\uDE00\"").ToString());
        // A lone surrogate is one UTF-16 unit: it is kept, not refused.
        Assert.Equal("\uD800x", Decode("\"\\uD800x\"").ToString());
        Assert.Equal("\uD800", m_Script.ParseJson(m_Script.ToJson(new ScriptValue("\uD800")), true, false).ToString());
        // The reader also takes \', \0, \a and \v, which standard JSON does not have.
        Assert.Equal("é'\0\a\v", Decode("\"\\u00e9\\'\\0\\a\\v\"").ToString());
        // An unknown escape vanishes whole: both the backslash and the x are dropped.
        Assert.Equal("ab", Decode("\"a\\xb\"").ToString());
    }

    [Fact]
    public void ObjectsMetTwiceAreWrittenTwiceAndCyclesInline()
    {
        var map = new ScriptMapObject(m_Script);
        map.SetValue("k", new ScriptValue(1L));
        var array = new ScriptArray(m_Script);
        array.Add(map.ThisValue);
        array.Add(map.ThisValue);
        array.Add(array.ThisValue);
        // Only a container still being written is replaced by "Inline". The map is finished before
        // it is met again, so it is written in full twice; the array meets itself while open.
        Assert.Equal("[{\"k\":1},{\"k\":1},\"Inline\"]", m_Script.ToJson(array));
        map.SetValue("self", map.ThisValue);
        Assert.Equal("{\"k\":1,\"self\":\"Inline\"}", m_Script.ToJson(map));
    }

    [Fact]
    public void HostValuesAreStrings()
    {
        var array = new ScriptArray(m_Script);
        array.Add(new ScriptValue(1L));
        // The cast to object wraps the float as a host value; it and the char are written as
        // quoted text, unlike the long.
        array.Add(new ScriptValue((object)3.5f));
        array.Add(new ScriptValue('c'));
        Assert.Equal("[1,\"3.5\",\"c\"]", m_Script.ToJson(array));
    }

    [Fact]
    public void MapsTakeNumberKeysAndLastValues()
    {
        // Commas may be missing or doubled. The four entries are long 1, string "1", double 1.5
        // and "a", whose second value replaces the first.
        var map = Decode("{1:2 \"1\":3 1.5:4 \"a\":1,,\"a\":5}").Get<ScriptMapObject>()!;
        Assert.Equal(4, map.Count());
        Assert.Equal(new ScriptValue(2L), map.GetValue((object)1L));
        // The key's type is part of its identity, so double 1.0 does not find the entry stored
        // under long 1.
        Assert.Equal(ScriptValue.Null, map.GetValue((object)1.0));
        Assert.Equal(new ScriptValue(3L), map.GetValue("1"));
        Assert.Equal(new ScriptValue(4L), map.GetValue((object)1.5));
        Assert.Equal(new ScriptValue(5L), map.GetValue("a"));
    }

    /// <summary>
    /// Empty or blank text reads as null, text after the first complete value is ignored, and
    /// commas work as optional separators. A number may end in its point.
    /// </summary>
    [Theory]
    [InlineData("", "null")]
    [InlineData(" \t\r\n", "null")]
    [InlineData("7 and more words", "7")]
    [InlineData("[1 2 3]", "[1,2,3]")]
    [InlineData("[1,,2,]", "[1,2]")]
    [InlineData("[,]", "[]")]
    [InlineData("{\"a\":1 \"b\":2}", "{\"a\":1,\"b\":2}")]
    [InlineData("{\"a\" : [ ] , }", "{\"a\":[]}")]
    [InlineData("1.", "1")]
    public void ReadsMoreThanStandardJson(string json, string written) => Assert.Equal(written, m_Script.ToJson(Decode(json)));

    /// <summary>
    /// Messages are compared in full, so changing any wording in the reader breaks rows here.
    /// Keywords are case-sensitive and a leading byte order mark is not skipped. A whole number too
    /// big for a long is refused, not turned into a double. In the row with an escaped quote, the
    /// string never closes and swallows the bracket.
    /// </summary>
    [Theory]
    [InlineData("TRUE", "Json解析, 未知标识符 : TRUE")]
    [InlineData(".5", "Json解析, 未知标识符 : .5")]
    [InlineData("+1", "Json解析, 未知标识符 : +1")]
    [InlineData("\uFEFF1", "Json解析, 未知标识符 : \uFEFF1")]
    [InlineData("[1,2", "Json解析, 未找到array结尾 ]")]
    [InlineData("{\"a\":1", "Json解析, 未找到 map 结尾 [}]")]
    [InlineData("{\"a\" 1}", "Json解析, key值后必须跟 [:] 赋值")]
    [InlineData("{a:1}", "Json解析, key值 未知符号 : a")]
    [InlineData("\"abc", "Json解析, 未找到字符串结尾 \"")]
    [InlineData("\"abc\\", "Json解析, 未找到字符串结尾 \"")]
    [InlineData("[\"a\\\"]", "Json解析, 未找到字符串结尾 \"")]
    [InlineData("\"\\u12\"", "Json解析, \\u 转义格式错误 : 12\"")]
    [InlineData("\"\\uzzzz\"", "Json解析, \\u 转义格式错误 : zzzz")]
    [InlineData("1-2", "Json解析, 数字格式错误 : 1-2")]
    [InlineData("99999999999999999999", "Json解析, 数字格式错误 : 99999999999999999999")]
    [InlineData("NaN", "Json解析, 未知标识符 : NaN")]
    public void RefusesWithTheReaderMessages(string json, string message) =>
        Assert.Equal(message, Assert.Throws<ExecutionException>(() => Decode(json)).Message);

    [Fact]
    public void DeepNestingIsRefusedNotOverflowed()
    {
        // Exactly 1000 levels are still accepted.
        Assert.Equal(ScriptValue.scriptValueType, Decode(new string('[', 1000) + new string(']', 1000)).valueType);
        // These brackets are never closed, so the depth check has to fire while descending, before
        // the missing end is noticed. A real stack overflow could not be caught and would end the
        // whole test process.
        var error = Assert.Throws<ExecutionException>(() => Decode(new string('[', 100000)));
        Assert.Equal("Json解析, 嵌套层数超过 1000", error.Message);
        // Maps count towards the limit as arrays do.
        Assert.Throws<ExecutionException>(() => Decode(string.Concat(Enumerable.Repeat("{\"a\":", 5000))));
        // The reader is reset after a failure and works as before.
        Assert.Equal("[1]", m_Script.ToJson(Decode("[1]")));
    }

    [Fact]
    public void DeepScriptContainersAreRefusedByTheWriter()
    {
        // Script code can build nesting this deep without the reader, so the writer needs a limit
        // of its own. The loop goes inward from the root, needing no recursion here.
        var root = new ScriptArray(m_Script);
        var inner = root;
        for (var i = 0; i < 200000; i++)
        {
            var next = new ScriptArray(m_Script);
            inner.Add(next.ThisValue);
            inner = next;
        }
        Assert.Equal("Json序列化, 嵌套层数过深", Assert.Throws<ExecutionException>(() => m_Script.ToJson(root)).Message);
        // The same engine must still write normally after the refusal.
        Assert.Equal("[[]]", m_Script.ToJson(Decode("[[]]")));
    }

    [Fact]
    public void FuzzedTextsFailOnlyWithTheEngineError()
    {
        // The fixed seed repeats the same edits on each run, so a failing round can be reproduced.
        // Only ExecutionException is swallowed below; any other exception, or a text mismatch,
        // fails the test.
        var random = new Random(12);
        const string alphabet = "[]{},:\" \\u0123456789abcdefEe.-+tnrl\t\n\u0000\uD800é";
        var seeds = new[] { "{\"a\":[1,2.5,{\"b\":\"x\\n\"}],\"c\":null,\"d\":true}", "[1E+15,-3,\"\\u00e9\"]", "" };
        for (var round = 0; round < 3000; round++)
        {
            var text = new System.Text.StringBuilder(seeds[round % seeds.Length]);
            var edits = random.Next(1, 8);
            for (var e = 0; e < edits; e++)
            {
                // The position may equal the length, which is valid for inserting at the end but
                // not for removing, hence the Math.Min below.
                var at = random.Next(text.Length + 1);
                if (text.Length > 0 && random.Next(3) == 0) text.Remove(Math.Min(at, text.Length - 1), 1);
                else text.Insert(at, alphabet[random.Next(alphabet.Length)]);
            }
            // Every hundredth round adds 500 to 2999 opening brackets, landing on both sides of
            // the limit of 1000.
            if (round % 100 == 0) text.Insert(0, new string('[', random.Next(500, 3000)));
            try
            {
                var value = Decode(text.ToString(), round % 2 == 0);
                // Whatever reads must write and read back to the same text.
                var json = m_Script.ToJson(value);
                // A double that is not finite has no JSON number form to read back, so such output
                // is left out. The second decode must use the same long setting as the first.
                if (!json.Contains("NaN") && !json.Contains("Infinity")) Assert.Equal(json, m_Script.ToJson(Decode(json, round % 2 == 0)));
            }
            catch (ExecutionException)
            {
            }
        }
    }

    [Fact]
    public void ScriptTable()
    {
        // Without a flag, decode behaves as with supportLong on and yields a long; an explicit
        // false yields a double.
        var result = Lib.Value("""
            var v = json.decode("{\"a\":[1,2.5,\"x\"]}")
            return [json.encode(v), json.decode("1"), json.decode("1", false), json.decode("1", 1)]
            """).Get<ScriptArray>()!;
        Assert.Equal("{\"a\":[1,2.5,\"x\"]}", result[0].ToString());
        Assert.Equal(new ScriptValue(1L), result[1]);
        Assert.Equal(new ScriptValue(1.0), result[2]);
        // A flag counts only when it is true.
        Assert.Equal(new ScriptValue(1.0), result[3]);
    }
}
