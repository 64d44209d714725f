using Orvex;

namespace Orvex.Tests.Runtime;

/// <summary>A native function over a lambda, standing in for compiled script functions in these tests.</summary>
internal sealed class Fn(Func<ScriptValue, ScriptValue[], int, ScriptValue> body) : OrvexHandle
{
    public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length) => body(obj, Parameters, length);

    public static ScriptValue Make(Script script, Func<ScriptValue, ScriptValue[], int, ScriptValue> body) =>
        script.CreateFunction(new Fn(body));
}
