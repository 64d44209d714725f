namespace Orvex.Compile;

/// <summary>Gives each new key the next index; a known key keeps its index.</summary>
public sealed class ScriptIndexs<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, int> m_Indexs = new();

    public int Count => m_Indexs.Count;

    public int AddIndex(TKey key)
    {
        if (m_Indexs.TryGetValue(key, out var index)) return index;
        index = m_Indexs.Count;
        m_Indexs.Add(key, index);
        return index;
    }

    public int GetIndex(TKey key) => m_Indexs.TryGetValue(key, out var index) ? index : -1;

    public bool HasIndex(TKey key) => m_Indexs.ContainsKey(key);
}
