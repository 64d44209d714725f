/*
 * Runs a compiled body as a coroutine with m_BindObject as its `this`, whatever thisObject the
 * caller passes. Each call form creates an iterator and lets First advance it one step before
 * returning, so that step runs on the caller's stack. Call then schedules the iterator on the
 * script, while CallAsync returns it as a value.
 */
using Orvex.Runtime;

namespace Orvex.Function;

/// <summary>A compiled asynchronous function bound to a `this`; called like <see cref="ScriptScriptAsyncFunction"/>.</summary>
public sealed class ScriptScriptAsyncBindFunction : ScriptScriptBindFunctionBase
{
    public ScriptScriptAsyncBindFunction(ScriptContext context, ScriptValue bindObject) : base(context, bindObject) { }

    /// <summary>A binding of <paramref name="source"/>'s code that shares its closure cells.</summary>
    public ScriptScriptAsyncBindFunction(ScriptScriptFunctionBase source, ScriptValue bindObject) : base(source, bindObject) { }

    public override string ToString() => "AsyncBindFunction<" + MethodName + ">";

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        ScriptScriptAsyncFunction.Schedule(m_Context, ScriptScriptAsyncFunction.First(
            m_Context.ExecuteCoroutine(m_BindObject, parameters, length, m_internalValues)));

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType) =>
        ScriptScriptAsyncFunction.Schedule(m_Context, ScriptScriptAsyncFunction.First(
            m_Context.ExecuteCoroutine(m_BindObject, parameters, length, m_internalValues, baseType)));

    /// <summary>
    /// Starts no coroutine: the iterator has already taken its first step, and the awaiting caller
    /// has to drive the rest.
    /// </summary>
    public override ScriptValue CallAsync(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        ScriptValue.CreateValue(ScriptScriptAsyncFunction.First(m_Context.ExecuteCoroutine(m_BindObject, parameters, length, m_internalValues)));

    public override ScriptValue CallAsync(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType) =>
        ScriptValue.CreateValue(ScriptScriptAsyncFunction.First(
            m_Context.ExecuteCoroutine(m_BindObject, parameters, length, m_internalValues, baseType)));

    /// <summary>
    /// Replaces the bound value rather than nesting bindings; this function keeps its own.
    /// </summary>
    public override ScriptFunction SetBindObject(ScriptValue obj) => new ScriptScriptAsyncBindFunction(this, obj);
}
