/*
 * Lets scripts hold a delegate type as a value, printed by its short name.
 */
namespace Orvex.Userdata;

/// <summary>Stands for a host callback type.</summary>
public class ScriptUserdataDelegateType : ScriptUserdata
{
    public ScriptUserdataDelegateType(System.Type type) : base(type, type) { }

    public override string ToString() => m_ValueType.Name;

    /// <summary>
    /// CanChangeType tests this, so the wrapper fits System.Type parameters.
    /// </summary>
    public override System.Type ValueType => OrvexUtil.TYPE_TYPE;
}
