using Orvex.Runtime;

namespace Orvex.Library;

/// <summary>The "next" of `pairs` over a map: entries in the map's order, keys as the values they were stored as.</summary>
public sealed class MapPairs : OrvexHandle, IDisposable
{
    private readonly ScriptEnumerator m_Iterator;
    private IEnumerator<KeyValuePair<object, ScriptValue>>? m_Enumerator;

    public MapPairs(ScriptEnumerator iterator, IEnumerator<KeyValuePair<object, ScriptValue>> enumerator)
    {
        m_Iterator = iterator;
        m_Enumerator = enumerator;
    }

    public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length)
    {
        if (m_Enumerator == null) return ScriptValue.False;
        if (!m_Enumerator.MoveNext())
        {
            // Released at the end, not when the iterator object is collected: the map may change again.
            Dispose();
            return ScriptValue.False;
        }
        var (key, value) = m_Enumerator.Current;
        m_Iterator.SetKey(ScriptValue.CreateValue(key));
        m_Iterator.SetValue(value);
        return ScriptValue.True;
    }

    public void Dispose()
    {
        m_Enumerator?.Dispose();
        m_Enumerator = null;
    }
}
