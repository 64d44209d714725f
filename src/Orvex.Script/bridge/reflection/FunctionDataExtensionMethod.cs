using System.Reflection;

namespace Orvex.Userdata;

/// <summary>An extension method offered as an instance member: its first parameter receives the target.</summary>
public class FunctionDataExtensionMethod : FunctionData
{
    public readonly MethodInfo Method;

    public FunctionDataExtensionMethod(MethodInfo method, System.Type[] types, object?[] defaults, bool[] refOuts, int required, System.Type? paramType)
        : base(types, defaults, refOuts, required, paramType, 1) => Method = method;

    public override object? Invoke(object? target, object?[] args)
    {
        args[0] = target;
        return Method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);
    }
}
