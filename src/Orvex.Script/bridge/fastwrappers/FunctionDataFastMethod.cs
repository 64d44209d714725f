namespace Orvex.Userdata;

/// <summary>An overload served by a generated dispatcher.</summary>
public class FunctionDataFastMethod : FunctionData
{
    public readonly IOrvexFastReflectMethod FastMethod;
    public readonly int MethodIndex;

    public FunctionDataFastMethod(IOrvexFastReflectMethod fastMethod, OrvexFastReflectMethodInfo info)
        : base(info.ParameterType, NoDefaults(info.ParameterType.Length), info.RefOut, info.ParameterType.Length, info.ParamType)
    {
        FastMethod = fastMethod;
        MethodIndex = info.MethodIndex;
    }

    public override object? Invoke(object? target, object?[] args) => FastMethod.Call(target, MethodIndex, args);

    internal static object?[] NoDefaults(int length)
    {
        if (length == 0) return OrvexUtil.OBJECT_EMPTY;
        var defaults = new object?[length];
        Array.Fill(defaults, System.Reflection.Missing.Value);
        return defaults;
    }
}
