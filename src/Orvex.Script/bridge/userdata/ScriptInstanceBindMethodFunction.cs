/*
 * Calls a host overload set on the instance fixed at construction, ignoring the call's thisObject;
 * ScriptMethodFunction.Bind creates it, and the wrapped instance may be null.
 */
namespace Orvex.Userdata;

public class ScriptInstanceBindMethodFunction : ScriptMethodFunction
{
    private readonly object? m_Instance;

    public ScriptInstanceBindMethodFunction(UserdataMethod method, object? instance) : base(method) => m_Instance = instance;

    public override string ToString() => "实例Bind函数 " + Method;

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        Method.CallValue(false, m_Instance, parameters, length);
}
