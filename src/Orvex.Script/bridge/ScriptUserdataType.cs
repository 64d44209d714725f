namespace Orvex.Userdata;

/// <summary>Stands for a host type: its value is the type object, its <see cref="Type"/> the type itself.</summary>
public class ScriptUserdataType : ScriptUserdata
{
    protected UserdataType m_UserdataType;

    public ScriptUserdataType(System.Type type, UserdataType description) : base(type, type) => m_UserdataType = description;

    public UserdataType UserdataType => m_UserdataType;

    public override string ToString() => m_ValueType.Name;

    public override System.Type ValueType => OrvexUtil.TYPE_TYPE;
}
