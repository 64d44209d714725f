/*
 * Runs compiled code to completion on the context, passing on the caller's `this`, the arguments
 * and this function's closure cells.
 */
using Orvex.Runtime;

namespace Orvex.Function;

/// <summary>A compiled function called with whatever `this` its caller gives.</summary>
public sealed class ScriptScriptFunction : ScriptScriptFunctionBase
{
    public ScriptScriptFunction(ScriptContext context) : base(context) { }

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        m_Context.Execute(thisObject, parameters, length, m_internalValues);

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType) =>
        m_Context.Execute(thisObject, parameters, length, m_internalValues, baseType);

    /// <summary>
    /// This function stays unbound. The new one gets its own array holding the same cells, so
    /// captured variables remain common to both.
    /// </summary>
    public override ScriptFunction SetBindObject(ScriptValue obj) => new ScriptScriptBindFunction(this, obj);
}
