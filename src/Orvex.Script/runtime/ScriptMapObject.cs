using System.Runtime.CompilerServices;

namespace Orvex.Runtime;

/// <summary>
/// The ordinary script map, keyed by host objects: texts, boxed doubles and 64-bit integers (never
/// equal to each other), script objects through their "==" and "getHashCode", host objects by
/// their own equality.
/// </summary>
public class ScriptMapObject : ScriptMap
{
    protected readonly Dictionary<object, ScriptValue> m_Objects = new(KeyComparer.Instance);

    // The host map lets removals and replacements pass during an enumeration; the script map does not.
    private int m_Version;

    public ScriptMapObject(Script script) : base(script) { }

    /// <summary>An empty map with room for <paramref name="capacity"/> entries, for readers that know the count.</summary>
    public ScriptMapObject(Script script, int capacity) : base(script) => m_Objects.EnsureCapacity(capacity);

    public override ScriptValue GetValue(string key)
    {
        if (m_Objects.TryGetValue(key, out var value)) return value;
        return m_Prototype.GetValue(key);
    }

    // Number keys are looked up unboxed; only a new entry boxes its key.

    public override ScriptValue GetValue(double key) =>
        m_Objects.GetAlternateLookup<double>().TryGetValue(key, out var value) ? value : ScriptValue.Null;

    public override ScriptValue GetValue(long key) =>
        m_Objects.GetAlternateLookup<long>().TryGetValue(key, out var value) ? value : ScriptValue.Null;

    public override ScriptValue GetValue(object key) => m_Objects.TryGetValue(key, out var value) ? value : ScriptValue.Null;

    public override void SetValue(string key, ScriptValue value) => Store(key, value);

    public override void SetValue(double key, ScriptValue value)
    {
        m_Objects.GetAlternateLookup<double>()[key] = value;
        m_Version++;
    }

    public override void SetValue(long key, ScriptValue value)
    {
        m_Objects.GetAlternateLookup<long>()[key] = value;
        m_Version++;
    }

    public override void SetValue(object key, ScriptValue value) => Store(key, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Store(object key, ScriptValue value)
    {
        m_Objects[key] = value;
        m_Version++;
    }

    public override bool HasValue(string key) => ContainsKey(key);

    public override void DelValue(string key) => Remove(key);

    public override void ClearVariables() => Clear();

    public override IEnumerator<KeyValuePair<object, ScriptValue>> GetEnumerator() => new Enumerator(this);

    public override bool ContainsKey(object? key) => key != null && m_Objects.ContainsKey(key);

    public override bool ContainsValue(ScriptValue value)
    {
        foreach (var entry in m_Objects)
        {
            if (entry.Value.Equals(value)) return true;
        }
        return false;
    }

    public override int Count() => m_Objects.Count;

    public override void Clear()
    {
        if (m_Objects.Count == 0) return;
        m_Objects.Clear();
        m_Version++;
    }

    public override void Remove(object? key)
    {
        if (key != null && m_Objects.Remove(key)) m_Version++;
    }

    public override ScriptArray GetKeys()
    {
        var keys = new ScriptArray(script);
        keys.SetArrayCapacity(m_Objects.Count);
        foreach (var key in m_Objects.Keys) keys.Add(ScriptValue.CreateValue(key));
        return keys;
    }

    public override ScriptArray GetValues()
    {
        var values = new ScriptArray(script);
        values.SetArrayCapacity(m_Objects.Count);
        foreach (var value in m_Objects.Values) values.Add(value);
        return values;
    }

    public override ScriptMap NewCopy()
    {
        var copy = new ScriptMapObject(script);
        foreach (var (key, value) in m_Objects) copy.m_Objects[key] = value;
        return copy;
    }

    internal override ScriptMap CloneDeep(Dictionary<ScriptObject, ScriptObject> inProgress)
    {
        var copy = new ScriptMapObject(script);
        inProgress[this] = copy;
        foreach (var (key, value) in m_Objects) copy.m_Objects[key] = ScriptArray.CloneElement(value, this, inProgress);
        inProgress.Remove(this);
        return copy;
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
        private Dictionary<object, ScriptValue>.Enumerator m_Enumerator = map.m_Objects.GetEnumerator();
        private readonly int m_Version = map.m_Version;

        public KeyValuePair<object, ScriptValue> Current => m_Enumerator.Current;

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (m_Version != map.m_Version)
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            return m_Enumerator.MoveNext();
        }

        public void Reset()
        {
            if (m_Version != map.m_Version)
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            m_Enumerator = map.m_Objects.GetEnumerator();
        }

        public void Dispose() => m_Enumerator.Dispose();
    }
}
