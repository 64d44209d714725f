using Orvex.Runtime;

namespace Orvex.Function;

/// <summary>A compiled asynchronous function bound to a `this`.</summary>
public sealed class ScriptScriptAsyncBindFunction : ScriptScriptBindFunctionBase
{
    public ScriptScriptAsyncBindFunction(ScriptContext context, ScriptValue bindObject) : base(context, bindObject) { }

    /// <summary>A binding of <paramref name="source"/>'s code that shares its closure cells.</summary>
    public ScriptScriptAsyncBindFunction(ScriptScriptFunctionBase source, ScriptValue bindObject) : base(source, bindObject) { }

    public override string ToString() => "AsyncBindFunction<" + MethodName + ">";

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        throw ScriptScriptAsyncFunction.NoCoroutines(this);

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType) =>
        throw ScriptScriptAsyncFunction.NoCoroutines(this);

    public override ScriptFunction SetBindObject(ScriptValue obj) => new ScriptScriptAsyncBindFunction(this, obj);
}
