/*
 * Wraps a host handle as a script function, passing `this`, the arguments and their length to it
 * unchanged and returning its answer.
 */
namespace Orvex.Function;

/// <summary>A native function: a <see cref="OrvexHandle"/> seen by scripts as a function value.</summary>
public class ScriptHandleFunction : ScriptFunction
{
    private readonly OrvexHandle m_Handle;

    public ScriptHandleFunction(Script script, OrvexHandle handle) : base(script) => m_Handle = handle;

    public OrvexHandle Handle => m_Handle;

    public override string ToString() => "HandleFunction<" + m_Handle.GetType().FullName + ">";

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        m_Handle.Call(thisObject, parameters, length);

    /// <summary>
    /// Binding is refused outright: the handle gets its `this` from each call.
    /// </summary>
    public override ScriptFunction SetBindObject(ScriptValue obj) => throw new ExecutionException("Handle函数不支持bind");
}
