using Orvex.Runtime;

namespace Orvex.Library;

/// <summary>
/// The "next" of `pairs` over a host enumeration of key/value entries: each call moves the script
/// iterator to the next entry, false at the end. The enumeration is released at the end rather than
/// when the iterator object is collected, since the container may change again.
/// </summary>
public abstract class PairsStep<TKey> : OrvexHandle, IDisposable
{
    private readonly ScriptEnumerator m_Iterator;
    private IEnumerator<KeyValuePair<TKey, ScriptValue>>? m_Enumerator;

    protected PairsStep(ScriptEnumerator iterator, IEnumerator<KeyValuePair<TKey, ScriptValue>> enumerator)
    {
        m_Iterator = iterator;
        m_Enumerator = enumerator;
    }

    protected abstract ScriptValue KeyValue(TKey key);

    public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length)
    {
        if (m_Enumerator == null) return ScriptValue.False;
        if (!m_Enumerator.MoveNext())
        {
            Dispose();
            return ScriptValue.False;
        }
        var (key, value) = m_Enumerator.Current;
        m_Iterator.SetKey(KeyValue(key));
        m_Iterator.SetValue(value);
        return ScriptValue.True;
    }

    public void Dispose()
    {
        m_Enumerator?.Dispose();
        m_Enumerator = null;
    }
}
