/*
 * Stores script values under string keys in one dictionary, m_Values, which the members here read
 * or change directly. A string read that finds no entry goes on to m_Prototype, while tests,
 * counts, removals and enumeration see only the map's own entries. Keys and values are handed out
 * as new script arrays, and the two copy methods build a second map over its own dictionary.
 */
namespace Orvex.Runtime;

/// <summary>
/// A map keyed by texts only, on the linear string dictionary: library tables and the host's table
/// loaders. Other key kinds keep the default refusals.
/// </summary>
public class ScriptMapStringPolling : ScriptMap
{
    protected readonly OrvexStringDictionary<ScriptValue> m_Values = new();

    public ScriptMapStringPolling(Script script) : base(script) { }

    public ScriptMapStringPolling(Script script, int capacity) : base(script) => m_Values.SetCapacity(capacity);

    public void SetCapacity(int capacity) => m_Values.SetCapacity(capacity);

    public override ScriptValue GetValue(string key)
    {
        // An entry that is present wins even if it holds a null script value; only a missing key
        // reaches the prototype. A name found only there is therefore readable although HasValue
        // answers false for it.
        if (m_Values.TryGetValue(key, out var value)) return value;
        return m_Prototype.GetValue(key);
    }

    public override void SetValue(string key, ScriptValue value) => m_Values[key] = value;

    public override bool HasValue(string key) => m_Values.ContainsKey(key);

    public override void DelValue(string key) => m_Values.Remove(key);

    public override void ClearVariables() => m_Values.Clear();

    public override IEnumerator<KeyValuePair<object, ScriptValue>> GetEnumerator() => new Enumerator(m_Values.GetEnumerator());

    public override bool ContainsKey(object? key) => key is string text && m_Values.ContainsKey(text);

    public override bool ContainsValue(ScriptValue value) => m_Values.ContainsValue(value);

    public override int Count() => m_Values.Count;

    public override void Clear() => m_Values.Clear();

    public override void Remove(object? key)
    {
        // A key that is not a string, null included, cannot be stored here, so removing it does
        // nothing instead of throwing.
        if (key is string text) m_Values.Remove(text);
    }

    public override ScriptArray GetKeys()
    {
        var keys = new ScriptArray(script);
        keys.SetArrayCapacity(m_Values.Count);
        foreach (var (key, _) in m_Values) keys.Add(new ScriptValue(key));
        return keys;
    }

    public override ScriptArray GetValues()
    {
        var values = new ScriptArray(script);
        values.SetArrayCapacity(m_Values.Count);
        foreach (var (_, value) in m_Values) values.Add(value);
        return values;
    }

    public override ScriptMap NewCopy()
    {
        var copy = new ScriptMapStringPolling(script);
        // Values are copied as they are, so an object held by this map is afterwards held by both
        // maps.
        foreach (var (key, value) in m_Values) copy.m_Values[key] = value;
        return copy;
    }

    internal override ScriptMap CloneDeep(Dictionary<ScriptObject, ScriptObject> inProgress)
    {
        var copy = new ScriptMapStringPolling(script);
        // Registered before any element is cloned, so that a value leading back to this map can be
        // resolved to the unfinished copy instead of recursing without end. The entry lasts only
        // while this map's elements are being cloned.
        inProgress[this] = copy;
        foreach (var (key, value) in m_Values) copy.m_Values[key] = ScriptArray.CloneElement(value, this, inProgress);
        inProgress.Remove(this);
        return copy;
    }

    private struct Enumerator(OrvexStringDictionary<ScriptValue>.Enumerator enumerator) : IEnumerator<KeyValuePair<object, ScriptValue>>
    {
        /// <summary>
        /// Must not be readonly: if the wrapped enumerator is a struct, MoveNext would then advance
        /// a temporary copy and the iteration would never progress.
        /// </summary>
        private OrvexStringDictionary<ScriptValue>.Enumerator m_Enumerator = enumerator;

        public readonly KeyValuePair<object, ScriptValue> Current => new(m_Enumerator.Current.Key, m_Enumerator.Current.Value);

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => m_Enumerator.MoveNext();

        public void Reset() => m_Enumerator.Reset();

        public void Dispose() => m_Enumerator.Dispose();
    }
}
