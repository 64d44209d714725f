namespace Orvex.Userdata;

/// <summary>
/// The one description of a host type that scripts touch: what a member name denotes on an
/// instance or on the type. Values attached by scripts are found before the type's real members.
/// </summary>
public abstract class UserdataType
{
    protected readonly System.Type m_Type;
    protected readonly Dictionary<string, ScriptValue> m_StaticMethods = new();
    protected readonly Dictionary<string, ScriptValue> m_InstanceMethods = new();
    protected readonly Dictionary<string, ScriptValue> m_Values = new();

    protected UserdataType(System.Type type) => m_Type = type;

    public System.Type Type => m_Type;

    /// <summary>Attaches a script value to the type under a name; the null value removes it.</summary>
    public void SetValue(string name, ScriptValue value)
    {
        if (value.IsNull) m_Values.Remove(name);
        else m_Values[name] = value;
    }
}
