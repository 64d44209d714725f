/*
 * Checks that two ways of reaching a host class from a script cannot be told apart. Each script in
 * Calls runs twice through Outcome, once with a description built on the generated wrapper and
 * once with one built on reflection, and the two texts must be equal. The reflection result serves
 * as the expected value, so a row needs no expected result of its own.
 */
using Orvex.Bindings.Tests.Samples;
using Orvex.Userdata;

namespace Orvex.Bindings.Tests;

/// <summary>One table of scripts, each run against the generated wrapper and against reflection: same results, same error texts.</summary>
public sealed class BothWaysTests
{
    /// <summary>
    /// Scripts can use only the globals that Outcome sets: g, a Gadget instance, and G, the Gadget
    /// type. Rows that fail are as useful as rows that succeed, since error texts are compared too.
    /// </summary>
    public static TheoryData<string> Calls =>
    [
        "return g.Add(1.5, 2)",
        "return g.Add(toLong(4), 0.5)",
        "return g.AddInt(2.7, -3.9)",
        "return g.AddLong(toLong(5), 6)",
        "return g.Half(3)",
        "return g.Flip(true)",
        "return g.Flip(0)",
        "return g.Unsigned(-1)",
        "return g.Low(300)",
        "return g.Join(\"ab\")",
        "return g.Join(\"ab\", 3)",
        "return g.Join(\"ab\", 3, \"+\")",
        "return g.Describe(5)",
        "return g.Describe(\"x\")",
        "return g.Describe(null)",
        "return g.Pick(importType(\"System.DayOfWeek\").Friday)",
        "var m = { value = null }; var ok = g.TryHalf(8, m); return ok + \" \" + m.value",
        "var a = { value = \"x\" }; var b = { value = 4 }; g.Swap(a, b); return a.value + b.value",
        "return g.Sum(1, 2, 3)",
        "return g.Sum()",
        "return g.Tag(null)",
        "return g.Tag(g)",
        "return g.Count",
        "return g.Label",
        "return g.Fixed",
        "return g.Scale",
        "return g.Doubled",
        "return G.Kind",
        "return g.Nope",
        "g.Count = 4.9; return g.Count",
        "g.Scale = 2.5; return g.Scale",
        "g.Label = null; return g.Label",
        "return g[2]",
        "return (g + g).Count",
        "return g < G.Make(10)",
        "return G.Twice(21)",
        "return G.Make(3).Count",
        "return g.Who()",
        "return g.ToString()",
        "return g.Equals(g)",
        "return G.ReferenceEquals(g, g)",
        "return g.GetType() == G",
        "return G(9).Count",
        "return g.Fail()",
        "return g.Twice(2)",
        "return g.Describe(true, 1)",
        "g.Nope = 1",
        "return G.Nope",
        "var m = 3; g.TryHalf(8, m)",
    ];

    [Theory]
    [MemberData(nameof(Calls))]
    public void GeneratedAndReflectedCallsAgree(string source)
    {
        var generated = Outcome(new UserdataTypeFastReflect(typeof(Gadget), Wrappers.Of(typeof(Gadget))), source);
        var reflected = Outcome(new UserdataTypeReflect(typeof(Gadget)), source);
        Assert.Equal(reflected, generated);
    }

    // A result's text, or an error's text without the stack lines, which name each path's own frames.
    private static string Outcome(UserdataType description, string source)
    {
        // A new engine and a new Gadget for each run, because some rows assign to members and
        // would otherwise change what the second run sees.
        var script = new Script();
        script.SetGlobal("G", new ScriptValue(new ScriptUserdataType(typeof(Gadget), description)));
        script.SetGlobal("g", new ScriptValue(new ScriptUserdataObject(new Gadget(5), description)));
        try
        {
            var value = script.LoadString("main", source, null);
            // The type name keeps apart results with the same text: the number 3 gives "Number: 3"
            // and the text gives "String: 3".
            return value.ValueTypeName + ": " + value;
        }
        catch (ExecutionException e)
        {
            // TrimStart is needed because stack lines are indented. Other exception types are not
            // caught and fail the test.
            var lines = e.Message.Split('\n').Where(l => !l.TrimStart().StartsWith("at ", StringComparison.Ordinal) && !l.Contains("--- End of"));
            return "error: " + string.Join("\n", lines);
        }
    }
}
