using System.Reflection;

namespace Orvex.Userdata;

/// <summary>Base of the plain candidates with ref/out parameters, whose values travel in a map's "value".</summary>
public abstract class FunctionDataWithRefOut : FunctionData
{
    protected FunctionDataWithRefOut(System.Type[] parameterType, object?[] defaultParameter, bool[] refOuts, int requiredNumber, System.Type? paramType)
        : base(parameterType, defaultParameter, refOuts, requiredNumber, paramType) { }

    internal static BindingFlags InvokeFlags => BindingFlags.DoNotWrapExceptions;
}
