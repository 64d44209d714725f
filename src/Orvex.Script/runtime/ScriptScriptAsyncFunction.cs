using System.Collections;
using Orvex.Runtime;

namespace Orvex.Function;

/// <summary>
/// A compiled asynchronous function. A call runs its body at once up to the first wait, on the
/// caller's stack (so the arguments are read before anything overwrites the shared buffer), then
/// schedules the rest as a coroutine; an awaited call hands its iterator to the awaiting coroutine.
/// </summary>
public sealed class ScriptScriptAsyncFunction : ScriptScriptFunctionBase
{
    public ScriptScriptAsyncFunction(ScriptContext context) : base(context) { }

    public override string ToString() => "AsyncFunction<" + MethodName + ">";

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        Schedule(m_Context, First(m_Context.ExecuteCoroutine(thisObject, parameters, length, m_internalValues)));

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType) =>
        Schedule(m_Context, First(m_Context.ExecuteCoroutine(thisObject, parameters, length, m_internalValues, baseType)));

    public override ScriptValue CallAsync(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        ScriptValue.CreateValue(First(m_Context.ExecuteCoroutine(thisObject, parameters, length, m_internalValues)));

    public override ScriptValue CallAsync(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType) =>
        ScriptValue.CreateValue(First(m_Context.ExecuteCoroutine(thisObject, parameters, length, m_internalValues, baseType)));

    public override ScriptFunction SetBindObject(ScriptValue obj) => new ScriptScriptAsyncBindFunction(this, obj);

    /// <summary>The first step, whatever it answers: a body without a wait has finished when the call returns.</summary>
    internal static IEnumerator First(IEnumerator iterator)
    {
        iterator.MoveNext();
        return iterator;
    }

    internal static ScriptValue Schedule(ScriptContext context, IEnumerator iterator) =>
        ScriptValue.CreateValue(context.script.StartCoroutine(iterator));
}
