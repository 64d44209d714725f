namespace Orvex.Userdata;

/// <summary>Stands for a host type: its value is the type object, its <see cref="Type"/> the type itself; calling it constructs.</summary>
public class ScriptUserdataType : ScriptUserdata
{
    protected UserdataType m_UserdataType;

    public ScriptUserdataType(System.Type type, UserdataType description) : base(type, type) => m_UserdataType = description;

    public UserdataType UserdataType => m_UserdataType;

    public override string ToString() => m_ValueType.Name;

    public override System.Type ValueType => OrvexUtil.TYPE_TYPE;

    public override ScriptValue GetValue(string key) => m_UserdataType.GetStaticScriptValue(key);

    public override void SetValue(string key, ScriptValue value) => m_UserdataType.SetValue(null, key, value);

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        new(m_UserdataType.CreateInstance(parameters, length));
}
