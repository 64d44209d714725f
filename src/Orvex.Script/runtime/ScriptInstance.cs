using System.Collections;
using Orvex.Library;

namespace Orvex.Runtime;

/// <summary>An instance of a script class or of Object, with its own fields.</summary>
public class ScriptInstance : ScriptInstanceBase, IEnumerable<KeyValuePair<string, ScriptValue>>
{
    protected readonly OrvexStringDictionary<ScriptValue> m_Values = new();

    public ScriptInstance(ScriptType prototype) : base(prototype) { }

    /// <summary>Its own field when present; else the type's member or getter.</summary>
    public override ScriptValue GetValue(string key) =>
        m_Values.TryGetValue(key, out var value) ? value : m_Prototype.GetValue(key, this);

    public override void SetValue(string key, ScriptValue value) => m_Values[key] = value;

    /// <summary>Its own field, looked for at <paramref name="guess"/> first (the interpreter's cache of where it was).</summary>
    internal bool TryGetField(string key, ref int guess, out ScriptValue value) => m_Values.TryGetValue(key, ref guess, out value);

    /// <summary><see cref="SetValue"/> with the same guess.</summary>
    internal void SetField(string key, ScriptValue value, ref int guess) => m_Values.SetValue(key, value, ref guess);

    public override bool HasValue(string key) => m_Values.ContainsKey(key);

    public override void DelValue(string key) => m_Values.Remove(key);

    public override void ClearVariables() => m_Values.Clear();

    public void SetCapacity(int capacity) => m_Values.SetCapacity(capacity);

    public OrvexStringDictionary<ScriptValue>.Enumerator GetEnumerator() => m_Values.GetEnumerator();

    IEnumerator<KeyValuePair<string, ScriptValue>> IEnumerable<KeyValuePair<string, ScriptValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Only the instance's own fields; members and getters of the class are not written.</summary>
    public override void SerializerJson(OrvexJsonSerializer serializer)
    {
        var builder = serializer.Builder;
        builder.Append('{');
        var first = true;
        foreach (var (key, value) in m_Values)
        {
            if (!first) builder.Append(',');
            first = false;
            serializer.Serializer(key);
            builder.Append(':');
            serializer.Serializer(value);
        }
        builder.Append('}');
    }
}
