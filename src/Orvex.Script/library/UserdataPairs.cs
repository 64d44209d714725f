using System.Collections;
using Orvex.Runtime;

namespace Orvex.Library;

/// <summary>The "next" of `pairs` over a host sequence: values only, the key is left as it is.</summary>
public sealed class UserdataPairs : OrvexHandle, IDisposable
{
    private readonly ScriptEnumerator m_Iterator;
    private IEnumerator? m_Enumerator;

    public UserdataPairs(ScriptEnumerator iterator, IEnumerator enumerator)
    {
        m_Iterator = iterator;
        m_Enumerator = enumerator;
    }

    public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length)
    {
        if (m_Enumerator == null || !m_Enumerator.MoveNext()) return ScriptValue.False;
        m_Iterator.SetValue(ScriptValue.CreateValue(m_Enumerator.Current));
        return ScriptValue.True;
    }

    public void Dispose()
    {
        (m_Enumerator as IDisposable)?.Dispose();
        m_Enumerator = null;
    }
}
