/*
 * Exercises the basis library from the host side: through Script.Call with the shared argument
 * buffer, through small sources given to LoadString, and by replacing a global with a host
 * function. Each test builds its own Script, so globals do not leak from one test to another.
 * OrvexUtil.Parameters and Console.Out are static and do outlive a test, so the tests using them
 * set the slots they depend on or put the old writer back. Results come back as ScriptValue and
 * are compared as text, as host objects or by reference.
 */
using Orvex.Tests.Runtime;

namespace Orvex.Tests.Library;

/// <summary>The basis globals as the host sees them; their script-level behaviour is in the sample scripts.</summary>
public class BasisTests
{
    /// <summary>
    /// The order is part of the expectation, so a new name belongs at the place where it is
    /// registered. The list also serves as the filter over the engine's keys, which means that a
    /// global missing from it is not reported.
    /// </summary>
    private static readonly string[] s_Globals =
    [
        "print", "printf", "pairs", "gc", "clearVariables", "isNull", "isBoolean", "isBool", "isNumber", "isDouble", "isLong",
        "isString", "isFunction", "isArray", "isMap", "isUserdata", "isType", "isInstance", "toInt8", "toUint8", "toInt16",
        "toUint16", "toInt32", "toUint32", "toInt64", "toUint64", "toSbyte", "toByte", "toShort", "toUshort", "toInt",
        "toUint", "toLong", "toUlong", "toBool", "toBoolean", "toChar", "toFloat", "toDecimal", "toNumber", "toDouble",
        "toEnum", "toString", "typeOf", "setPrototype", "getPrototype", "setPropertys", "createArray", "getBase", "clone",
        "require", "setFastReflectClass", "isFastReflectClass", "pushSearch", "pushAssembly", "importType",
        "importNamespace", "importExtension", "genericType", "genericMethod",
    ];

    [Fact]
    public void EveryBasisGlobalIsAFunctionInRegistrationOrder()
    {
        var script = new Script();
        // Filtering leaves the globals of other libraries out and keeps the engine's own order, so
        // a name that is absent or moved makes the comparison fail.
        var names = script.Global.GetKeys().Where(s_Globals.Contains).ToArray();
        Assert.Equal(s_Globals, names);
        Assert.All(s_Globals, name => Assert.True(script.GetGlobal(name).Get() is Orvex.Function.ScriptFunction, name));
        // The filter above would hide a global called type, so its absence needs a check of its
        // own.
        Assert.False(script.HasGlobal("type"));
    }

    [Fact]
    public void HostCanReplacePrint()
    {
        var script = new Script();
        var lines = new List<string>();
        // The delegate receives the argument buffer and a count. It reads args[0] without looking
        // at the count because the single call below passes one argument.
        script.SetGlobal("print", Fn.Make(script, (_, args, length) =>
        {
            lines.Add(args[0].ToString());
            return ScriptValue.Null;
        }));
        script.LoadString("main", "print(\"mine\")", null);
        Assert.Equal(["mine"], lines);
    }

    /// <summary>
    /// Worked rows: the low 8 bits of -129 are 0x7F, giving 127; 300 - 256 = 44; 65537.9 is cut to
    /// 65537 and less 65536 leaves 1. toUint32(-1.5) is cut to -1 and wraps to 4294967295, so a
    /// negative double is not clamped to 0.
    /// </summary>
    [Theory]
    // Doubles are truncated toward zero with saturation, positive infinity giving the lowest value and
    // NaN 0; the narrow kinds take the low bits of the 32-bit result; integers wrap.
    [InlineData("toInt32(2.9)", "2")]
    [InlineData("toInt32(-2.9)", "-2")]
    [InlineData("toInt32(99999999999999999999.0)", "2147483647")]
    [InlineData("toInt32(1/0)", "-2147483648")]
    [InlineData("toInt32(0/0)", "0")]
    [InlineData("toUint32(-1)", "4294967295")]
    [InlineData("toUint32(-1.5)", "4294967295")]
    [InlineData("toUint32(99999999999999999999.0)", "4294967295")]
    [InlineData("toUint32(1/0)", "0")]
    [InlineData("toUint32(0/0)", "0")]
    [InlineData("toUint32(4294967297L)", "1")]
    [InlineData("toInt8(-129)", "127")]
    [InlineData("toUint8(300)", "44")]
    [InlineData("toUint16(65537.9)", "1")]
    [InlineData("toInt64(1/0)", "-9223372036854775808")]
    [InlineData("toUint64(-1)", "18446744073709551615")]
    public void NumberConversions(string expression, string text) =>
        Assert.Equal(text, new Script().LoadString("t", "return " + expression, null).ToString());

