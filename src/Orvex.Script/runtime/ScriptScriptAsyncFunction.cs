using Orvex.Runtime;

namespace Orvex.Function;

/// <summary>A compiled asynchronous function; calling it starts a coroutine.</summary>
public sealed class ScriptScriptAsyncFunction : ScriptScriptFunctionBase
{
    public ScriptScriptAsyncFunction(ScriptContext context) : base(context) { }

    public override string ToString() => "AsyncFunction<" + MethodName + ">";

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        throw NoCoroutines(this);

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType) =>
        throw NoCoroutines(this);

    public override ScriptFunction SetBindObject(ScriptValue obj) => new ScriptScriptAsyncBindFunction(this, obj);

    // The asynchronous body and the coroutine scheduler come with the coroutine support; until then
    // a call says so instead of running the body synchronously.
    internal static ExecutionException NoCoroutines(ScriptFunction function) =>
        new(function + " : asynchronous functions need the coroutine scheduler, which this engine does not have yet");
}
