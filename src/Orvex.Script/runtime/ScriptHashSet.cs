using System.Collections;
using Orvex.Library;

namespace Orvex.Runtime;

/// <summary>
/// The script language's set of values under <see cref="ScriptValue"/> equality: a double and a
/// 64-bit integer are never the same element. Elements are enumerated in the order they were
/// added; a removed element's position is taken by the next one added, and an emptied set starts
/// its positions again from the beginning.
/// </summary>
public class ScriptHashSet : ScriptInstanceBase, IEnumerable<ScriptValue>
{
    protected readonly HashSet<ScriptValue> m_Objects = new();

    // The host set lets removals pass during an enumeration; the script set does not.
    private int m_Version;

    public ScriptHashSet(Script script) : base(script.TypeHashSet) { }

    /// <summary>The elements of a first array or set (other arguments ignored), else every argument.</summary>
    public ScriptHashSet(Script script, ScriptValue[] parameters, int length) : base(script.TypeHashSet)
    {
        if (length == 0) return;
        if (parameters[0].Value is IEnumerable<ScriptValue> values)
        {
            foreach (var value in values) m_Objects.Add(value);
            return;
        }
        parameters = ScriptArray.Detach(parameters, length);
        for (var i = 0; i < length; i++) m_Objects.Add(parameters[i]);
    }

    public int Count => m_Objects.Count;

    public bool Add(ScriptValue value) => Changed(m_Objects.Add(value));

    public bool Remove(ScriptValue value) => Changed(m_Objects.Remove(value));

    public bool Contains(ScriptValue value) => m_Objects.Contains(value);

    public void Clear()
    {
        if (m_Objects.Count == 0) return;
        m_Objects.Clear();
        m_Version++;
    }

    public int RemoveWhere(Predicate<ScriptValue> predicate)
    {
        var removed = m_Objects.RemoveWhere(predicate);
        Changed(removed > 0);
        return removed;
    }

    public void UnionWith(IEnumerable<ScriptValue> other) => Changing(() => m_Objects.UnionWith(other));

    public void ExceptWith(IEnumerable<ScriptValue> other) => Changing(() => m_Objects.ExceptWith(other));

    public void IntersectWith(IEnumerable<ScriptValue> other) => Changing(() => m_Objects.IntersectWith(other));

    public void SymmetricExceptWith(IEnumerable<ScriptValue> other) => Changing(() => m_Objects.SymmetricExceptWith(other));

    public bool IsSubsetOf(IEnumerable<ScriptValue> other) => m_Objects.IsSubsetOf(other);

    public bool IsProperSubsetOf(IEnumerable<ScriptValue> other) => m_Objects.IsProperSubsetOf(other);

    public bool IsSupersetOf(IEnumerable<ScriptValue> other) => m_Objects.IsSupersetOf(other);

    public bool IsProperSupersetOf(IEnumerable<ScriptValue> other) => m_Objects.IsProperSupersetOf(other);

    public bool Overlaps(IEnumerable<ScriptValue> other) => m_Objects.Overlaps(other);

    public bool SetEquals(IEnumerable<ScriptValue> other) => m_Objects.SetEquals(other);

    public void TrimExcess() => m_Objects.TrimExcess();

    public IEnumerator<ScriptValue> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => script.ToJson(this);

    public override void SerializerJson(OrvexJsonSerializer serializer)
    {
        var builder = serializer.Builder;
        builder.Append('[');
        var first = true;
        foreach (var value in m_Objects)
        {
            if (!first) builder.Append(',');
            first = false;
            serializer.Serializer(value);
        }
        builder.Append(']');
    }

    private bool Changed(bool changed)
    {
        if (!changed) return false;
        m_Version++;
        // An emptied host set would keep handing out freed positions in reverse; start afresh.
        if (m_Objects.Count == 0) m_Objects.Clear();
        return true;
    }

    private void Changing(Action change)
    {
        var count = m_Objects.Count;
        change();
        m_Version++;
        if (count != 0 && m_Objects.Count == 0) m_Objects.Clear();
    }

    private sealed class Enumerator(ScriptHashSet set) : IEnumerator<ScriptValue>
    {
        private HashSet<ScriptValue>.Enumerator m_Enumerator = set.m_Objects.GetEnumerator();
        private readonly int m_Version = set.m_Version;

        public ScriptValue Current => m_Enumerator.Current;

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (m_Version != set.m_Version)
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            return m_Enumerator.MoveNext();
        }

        public void Reset()
        {
            if (m_Version != set.m_Version)
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            m_Enumerator = set.m_Objects.GetEnumerator();
        }

        public void Dispose() => m_Enumerator.Dispose();
    }

    // ---- host conversion

    /// <summary>A host array of <paramref name="type"/> holding the elements in enumeration order, each through ChangeType; a failed conversion ends it.</summary>
    public Array ToArray(System.Type type)
    {
        var array = Array.CreateInstance(type, m_Objects.Count);
        var i = 0;
        foreach (var value in m_Objects) array.SetValue(OrvexUtil.ChangeType(value, type), i++);
        return array;
    }

    public T[] ToArray<T>()
    {
        var array = new T[m_Objects.Count];
        var i = 0;
        foreach (var value in m_Objects) array[i++] = (T)OrvexUtil.ChangeType(value, typeof(T))!;
        return array;
    }
}
