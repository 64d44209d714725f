/*
 * Runs scripts through the import functions and checks either their combined result or the error
 * they end in. The first test gathers its checks in one array and compares its text, so the
 * expected string must keep the array's order. The second checks two ways of closing a generic
 * that must fail.
 */
namespace Orvex.Tests.Bridge;

/// <summary>The standard library's entry points into the bridge, as scripts use them.</summary>
public class ImportTests
{
    [Fact]
    public void ScriptsImportTypesNamespacesGenericsAndExtensions()
    {
        var result = Bridge.Text("""
            var Counter = importType("Orvex.Tests.Bridge.Counter")
            var String = importType("System.String")
            var ns = importNamespace("Orvex.Tests")
            var Box = genericType(importType("Orvex.Tests.Bridge.Box`1"), String)
            var box = Box()
            box.Value = "boxed"
            var c = Counter(3)
            var echo = userdata.bind(genericMethod(c.Echo, String), c)
            importExtension("Orvex.Tests.Bridge.CounterExtensions")
            return [
                "" + ns, "" + ns.Bridge.Nothing, ns.Bridge.Counter == Counter, importType("No.Such.Type") == null,
                box.Value, echo("echoed"), c.Doubled(1), userdata.fieldTypeOf(Counter, "Name") == String,
            ]
            """);
        // Each entry matches one array item in order; the 7 is Doubled(1) on the counter built
        // with 3, reachable only once the extension class is imported.
        Assert.Equal("[\"Namespace<Orvex.Tests>\",\"Namespace<Orvex.Tests.Bridge.Nothing>\",true,true,\"boxed\",\"echoed\",7,true]", result);
    }

    [Theory]
    [InlineData("genericType(importType(\"Orvex.Tests.Bridge.Holder`1\"), importType(\"System.String\"))",
        "Orvex.Tests.Bridge.Holder`1 泛型类第1个参数不符合传入规则 需要:Orvex.Tests.Bridge.Counter 传入:System.String")]
    [InlineData("genericMethod(importType(\"Orvex.Tests.Bridge.Counter\")().Echo, importType(\"System.Int32\"))", "没有找到合适的泛型函数 : Echo")]
    public void GenericClosingErrors(string source, string message)
    {
        // The inline sources are bare expressions, so "return" is put in front; the message is
        // matched at its end, which leaves room for text before it.
        var error = Bridge.Error("return " + source);
        Assert.EndsWith(message, error.Message);
    }
}
