namespace Orvex.Userdata;

/// <summary>
/// A reflected member that, after a few calls, gets a compiled invoker converting script values
/// straight into typed arguments and the result straight into a script value, so the common call
/// allocates nothing of its own. Members called once or twice never pay for the compile.
/// </summary>
public abstract class FunctionDataCompiled : FunctionData
{
    private CompileCountdown m_Countdown;
    private ReflectInvoker? m_Invoker;

    protected FunctionDataCompiled(System.Type[] types, object?[] defaults, bool[] refOuts, int required, System.Type? paramType)
        : base(types, defaults, refOuts, required, paramType)
    {
    }

    /// <summary>The compiled invoker, or null when the member's signature has no compiled form.</summary>
    private protected abstract ReflectInvoker? Compile();

    internal override bool TryInvokeFast(object? target, ScriptValue[] args, int length, out ScriptValue result)
    {
        var invoker = m_Invoker;
        if (invoker == null)
        {
            if (!IsNormal || !m_Countdown.Due() || (invoker = m_Invoker = Compile()) == null)
            {
                result = default;
                return false;
            }
        }
        return invoker.TryInvoke(target, args, length, out result);
    }
}
