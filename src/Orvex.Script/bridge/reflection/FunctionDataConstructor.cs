using System.Reflection;

namespace Orvex.Userdata;

/// <summary>A reflected constructor; after a few calls it gets a compiled invoker, as methods do.</summary>
public class FunctionDataConstructor : FunctionData
{
    private const int c_CompileAfter = 4;

    public readonly ConstructorInfo Constructor;
    private int m_Calls;
    private ReflectInvoker? m_Invoker;

    public FunctionDataConstructor(ConstructorInfo constructor, System.Type[] types, object?[] defaults, bool[] refOuts, int required, System.Type? paramType)
        : base(types, defaults, refOuts, required, paramType) => Constructor = constructor;

    public override object? Invoke(object? target, object?[] args) =>
        Constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);

    internal override bool TryInvokeFast(object? target, ScriptValue[] args, int length, out ScriptValue result)
    {
        var invoker = m_Invoker;
        if (invoker == null)
        {
            if (!IsNormal || m_Calls > c_CompileAfter || ++m_Calls <= c_CompileAfter)
            {
                result = default;
                return false;
            }
            m_Calls = int.MaxValue;
            invoker = m_Invoker = ReflectInvoker.Create(Constructor);
            if (invoker == null)
            {
                result = default;
                return false;
            }
        }
        return invoker.TryInvoke(target, args, length, out result);
    }
}
