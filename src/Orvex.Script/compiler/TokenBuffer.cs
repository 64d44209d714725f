using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvex.Compile;

/// <summary>
/// A file's tokens, stored compactly: kind, line and column as numbers, and the lexeme as an index into
/// one table of the file's distinct lexemes. The token array holds no references, so a big file's
/// array can come from the shared pool and go back to it without clearing, and filling it costs no
/// write barriers; <see cref="this[int]"/> rebuilds the public <see cref="Token"/> on demand.
/// </summary>
public sealed class TokenBuffer
{
    private struct Entry
    {
        public TokenType Type;
        public int Line;
        public int Char;
        public int Value;
    }

    private Entry[] m_Tokens;
    private readonly bool m_Pooled;
    private object?[] m_Values;
    private int m_ValueCount;
    // A filtered copy shares its source's lexeme table and must not hand it back.
    private readonly bool m_OwnsValues;

    /// <summary>An empty buffer whose lexeme table starts with <paramref name="fixedValues"/>.</summary>
    public TokenBuffer(int capacity, bool pooled, object?[] fixedValues, int valueCapacity)
    {
        m_Pooled = pooled;
        m_OwnsValues = true;
        capacity = Math.Max(capacity, 16);
        valueCapacity = Math.Max(valueCapacity, fixedValues.Length + 16);
        m_Tokens = pooled ? ArrayPool<Entry>.Shared.Rent(capacity) : new Entry[capacity];
        m_Values = pooled ? ArrayPool<object?>.Shared.Rent(valueCapacity) : new object?[valueCapacity];
        Array.Copy(fixedValues, m_Values, fixedValues.Length);
        m_ValueCount = fixedValues.Length;
    }

    public TokenBuffer(List<Token> tokens)
    {
        m_OwnsValues = true;
        m_Tokens = new Entry[Math.Max(tokens.Count, 1)];
        m_Values = new object?[Math.Max(tokens.Count, 1)];
        // Equal texts share one entry, as they do in a lexed buffer: the parser numbers names by entry.
        var texts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var token in tokens)
        {
            int value;
            if (token.Lexeme is string text)
            {
                if (!texts.TryGetValue(text, out value))
                {
                    value = AddValue(text);
                    texts.Add(text, value);
                }
            }
            else value = AddValue(token.Lexeme);
            Add(token.Type, token.SourceLine, token.SourceChar, value);
        }
    }

    /// <summary>An empty buffer for the kept tokens of <paramref name="source"/>, sharing its lexemes.</summary>
    private TokenBuffer(TokenBuffer source)
    {
        m_Tokens = new Entry[Math.Max(source.Count, 1)];
        m_Values = source.m_Values;
        m_ValueCount = source.m_ValueCount;
    }

    public int Count { get; private set; }

    /// <summary>Entries in the lexeme table.</summary>
    public int ValueCount => m_ValueCount;

    /// <summary>Whether any directive token (#define, #if, ..., #import) is present: without one both passes are skipped.</summary>
    public bool HasDirectives { get; private set; }

    public bool HasImports { get; private set; }

    public Token this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)Count) ThrowIndex();
            ref var entry = ref m_Tokens[index];
            return new Token(entry.Type, m_Values[entry.Value], entry.Line, entry.Char);
        }
    }

    private static void ThrowIndex() => throw new ArgumentOutOfRangeException("index");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TokenType TypeAt(int index) => (uint)index < (uint)Count ? m_Tokens[index].Type : TokenType.None;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int LineAt(int index) => m_Tokens[index].Line;

    /// <summary>
    /// <see cref="TypeAt"/> for an index the caller has just checked against <see cref="Count"/>, which
    /// never exceeds the array's length: the parser's token readers, on every token, need no second check.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TokenType TypeInRange(int index)
    {
        System.Diagnostics.Debug.Assert((uint)index < (uint)Count);
        return Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_Tokens), index).Type;
    }

    public object? LexemeAt(int index) => m_Values[m_Tokens[index].Value];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(TokenType type, int line, int column, int value)
    {
        var tokens = m_Tokens;
        var count = Count;
        if ((uint)count >= (uint)tokens.Length)
        {
            Grow();
            tokens = m_Tokens;
        }
        // In range: checked just above.
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(tokens), count) = new Entry { Type = type, Line = line, Char = column, Value = value };
        Count = count + 1;
        if (type >= TokenType.MacroDefine && type <= TokenType.Import)
        {
            HasDirectives = true;
            if (type == TokenType.Import) HasImports = true;
        }
    }

    /// <summary>Appends a lexeme to the table and returns its index.</summary>
    public int AddValue(object? value)
    {
        if (m_ValueCount == m_Values.Length)
        {
            var larger = m_Pooled ? ArrayPool<object?>.Shared.Rent(m_Values.Length * 2) : new object?[m_Values.Length * 2];
            Array.Copy(m_Values, larger, m_ValueCount);
            if (m_Pooled) ArrayPool<object?>.Shared.Return(m_Values, clearArray: true);
            m_Values = larger;
        }
        m_Values[m_ValueCount] = value;
        return m_ValueCount++;
    }

    public object? ValueAt(int value) => m_Values[value];

    /// <summary>The lexeme-table position of the token at <paramref name="index"/>: equal texts share one.</summary>
    public int ValueIndexAt(int index) => m_Tokens[index].Value;

    /// <summary>A new buffer holding the first <paramref name="count"/> tokens; the kept tokens after them are copied by <see cref="CopyFrom"/>.</summary>
    public TokenBuffer CopyHead(int count)
    {
        var kept = new TokenBuffer(this);
        for (var i = 0; i < count; i++) kept.CopyFrom(this, i);
        return kept;
    }

    /// <summary>Appends the token at <paramref name="index"/> of <paramref name="source"/>, which shares this buffer's lexemes.</summary>
    public void CopyFrom(TokenBuffer source, int index)
    {
        ref var entry = ref source.m_Tokens[index];
        Add(entry.Type, entry.Line, entry.Char, entry.Value);
    }

    private void Grow()
    {
        var length = Math.Max(m_Tokens.Length * 2, 16);
        var larger = m_Pooled ? ArrayPool<Entry>.Shared.Rent(length) : new Entry[length];
        Array.Copy(m_Tokens, larger, Count);
        if (m_Pooled) ArrayPool<Entry>.Shared.Return(m_Tokens);
        m_Tokens = larger;
    }

    public List<Token> ToList()
    {
        var list = new List<Token>(Count);
        for (var i = 0; i < Count; i++) list.Add(this[i]);
        return list;
    }

    /// <summary>Gives pooled arrays back; the lexeme table is cleared so that the pool holds no texts of this file.</summary>
    public void Release()
    {
        if (m_Pooled)
        {
            if (m_Tokens.Length > 0) ArrayPool<Entry>.Shared.Return(m_Tokens);
            if (m_OwnsValues && m_Values.Length > 0)
            {
                Array.Clear(m_Values, 0, m_ValueCount);
                ArrayPool<object?>.Shared.Return(m_Values);
            }
        }
        m_Tokens = [];
        m_Values = [];
        m_ValueCount = 0;
        Count = 0;
    }
}
