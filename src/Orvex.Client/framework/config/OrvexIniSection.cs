/*
 * Keeps the keys of one section in insertion order, so they can be written back in that order.
 * Setting an existing key keeps its place, while removing and setting it again moves it to the
 * end.
 */
using System.Collections.ObjectModel;

namespace Orvex.Ini;

/// <summary>One named section: keys in the order they were first set.</summary>
public sealed class OrvexIniSection
{
    private readonly OrderedDictionary<string, OrvexIniValue> m_datas = new(StringComparer.Ordinal);
    private readonly ReadOnlyDictionary<string, OrvexIniValue> m_View;

    public string section { get; set; }

    public OrvexIniSection(string name)
    {
        section = name;
        m_View = new ReadOnlyDictionary<string, OrvexIniValue>(m_datas);
    }

    /// <summary>
    /// A live read-only view: later changes show up in it without a new wrapper.
    /// </summary>
    public IReadOnlyDictionary<string, OrvexIniValue> Datas => m_View;

    public OrvexIniValue? Get(string key) => m_datas.GetValueOrDefault(key);

    public void Set(string key, string? value, string? comment)
    {
        if (!m_datas.TryGetValue(key, out var entry))
        {
            entry = new OrvexIniValue();
            m_datas.Add(key, entry);
        }
        entry.Set(value, comment);
    }

    public bool Remove(string key) => m_datas.Remove(key);
}
