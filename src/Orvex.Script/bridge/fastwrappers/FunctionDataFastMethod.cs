/*
 * Adapts one numbered overload of a generated dispatcher to FunctionData. The constructor tests
 * once whether the dispatcher can also read script values directly; TryInvokeFast uses that path,
 * and after a false answer the caller can convert the arguments and use Invoke.
 */
namespace Orvex.Userdata;

/// <summary>An overload served by a generated dispatcher.</summary>
public class FunctionDataFastMethod : FunctionData
{
    public readonly IOrvexFastReflectMethod FastMethod;
    public readonly int MethodIndex;
    private readonly IOrvexFastReflectValueMethod? m_Direct;

    public FunctionDataFastMethod(IOrvexFastReflectMethod fastMethod, OrvexFastReflectMethodInfo info)
        : base(info.ParameterType, NoDefaults(info.ParameterType.Length), info.RefOut, info.ParameterType.Length, info.ParamType)
    {
        FastMethod = fastMethod;
        MethodIndex = info.MethodIndex;
        m_Direct = fastMethod as IOrvexFastReflectValueMethod;
    }

    public override object? Invoke(object? target, object?[] args) => FastMethod.Call(target, MethodIndex, args);

    internal override bool TryInvokeFast(object? target, ScriptValue[] args, int length, out ScriptValue result)
    {
        if (m_Direct != null) return m_Direct.TryCall(target, MethodIndex, args, length, out result);
        result = default;
        return false;
    }

    /// <summary>
    /// Marks each parameter as having no default. The constructor also passes the full length as
    /// required count, which the base lowers by one for a params tail.
    /// </summary>
    internal static object?[] NoDefaults(int length)
    {
        if (length == 0) return OrvexUtil.OBJECT_EMPTY;
        var defaults = new object?[length];
        Array.Fill(defaults, System.Reflection.Missing.Value);
        return defaults;
    }
}
