using System.Collections;

namespace Orvex.Runtime;

/// <summary>
/// The global table of one engine. A name's slot index never changes once given, so the
/// interpreter can rewrite a global access by name into an access by slot on first use.
/// </summary>
public sealed class ScriptGlobal : ScriptObject, IEnumerable<KeyValuePair<string, ScriptValue>>
{
    // Internal for the interpreter, which reads and writes slots in place; it never keeps the array.
    internal ScriptValue[] m_Objects = OrvexUtil.VALUE_EMPTY;
    private int m_Size;
    private Dictionary<string, int> m_Indexs = new();

    /// <summary>The storage length; slots from the size on hold null.</summary>
    public int Capacity => m_Objects.Length;

    public override ScriptValue GetValueByIndex(int key) => m_Objects[key];

    public override ScriptValue GetValue(string key) =>
        m_Indexs.TryGetValue(key, out var index) ? m_Objects[index] : ScriptValue.Null;

    public override void SetValueByIndex(int key, ScriptValue value) => m_Objects[key] = value;

    public override void SetValue(string key, ScriptValue value)
    {
        if (m_Indexs.TryGetValue(key, out var index)) m_Objects[index] = value;
        else Create(key, value);
    }

    /// <summary>The name's slot; an unknown name is created first, holding null.</summary>
    public int GetIndex(string key) => m_Indexs.TryGetValue(key, out var index) ? index : Create(key, ScriptValue.Null);

    public bool HasValue(string key) => m_Indexs.ContainsKey(key);

    public string[] GetKeys()
    {
        var keys = new string[m_Indexs.Count];
        m_Indexs.Keys.CopyTo(keys, 0);
        return keys;
    }

    /// <summary>(name, value) pairs in creation order, read from the storage current when the walk began.</summary>
    public IEnumerator<KeyValuePair<string, ScriptValue>> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Shutdown()
    {
        m_Indexs = new Dictionary<string, int>();
        m_Size = 0;
        m_Objects = OrvexUtil.VALUE_EMPTY;
    }

    /// <summary>Fails at its next step when a name was created meanwhile (the host map's own check).</summary>
    private sealed class Enumerator(ScriptGlobal global) : IEnumerator<KeyValuePair<string, ScriptValue>>
    {
        private ScriptValue[] m_Objects = global.m_Objects;
        private Dictionary<string, int>.Enumerator m_Names = global.m_Indexs.GetEnumerator();

        public KeyValuePair<string, ScriptValue> Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (!m_Names.MoveNext()) return false;
            var (name, index) = m_Names.Current;
            Current = new KeyValuePair<string, ScriptValue>(name, m_Objects[index]);
            return true;
        }

        public void Reset()
        {
            m_Objects = global.m_Objects;
            m_Names = global.m_Indexs.GetEnumerator();
            Current = default;
        }

        public void Dispose()
        {
            m_Names.Dispose();
            m_Objects = OrvexUtil.VALUE_EMPTY;
        }
    }

    private int Create(string key, ScriptValue value)
    {
        // Additive growth keeps the table compact; callers keep indexes, never slot references.
        if (m_Size == m_Objects.Length)
        {
            var objects = new ScriptValue[m_Size + 128];
            Array.Copy(m_Objects, objects, m_Size);
            m_Objects = objects;
        }
        var index = m_Size;
        m_Indexs.Add(string.Intern(key), index);
        m_Objects[index] = value;
        m_Size++;
        return index;
    }
}
