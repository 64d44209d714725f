/*
 * Builds a script engine that sees the fixture types as globals, then runs a source on it for its
 * value, its text or the error it raises. The three run helpers each go through Engine, so script
 * globals do not carry over from one source to the next, while static fields of the fixtures and
 * values attached to a type description do.
 */
using Orvex;

namespace Orvex.Tests.Bridge;

/// <summary>Runs sources on a fresh engine that can see the fixture types and makes callbacks with the test factory.</summary>
internal static class Bridge
{
    public static Script Engine()
    {
        var script = new Script();
        script.PushAssembly(typeof(Counter).Assembly);
        script.SetDelegateFactory(new TestDelegateFactory());
        script.SetGlobal("Counter", OrvexTypeManager.GetUserdataType(typeof(Counter)));
        script.SetGlobal("CounterChild", OrvexTypeManager.GetUserdataType(typeof(CounterChild)));
        script.SetGlobal("Point", OrvexTypeManager.GetUserdataType(typeof(Point)));
        script.SetGlobal("Color", OrvexTypeManager.GetUserdataType(typeof(Color)));
        script.SetGlobal("Math", OrvexTypeManager.GetUserdataType(typeof(Math)));
        script.SetGlobal("StringBuilder", OrvexTypeManager.GetUserdataType(typeof(System.Text.StringBuilder)));
        script.SetGlobal("IntOp", OrvexTypeManager.GetUserdataType(typeof(IntOp)));
        return script;
    }

    public static ScriptValue Value(string source) => Engine().LoadString("main", source, null);

    public static string Text(string source) => Value(source).ToString();

    /// <summary>
    /// ThrowsAny also accepts subclasses of ExecutionException, so callers should compare the
    /// message and not the exact type.
    /// </summary>
    public static ExecutionException Error(string source) =>
        Assert.ThrowsAny<ExecutionException>(() => Engine().LoadString("main", source, null));
}
