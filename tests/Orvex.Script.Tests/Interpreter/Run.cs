using Orvex;

namespace Orvex.Tests.Interpreter;

/// <summary>Runs small sources on a fresh engine; the unit is named "main" so error texts are predictable.</summary>
internal static class Run
{
    public static Script Engine(string source, string breviary = "main")
    {
        var script = new Script();
        script.LoadString(breviary, source, null);
        return script;
    }

    /// <summary>The value the top-level code returns.</summary>
    public static ScriptValue Value(string source)
    {
        var script = new Script();
        return script.LoadString("main", source, null);
    }

    /// <summary>The text form of what the top-level code returns.</summary>
    public static string Text(string source) => Value(source).ToString();

    public static ExecutionException Error(string source, string breviary = "main") =>
        Assert.ThrowsAny<ExecutionException>(() => Engine(source, breviary));
}
