using System.Runtime.CompilerServices;

namespace Orvex.Runtime;

/// <summary>
/// The ordinary script map, keyed by host objects: texts, boxed doubles and 64-bit integers (never
/// equal to each other), script objects through their "==" and "getHashCode", host objects by
/// their own equality.
/// </summary>
/// <remarks>
/// Most maps are small records made by literals, so a map starts compact: up to two text keys held
/// in the object itself, in insertion order. The first key that is not a text, the third key, or the
/// first removal moves the entries, in order, into a host hash map, which then serves for good (a
/// Clear makes the map compact again). Up to that move the entries sit exactly where the hash map
/// would have put them, so enumeration order is the same either way.
/// </remarks>
public class ScriptMapObject : ScriptMap
{
    private const int c_CompactCapacity = 2;

    // Null while the map is compact.
    protected Dictionary<object, ScriptValue>? m_Objects;

    // The compact entries: m_Count of them, in insertion order.
    private string? m_Key0, m_Key1;
    private ScriptValue m_Value0, m_Value1;
    private int m_Count;

    // The host map lets removals and replacements pass during an enumeration; the script map does not.
    private int m_Version;

    public ScriptMapObject(Script script) : base(script) { }

    /// <summary>An empty map with room for <paramref name="capacity"/> entries, for readers that know the count.</summary>
    public ScriptMapObject(Script script, int capacity) : base(script)
    {
        if (capacity > c_CompactCapacity) m_Objects = new Dictionary<object, ScriptValue>(capacity, KeyComparer.Instance);
    }

    /// <summary>Whether the entries are still held in the object itself (for tests of the layout).</summary>
    public bool IsCompact => m_Objects == null;

    // ---- compact entries

