namespace Orvex.Userdata;

/// <summary>Stands for a host callback type; calling it with a script function makes a callback of that type.</summary>
public class ScriptUserdataDelegateType : ScriptUserdata
{
    public ScriptUserdataDelegateType(System.Type type) : base(type, type) { }

    public override string ToString() => m_ValueType.Name;

    public override System.Type ValueType => OrvexUtil.TYPE_TYPE;

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length)
    {
        var function = OrvexUtil.GetArgs(parameters, 0, length).Get()
            ?? throw new ExecutionException("委托类型[" + m_ValueType.FullName + "]需要传入函数");
        return new ScriptValue(new ScriptUserdataDelegate(OrvexDelegateFactoryManager.CreateDelegate(m_ValueType, function)));
    }
}
