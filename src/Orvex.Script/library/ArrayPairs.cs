/*
 * Steps a host enumerator once per call, writing key and value to the iterator it was built with;
 * it answers true, or false once the elements run out or Dispose has dropped the enumerator.
 */
using Orvex.Runtime;

namespace Orvex.Library;

/// <summary>The "next" of `pairs` over an array or a set: values in order, keys 0, 1, 2 ... as doubles.</summary>
public sealed class ArrayPairs : OrvexHandle, IDisposable
{
    private readonly ScriptEnumerator m_Iterator;
    private IEnumerator<ScriptValue>? m_Enumerator;
    private double m_Position;

    public ArrayPairs(ScriptEnumerator iterator, IEnumerator<ScriptValue> enumerator)
    {
        m_Iterator = iterator;
        m_Enumerator = enumerator;
    }

    public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length)
    {
        if (m_Enumerator == null || !m_Enumerator.MoveNext()) return ScriptValue.False;
        m_Iterator.SetKey(new ScriptValue(m_Position));
        // Advanced only after a successful step, so the keys have no gaps.
        m_Position += 1;
        m_Iterator.SetValue(m_Enumerator.Current);
        return ScriptValue.True;
    }

    public void Dispose()
    {
        m_Enumerator?.Dispose();
        m_Enumerator = null;
    }
}
