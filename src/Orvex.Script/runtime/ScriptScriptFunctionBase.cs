using Orvex.Runtime;

namespace Orvex.Function;

/// <summary>
/// A compiled function: its context, shared with every other function object made from the same
/// code, and its closure cells, shared with the frames and functions that captured the same variables.
/// </summary>
public abstract class ScriptScriptFunctionBase : ScriptFunction
{
    protected internal readonly ScriptContext m_Context;
    // Entries left empty are the function's own captured variables: each call fills them with new cells.
    protected internal readonly InternalValue[]? m_internalValues;

    protected ScriptScriptFunctionBase(ScriptContext context) : base(context.script)
    {
        m_Context = context;
        if (context.internalCount > 0) m_internalValues = new InternalValue[context.internalCount];
    }

    /// <summary>A copy of <paramref name="source"/>'s code that shares its cells, for binding.</summary>
    protected ScriptScriptFunctionBase(ScriptScriptFunctionBase source) : base(source.m_Context.script)
    {
        m_Context = source.m_Context;
        m_internalValues = source.m_internalValues == null ? null : (InternalValue[])source.m_internalValues.Clone();
    }

    public ScriptContext Context => m_Context;

    public InternalValue[]? InternalValues => m_internalValues;

    public void SetInternal(int index, InternalValue value) => m_internalValues![index] = value;
}
