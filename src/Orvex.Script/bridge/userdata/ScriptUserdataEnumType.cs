using Orvex.Runtime;

namespace Orvex.Userdata;

/// <summary>Stands for a host enum type; its member names are a small table built once.</summary>
public class ScriptUserdataEnumType : ScriptUserdata
{
    protected readonly OrvexStringDictionary<ScriptValue> m_Enums = new();

    public ScriptUserdataEnumType(System.Type type) : base(type, type)
    {
        var names = Enum.GetNames(type);
        m_Enums.SetCapacity(names.Length);
        foreach (var name in names) m_Enums[name] = new ScriptValue(Enum.Parse(type, name));
    }

    public override string ToString() => m_ValueType.Name;

    public override System.Type ValueType => OrvexUtil.TYPE_TYPE;

    public override ScriptValue GetValue(string key)
    {
        if (m_Enums.TryGetValue(key, out var value)) return value;
        throw new ExecutionException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "枚举[{0}]不存在[{1}", m_ValueType.FullName, key));
    }

    /// <summary>A member by its name (ignoring case when the second argument is true), or the member of a number.</summary>
    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length)
    {
        var first = OrvexUtil.GetArgs(parameters, 0, length);
        if (first.IsString)
        {
            var ignoreCase = length >= 2 && parameters[1].IsTrue;
            return new ScriptValue(Enum.Parse(m_ValueType, first.stringValue, ignoreCase));
        }
        return new ScriptValue(Enum.ToObject(m_ValueType, first.ToInt32()));
    }
}
