using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace Orvex.Compile;

/// <summary>
/// Turns one source text into tokens in a single pass. Columns follow one counter: the first line counts
/// from 0, every consumed character advances it, and a line feed resets it so that the next character is
/// column 1. A token is stamped with the counter at the moment it is added.
/// </summary>
public sealed class ScriptLexer
{
    public enum FormatString
    {
        None = 0,
        SingleQuotes = 1,
        DoubleQuotes = 2,
        Point = 3,
        SimpleSingleQuotes = 4,
        SimpleDoubleQuotes = 5,
        SimplePoint = 6,
    }

    public const char END_CHAR = char.MaxValue;
    public const int BREVIARY_CHAR = 64;

    // Lexemes every file uses (null, the booleans, the 1 of "++", punctuation, operator texts) sit at fixed
    // positions at the start of each lexeme table; a token refers to its lexeme by position.
    private static readonly List<object?> s_FixedList = new() { null, true, false, 1.0, '#', END_CHAR };
    private const int c_Null = 0, c_True = 1, c_False = 2, c_One = 3, c_Hash = 4, c_End = 5;
    private static readonly int s_Char0 = AddFixedChars();

    private static int Fixed(object value)
    {
        s_FixedList.Add(value);
        return s_FixedList.Count - 1;
    }

    private static int AddFixedChars()
    {
        var first = s_FixedList.Count;
        for (var i = 0; i < 128; i++) s_FixedList.Add((char)i);
        return first;
    }

    private static readonly int
        s_Plus = Fixed("+"), s_PlusAssign = Fixed("+="), s_Minus = Fixed("-"), s_MinusAssign = Fixed("-="),
        s_Multiply = Fixed("*"), s_MultiplyAssign = Fixed("*="), s_Divide = Fixed("/"), s_DivideAssign = Fixed("/="),
        s_Modulo = Fixed("%"), s_ModuloAssign = Fixed("%="), s_XOR = Fixed("^"), s_XORAssign = Fixed("^="),
        s_InclusiveOr = Fixed("|"), s_InclusiveOrAssign = Fixed("|="), s_Or = Fixed("||"),
        s_Combine = Fixed("&"), s_CombineAssign = Fixed("&="), s_And = Fixed("&&"),
        s_Less = Fixed("<"), s_LessOrEqual = Fixed("<="), s_Shi = Fixed("<<"), s_ShiAssign = Fixed("<<="),
        s_Greater = Fixed(">"), s_GreaterOrEqual = Fixed(">="), s_Shr = Fixed(">>"), s_ShrAssign = Fixed(">>="),
        s_Not = Fixed("!"), s_NotEqual = Fixed("!="), s_NotEqualReference = Fixed("!=="),
        s_Assign = Fixed("="), s_Equal = Fixed("=="), s_EqualReference = Fixed("==="), s_Lambda = Fixed("=>"),
        s_QuestionMark = Fixed("?"), s_EmptyRet = Fixed("??"), s_QuestionMarkDot = Fixed("?."), s_Params = Fixed("..."),
        s_RightParText = Fixed(")"), s_LeftParText = Fixed("(");

    // Keywords are entered in every lexer's text table before anything else, so a word costs one probe
    // whether it is a keyword or a name.
    private static readonly List<(int Fixed, TokenType Type)> s_KeywordList = new();

    private static readonly bool s_KeywordsBuilt = BuildKeywords(
        ("var", TokenType.Var), ("let", TokenType.Var),
        ("if", TokenType.If), ("else", TokenType.Else), ("elseif", TokenType.ElseIf), ("elif", TokenType.ElseIf),
        ("for", TokenType.For), ("foreach", TokenType.Foreach), ("in", TokenType.In),
        ("switch", TokenType.Switch), ("case", TokenType.Case), ("default", TokenType.Default),
        ("break", TokenType.Break), ("continue", TokenType.Continue),
        ("return", TokenType.Return), ("while", TokenType.While), ("function", TokenType.Function),
        ("try", TokenType.Try), ("catch", TokenType.Catch), ("throw", TokenType.Throw),
        ("true", TokenType.Boolean), ("True", TokenType.Boolean), ("TRUE", TokenType.Boolean),
        ("false", TokenType.Boolean), ("False", TokenType.Boolean), ("FALSE", TokenType.Boolean),
        ("null", TokenType.Null), ("nil", TokenType.Null),
        ("class", TokenType.Class), ("async", TokenType.Async), ("await", TokenType.Await),
        // Words that vanish: "new f()" is "f()" and "global x = 1" is "x = 1".
        ("global", TokenType.None), ("gvar", TokenType.None), ("new", TokenType.None),
        ("__LINE__", TokenType.Number), ("__FILE__", TokenType.String));

    private static readonly object?[] s_Fixed = s_KeywordsBuilt ? s_FixedList.ToArray() : [];

    // Lexeme positions below this are the fixed ones: a word that finds one in the text table is a keyword.
    private static readonly int s_FirstText = s_Fixed.Length;
    // By fixed position: a keyword's token kind and lexeme.
    private static readonly TokenType[] s_WordTypes = new TokenType[s_FirstText];
    private static readonly int[] s_WordValues = new int[s_FirstText];
    // By lexeme position: the text's key (see Key); what is no keyword at a fixed position matches no word.
    private static readonly Vector128<ushort>[] s_FixedKeys = BuildFixedKeys();

