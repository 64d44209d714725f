using System.Collections;
using System.Globalization;

namespace Orvex.Userdata;

/// <summary>A host list: text keys stay members, other keys index the list.</summary>
public class ScriptUserdataArray : ScriptUserdataObject
{
    protected IList m_Array;
    protected System.Type? m_ElementType;

    public ScriptUserdataArray(IList list, UserdataType type) : base(list, type)
    {
        m_Array = list;
        m_ElementType = type.Type.IsArray ? type.Type.GetElementType() : null;
    }

    public override ScriptValue GetValue(double key) => ScriptValue.CreateValue(m_Array[ScriptValue.DoubleToInt32(key)]);

    public override ScriptValue GetValue(long key) => ScriptValue.CreateValue(m_Array[unchecked((int)key)]);

    public override ScriptValue GetValue(object key) =>
        ScriptValue.CreateValue(m_Array[Convert.ToInt32(key, CultureInfo.InvariantCulture)]);

    public override void SetValue(double key, ScriptValue value) => m_Array[ScriptValue.DoubleToInt32(key)] = Element(value);

    public override void SetValue(long key, ScriptValue value) => m_Array[unchecked((int)key)] = Element(value);

    public override void SetValue(object key, ScriptValue value) =>
        m_Array[Convert.ToInt32(key, CultureInfo.InvariantCulture)] = Element(value);

    // A list that is no array has no element type to convert to: a typed generic list converts to
    // its item type, any other list takes the value's host form (numbers as doubles or 64-bit integers).
    private object? Element(ScriptValue value)
    {
        var type = m_ElementType ?? ListItemType();
        return type != null ? OrvexUtil.ChangeType(value, type) : value.Value;
    }

    private System.Type? ListItemType()
    {
        foreach (var face in m_ValueType.GetInterfaces())
        {
            if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(IList<>)) return face.GetGenericArguments()[0];
        }
        return null;
    }
}