    [Theory]
    [InlineData("isNull", "true")]
    [InlineData("toString", "null")]
    [InlineData("isBoolean", "false")]
    [InlineData("getBase", "null")]
    public void ArgumentsPastTheCountReadAsNull(string name, string text)
    {
        var script = new Script();
        // The slots hold leftovers on purpose, while the call passes a count of 0. A function that
        // looked at the slot and not at the count would see true, so isNull would answer false and
        // isBoolean would answer true.
        var buffer = OrvexUtil.Parameters;
        buffer[0] = ScriptValue.True;
        buffer[1] = new ScriptValue(new Orvex.Runtime.ScriptArray(script));
        Assert.Equal(text, script.Call(name, buffer, 0).ToString());
    }

    [Fact]
    public void CloneIsDeepUnlessTheFlagIsFalseAndAStaleFlagDoesNotCount()
    {
        var script = new Script();
        var nested = script.LoadString("main", "return [[1]]", null);
        var buffer = OrvexUtil.Parameters;
        buffer[0] = nested;
        buffer[1] = ScriptValue.False;
        // With a count of 1 the False in slot 1 lies past the arguments, so the flag takes its
        // default and the copy is deep.
        var deep = script.Call("clone", buffer, 1).Get<Orvex.Runtime.ScriptArray>()!;
        buffer[0] = nested;
        // Slot 1 still holds False, and the count of 2 now makes it an argument, so the copy is
        // shallow.
        var shallow = script.Call("clone", buffer, 2).Get<Orvex.Runtime.ScriptArray>()!;
        var inner = nested.Get<Orvex.Runtime.ScriptArray>()![0];
        // Both copies are new outer arrays; the difference shows one level down, where the deep
        // copy has its own inner array and the shallow one shares the source's.
        Assert.NotSame(inner.scriptValue, deep[0].scriptValue);
        Assert.Same(inner.scriptValue, shallow[0].scriptValue);
    }

    /// <summary>
    /// The nesting is 50000 levels for the array chain and again for the map chain. Either a copy
    /// or a script error is accepted; what must not happen is a stack overflow, which would end the
    /// whole process and which no catch can stop.
    /// </summary>
    [Fact]
    public void CloneOfVeryDeepContainersGivesTheCopyOrACatchableError()
    {
        var script = new Script();
        var result = script.LoadString("main", """
            var list = []
            var a = list
            var map = {}
            var m = map
            for (var i = 0; i < 50000; i++) {
                var b = []
                a.add(b)
                a = b
                var n = {}
                m.next = n
                m = n
            }
            var outcomes = []
            try { clone(list); outcomes.add("copied") } catch (e) { outcomes.add(e) }
            try { clone(map); outcomes.add("copied") } catch (e) { outcomes.add(e) }
            try { clone([[[1]]]); outcomes.add("copied") } catch (e) { outcomes.add(e) }
            return outcomes
            """, null).Get<Orvex.Runtime.ScriptArray>()!;
        Assert.Equal(3, result.Count());
        // The first two outcomes belong to the deep chains and may go either way. The third is a
        // small clone made afterwards, which must succeed and so shows that a depth error leaves
        // cloning usable.
        for (var i = 0; i < 2; i++)
            Assert.True(result[i].ToString() == "copied" || result[i].ToString().Contains("clone, 嵌套层数过深"), result[i].ToString());
        Assert.Equal("copied", result[2].ToString());
    }

