using System.Reflection;

namespace Orvex.Userdata;

/// <summary>
/// A reflected method. After a few calls it gets a compiled invoker that converts script values
/// straight into typed arguments and the result straight into a script value, so the common call
/// allocates nothing of its own.
/// </summary>
public class FunctionDataReflectMethod : FunctionData
{
    private const int c_CompileAfter = 4;

    public readonly MethodInfo Method;
    private int m_Calls;
    private ReflectInvoker? m_Invoker;

    public FunctionDataReflectMethod(MethodInfo method, System.Type[] types, object?[] defaults, bool[] refOuts, int required, System.Type? paramType)
        : base(types, defaults, refOuts, required, paramType) => Method = method;

    public override bool IsStatic => Method.IsStatic;

    // Host errors reach the resolution's guard as themselves, not wrapped in an invocation error.
    public override object? Invoke(object? target, object?[] args) =>
        Method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);

    internal override bool TryInvokeFast(object? target, ScriptValue[] args, int length, out ScriptValue result)
    {
        var invoker = m_Invoker;
        if (invoker == null)
        {
            if (!IsNormal || m_Calls > c_CompileAfter || ++m_Calls <= c_CompileAfter)
            {
                result = default;
                return false;
            }
            m_Calls = int.MaxValue;
            invoker = m_Invoker = ReflectInvoker.Create(Method);
            if (invoker == null)
            {
                result = default;
                return false;
            }
        }
        return invoker.TryInvoke(target, args, length, out result);
    }
}
