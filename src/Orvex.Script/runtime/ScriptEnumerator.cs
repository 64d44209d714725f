namespace Orvex.Runtime;

/// <summary>
/// The iterator object of `pairs`: "next" steps the walked container and answers whether there was
/// another pair, "key" and "value" hand out the current pair by field reads, with no allocation per
/// step. It has no prototype; any other member name reads null.
/// </summary>
public class ScriptEnumerator : ScriptObject
{
    private IDisposable? m_Disposable;
    private ScriptValue m_Next;
    private ScriptValue m_Key;
    private ScriptValue m_Value;
    private readonly Script m_Script;

    public ScriptEnumerator(Script script)
    {
        m_Script = script;
        // Only an iterator over a disposable step object needs finalising; the rest stay cheap for the GC.
        GC.SuppressFinalize(this);
    }

    public void SetNext(OrvexHandle handle)
    {
        m_Next = m_Script.CreateFunction(handle);
        var disposable = handle as IDisposable;
        if (disposable != null && m_Disposable == null) GC.ReRegisterForFinalize(this);
        m_Disposable = disposable;
    }

    public void SetKey(ScriptValue key) => m_Key = key;

    public void SetValue(ScriptValue value) => m_Value = value;

    public override ScriptValue GetValue(string key) => key switch
    {
        "next" => m_Next,
        "key" => m_Key,
        "value" => m_Value,
        _ => ScriptValue.Null,
    };

    ~ScriptEnumerator()
    {
        // The finaliser thread must never fail, and the step object's owner is gone anyway.
        try
        {
            m_Disposable?.Dispose();
        }
        catch (Exception)
        {
        }
        m_Disposable = null;
        m_Next = m_Key = m_Value = ScriptValue.Null;
    }
}
