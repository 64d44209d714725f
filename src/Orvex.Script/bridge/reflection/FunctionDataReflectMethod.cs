using System.Reflection;

namespace Orvex.Userdata;

/// <summary>
/// A reflected method. After a few calls it gets a compiled invoker that converts script values
/// straight into typed arguments and the result straight into a script value, so the common call
/// allocates nothing of its own.
/// </summary>
public class FunctionDataReflectMethod : FunctionDataCompiled
{
    public readonly MethodInfo Method;

    public FunctionDataReflectMethod(MethodInfo method, System.Type[] types, object?[] defaults, bool[] refOuts, int required, System.Type? paramType)
        : base(types, defaults, refOuts, required, paramType) => Method = method;

    public override bool IsStatic => Method.IsStatic;

    // Host errors reach the resolution's guard as themselves, not wrapped in an invocation error.
    public override object? Invoke(object? target, object?[] args) =>
        Method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);

    private protected override ReflectInvoker? Compile() => ReflectInvoker.Create(Method);
}
