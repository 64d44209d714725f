using Orvex.Runtime;

namespace Orvex.Function;

/// <summary>A compiled function bound to a `this`; the `this` of each call is ignored.</summary>
public sealed class ScriptScriptBindFunction : ScriptScriptBindFunctionBase
{
    public ScriptScriptBindFunction(ScriptContext context, ScriptValue bindObject) : base(context, bindObject) { }

    /// <summary>A binding of <paramref name="source"/>'s code that shares its closure cells.</summary>
    public ScriptScriptBindFunction(ScriptScriptFunctionBase source, ScriptValue bindObject) : base(source, bindObject) { }

    public override string ToString() => "BindFunction<" + MethodName + ">";

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        m_Context.Execute(m_BindObject, parameters, length, m_internalValues);

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType) =>
        m_Context.Execute(m_BindObject, parameters, length, m_internalValues, baseType);

    public override ScriptFunction SetBindObject(ScriptValue obj) => new ScriptScriptBindFunction(this, obj);
}
