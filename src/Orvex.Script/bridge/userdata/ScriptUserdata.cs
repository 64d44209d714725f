namespace Orvex.Userdata;

/// <summary>Base of every wrapper of a host thing; equality, hash and text are the host object's own.</summary>
public abstract class ScriptUserdata : ScriptObject
{
    protected object m_Value;
    protected System.Type m_ValueType;

    protected ScriptUserdata(object value, System.Type valueType)
    {
        m_Value = value;
        m_ValueType = valueType;
    }

    public override int GetHashCode() => m_Value.GetHashCode();

    public override string ToString() => m_Value.ToString() ?? "";

    public override object Value => m_Value;

    public override System.Type ValueType => m_ValueType;

    public override System.Type Type => m_ValueType;

    public override bool Equals(ScriptValue obj) => m_Value.Equals(obj.Value);

    public override bool Equals(object? obj) => base.Equals(obj);
}
