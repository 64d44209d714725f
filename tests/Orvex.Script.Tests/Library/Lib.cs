using Orvex;

namespace Orvex.Tests.Library;

/// <summary>Runs small sources on a fresh engine with the standard library loaded.</summary>
internal static class Lib
{
    public static ScriptValue Value(string source) => new Script().LoadString("main", source, null);

    public static string Text(string source) => Value(source).ToString();

    public static ExecutionException Error(string source) =>
        Assert.ThrowsAny<ExecutionException>(() => new Script().LoadString("main", source, null));
}
