/*
 * Splits script source into a buffer of tokens, each with a type, line, column and the position of
 * its lexeme in a table. Lex resets the state, opens the text table, runs LexAll and appends
 * Finished; GetTokens copies the outcome into a list. LexAll keeps its position in locals and
 * writes it to the fields before LexOther, whose reading methods work on the fields. A reader
 * leaves the position on the last character it consumed, because the loop then steps on by one.
 * For interpolated strings, m_FormatString remembers which string to resume at the closing brace.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

/// <summary>
/// The lexer as it stood before its fast path was rewritten, kept unchanged as the oracle of
/// LexerDifferentialTests: every token, lexeme, shared lexeme and error must come out the same.
/// </summary>
internal sealed class ReferenceLexer
{
    /// <summary>
    /// The numeric order matters: from SimpleSingleQuotes (4) up the forms are the verbatim ones
    /// that start with @, and ContinueString tells them apart with a single &gt;=. None means that
    /// no interpolation is open.
    /// </summary>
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

    /// <summary>
    /// Stands for a read at the end of the buffer. A source may hold this character itself, so code
    /// that must tell the two apart also checks AtEnd or the position.
    /// </summary>
    public const char END_CHAR = char.MaxValue;
    public const int BREVIARY_CHAR = 64;

    // Lexemes every file uses (null, the booleans, the 1 of "++", punctuation, operator texts) sit at fixed
    // positions at the start of each lexeme table; a token refers to its lexeme by position.
    private static readonly List<object?> s_FixedList = new() { null, true, false, 1.0, '#', END_CHAR };
    /// <summary>
    /// These repeat the order of the list's initializer, so a new entry in front shifts them.
    /// Position 0 holds null and is not given to a text or number, which lets 0 mean "none yet" in
    /// the text table, m_SmallNumbers and m_BreviaryValue.
    /// </summary>
    private const int c_Null = 0, c_True = 1, c_False = 2, c_One = 3, c_Hash = 4, c_End = 5;
    /// <summary>
    /// Static fields are set in textual order and the positions depend on it. Six entries stand
    /// before the characters, so this is 6, and '(' with code 40 has its lexeme at 46.
    /// </summary>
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

    /// <summary>
    /// Each call appends one text and yields its position. It has to happen before s_Fixed copies
    /// the list, since a later entry would be missing from the lexeme tables.
    /// </summary>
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

    // Keywords in a small open-addressed table probed with the hash computed while the word is scanned.
    private const int c_KeywordSlots = 128;
    /// <summary>
    /// Four parallel arrays indexed by slot. The number of slots is a power of two, so a mask wraps
    /// the probe, and it must stay above the number of keywords: FindKeyword stops at an empty slot
    /// and would not end in a full table.
    /// </summary>
    private static readonly uint[] s_KeywordHashes = new uint[c_KeywordSlots];
    private static readonly string?[] s_KeywordTexts = new string?[c_KeywordSlots];
    private static readonly TokenType[] s_KeywordTypes = new TokenType[c_KeywordSlots];
    private static readonly int[] s_KeywordValues = new int[c_KeywordSlots];
    /// <summary>
    /// ReadWord skips the keyword lookup for longer words. "function" and "__LINE__" have exactly 8
    /// characters; a longer keyword would lex as a name until this is raised.
    /// </summary>
    private const int c_LongestKeyword = 8;

    /// <summary>
    /// The value itself carries nothing. As a field initializer the call runs after the four arrays
    /// above exist and before s_Fixed, which reads this field, takes its copy of the list.
    /// </summary>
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

    /// <summary>
    /// Directive words are separate from the keywords and case-sensitive: "elseif" is a keyword in
    /// code but no directive, so "#elseif" throws.
    /// </summary>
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
    /// <summary>
    /// The characters at which a plain slice of the buffer stops being the literal's text: the
    /// closing quote, a backslash, a line feed, and the $ of a possible interpolation.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> s_DoubleQuoteStops = System.Buffers.SearchValues.Create("\"\\\n$");
    private static readonly System.Buffers.SearchValues<char> s_SingleQuoteStops = System.Buffers.SearchValues.Create("'\\\n$");
    private static readonly System.Buffers.SearchValues<char> s_BackquoteStops = System.Buffers.SearchValues.Create("`\\\n$");

    /// <summary>
    /// FNV-1a over whole UTF-16 units, which relies on uint multiplication wrapping around.
    /// Keywords and texts use the same hash, so ReadWord computes it once for both lookups.
    /// </summary>
    private const uint c_HashSeed = 2166136261;
    private const uint c_HashPrime = 16777619;

    private readonly string m_Buffer;
    private ReferenceTokens m_Tokens = null!;
    // Names and texts repeat throughout a file: each distinct one is allocated once per lexer and kept
    // in the lexeme table; this open-addressed table maps a text's hash to its lexeme position.
    // Hash and lexeme position side by side: a probe touches one cache line.
    private struct TextSlot
    {
        public uint Hash;
        /// <summary>
        /// A position in the lexeme table; 0 marks an empty slot.
        /// </summary>
        public int Value;
    }

    private TextSlot[] m_TextSlots = [];
    private int m_TextCount;
    private Dictionary<long, int>? m_Doubles;
    private Dictionary<long, int>? m_Longs;
    private int m_BreviaryValue;
    private readonly StringBuilder m_Builder = new();
    private int m_iSourceLine;
    private int m_iSourceChar;
    private int m_iSourcePtr;
    private FormatString m_FormatString;

    public ReferenceLexer(string buffer, string? breviary)
    {
        // A null source counts as empty. Without a name, the first 64 characters of the source, or
        // all of a shorter one, name it in errors and become the value of __FILE__.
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
    internal ReferenceTokens Lex(bool pooled)
    {
        // State from an earlier run is cleared so that the same lexer can run again. The number
        // caches and m_BreviaryValue have to go as well, because they hold positions in the lexeme
        // table of the previous token buffer.
        m_iSourceLine = 0;
        m_iSourceChar = 0;
        m_iSourcePtr = 0;
        m_FormatString = FormatString.None;
        m_BreviaryValue = 0;
        m_Doubles?.Clear();
        m_Longs?.Clear();
        Array.Clear(m_SmallNumbers);
        var buffer = m_Buffer;
        // Typical code has a token every three to four characters and a distinct text every hundred.
        m_Tokens = new ReferenceTokens(buffer.Length / 3, pooled, s_Fixed, buffer.Length / 64);
        BeginTexts(buffer.Length / 128, pooled);
        try
        {
            LexAll(buffer);
        }
        catch
        {
            // On an error the caller gets no buffer, so it is released here. On success the buffer
            // passes to the caller, who has to call Release, as GetTokens does.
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

    /// <summary>
    /// The main loop keeps position, column and line in locals and handles the common tokens itself;
    /// every other character goes to <see cref="LexOther"/> with the fields brought up to date.
    /// </summary>
    private void LexAll(string buffer)
    {
        var tokens = m_Tokens;
        var pos = m_iSourcePtr;
        var col = m_iSourceChar;
        var line = m_iSourceLine;
        while ((uint)pos < (uint)buffer.Length)
        {
            var ch = buffer[pos];
            switch (ch)
            {
                case ' ':
                case '\t':
                case '\r':
                    // A run of blanks in one step: each one advances position and column by one.
                    var blank = pos + 1;
                    while ((uint)blank < (uint)buffer.Length && buffer[blank] is ' ' or '\t' or '\r') blank++;
                    // Stops on the last blank of the run, as the end of the loop adds one more.
                    // With three blanks between a and b, pos goes from 1 to 3 here and then to b
                    // at 4.
                    col += blank - 1 - pos;
                    pos = blank - 1;
                    break;
                case '\n':
                    line++;
                    // The step at the end of the loop turns this into 1, so later lines begin at
                    // column 1 while the first line begins at 0. Block comments and verbatim
                    // strings count the same way.
                    col = 0;
                    break;
                case '(': tokens.Add(TokenType.LeftPar, line + 1, col, s_Char0 + ch); break;
                case ')': tokens.Add(TokenType.RightPar, line + 1, col, s_Char0 + ch); break;
                case '[': tokens.Add(TokenType.LeftBracket, line + 1, col, s_Char0 + ch); break;
                case ']': tokens.Add(TokenType.RightBracket, line + 1, col, s_Char0 + ch); break;
                case '{': tokens.Add(TokenType.LeftBrace, line + 1, col, s_Char0 + ch); break;
                case ',': tokens.Add(TokenType.Comma, line + 1, col, s_Char0 + ch); break;
                case ':': tokens.Add(TokenType.Colon, line + 1, col, s_Char0 + ch); break;
                case ';': tokens.Add(TokenType.SemiColon, line + 1, col, s_Char0 + ch); break;
                // Read from the field each time, since LexOther can change it. Inside an
                // interpolation the guard fails and the brace reaches LexOther, which resumes the
                // string.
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
                        // Telling "==" from "===" takes a look two characters ahead, so both are
                        // stamped at col + 2. In "a == b" the operator starts at 2 and is stamped
                        // 4, although it consumes two characters and not three.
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
                    // "--" has no form of its own as "++" has: it comes out as two Minus tokens.
                    if (NextChar(buffer, pos) == '=')
                    {
                        tokens.Add(TokenType.MinusAssign, line + 1, col + 1, s_MinusAssign);
                        pos++;
                        col++;
                    }
                    else tokens.Add(TokenType.Minus, line + 1, col + 1, s_Minus);
                    break;
                default:
                    // Digits are identifier characters too, so the ASCII ones are turned away here
                    // to reach the number branch. A non-ASCII digit passes char.IsLetterOrDigit
                    // and begins a word.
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
                        // A negative result means that no token was added, so LexOther can read
                        // the same numeral again from its first digit.
                        if (after >= 0)
                        {
                            col += after - pos;
                            pos = after;
                            break;
                        }
                    }
                    // The reading methods start from the fields and move them, sometimes over
                    // several lines, so the locals are written out before the call and read back
                    // after it. Leaving one out would shift the position of later tokens.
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
                // The field is reset before the string resumes, because ContinueString may meet
                // another "${" and set it again; a reset afterwards would wipe that out. One form
                // is held and not a stack, so the first "}" after a "${" is the one that ends the
                // interpolation.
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint HashStep(uint hash, char ch) => (hash ^ ch) * c_HashPrime;

    private static uint Hash(ReadOnlySpan<char> text)
    {
        var hash = c_HashSeed;
        foreach (var ch in text) hash = HashStep(hash, ch);
        return hash;
    }

    /// <summary>
    /// Linear probing: a word whose slot is taken moves to the next free one, wrapping at the end.
    /// FindKeyword has to step in the same way, or it would miss displaced words. Each word also
    /// becomes a fixed lexeme.
    /// </summary>
    private static bool BuildKeywords(params (string Word, TokenType Type)[] words)
    {
        foreach (var (word, type) in words)
        {
            var hash = Hash(word);
            var slot = (int)(hash & (c_KeywordSlots - 1));
            while (s_KeywordTexts[slot] != null) slot = (slot + 1) & (c_KeywordSlots - 1);
            s_KeywordHashes[slot] = hash;
            s_KeywordTexts[slot] = word;
            s_KeywordTypes[slot] = type;
            s_KeywordValues[slot] = Fixed(word);
        }
        return true;
    }

    /// <summary>The keyword slot of the word, or -1.</summary>
    private static int FindKeyword(ReadOnlySpan<char> word, uint hash)
    {
        var slot = (int)(hash & (c_KeywordSlots - 1));
        while (true)
        {
            var text = s_KeywordTexts[slot];
            if (text == null) return -1;
            if (s_KeywordHashes[slot] == hash && word.SequenceEqual(text)) return slot;
            slot = (slot + 1) & (c_KeywordSlots - 1);
        }
    }

    /// <summary>
    /// The size is the smallest power of two, from 64 up, that reaches the capacity: 100 gives 128.
    /// A rented array can hold old entries, so the used part is cleared before the first probe.
    /// </summary>
    private void BeginTexts(int capacity, bool pooled)
    {
        var size = 64;
        while (size < capacity) size <<= 1;
        m_TextSlots = pooled ? System.Buffers.ArrayPool<TextSlot>.Shared.Rent(size) : new TextSlot[size];
        // Rented arrays may be longer than asked: the table uses exactly a power of two of them.
        size = 1 << System.Numerics.BitOperations.Log2((uint)m_TextSlots.Length);
        Array.Clear(m_TextSlots, 0, size);
        m_TextMask = size - 1;
        m_TextCount = 0;
    }

    private int m_TextMask;

    private void EndTexts(bool pooled)
    {
        if (pooled && m_TextSlots.Length > 0) System.Buffers.ArrayPool<TextSlot>.Shared.Return(m_TextSlots);
        // After the return the array may serve another renter, so the reference is dropped.
        m_TextSlots = [];
    }

    /// <summary>The lexeme position of the text, adding it the first time it is met.</summary>
    private int Text(ReadOnlySpan<char> span, uint hash)
    {
        var slots = m_TextSlots;
        var mask = m_TextMask;
        var slot = (int)(hash & (uint)mask);
        while (true)
        {
            ref var entry = ref slots[slot];
            var value = entry.Value;
            if (value == 0) break;
            // Different texts can share a hash, so the text itself decides. The cast is not
            // checked at run time and holds because just positions of strings are put into this
            // table.
            if (entry.Hash == hash && span.SequenceEqual(Unsafe.As<string>(m_Tokens.ValueAt(value)))) return value;
            slot = (slot + 1) & mask;
        }
        var index = m_Tokens.AddValue(span.ToString());
        slots[slot] = new TextSlot { Hash = hash, Value = index };
        // Growing at half load keeps probes short and leaves empty slots at which the search can
        // stop. With 64 slots the mask is 63, so the 32nd distinct text doubles the table.
        // Positions already handed out stay valid, as they point into the lexeme table.
        if (++m_TextCount * 2 > mask) GrowTexts();
        return index;
    }

    private int Text(ReadOnlySpan<char> span) => Text(span, Hash(span));

    private void GrowTexts()
    {
        var old = m_TextSlots;
        var oldSize = m_TextMask + 1;
        var size = oldSize * 2;
        // Growing happens only in big files, which lex into pooled buffers anyway.
        var slots = System.Buffers.ArrayPool<TextSlot>.Shared.Rent(size);
        Array.Clear(slots, 0, size);
        var mask = size - 1;
        for (var i = 0; i < oldSize; i++)
        {
            var entry = old[i];
            if (entry.Value == 0) continue;
            // The stored hash is enough to place an entry again. Texts are not compared, since the
            // entries of one table are already distinct.
            var slot = (int)(entry.Hash & (uint)mask);
            while (slots[slot].Value != 0) slot = (slot + 1) & mask;
            slots[slot] = entry;
        }
        System.Buffers.ArrayPool<TextSlot>.Shared.Return(old);
        m_TextSlots = slots;
        m_TextMask = mask;
    }

    private int Box(double value)
    {
        // Keyed by bits and not by ==, so two doubles that compare equal but differ in bits keep
        // separate lexemes. Longs have a dictionary of their own, which keeps 5 and 5L apart.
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

    /// <summary>
    /// Advances first, then returns the character it has reached. Reaching the position just after
    /// the buffer gives END_CHAR, so an operator at the very end can still look ahead and undo; one
    /// read more throws. Line feeds are not counted here, so a caller that consumes one has to do
    /// it.
    /// </summary>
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

    /// <summary>
    /// The line needs no undoing because ReadChar does not count line feeds. A feed read ahead
    /// after an operator goes back to the main loop, which counts it there.
    /// </summary>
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
        // Takes the longer form without checking what comes next: "a?.5:b" gives QuestionMarkDot
        // and then the number 5.
        var next = ReadChar();
        if (next == '.') AddToken(TokenType.QuestionMarkDot, s_QuestionMarkDot);
        else if (next == '?') AddToken(TokenType.EmptyRet, s_EmptyRet);
        else
        {
            AddToken(TokenType.QuestionMark, s_QuestionMark);
            UndoChar();
        }
    }

    /// <summary>
    /// The token is added before UndoChar and so carries the column of the character read ahead:
    /// the star of "a * b" stands at 2 and is stamped 3. Swapping the two calls would change the
    /// column.
    /// </summary>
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
        // The doubled character is tested before "=" and nothing looks further, so "||=" becomes
        // Or followed by Assign.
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
        // Up to two characters are read ahead, so "<<" is stamped two columns after its start,
        // just like "<<=". When the third character is not "=", it alone is given back.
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
            // feed counts from the character after the second slash, so the position lands on the
            // last one before the line feed. For a comment of two slashes and "ab" it moves from 1
            // by 2 to 3, and the loop then steps to the feed at 4.
            m_iSourceChar += feed;
            m_iSourcePtr += feed;
            return;
        }
        if (next == '*')
        {
            while (true)
            {
                // The search begins after the opening star, so that star cannot also close the
                // comment. At the end of the buffer ReadChar gives END_CHAR once, and the AtEnd
                // check turns that into an error.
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
        // The position and the stamp end up on the last letter of the word. A # with no word
        // directly after it gives an empty text, which s_Directives does not hold, and throws.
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
        var end = WordEnd(buffer, start);
        var last = end - 1;
        col += last - start;
        var span = buffer.AsSpan(start, end - start);
        var hash = Hash(span);
        var keyword = span.Length <= c_LongestKeyword ? FindKeyword(span, hash) : -1;
        if (keyword < 0)
        {
            // Names and string literals share the text table, so a name and a literal with the
            // same characters can have the same lexeme position.
            m_Tokens.Add(TokenType.Identifier, line, col, Text(span, hash));
            return last;
        }
        var type = s_KeywordTypes[keyword];
        switch (type)
        {
            case TokenType.None:
                break;
            case TokenType.Boolean:
                m_Tokens.Add(TokenType.Boolean, line, col, span[0] == 't' || span[0] == 'T' ? c_True : c_False);
                break;
            case TokenType.Null:
                m_Tokens.Add(TokenType.Null, line, col, c_Null);
                break;
            case TokenType.Number:
                // __LINE__ becomes the line counted from 1, as a double, the type that a plain
                // numeral has too.
                m_Tokens.Add(TokenType.Number, line, col, Box((double)line));
                break;
            case TokenType.String:
                if (m_BreviaryValue == 0) m_BreviaryValue = m_Tokens.AddValue(Breviary);
                m_Tokens.Add(TokenType.String, line, col, m_BreviaryValue);
                break;
            default:
                m_Tokens.Add(type, line, col, s_KeywordValues[keyword]);
                break;
        }
        return last;
    }

    // Scanning and hashing in loops of their own keeps each loop's state in registers.
    private static int WordEnd(string buffer, int start)
    {
        // The first character is not tested again, since LexAll has done so. The test in the loop
        // repeats IsIdentifierChar and has to agree with it, or a character could begin a word but
        // not continue one.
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
        // Values of up to 15 digits lie below 2^53 and convert to double exactly. In a longer run
        // digits may have overflowed, but it is dropped here unused and ReadNumber parses the
        // text.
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
        // Spares the dictionary lookup for repeated values from 0 to 255. The first use still goes
        // through Box, so 7 and 7.0, which ReadNumber reads, end up with the same lexeme.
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
            // Hex numerals are longs and not doubles: 0x1F is 31L. Sixteen digits fill all 64 bits
            // and the cast keeps them, so sixteen F digits give -1. Leading zeros count towards
            // the 16.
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
        // The scan takes digits and points alike, so "1.2.3" arrives here as one text and then
        // fails to parse.
        var text = m_Buffer.AsSpan(start, end - start);
        // The suffix belongs to the numeral, so the token is stamped on the L and no UndoChar
        // follows. A point, as in "1.5L", or a value too large for a long makes the parse fail and
        // throws.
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
        // Most literals have no escape, interpolation or error: their text is a slice of the buffer.
        var stops = form switch
        {
            FormatString.DoubleQuotes => s_DoubleQuoteStops,
            FormatString.SingleQuotes => s_SingleQuoteStops,
            _ => s_BackquoteStops,
        };
        var rest = m_Buffer.AsSpan(m_iSourcePtr + 1);
        var stop = rest.IndexOfAny(stops);
        // When the first stop is the closing quote the literal is a plain slice, which includes
        // the empty one, where stop is 0. Otherwise nothing has moved yet, and ContinueQuoted
        // reads from the opening quote again, so its errors carry the position where they occur.
        if (stop >= 0 && rest[stop] == QuoteOf(form))
        {
            m_iSourcePtr += stop + 1;
            m_iSourceChar += stop + 1;
            AddToken(TokenType.String, Text(rest[..stop]));
            return;
        }
        m_Builder.Clear();
        ContinueQuoted(form, QuoteOf(form));
    }

    private void ContinueString(FormatString form)
    {
        // The text before the "${" is a token already, so the next piece starts with an empty
        // builder. A verbatim piece takes the current line as its start, not the line on which the
        // literal opened.
        m_Builder.Clear();
        if (form >= FormatString.SimpleSingleQuotes) ContinueVerbatim(form, QuoteOf(form), m_iSourceLine);
        else ContinueQuoted(form, QuoteOf(form));
    }

    private int BuilderText()
    {
        // The limit also bounds the stack buffer below. Shorter texts share one lexeme, while a
        // longer one built here gets a new lexeme each time it is met.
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
            // Tested before the character is used, or END_CHAR would be appended as text and the
            // error would come one read later.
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
                    // Once an interpolation is open the method returns with the string unfinished.
                    // The main loop lexes the expression, and its "}" leads back here through
                    // ContinueString.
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
        // The list of escapes is closed: another character after the backslash, $ included,
        // throws.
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

    /// <summary>
    /// Needs a hex digit, which the caller has checked. Setting the bit 0x20 turns F into f, and
    /// 102 - 97 + 10 = 15.
    /// </summary>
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
        // The string becomes an expression: "a ${b} c" gives String, Plus, LeftPar, b, RightPar,
        // Plus, String. The text piece is added even when it is empty, so the Plus has a string on
        // its left. All three tokens are stamped on the "{", which has just been read.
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
                // Two quotes in a row stand for one quote in the text, so the string ends at a
                // single one. A backslash has no special meaning in this form.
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
