namespace Orvex.Userdata;

/// <summary>A host object with its runtime type; members are read and written through its description.</summary>
public class ScriptUserdataObject : ScriptUserdata
{
    protected UserdataType m_UserdataType;

    public ScriptUserdataObject(object value, UserdataType type) : base(value, value.GetType()) => m_UserdataType = type;

    public UserdataType UserdataType => m_UserdataType;
}