    /// <summary>The compact position of <paramref name="key"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CompactIndexOf(string key)
    {
        var count = m_Count;
        if (count > 0 && Same(m_Key0!, key)) return 0;
        if (count > 1 && Same(m_Key1!, key)) return 1;
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Same(string stored, string key) => (object)stored == key || string.Equals(stored, key);

    private ref ScriptValue CompactValue(int index) => ref index == 0 ? ref m_Value0 : ref m_Value1;

    private string CompactKey(int index) => index == 0 ? m_Key0! : m_Key1!;

    /// <summary>The host map, made from the compact entries in their order when there is none yet.</summary>
    private Dictionary<object, ScriptValue> Objects()
    {
        var objects = m_Objects;
        if (objects != null) return objects;
        objects = new Dictionary<object, ScriptValue>(KeyComparer.Instance);
        for (var i = 0; i < m_Count; i++) objects.Add(CompactKey(i), CompactValue(i));
        m_Key0 = m_Key1 = null;
        m_Value0 = m_Value1 = default;
        m_Count = 0;
        m_Objects = objects;
        return objects;
    }

    // ---- reads and writes

    public override ScriptValue GetValue(string key)
    {
        if (m_Objects == null)
        {
            // The host map's own refusal of a missing key.
            ArgumentNullException.ThrowIfNull(key);
            var index = CompactIndexOf(key);
            if (index >= 0) return CompactValue(index);
        }
        else if (m_Objects.TryGetValue(key, out var value))
        {
            return value;
        }
        return m_Prototype.GetValue(key);
    }

    // Number keys are looked up unboxed; only a new entry boxes its key. A compact map holds none.

    public override ScriptValue GetValue(double key) =>
        m_Objects != null && m_Objects.GetAlternateLookup<double>().TryGetValue(key, out var value) ? value : ScriptValue.Null;

    public override ScriptValue GetValue(long key) =>
        m_Objects != null && m_Objects.GetAlternateLookup<long>().TryGetValue(key, out var value) ? value : ScriptValue.Null;

    public override ScriptValue GetValue(object key)
    {
        if (m_Objects == null)
        {
            // The host map's own refusal of a missing key.
            ArgumentNullException.ThrowIfNull(key);
            var index = key is string text ? CompactIndexOf(text) : -1;
            return index >= 0 ? CompactValue(index) : ScriptValue.Null;
        }
        return m_Objects.TryGetValue(key, out var value) ? value : ScriptValue.Null;
    }

    public override void SetValue(string key, ScriptValue value)
    {
        if (m_Objects == null && key != null)
        {
            var index = CompactIndexOf(key);
            if (index >= 0)
            {
                CompactValue(index) = value;
                m_Version++;
                return;
            }
            if (m_Count < c_CompactCapacity)
            {
                if (m_Count == 0) m_Key0 = key;
                else m_Key1 = key;
                CompactValue(m_Count) = value;
                m_Count++;
                m_Version++;
                return;
            }
        }
        Store(key!, value);
    }

    public override void SetValue(double key, ScriptValue value)
    {
        Objects().GetAlternateLookup<double>()[key] = value;
        m_Version++;
    }

    public override void SetValue(long key, ScriptValue value)
    {
        Objects().GetAlternateLookup<long>()[key] = value;
        m_Version++;
    }

    public override void SetValue(object key, ScriptValue value)
    {
        if (key is string text) SetValue(text, value);
        else Store(key, value);
    }

    private void Store(object key, ScriptValue value)
    {
        Objects()[key] = value;
        m_Version++;
    }

    public override bool HasValue(string key) => ContainsKey(key);

    public override void DelValue(string key) => Remove(key);

    public override void ClearVariables() => Clear();

    public override IEnumerator<KeyValuePair<object, ScriptValue>> GetEnumerator() => new Enumerator(this);

    public override bool ContainsKey(object? key)
    {
        if (key == null) return false;
        if (m_Objects == null) return key is string text && CompactIndexOf(text) >= 0;
        return m_Objects.ContainsKey(key);
    }

    public override bool ContainsValue(ScriptValue value)
    {
        if (m_Objects == null)
        {
            for (var i = 0; i < m_Count; i++)
            {
                if (CompactValue(i).Equals(value)) return true;
            }
            return false;
        }
        foreach (var entry in m_Objects)
        {
            if (entry.Value.Equals(value)) return true;
        }
        return false;
    }

    public override int Count() => m_Objects?.Count ?? m_Count;

    public override void Clear()
    {
        if (Count() == 0) return;
        m_Objects = null;
        m_Key0 = m_Key1 = null;
        m_Value0 = m_Value1 = default;
        m_Count = 0;
        m_Version++;
    }

    public override void Remove(object? key)
    {
        if (key == null) return;
        if (m_Objects == null && !(key is string text && CompactIndexOf(text) >= 0)) return;
        if (Objects().Remove(key)) m_Version++;
    }

    public override ScriptArray GetKeys()
    {
        var keys = new ScriptArray(script);
        keys.SetArrayCapacity(Count());
        if (m_Objects == null)
        {
            for (var i = 0; i < m_Count; i++) keys.Add(new ScriptValue(CompactKey(i)));
        }
        else
        {
            foreach (var key in m_Objects.Keys) keys.Add(ScriptValue.CreateValue(key));
        }
        return keys;
    }

    public override ScriptArray GetValues()
    {
        var values = new ScriptArray(script);
        values.SetArrayCapacity(Count());
        if (m_Objects == null)
        {
            for (var i = 0; i < m_Count; i++) values.Add(CompactValue(i));
        }
        else
        {
            foreach (var value in m_Objects.Values) values.Add(value);
        }
        return values;
    }

    public override ScriptMap NewCopy()
    {
        var copy = new ScriptMapObject(script);
        CopyInto(copy, null);
        return copy;
    }

    internal override ScriptMap CloneDeep(Dictionary<ScriptObject, ScriptObject> inProgress)
    {
        var copy = new ScriptMapObject(script);
        inProgress[this] = copy;
        CopyInto(copy, inProgress);
        inProgress.Remove(this);
        return copy;
    }

    /// <summary>Adds every entry, in order, to an empty map; deep when <paramref name="inProgress"/> is given.</summary>
    private void CopyInto(ScriptMapObject copy, Dictionary<ScriptObject, ScriptObject>? inProgress)
    {
        if (m_Objects == null)
        {
            for (var i = 0; i < m_Count; i++)
            {
                var value = CompactValue(i);
                copy.SetValue(CompactKey(i), inProgress == null ? value : ScriptArray.CloneElement(value, this, inProgress));
            }
            return;
        }
        var objects = copy.Objects();
        foreach (var (key, value) in m_Objects)
            objects[key] = inProgress == null ? value : ScriptArray.CloneElement(value, this, inProgress);
    }

    /// <summary>
    /// The host equality of the keys, plus unboxed lookups by double and 64-bit integer that agree
    /// with the boxed keys: a double never matches an integer key.
    /// </summary>
    private sealed class KeyComparer : IEqualityComparer<object>, IAlternateEqualityComparer<double, object>, IAlternateEqualityComparer<long, object>
    {
        public static readonly KeyComparer Instance = new();

        public new bool Equals(object? x, object? y) => x == null ? y == null : x.Equals(y);

        public int GetHashCode(object obj) => obj.GetHashCode();

        public bool Equals(double alternate, object other) => other is double d && alternate.Equals(d);

        public int GetHashCode(double alternate) => alternate.GetHashCode();

        public object Create(double alternate) => alternate;

        public bool Equals(long alternate, object other) => other is long l && alternate == l;

        public int GetHashCode(long alternate) => alternate.GetHashCode();

        public object Create(long alternate) => alternate;
    }

    /// <summary>Fails at its next step after any change to the map, as the script language promises.</summary>
    private sealed class Enumerator(ScriptMapObject map) : IEnumerator<KeyValuePair<object, ScriptValue>>
    {
        private Dictionary<object, ScriptValue>.Enumerator m_Enumerator = map.m_Objects?.GetEnumerator() ?? default;
        private readonly bool m_Compact = map.m_Objects == null;
        private readonly int m_Version = map.m_Version;
        private int m_Index = -1;

        public KeyValuePair<object, ScriptValue> Current
        {
            get
            {
                if (!m_Compact) return m_Enumerator.Current;
                return m_Index >= 0 && m_Index < map.m_Count ? new(map.CompactKey(m_Index), map.CompactValue(m_Index)) : default;
            }
        }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (m_Version != map.m_Version)
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            if (!m_Compact) return m_Enumerator.MoveNext();
            if (m_Index < map.m_Count) m_Index++;
            return m_Index < map.m_Count;
        }

        public void Reset()
        {
            if (m_Version != map.m_Version)
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            if (m_Compact) m_Index = -1;
            else m_Enumerator = map.m_Objects!.GetEnumerator();
        }

        public void Dispose()
        {
            if (!m_Compact) m_Enumerator.Dispose();
        }
    }
}