    private static readonly Dictionary<string, TokenType> s_Directives = new(StringComparer.Ordinal)
    {
        ["define"] = TokenType.MacroDefine,
        ["if"] = TokenType.MacroIf,
        ["ifndef"] = TokenType.MacroIfndef,
        ["else"] = TokenType.MacroElse,
        ["elif"] = TokenType.MacroElif,
        ["endif"] = TokenType.MacroEndif,
        ["import"] = TokenType.Import,
    };

    private static readonly bool[] s_AsciiIdentifier = BuildAsciiIdentifier();
    private static readonly System.Buffers.SearchValues<char> s_DoubleQuoteStops = System.Buffers.SearchValues.Create("\"\\\n$");
    private static readonly System.Buffers.SearchValues<char> s_SingleQuoteStops = System.Buffers.SearchValues.Create("'\\\n$");
    private static readonly System.Buffers.SearchValues<char> s_BackquoteStops = System.Buffers.SearchValues.Create("`\\\n$");

    private const uint c_HashPrime = 16777619;

    private readonly string m_Buffer;
    private TokenBuffer m_Tokens = null!;
    // Names and texts repeat throughout a file: each distinct one is allocated once per lexer and kept
    // in the lexeme table; this open-addressed table maps a text's hash to its lexeme position.
    // A slot holds only the position (0 when empty) and the texts' keys sit by position in m_Keys: four
    // bytes a slot keep a big file's table in the second-level cache, where first meetings of names probe it at random.
    private int[] m_TextSlots = [];
    private int m_TextMask;
    private int m_TextCount;
    private Vector128<ushort>[] m_Keys = [];
    private bool m_PooledTexts;
    private Dictionary<long, int>? m_Doubles;
    private Dictionary<long, int>? m_Longs;
    private int m_BreviaryValue;
    private readonly StringBuilder m_Builder = new();
    private int m_iSourceLine;
    private int m_iSourceChar;
    private int m_iSourcePtr;
    private FormatString m_FormatString;

    public ScriptLexer(string buffer, string? breviary)
    {
        m_Buffer = buffer ?? "";
        Breviary = string.IsNullOrEmpty(breviary)
            ? m_Buffer.Substring(0, Math.Min(BREVIARY_CHAR, m_Buffer.Length))
            : breviary;
    }

    public string Breviary { get; }
    public int SourceLine => m_iSourceLine;
    public int SourceChar => m_iSourceChar;

    public List<Token> GetTokens()
    {
        var tokens = Lex(false);
        var list = tokens.ToList();
        tokens.Release();
        return list;
    }

    /// <summary>Lexes the whole buffer into a token buffer, from the shared pool when <paramref name="pooled"/>.</summary>
    public TokenBuffer Lex(bool pooled)
    {
        m_iSourceLine = 0;
        m_iSourceChar = 0;
        m_iSourcePtr = 0;
        m_FormatString = FormatString.None;
        m_BreviaryValue = 0;
        m_Doubles?.Clear();
        m_Longs?.Clear();
        Array.Clear(m_SmallNumbers);
        var buffer = m_Buffer;
        // Typical code has a token every three to four characters and a distinct text every hundred: the
        // text table starts at over twice that, so that it seldom grows.
        m_Tokens = new TokenBuffer(buffer.Length / 3, pooled, s_Fixed, buffer.Length / 64);
        BeginTexts(buffer.Length / 32, buffer.Length / 64, pooled);
        try
        {
            // In pieces: a method called once per file would run its loop as on-stack-replaced code for
            // good, while one called every few thousand tokens soon gets its fully optimised form.
            while (m_iSourcePtr < buffer.Length) LexAll(buffer, (int)Math.Min(buffer.Length, (long)m_iSourcePtr + c_Piece));
        }
        catch
        {
            m_Tokens.Release();
            throw;
        }
        finally
        {
            EndTexts(pooled);
        }
        m_Tokens.Add(TokenType.Finished, m_iSourceLine + 1, m_iSourceChar, c_End);
        return m_Tokens;
    }

    private const int c_Piece = 16 * 1024;

