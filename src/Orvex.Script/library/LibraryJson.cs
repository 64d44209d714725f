// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Library;

/// <summary>The table "json": the engine's writer and reader.</summary>
public static class LibraryJson
{
    public static void Load(Script script)
    {
        script.AddLibrary("json", [
            ("encode", new encode(script)),
            ("decode", new decode(script)),
        ], 0);
    }

    private sealed class encode(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(script.ToJson(args[0]));
    }

    private sealed class decode(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            script.ParseJson(args[0].ToString(), length <= 1 || args[1].IsTrue, length > 2 && args[2].IsTrue);
    }
}
