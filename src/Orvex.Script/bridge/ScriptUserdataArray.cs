/*
 * Reads a host list by number, each overload reducing its key to an int index in its own way.
 */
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

    /// <summary>
    /// Keeps only the low 32 bits, so 4294967296 reads element 0.
    /// </summary>
    public override ScriptValue GetValue(long key) => ScriptValue.CreateValue(m_Array[unchecked((int)key)]);

    /// <summary>
    /// Convert rounds, so a boxed 3.5 reads element 4 where the double overload reads 3.
    /// </summary>
    public override ScriptValue GetValue(object key) =>
        ScriptValue.CreateValue(m_Array[Convert.ToInt32(key, CultureInfo.InvariantCulture)]);
}
