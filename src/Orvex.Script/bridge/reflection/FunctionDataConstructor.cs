using System.Reflection;

namespace Orvex.Userdata;

public class FunctionDataConstructor : FunctionData
{
    public readonly ConstructorInfo Constructor;

    public FunctionDataConstructor(ConstructorInfo constructor, System.Type[] types, object?[] defaults, bool[] refOuts, int required, System.Type? paramType)
        : base(types, defaults, refOuts, required, paramType) => Constructor = constructor;

    public override object? Invoke(object? target, object?[] args) =>
        Constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
}
