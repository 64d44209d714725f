using System.Buffers;

namespace Orvex.Compile;

/// <summary>
/// A file's tokens in one array, rented from the shared pool when it is large: a big file's tokens are
/// one large-object array, and allocating it anew for every compile would cost full collections.
/// </summary>
internal sealed class TokenBuffer
{
    private Token[] m_Tokens;
    private readonly bool m_Pooled;

    public TokenBuffer(int capacity, bool pooled)
    {
        m_Pooled = pooled;
        m_Tokens = pooled ? ArrayPool<Token>.Shared.Rent(Math.Max(capacity, 16)) : new Token[Math.Max(capacity, 4)];
    }

    public TokenBuffer(List<Token> tokens)
    {
        m_Tokens = tokens.ToArray();
        Count = m_Tokens.Length;
    }

    public int Count { get; private set; }

    public Token this[int index] => index < Count ? m_Tokens[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(in Token token)
    {
        if (Count == m_Tokens.Length) Grow();
        m_Tokens[Count++] = token;
    }

    private void Grow()
    {
        var larger = m_Pooled ? ArrayPool<Token>.Shared.Rent(m_Tokens.Length * 2) : new Token[m_Tokens.Length * 2];
        Array.Copy(m_Tokens, larger, Count);
        if (m_Pooled) ArrayPool<Token>.Shared.Return(m_Tokens, clearArray: true);
        m_Tokens = larger;
    }

    public List<Token> ToList() => new(m_Tokens.AsSpan(0, Count).ToArray());

    /// <summary>Gives a pooled array back, cleared so that the pool holds no texts of this file.</summary>
    public void Release()
    {
        if (m_Pooled && m_Tokens.Length > 0)
        {
            Array.Clear(m_Tokens, 0, Count);
            ArrayPool<Token>.Shared.Return(m_Tokens);
        }
        m_Tokens = [];
        Count = 0;
    }
}
