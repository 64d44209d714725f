/*
 * Adds no behaviour: the inherited code already handles ref/out from the flags passed in, so only
 * the type differs.
 */
using System.Reflection;

namespace Orvex.Userdata;

public class FunctionDataExtensionMethodWithRefOut : FunctionDataExtensionMethod
{
    public FunctionDataExtensionMethodWithRefOut(MethodInfo method, System.Type[] types, object?[] defaults, bool[] refOuts, int required, System.Type? paramType)
        : base(method, types, defaults, refOuts, required, paramType) { }
}
