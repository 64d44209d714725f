/*
 * Calls a reflected method that has ref or out parameters; reflection writes their new values back
 * into args, and InvokeFlags lets an exception from the method surface unwrapped.
 */
using System.Reflection;

namespace Orvex.Userdata;

public class FunctionDataReflectMethodWithRefOut : FunctionDataWithRefOut
{
    public readonly MethodInfo Method;

    public FunctionDataReflectMethodWithRefOut(MethodInfo method, System.Type[] types, object?[] defaults, bool[] refOuts, int required, System.Type? paramType)
        : base(types, defaults, refOuts, required, paramType) => Method = method;

    public override bool IsStatic => Method.IsStatic;

    public override object? Invoke(object? target, object?[] args) => Method.Invoke(target, InvokeFlags, null, args, null);
}
