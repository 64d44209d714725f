using System.Reflection;

namespace Orvex.Userdata;

/// <summary>An open generic method: it only feeds generic closing and is never called itself.</summary>
public class FunctionDataGeneric : FunctionData
{
    public readonly MethodInfo Method;

    public FunctionDataGeneric(MethodInfo method)
        : base(OrvexUtil.TYPE_EMPTY, OrvexUtil.OBJECT_EMPTY, OrvexUtil.BOOL_EMPTY, 0, null) => Method = method;

    public override object? Invoke(object? target, object?[] args) =>
        throw new NotImplementedException("generic method " + Method.Name + " must be closed with genericMethod first");
}
