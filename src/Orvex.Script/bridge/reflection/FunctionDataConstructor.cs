using System.Reflection;

namespace Orvex.Userdata;

/// <summary>A reflected constructor; after a few calls it gets a compiled invoker, as methods do.</summary>
public class FunctionDataConstructor : FunctionDataCompiled
{
    public readonly ConstructorInfo Constructor;

    public FunctionDataConstructor(ConstructorInfo constructor, System.Type[] types, object?[] defaults, bool[] refOuts, int required, System.Type? paramType)
        : base(types, defaults, refOuts, required, paramType) => Constructor = constructor;

    public override object? Invoke(object? target, object?[] args) =>
        Constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);

    private protected override ReflectInvoker? Compile() => ReflectInvoker.Create(Constructor);
}
