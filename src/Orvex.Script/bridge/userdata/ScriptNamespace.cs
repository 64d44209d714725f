/*
 * Resolves dotted host names one step at a time: each read appends the key to the namespace text
 * and tries to load a type of that name.
 */
namespace Orvex.Userdata;

/// <summary>A dotted host namespace: reading a name gives the type of the longer name, or a deeper namespace.</summary>
public class ScriptNamespace : ScriptObject
{
    private readonly Dictionary<string, ScriptValue> m_Objects = new();
    private readonly string m_Value;

    public ScriptNamespace(string name) => m_Value = name;

    public override string ToString() => "Namespace<" + m_Value + ">";

    public override object Value => m_Value;

    public override System.Type ValueType => OrvexUtil.TYPE_STRING;

    public override System.Type Type => OrvexUtil.TYPE_STRING;

    public override ScriptValue GetValue(string key)
    {
        if (m_Objects.TryGetValue(key, out var value)) return value;
        var name = m_Value + "." + key;
        var type = OrvexTypeManager.LoadType(name);
        // A name that loads no type never fails here but becomes a deeper namespace: "Text" read
        // on "System" gives "System.Text". The result is cached, so later reads return the same
        // value.
        value = type != null ? OrvexTypeManager.GetUserdataType(type) : new ScriptValue(new ScriptNamespace(name));
        m_Objects[key] = value;
        return value;
    }
}
