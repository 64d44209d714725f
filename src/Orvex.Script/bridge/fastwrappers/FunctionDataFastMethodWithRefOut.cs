namespace Orvex.Userdata;

/// <summary>A generated overload with ref/out parameters: the dispatcher stores their results back into the argument slots.</summary>
public class FunctionDataFastMethodWithRefOut : FunctionDataWithRefOut
{
    public readonly IOrvexFastReflectMethod FastMethod;
    public readonly int MethodIndex;

    public FunctionDataFastMethodWithRefOut(IOrvexFastReflectMethod fastMethod, OrvexFastReflectMethodInfo info)
        : base(info.ParameterType, FunctionDataFastMethod.NoDefaults(info.ParameterType.Length), info.RefOut, info.ParameterType.Length, info.ParamType)
    {
        FastMethod = fastMethod;
        MethodIndex = info.MethodIndex;
    }

    public override object? Invoke(object? target, object?[] args) => FastMethod.Call(target, MethodIndex, args);
}
