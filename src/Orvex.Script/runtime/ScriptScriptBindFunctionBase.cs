using System.Runtime.CompilerServices;
using Orvex.Runtime;

namespace Orvex.Function;

/// <summary>
/// A compiled function with a fixed `this`. Two bindings of the same code to equal values are equal
/// and hash alike, so a handler bound twice can be found and removed again.
/// </summary>
public abstract class ScriptScriptBindFunctionBase : ScriptScriptFunctionBase
{
    protected internal readonly ScriptValue m_BindObject;

    protected ScriptScriptBindFunctionBase(ScriptContext context, ScriptValue bindObject) : base(context) =>
        m_BindObject = bindObject;

    protected ScriptScriptBindFunctionBase(ScriptScriptFunctionBase source, ScriptValue bindObject) : base(source) =>
        m_BindObject = bindObject;

    public override ScriptValue BindObject => m_BindObject;

    public override bool Equals(ScriptValue obj) =>
        obj.Get() is ScriptScriptBindFunctionBase other &&
        ReferenceEquals(other.m_Context, m_Context) &&
        other.m_BindObject.Equals(m_BindObject);

    public override bool Equals(object? obj) => base.Equals(obj);

    public override int GetHashCode() => CombineHashCodes(RuntimeHelpers.GetHashCode(m_Context), m_BindObject.GetHashCode());
}