    [Fact]
    public void PrintWritesThePositionOfTheCallingInstruction()
    {
        var script = new Script();
        var output = new StringWriter();
        var original = Console.Out;
        // Console.Out belongs to the whole process, so the finally block restores it even when the
        // script throws; otherwise later output would go to this writer.
        Console.SetOut(output);
        try
        {
            script.LoadString("unit", "\n\nprint(1, \"a\", null)\nprint()\nprintf(\"{0} {}\", 7)", null);
        }
        finally
        {
            Console.SetOut(original);
        }
        Assert.Equal("unit:3 1    a    null\nunit:4 \nunit:5 {0} 7\n", output.ToString());
    }

    /// <summary>
    /// The argument number in the messages counts from 1: in the List`1 row the type definition is
    /// argument 1, String is 2 and the 5 is 3. The text is matched at its end, leaving what
    /// precedes it open.
    /// </summary>
    [Theory]
    [InlineData("genericType(1)", "generic_type 第1个参数必须是 Type")]
    [InlineData("genericType(importType(\"System.Collections.Generic.List`1\"), importType(\"System.String\"), 5)", "generic_type 第3个参数必须是 Type")]
    [InlineData("genericMethod(print)", "generic_method 第1个参数必须是函数")]
    [InlineData("setPrototype(1, Object)", "setPrototype 第1个参数必须是 ScriptObject")]
    [InlineData("setPrototype([], 1)", "setPrototype 第2个参数必须是 ScriptType")]
    public void BridgeAndPrototypeErrors(string source, string message)
    {
        var error = Assert.ThrowsAny<ExecutionException>(() => new Script().LoadString("main", source, null));
        Assert.EndsWith(message, error.Message);
    }

    [Fact]
    public void BridgeEntryPointsReachHostTypes()
    {
        var script = new Script();
        // One source returns its results in a single array, so the assertions below go by position
        // and must move with it. "friday" in lower case is found because the third argument of
        // toEnum is true.
        var value = script.LoadString("main", """
            var List = genericType(importType("System.Collections.Generic.List`1"), importType("System.String"))
            var array = createArray(importType("System.Int32"), 3)
            var ns = importNamespace("System.Text")
            return [List, array, ns, isUserdata(List), isFastReflectClass(List), toEnum(importType("System.DayOfWeek"), "friday", true)]
            """, null).Get<Orvex.Runtime.ScriptArray>()!;
        Assert.Equal(typeof(List<string>), value[0].Value);
        Assert.Equal(new int[3], value[1].Value);
        Assert.Equal("Namespace<System.Text>", value[2].ToString());
        Assert.Equal([ScriptValue.True, ScriptValue.False], [value[3], value[4]]);
        Assert.Equal(DayOfWeek.Friday, value[5].Value);
    }

    /// <summary>
    /// The rows cover an enum, a delegate and an ordinary class. The exact array type is compared
    /// because being an Array says nothing of the element type.
    /// </summary>
    [Theory]
    [InlineData("System.DayOfWeek", typeof(DayOfWeek[]))]
    [InlineData("System.Action", typeof(Action[]))]
    [InlineData("System.String", typeof(string[]))]
    public void CreateArrayTakesEveryHostTypeValue(string type, Type arrayType)
    {
        var value = new Script().LoadString("main", "return createArray(importType(\"" + type + "\"), 2)", null);
        var array = Assert.IsAssignableFrom<Array>(value.Value);
        Assert.Equal(arrayType, array.GetType());
        Assert.Equal(2, array.Length);
    }

    /// <summary>
    /// b is registered ahead of a, and n is set later, so "b a n" can come from insertion order but
    /// not from sorting. A key that is not a string would leave a "?" in the text.
    /// </summary>
    [Fact]
    public void PairsOverAStringKeyedMapGivesItsNamesInOrder()
    {
        var script = new Script();
        var nothing = new Fn((_, _, _) => ScriptValue.Null);
        var table = script.AddLibrary("lib", [("b", nothing), ("a", nothing)], 1);
        table.SetValue("n", new ScriptValue(3.0));
        var text = script.LoadString("main", """
            var s = ""
            foreach (var p in pairs(lib)) { s = s + p.key + (isString(p.key) ? "" : "?") + " " }
            return s
            """, null);
        Assert.Equal("b a n ", text.ToString());
    }
}
