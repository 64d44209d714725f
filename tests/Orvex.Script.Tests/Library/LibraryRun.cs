using Orvex.Runtime;

namespace Orvex.Tests.Library;

/// <summary>
/// Runs one program on a fresh engine that also holds a string-keyed map "smap" with a = 1, b = 2,
/// since scripts make only the host-object-keyed kind themselves.
/// </summary>
internal static class LibraryRun
{
    public static Script Engine()
    {
        var script = new Script();
        var map = new ScriptMapStringPolling(script);
        map.SetValue("a", new ScriptValue(1.0));
        map.SetValue("b", new ScriptValue(2.0));
        script.SetGlobal("smap", new ScriptValue(map));
        return script;
    }

    /// <summary>A row is one expression, or a whole program when it holds a line break.</summary>
    public static ScriptValue Value(string body) =>
        Engine().LoadString("main", body.Contains('\n') ? body : "return " + body, null);

    public static string Text(string body) => Value(body).ToString();

    public static ExecutionException Error(string body) => Assert.ThrowsAny<ExecutionException>(() => Value(body));
}