    /// <summary>
    /// The main loop keeps position, column and line in locals and handles the common tokens itself;
    /// every other character goes to <see cref="LexOther"/> with the fields brought up to date. It stops
    /// at the first token that starts at or after <paramref name="limit"/>; a token may run past it.
    /// </summary>
    private void LexAll(string buffer, int limit)
    {
        var tokens = m_Tokens;
        var pos = m_iSourcePtr;
        var col = m_iSourceChar;
        var line = m_iSourceLine;
        while ((uint)pos < (uint)limit)
        {
            var ch = buffer[pos];
            switch (ch)
            {
                case ' ':
                case '\t':
                case '\r':
                    // A run of blanks in one step: each one advances position and column by one.
                    var blank = BlanksEnd(buffer, pos + 1);
                    col += blank - 1 - pos;
                    pos = blank - 1;
                    break;
                case '\n':
                    line++;
                    // The indentation that follows, as the blank case would count it.
                    var indent = BlanksEnd(buffer, pos + 1);
                    col = indent - 1 - pos;
                    pos = indent - 1;
                    break;
                case '(': tokens.Add(TokenType.LeftPar, line + 1, col, s_Char0 + ch); break;
                case ')': tokens.Add(TokenType.RightPar, line + 1, col, s_Char0 + ch); break;
                case '[': tokens.Add(TokenType.LeftBracket, line + 1, col, s_Char0 + ch); break;
                case ']': tokens.Add(TokenType.RightBracket, line + 1, col, s_Char0 + ch); break;
                case '{': tokens.Add(TokenType.LeftBrace, line + 1, col, s_Char0 + ch); break;
                case ',': tokens.Add(TokenType.Comma, line + 1, col, s_Char0 + ch); break;
                case ':': tokens.Add(TokenType.Colon, line + 1, col, s_Char0 + ch); break;
                case ';': tokens.Add(TokenType.SemiColon, line + 1, col, s_Char0 + ch); break;
                case '}' when m_FormatString == FormatString.None:
                    tokens.Add(TokenType.RightBrace, line + 1, col, s_Char0 + ch);
                    break;
                case '.' when NextChar(buffer, pos) != '.':
                    tokens.Add(TokenType.Period, line + 1, col, s_Char0 + '.');
                    break;
                // Operators read one character ahead and are stamped there, even when it is not theirs.
                case '=':
                    var afterAssign = NextChar(buffer, pos);
                    if (afterAssign == '>')
                    {
                        tokens.Add(TokenType.Lambda, line + 1, col + 1, s_Lambda);
                        pos++;
                        col++;
                    }
                    else if (afterAssign == '=')
                    {
                        if (NextChar(buffer, pos + 1) == '=')
                        {
                            tokens.Add(TokenType.EqualReference, line + 1, col + 2, s_EqualReference);
                            pos += 2;
                            col += 2;
                        }
                        else
                        {
                            tokens.Add(TokenType.Equal, line + 1, col + 2, s_Equal);
                            pos++;
                            col++;
                        }
                    }
                    else tokens.Add(TokenType.Assign, line + 1, col + 1, s_Assign);
                    break;
                case '+':
                    var afterPlus = NextChar(buffer, pos);
                    if (afterPlus == '=' || afterPlus == '+')
                    {
                        tokens.Add(TokenType.PlusAssign, line + 1, col + 1, s_PlusAssign);
                        // "x++" is "x += 1" with a double 1; there is no separate increment.
                        if (afterPlus == '+') tokens.Add(TokenType.Number, line + 1, col + 1, c_One);
                        pos++;
                        col++;
                    }
                    else tokens.Add(TokenType.Plus, line + 1, col + 1, s_Plus);
                    break;
                case '-':
                    if (NextChar(buffer, pos) == '=')
                    {
                        tokens.Add(TokenType.MinusAssign, line + 1, col + 1, s_MinusAssign);
                        pos++;
                        col++;
                    }
                    else tokens.Add(TokenType.Minus, line + 1, col + 1, s_Minus);
                    break;
                default:
                    if (IsIdentifierChar(ch) && (ch < '0' || ch > '9'))
                    {
                        var last = ReadWord(buffer, pos, line + 1, col);
                        col += last - pos;
                        pos = last;
                        break;
                    }
                    if (ch >= '1' && ch <= '9' || ch == '0' && NextChar(buffer, pos) != 'x')
                    {
                        var after = ReadDecimal(buffer, pos, line + 1, col);
                        if (after >= 0)
                        {
                            col += after - pos;
                            pos = after;
                            break;
                        }
                    }
                    m_iSourcePtr = pos;
                    m_iSourceChar = col;
                    m_iSourceLine = line;
                    LexOther(ch);
                    pos = m_iSourcePtr;
                    col = m_iSourceChar;
                    line = m_iSourceLine;
                    break;
            }
            col++;
            pos++;
        }
        m_iSourcePtr = pos;
        m_iSourceChar = col;
        m_iSourceLine = line;
    }

