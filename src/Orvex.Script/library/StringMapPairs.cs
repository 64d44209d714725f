using Orvex.Runtime;

namespace Orvex.Library;

/// <summary>The "next" of `pairs` over named members: an instance's fields, a type's members or the globals.</summary>
public sealed class StringMapPairs : OrvexHandle, IDisposable
{
    private readonly ScriptEnumerator m_Iterator;
    private IEnumerator<KeyValuePair<string, ScriptValue>>? m_Enumerator;

    public StringMapPairs(ScriptEnumerator iterator, IEnumerator<KeyValuePair<string, ScriptValue>> enumerator)
    {
        m_Iterator = iterator;
        m_Enumerator = enumerator;
    }

    public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length)
    {
        if (m_Enumerator == null) return ScriptValue.False;
        if (!m_Enumerator.MoveNext())
        {
            Dispose();
            return ScriptValue.False;
        }
        var (key, value) = m_Enumerator.Current;
        m_Iterator.SetKey(new ScriptValue(key));
        m_Iterator.SetValue(value);
        return ScriptValue.True;
    }

    public void Dispose()
    {
        m_Enumerator?.Dispose();
        m_Enumerator = null;
    }
}