    /// <summary>The first position at or after <paramref name="from"/> that is not a blank (space, tab, carriage return).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int BlanksEnd(string buffer, int from)
    {
        while ((uint)from < (uint)buffer.Length && buffer[from] is ' ' or '\t' or '\r') from++;
        return from;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static char NextChar(string buffer, int pos) => (uint)(pos + 1) < (uint)buffer.Length ? buffer[pos + 1] : END_CHAR;

    /// <summary>
    /// A character that the main loop leaves to the reading methods, with the fields as they expect
    /// them: they may consume more characters and lines, and leave the position on the last one.
    /// </summary>
    private void LexOther(char ch)
    {
        switch (ch)
        {
            case '~': AddToken(TokenType.Negative, s_Char0 + ch); break;
            case '}':
                // Only inside an interpolation: the main loop adds the plain brace.
                AddToken(TokenType.RightPar, s_RightParText);
                AddToken(TokenType.Plus, s_Plus);
                var form = m_FormatString;
                m_FormatString = FormatString.None;
                ContinueString(form);
                break;
            case '.': ReadPeriod(); break;
            case '?': ReadQuestion(); break;
            case '*': ReadSimpleOperator(TokenType.Multiply, s_Multiply, TokenType.MultiplyAssign, s_MultiplyAssign); break;
            case '/': ReadSlash(); break;
            case '%': ReadSimpleOperator(TokenType.Modulo, s_Modulo, TokenType.ModuloAssign, s_ModuloAssign); break;
            case '^': ReadSimpleOperator(TokenType.XOR, s_XOR, TokenType.XORAssign, s_XORAssign); break;
            case '|': ReadDoubled('|', TokenType.InclusiveOr, s_InclusiveOr, TokenType.InclusiveOrAssign, s_InclusiveOrAssign, TokenType.Or, s_Or); break;
            case '&': ReadDoubled('&', TokenType.Combine, s_Combine, TokenType.CombineAssign, s_CombineAssign, TokenType.And, s_And); break;
            case '<': ReadShift('<', TokenType.Less, s_Less, TokenType.LessOrEqual, s_LessOrEqual, TokenType.Shi, s_Shi, TokenType.ShiAssign, s_ShiAssign); break;
            case '>': ReadShift('>', TokenType.Greater, s_Greater, TokenType.GreaterOrEqual, s_GreaterOrEqual, TokenType.Shr, s_Shr, TokenType.ShrAssign, s_ShrAssign); break;
            case '!': ReadNot(); break;
            case '#': ReadDirective(); break;
            case '@': ReadVerbatimStart(); break;
            case '"': ReadString(FormatString.DoubleQuotes); break;
            case '\'': ReadString(FormatString.SingleQuotes); break;
            case '`': ReadString(FormatString.Point); break;
            default:
                if (ch >= '0' && ch <= '9') ReadNumber(ch);
                else ThrowUnexpected(ch);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsIdentifierChar(char ch) =>
        ch < 128 ? s_AsciiIdentifier[ch] : char.IsLetterOrDigit(ch);

    private static bool[] BuildAsciiIdentifier()
    {
        var table = new bool[128];
        for (var i = 0; i < table.Length; i++) table[i] = i == '_' || i == '$' || char.IsAsciiLetterOrDigit((char)i);
        return table;
    }

    /// <summary>
    /// A text's key: up to eight characters, zero-padded, with the length XORed into the upper byte of
    /// the last lane. For ASCII texts of up to eight characters it is the text itself: equal keys, equal texts.
    /// Any other text is marked by the top bit of the first lane, which no ASCII text sets, and needs the
    /// full comparison when keys are equal.
    /// </summary>
    private static Vector128<ushort> Key(ReadOnlySpan<char> text)
    {
        ulong low = 0, high = 0;
        var count = Math.Min(text.Length, 8);
        var any = 0;
        for (var i = 0; i < count; i++)
        {
            var ch = text[i];
            any |= ch;
            if (i < 4) low |= (ulong)ch << (16 * i);
            else high |= (ulong)ch << (16 * (i - 4));
        }
        high ^= (ulong)Math.Min(text.Length, 255) << 56;
        if (text.Length > 8 || any >= 128) low |= 0x8000;
        return Vector128.Create(low, high).AsUInt16();
    }

    private static bool IsExact(Vector128<ushort> key) => (key.GetElement(0) & 0x8000) == 0;

    // CRC spreads every input bit over the low bits the table index takes (a plain multiply does not), in
    // one instruction per half where the processor has it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Mix(Vector128<ushort> key)
    {
        var halves = key.AsUInt64();
        return BitOperations.Crc32C(BitOperations.Crc32C(0u, halves.GetElement(0)), halves.GetElement(1));
    }

    /// <summary>Texts up to eight long hash by their key alone; longer ones also hash the rest.</summary>
    private static uint Hash(Vector128<ushort> key, ReadOnlySpan<char> text)
    {
        var hash = Mix(key);
        for (var i = 8; i < text.Length; i++) hash = (hash ^ text[i]) * c_HashPrime;
        return hash;
    }

    private static bool BuildKeywords(params (string Word, TokenType Type)[] words)
    {
        foreach (var (word, type) in words) s_KeywordList.Add((Fixed(word), type));
        return true;
    }

    private static Vector128<ushort>[] BuildFixedKeys()
    {
        var keys = new Vector128<ushort>[s_FirstText];
        Array.Fill(keys, Vector128<ushort>.AllBitsSet);
        foreach (var (index, type) in s_KeywordList)
        {
            var word = (string)s_Fixed[index]!;
            keys[index] = Key(word);
            s_WordTypes[index] = type;
            s_WordValues[index] = type switch
            {
                TokenType.Boolean => word[0] == 't' || word[0] == 'T' ? c_True : c_False,
                TokenType.Null => c_Null,
                _ => index,
            };
        }
        return keys;
    }

    private void BeginTexts(int capacity, int keyCapacity, bool pooled)
    {
        m_PooledTexts = pooled;
        var size = 64;
        while (size < capacity) size <<= 1;
        m_TextSlots = pooled ? System.Buffers.ArrayPool<int>.Shared.Rent(size) : new int[size];
        // Rented arrays may be longer than asked: the table uses exactly a power of two of them.
        size = 1 << BitOperations.Log2((uint)m_TextSlots.Length);
        Array.Clear(m_TextSlots, 0, size);
        m_TextMask = size - 1;
        m_TextCount = 0;
        keyCapacity = Math.Max(keyCapacity, s_FirstText + 16);
        m_Keys = pooled ? System.Buffers.ArrayPool<Vector128<ushort>>.Shared.Rent(keyCapacity) : new Vector128<ushort>[keyCapacity];
        s_FixedKeys.CopyTo(m_Keys, 0);
        foreach (var (index, _) in s_KeywordList)
        {
            var key = m_Keys[index];
            var slot = (int)(Hash(key, (string)s_Fixed[index]!) & (uint)m_TextMask);
            while (m_TextSlots[slot] != 0) slot = (slot + 1) & m_TextMask;
            m_TextSlots[slot] = index;
            m_TextCount++;
        }
    }

    private void EndTexts(bool pooled)
    {
        if (pooled && m_TextSlots.Length > 0) System.Buffers.ArrayPool<int>.Shared.Return(m_TextSlots);
        if (pooled && m_Keys.Length > 0) System.Buffers.ArrayPool<Vector128<ushort>>.Shared.Return(m_Keys);
        m_TextSlots = [];
        m_Keys = [];
    }

    /// <summary>
    /// The lexeme position of a word of up to eight ASCII characters given by its exact key: a keyword's
    /// fixed position, or a name's, added the first time it is met.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ShortWord(Vector128<ushort> key, string buffer, int start, int length)
    {
        var slots = m_TextSlots;
        var keys = m_Keys;
        var mask = m_TextMask;
        var slot = (int)(Mix(key) & (uint)mask);
        while (true)
        {
            var value = slots[slot];
            // An empty slot's position 0 has a key that no word has.
            if (keys[value] == key) return value;
            if (value == 0) return AddText(buffer.AsSpan(start, length), key, slot);
            slot = (slot + 1) & mask;
        }
    }

    /// <summary>
    /// The lexeme position of any text: a word may find a keyword, a string only texts. Keywords precede
    /// any string of the same text in a probe run, so a word finds the keyword.
    /// </summary>
    private int Text(ReadOnlySpan<char> span, bool word)
    {
        var key = Key(span);
        var exact = IsExact(key);
        var slots = m_TextSlots;
        var keys = m_Keys;
        var mask = m_TextMask;
        var slot = (int)(Hash(key, span) & (uint)mask);
        while (true)
        {
            var value = slots[slot];
            if (value == 0) break;
            if (keys[value] == key && (word || value >= s_FirstText)
                && (exact || span.SequenceEqual(value >= s_FirstText ? Unsafe.As<string>(m_Tokens.ValueAt(value)) : (string)s_Fixed[value]!)))
                return value;
            slot = (slot + 1) & mask;
        }
        return AddText(span, key, slot);
    }

    private int Text(ReadOnlySpan<char> span) => Text(span, false);

    private int AddText(ReadOnlySpan<char> span, Vector128<ushort> key, int slot)
    {
        var index = m_Tokens.AddValue(span.ToString());
        if (index >= m_Keys.Length) GrowKeys(index);
        m_Keys[index] = key;
        m_TextSlots[slot] = index;
        if (++m_TextCount * 2 > m_TextMask) GrowTexts();
        return index;
    }

    private void GrowKeys(int index)
    {
        var length = Math.Max(index + 1, m_Keys.Length * 2);
        var keys = m_PooledTexts ? System.Buffers.ArrayPool<Vector128<ushort>>.Shared.Rent(length) : new Vector128<ushort>[length];
        Array.Copy(m_Keys, keys, m_Keys.Length);
        if (m_PooledTexts) System.Buffers.ArrayPool<Vector128<ushort>>.Shared.Return(m_Keys);
        m_Keys = keys;
    }

    private void GrowTexts()
    {
        var old = m_TextSlots;
        var oldSize = m_TextMask + 1;
        var size = oldSize * 2;
        var slots = m_PooledTexts ? System.Buffers.ArrayPool<int>.Shared.Rent(size) : new int[size];
        Array.Clear(slots, 0, size);
        var mask = size - 1;
        // Keywords first, to stay ahead of strings of the same text.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < oldSize; i++)
            {
                var value = old[i];
                if (value == 0 || (value < s_FirstText) != (pass == 0)) continue;
                var text = value < s_FirstText ? (string)s_Fixed[value]! : Unsafe.As<string>(m_Tokens.ValueAt(value))!;
                var slot = (int)(Hash(m_Keys[value], text) & (uint)mask);
                while (slots[slot] != 0) slot = (slot + 1) & mask;
                slots[slot] = value;
            }
        }
        if (m_PooledTexts) System.Buffers.ArrayPool<int>.Shared.Return(old);
        m_TextSlots = slots;
        m_TextMask = mask;
    }

    private int Box(double value)
    {
        var bits = BitConverter.DoubleToInt64Bits(value);
        m_Doubles ??= new Dictionary<long, int>();
        if (!m_Doubles.TryGetValue(bits, out var index)) m_Doubles.Add(bits, index = m_Tokens.AddValue(value));
        return index;
    }

    private int Box(long value)
    {
        m_Longs ??= new Dictionary<long, int>();
        if (!m_Longs.TryGetValue(value, out var index)) m_Longs.Add(value, index = m_Tokens.AddValue(value));
        return index;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddToken(TokenType type, int value) =>
        m_Tokens.Add(type, m_iSourceLine + 1, m_iSourceChar, value);

    private char ReadChar()
    {
        ++m_iSourcePtr;
        ++m_iSourceChar;
        if (m_iSourcePtr < m_Buffer.Length) return m_Buffer[m_iSourcePtr];
        if (m_iSourcePtr == m_Buffer.Length) return END_CHAR;
        throw Error("End of source reached.");
    }

    private char PeekChar() => m_iSourcePtr + 1 < m_Buffer.Length ? m_Buffer[m_iSourcePtr + 1] : END_CHAR;

    private bool AtEnd => m_iSourcePtr >= m_Buffer.Length;

    private void UndoChar()
    {
        if (m_iSourcePtr == 0) throw Error("Cannot undo char beyond start of source.");
        --m_iSourcePtr;
        --m_iSourceChar;
    }

    private LexerException Error(string message) =>
        new(Breviary, m_iSourceLine + 1, m_iSourceChar, message);

    private void ThrowUnexpected(char ch) =>
        throw Error($"Unexpected character [{ch}]  Line:{m_iSourceLine + 1} Column:{m_iSourceChar}");

    private void ReadPeriod()
    {
        if (PeekChar() != '.')
        {
            AddToken(TokenType.Period, s_Char0 + '.');
            return;
        }
        ReadChar();
        if (ReadChar() != '.') ThrowUnexpected('.');
        AddToken(TokenType.Params, s_Params);
    }

    private void ReadQuestion()
    {
        var next = ReadChar();
        if (next == '.') AddToken(TokenType.QuestionMarkDot, s_QuestionMarkDot);
        else if (next == '?') AddToken(TokenType.EmptyRet, s_EmptyRet);
        else
        {
            AddToken(TokenType.QuestionMark, s_QuestionMark);
            UndoChar();
        }
    }

    private void ReadSimpleOperator(TokenType single, int singleText, TokenType assign, int assignText)
    {
        if (ReadChar() == '=') AddToken(assign, assignText);
        else
        {
            AddToken(single, singleText);
            UndoChar();
        }
    }

    private void ReadDoubled(char doubled, TokenType single, int singleText, TokenType assign, int assignText, TokenType twice, int twiceText)
    {
        var next = ReadChar();
        if (next == doubled) AddToken(twice, twiceText);
        else if (next == '=') AddToken(assign, assignText);
        else
        {
            AddToken(single, singleText);
            UndoChar();
        }
    }

    private void ReadShift(char doubled, TokenType single, int singleText, TokenType orEqual, int orEqualText,
        TokenType shift, int shiftText, TokenType shiftAssign, int shiftAssignText)
    {
        var next = ReadChar();
        if (next == '=') AddToken(orEqual, orEqualText);
        else if (next == doubled)
        {
            if (ReadChar() == '=') AddToken(shiftAssign, shiftAssignText);
            else
            {
                AddToken(shift, shiftText);
                UndoChar();
            }
        }
        else
        {
            AddToken(single, singleText);
            UndoChar();
        }
    }

    private void ReadNot()
    {
        if (ReadChar() == '=')
        {
            if (ReadChar() == '=') AddToken(TokenType.NotEqualReference, s_NotEqualReference);
            else
            {
                AddToken(TokenType.NotEqual, s_NotEqual);
                UndoChar();
            }
        }
        else
        {
            AddToken(TokenType.Not, s_Not);
            UndoChar();
        }
    }

    private void ReadSlash()
    {
        var next = ReadChar();
        if (next == '/')
        {
            // The line feed itself goes back to the main loop, which counts the line.
            var feed = m_Buffer.AsSpan(m_iSourcePtr + 1).IndexOf('\n');
            if (feed < 0)
            {
                m_iSourceChar += m_Buffer.Length - m_iSourcePtr;
                m_iSourcePtr = m_Buffer.Length;
                return;
            }
            m_iSourceChar += feed;
            m_iSourcePtr += feed;
            return;
        }
        if (next == '*')
        {
            while (true)
            {
                var ch = ReadChar();
                if (AtEnd) throw Error("End of source reached.");
                if (ch == '\n')
                {
                    m_iSourceLine++;
                    m_iSourceChar = 0;
                }
                else if (ch == '*' && PeekChar() == '/' && m_iSourcePtr + 1 < m_Buffer.Length)
                {
                    ReadChar();
                    return;
                }
            }
        }
        if (next == '=')
        {
            AddToken(TokenType.DivideAssign, s_DivideAssign);
            return;
        }
        AddToken(TokenType.Divide, s_Divide);
        UndoChar();
    }

    private void ReadDirective()
    {
        var start = m_iSourcePtr + 1;
        var end = start;
        while (end < m_Buffer.Length && IsIdentifierChar(m_Buffer[end])) end++;
        var word = m_Buffer.Substring(start, end - start);
        m_iSourceChar += end - start;
        m_iSourcePtr = end - 1;
        if (!s_Directives.TryGetValue(word, out var type))
            throw Error($"无法识别的宏命令 : {word}  Line:{m_iSourceLine + 1} Column:{m_iSourceChar}");
        AddToken(type, c_Hash);
    }

    /// <summary>A name or keyword from <paramref name="start"/>, stamped at its last character; returns that position.</summary>
    private int ReadWord(string buffer, int start, int line, int col)
    {
        // Most words are ASCII and at most eight long: eight characters classified at once give the end
        // without a branch per character, and the masked load is the word's key.
        if (Vector128.IsHardwareAccelerated && start < buffer.Length - 8)
        {
            var chars = Vector128.LoadUnsafe(ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(buffer.AsSpan())), (nuint)start);
            var stops = ~IdentifierLanes(chars).ExtractMostSignificantBits() & 0xFF;
            var length = stops != 0 ? BitOperations.TrailingZeroCount(stops) : 8;
            var stop = buffer[start + length];
            // A character past eight or beyond ASCII may still belong to the word.
            if (stop < 128 && !s_AsciiIdentifier[stop])
            {
                var count = Vector128.Create((ushort)length);
                var key = (chars & Vector128.LessThan(s_LaneIndexes, count)) ^ (Vector128.ShiftLeft(count, 8) & s_LastLane);
                return AddWord(ShortWord(key, buffer, start, length), start, length, line, col);
            }
        }
        var end = WordEnd(buffer, start);
        return AddWord(Text(buffer.AsSpan(start, end - start), true), start, end - start, line, col);
    }

    private static readonly Vector128<ushort> s_LaneIndexes = Vector128.Create((ushort)0, 1, 2, 3, 4, 5, 6, 7);
    private static readonly Vector128<ushort> s_LastLane = Vector128.Create((ushort)0, 0, 0, 0, 0, 0, 0, 0xFFFF);

    /// <summary>All-ones lanes for ASCII letters, digits, "_" and "$".</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ushort> IdentifierLanes(Vector128<ushort> chars)
    {
        var letter = Vector128.LessThanOrEqual((chars | Vector128.Create((ushort)0x20)) - Vector128.Create((ushort)'a'), Vector128.Create((ushort)25));
        var digit = Vector128.LessThanOrEqual(chars - Vector128.Create((ushort)'0'), Vector128.Create((ushort)9));
        var sign = Vector128.Equals(chars, Vector128.Create((ushort)'_')) | Vector128.Equals(chars, Vector128.Create((ushort)'$'));
        return letter | digit | sign;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int AddWord(int value, int start, int length, int line, int col)
    {
        var last = start + length - 1;
        col += length - 1;
        if (value >= s_FirstText)
        {
            m_Tokens.Add(TokenType.Identifier, line, col, value);
            return last;
        }
        var type = s_WordTypes[value];
        if (type is TokenType.None or TokenType.Number or TokenType.String) AddSpecialWord(type, line, col);
        else m_Tokens.Add(type, line, col, s_WordValues[value]);
        return last;
    }

    private void AddSpecialWord(TokenType type, int line, int col)
    {
        switch (type)
        {
            case TokenType.Number:
                m_Tokens.Add(TokenType.Number, line, col, Box((double)line));
                break;
            case TokenType.String:
                if (m_BreviaryValue == 0) m_BreviaryValue = m_Tokens.AddValue(Breviary);
                m_Tokens.Add(TokenType.String, line, col, m_BreviaryValue);
                break;
        }
    }

    private static int WordEnd(string buffer, int start)
    {
        var table = s_AsciiIdentifier;
        var end = start + 1;
        while ((uint)end < (uint)buffer.Length)
        {
            var ch = buffer[end];
            if (ch < 128 ? !table[ch] : !char.IsLetterOrDigit(ch)) break;
            end++;
        }
        return end;
    }

    /// <summary>
    /// The common numeral: up to 15 decimal digits without point or suffix, stamped on the character
    /// after it. Returns its last position, or -1 for any other numeral, which <see cref="ReadNumber"/> reads.
    /// </summary>
    private int ReadDecimal(string buffer, int start, int line, int col)
    {
        var end = start;
        long digits = 0;
        while ((uint)end < (uint)buffer.Length)
        {
            var digit = buffer[end] - '0';
            if ((uint)digit > 9) break;
            digits = digits * 10 + digit;
            end++;
        }
        if (end - start > 15) return -1;
        var next = (uint)end < (uint)buffer.Length ? buffer[end] : END_CHAR;
        if (next == '.' || next == 'L') return -1;
        m_Tokens.Add(TokenType.Number, line, col + end - start, digits < c_SmallNumbers ? SmallNumber((int)digits) : Box((double)digits));
        return end - 1;
    }

    private const int c_SmallNumbers = 256;
    private readonly int[] m_SmallNumbers = new int[c_SmallNumbers];

    private int SmallNumber(int value)
    {
        ref var index = ref m_SmallNumbers[value];
        if (index == 0) index = Box((double)value);
        return index;
    }

    private void ReadNumber(char first)
    {
        if (first == '0' && PeekChar() == 'x')
        {
            ReadChar();
            var hexStart = m_iSourcePtr + 1;
            var ch = ReadChar();
            if (!char.IsAsciiHexDigit(ch)) ThrowUnexpected(ch);
            while (char.IsAsciiHexDigit(ch)) ch = ReadChar();
            var digits = m_Buffer.AsSpan(hexStart, m_iSourcePtr - hexStart);
            if (digits.Length > 16 || !ulong.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
                throw Error($"Invalid number [0x{digits}]");
            AddToken(TokenType.Number, Box((long)bits));
            UndoChar();
            return;
        }
        var start = m_iSourcePtr;
        var buffer = m_Buffer;
        var end = start + 1;
        while (end < buffer.Length && (char.IsAsciiDigit(buffer[end]) || buffer[end] == '.')) end++;
        // As if read one by one: position and column stop on the character after the numeral.
        m_iSourceChar += end - start;
        m_iSourcePtr = end;
        var c = end < buffer.Length ? buffer[end] : END_CHAR;
        var text = m_Buffer.AsSpan(start, end - start);
        if (c == 'L')
        {
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                throw Error($"Invalid number [{text}L]");
            AddToken(TokenType.Number, Box(value));
            return;
        }
        double number;
        if (text.Length <= 15 && text.IndexOf('.') < 0)
        {
            // Up to 15 digits are exact in a double: no need for the general parser.
            long digits = 0;
            foreach (var digit in text) digits = digits * 10 + (digit - '0');
            number = digits;
        }
        else if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number))
            throw Error($"Invalid number [{text}]");
        AddToken(TokenType.Number, Box(number));
        UndoChar();
        // "1.x" is the number 1 followed by a member access: the trailing dot is lexed again.
        if (text[^1] == '.') UndoChar();
    }

    private void ReadString(FormatString form)
    {
        if (PlainPiece(form, true)) return;
        m_Builder.Clear();
        ContinueQuoted(form, QuoteOf(form));
    }

    private void ContinueString(FormatString form)
    {
        if (form < FormatString.SimpleSingleQuotes && PlainPiece(form, false)) return;
        m_Builder.Clear();
        if (form >= FormatString.SimpleSingleQuotes) ContinueVerbatim(form, QuoteOf(form), m_iSourceLine);
        else ContinueQuoted(form, QuoteOf(form));
    }

    /// <summary>
    /// Most pieces of a quoted literal have no escape or error: up to the closing quote or an
    /// interpolation, their text is a slice of the buffer. Returns false, having changed nothing, for any
    /// other piece, which <see cref="ContinueQuoted"/> reads. A whole literal's text is shared whatever its
    /// length (<paramref name="shareLong"/>); the pieces around interpolations are shared as the builder's are.
    /// </summary>
    private bool PlainPiece(FormatString form, bool shareLong)
    {
        var stops = form switch
        {
            FormatString.DoubleQuotes => s_DoubleQuoteStops,
            FormatString.SingleQuotes => s_SingleQuoteStops,
            _ => s_BackquoteStops,
        };
        var rest = m_Buffer.AsSpan(m_iSourcePtr + 1);
        var stop = rest.IndexOfAny(stops);
        if (stop < 0) return false;
        if (rest[stop] == QuoteOf(form))
        {
            m_iSourcePtr += stop + 1;
            m_iSourceChar += stop + 1;
            AddToken(TokenType.String, shareLong ? Text(rest[..stop]) : PieceText(rest[..stop]));
            return true;
        }
        if (rest[stop] != '$' || stop + 1 >= rest.Length || rest[stop + 1] != '{') return false;
        // As OpenInterpolation leaves it: on the brace, with the three tokens stamped there.
        m_iSourcePtr += stop + 2;
        m_iSourceChar += stop + 2;
        AddToken(TokenType.String, PieceText(rest[..stop]));
        AddToken(TokenType.Plus, s_Plus);
        AddToken(TokenType.LeftPar, s_LeftParText);
        m_FormatString = form;
        return true;
    }

    private int PieceText(ReadOnlySpan<char> text) =>
        text.Length > 64 ? m_Tokens.AddValue(text.ToString()) : Text(text);

    private int BuilderText()
    {
        if (m_Builder.Length > 64) return m_Tokens.AddValue(m_Builder.ToString());
        Span<char> chars = stackalloc char[m_Builder.Length];
        m_Builder.CopyTo(0, chars, chars.Length);
        return Text(chars);
    }

    private static char QuoteOf(FormatString form) => form switch
    {
        FormatString.SingleQuotes or FormatString.SimpleSingleQuotes => '\'',
        FormatString.Point or FormatString.SimplePoint => '`',
        _ => '"',
    };

    private void ContinueQuoted(FormatString form, char quote)
    {
        var builder = m_Builder;
        while (true)
        {
            var ch = ReadChar();
            if (AtEnd) throw Error("End of source reached.");
            if (ch == quote)
            {
                AddToken(TokenType.String, BuilderText());
                return;
            }
            switch (ch)
            {
                case '\\':
                    builder.Append(ReadEscape());
                    break;
                case '\n':
                    ThrowUnexpected(ch);
                    break;
                case '$':
                    if (OpenInterpolation(form)) return;
                    break;
                default:
                    builder.Append(ch);
                    break;
            }
        }
    }

    private char ReadEscape()
    {
        var ch = ReadChar();
        if (AtEnd) throw Error("End of source reached.");
        switch (ch)
        {
            case '"': return '"';
            case '\'': return '\'';
            case '\\': return '\\';
            case '/': return '/';
            case '0': return '\0';
            case 'a': return '\a';
            case 'b': return '\b';
            case 'f': return '\f';
            case 'n': return '\n';
            case 'r': return '\r';
            case 't': return '\t';
            case 'v': return '\v';
            case 'u':
                var code = 0;
                for (var i = 0; i < 4; i++)
                {
                    var digit = ReadChar();
                    if (AtEnd) throw Error("End of source reached.");
                    if (!char.IsAsciiHexDigit(digit)) ThrowUnexpected(digit);
                    code = code * 16 + HexValue(digit);
                }
                return (char)code;
            default:
                ThrowUnexpected(ch);
                return ch;
        }
    }

    private static int HexValue(char ch) =>
        ch <= '9' ? ch - '0' : (ch | 0x20) - 'a' + 10;

    /// <summary>At a "$" inside a string: "${" closes the text piece and opens an interpolation.</summary>
    private bool OpenInterpolation(FormatString form)
    {
        if (PeekChar() != '{' || m_iSourcePtr + 1 >= m_Buffer.Length)
        {
            m_Builder.Append('$');
            return false;
        }
        ReadChar();
        AddToken(TokenType.String, BuilderText());
        AddToken(TokenType.Plus, s_Plus);
        AddToken(TokenType.LeftPar, s_LeftParText);
        m_FormatString = form;
        return true;
    }

    private void ReadVerbatimStart()
    {
        var next = PeekChar();
        if (m_iSourcePtr + 1 >= m_Buffer.Length) return;
        FormatString form;
        switch (next)
        {
            case '"': form = FormatString.SimpleDoubleQuotes; break;
            case '\'': form = FormatString.SimpleSingleQuotes; break;
            case '`': form = FormatString.SimplePoint; break;
            default: return;
        }
        ReadChar();
        m_Builder.Clear();
        ContinueVerbatim(form, next, m_iSourceLine);
    }

    private void ContinueVerbatim(FormatString form, char quote, int startLine)
    {
        var builder = m_Builder;
        while (true)
        {
            var ch = ReadChar();
            if (AtEnd) throw Error("End of source reached.");
            if (ch == quote)
            {
                if (PeekChar() == quote && m_iSourcePtr + 1 < m_Buffer.Length)
                {
                    ReadChar();
                    builder.Append(quote);
                    continue;
                }
                m_Tokens.Add(TokenType.String, startLine + 1, m_iSourceChar, BuilderText());
                return;
            }
            if (ch == '\n')
            {
                m_iSourceLine++;
                m_iSourceChar = 0;
                builder.Append(ch);
            }
            else if (ch == '$')
            {
                if (OpenInterpolation(form)) return;
            }
            else
            {
                builder.Append(ch);
            }
        }
    }
}
