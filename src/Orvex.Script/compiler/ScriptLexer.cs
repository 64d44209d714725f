using System.Globalization;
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

    private static readonly Dictionary<string, TokenType> s_Words = new(StringComparer.Ordinal)
    {
        ["var"] = TokenType.Var, ["let"] = TokenType.Var,
        ["if"] = TokenType.If, ["else"] = TokenType.Else, ["elseif"] = TokenType.ElseIf, ["elif"] = TokenType.ElseIf,
        ["for"] = TokenType.For, ["foreach"] = TokenType.Foreach, ["in"] = TokenType.In,
        ["switch"] = TokenType.Switch, ["case"] = TokenType.Case, ["default"] = TokenType.Default,
        ["break"] = TokenType.Break, ["continue"] = TokenType.Continue,
        ["return"] = TokenType.Return, ["while"] = TokenType.While, ["function"] = TokenType.Function,
        ["try"] = TokenType.Try, ["catch"] = TokenType.Catch, ["throw"] = TokenType.Throw,
        ["true"] = TokenType.Boolean, ["True"] = TokenType.Boolean, ["TRUE"] = TokenType.Boolean,
        ["false"] = TokenType.Boolean, ["False"] = TokenType.Boolean, ["FALSE"] = TokenType.Boolean,
        ["null"] = TokenType.Null, ["nil"] = TokenType.Null,
        ["class"] = TokenType.Class, ["async"] = TokenType.Async, ["await"] = TokenType.Await,
        // Words that vanish: "new f()" is "f()" and "global x = 1" is "x = 1".
        ["global"] = TokenType.None, ["gvar"] = TokenType.None, ["new"] = TokenType.None,
        ["__LINE__"] = TokenType.Number, ["__FILE__"] = TokenType.String,
    };

    private static readonly Dictionary<string, TokenType>.AlternateLookup<ReadOnlySpan<char>> s_WordLookup =
        s_Words.GetAlternateLookup<ReadOnlySpan<char>>();

    private static readonly Dictionary<string, TokenType> s_Directives = new(StringComparer.Ordinal)
    {
        ["define"] = TokenType.MacroDefine, ["if"] = TokenType.MacroIf, ["ifndef"] = TokenType.MacroIfndef,
        ["else"] = TokenType.MacroElse, ["elif"] = TokenType.MacroElif, ["endif"] = TokenType.MacroEndif,
        ["import"] = TokenType.Import,
    };

    // Boxed once: operators and punctuation share their lexeme objects across every token.
    private static readonly object s_True = true, s_False = false, s_One = 1.0, s_Hash = '#', s_End = END_CHAR;
    private static readonly object[] s_CharBoxes = BuildCharBoxes();

    private readonly string m_Buffer;
    private TokenBuffer m_Tokens = null!;
    // Names and texts repeat throughout a file: each distinct one is allocated once per lexer.
    private readonly Dictionary<string, string> m_Texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> m_TextLookup;
    private readonly Dictionary<long, object> m_Numbers = new();
    private readonly StringBuilder m_Builder = new();
    private int m_iSourceLine;
    private int m_iSourceChar;
    private int m_iSourcePtr;
    private FormatString m_FormatString;

    public ScriptLexer(string buffer, string? breviary)
    {
        m_Buffer = buffer ?? "";
        m_TextLookup = m_Texts.GetAlternateLookup<ReadOnlySpan<char>>();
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
    internal TokenBuffer Lex(bool pooled)
    {
        m_iSourceLine = 0;
        m_iSourceChar = 0;
        m_iSourcePtr = 0;
        m_FormatString = FormatString.None;
        var buffer = m_Buffer;
        m_Tokens = new TokenBuffer(buffer.Length / 4, pooled);
        while (m_iSourcePtr < buffer.Length)
        {
            var ch = buffer[m_iSourcePtr];
            switch (ch)
            {
                case ' ':
                case '\t':
                case '\r':
                    break;
                case '\n':
                    m_iSourceLine++;
                    m_iSourceChar = 0;
                    break;
                case '(': AddToken(TokenType.LeftPar, ch); break;
                case ')': AddToken(TokenType.RightPar, ch); break;
                case '[': AddToken(TokenType.LeftBracket, ch); break;
                case ']': AddToken(TokenType.RightBracket, ch); break;
                case '{': AddToken(TokenType.LeftBrace, ch); break;
                case ',': AddToken(TokenType.Comma, ch); break;
                case ':': AddToken(TokenType.Colon, ch); break;
                case ';': AddToken(TokenType.SemiColon, ch); break;
                case '~': AddToken(TokenType.Negative, ch); break;
                case '}':
                    if (m_FormatString == FormatString.None)
                    {
                        AddToken(TokenType.RightBrace, ch);
                    }
                    else
                    {
                        AddToken(TokenType.RightPar, ")");
                        AddToken(TokenType.Plus, "+");
                        var form = m_FormatString;
                        m_FormatString = FormatString.None;
                        ContinueString(form);
                    }
                    break;
                case '.': ReadPeriod(); break;
                case '?': ReadQuestion(); break;
                case '+': ReadPlus(); break;
                case '-': ReadSimpleOperator(TokenType.Minus, "-", TokenType.MinusAssign, "-="); break;
                case '*': ReadSimpleOperator(TokenType.Multiply, "*", TokenType.MultiplyAssign, "*="); break;
                case '/': ReadSlash(); break;
                case '%': ReadSimpleOperator(TokenType.Modulo, "%", TokenType.ModuloAssign, "%="); break;
                case '^': ReadSimpleOperator(TokenType.XOR, "^", TokenType.XORAssign, "^="); break;
                case '|': ReadDoubled('|', TokenType.InclusiveOr, "|", TokenType.InclusiveOrAssign, "|=", TokenType.Or, "||"); break;
                case '&': ReadDoubled('&', TokenType.Combine, "&", TokenType.CombineAssign, "&=", TokenType.And, "&&"); break;
                case '<': ReadShift('<', TokenType.Less, "<", TokenType.LessOrEqual, "<=", TokenType.Shi, "<<", TokenType.ShiAssign, "<<="); break;
                case '>': ReadShift('>', TokenType.Greater, ">", TokenType.GreaterOrEqual, ">=", TokenType.Shr, ">>", TokenType.ShrAssign, ">>="); break;
                case '!': ReadNot(); break;
                case '=': ReadAssign(); break;
                case '#': ReadDirective(); break;
                case '@': ReadVerbatimStart(); break;
                case '"': ReadString(FormatString.DoubleQuotes); break;
                case '\'': ReadString(FormatString.SingleQuotes); break;
                case '`': ReadString(FormatString.Point); break;
                default:
                    if (ch >= '0' && ch <= '9') ReadNumber(ch);
                    else if (IsIdentifierChar(ch)) ReadIdentifier();
                    else ThrowUnexpected(ch);
                    break;
            }
            m_iSourceChar++;
            m_iSourcePtr++;
        }
        m_Tokens.Add(new Token(TokenType.Finished, s_End, m_iSourceLine + 1, m_iSourceChar));
        return m_Tokens;
    }

    private static bool IsIdentifierChar(char ch) =>
        ch == '_' || ch == '$' || char.IsLetterOrDigit(ch);

    private string Text(ReadOnlySpan<char> span)
    {
        if (m_TextLookup.TryGetValue(span, out var text)) return text;
        text = span.ToString();
        m_Texts.Add(text, text);
        return text;
    }

    private object Box(double value)
    {
        var bits = BitConverter.DoubleToInt64Bits(value);
        if (!m_Numbers.TryGetValue(bits, out var box)) m_Numbers.Add(bits, box = value);
        return box;
    }

    private void AddToken(TokenType type, object? lexeme) =>
        m_Tokens.Add(new Token(type, lexeme, m_iSourceLine + 1, m_iSourceChar));

    private void AddToken(TokenType type, char lexeme) => AddToken(type, s_CharBoxes[lexeme & 0x7F]);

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
            AddToken(TokenType.Period, '.');
            return;
        }
        ReadChar();
        if (ReadChar() != '.') ThrowUnexpected('.');
        AddToken(TokenType.Params, "...");
    }

    private void ReadQuestion()
    {
        var next = ReadChar();
        if (next == '.') AddToken(TokenType.QuestionMarkDot, "?.");
        else if (next == '?') AddToken(TokenType.EmptyRet, "??");
        else
        {
            AddToken(TokenType.QuestionMark, "?");
            UndoChar();
        }
    }

    private void ReadPlus()
    {
        var next = ReadChar();
        if (next == '=') AddToken(TokenType.PlusAssign, "+=");
        else if (next == '+')
        {
            // "x++" is "x += 1" with a double 1; there is no separate increment.
            AddToken(TokenType.PlusAssign, "+=");
            AddToken(TokenType.Number, s_One);
        }
        else
        {
            AddToken(TokenType.Plus, "+");
            UndoChar();
        }
    }

    private void ReadSimpleOperator(TokenType single, string singleText, TokenType assign, string assignText)
    {
        if (ReadChar() == '=') AddToken(assign, assignText);
        else
        {
            AddToken(single, singleText);
            UndoChar();
        }
    }

    private void ReadDoubled(char doubled, TokenType single, string singleText, TokenType assign, string assignText, TokenType twice, string twiceText)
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

    private void ReadShift(char doubled, TokenType single, string singleText, TokenType orEqual, string orEqualText,
        TokenType shift, string shiftText, TokenType shiftAssign, string shiftAssignText)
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
            if (ReadChar() == '=') AddToken(TokenType.NotEqualReference, "!==");
            else
            {
                AddToken(TokenType.NotEqual, "!=");
                UndoChar();
            }
        }
        else
        {
            AddToken(TokenType.Not, "!");
            UndoChar();
        }
    }

    private void ReadAssign()
    {
        var next = ReadChar();
        if (next == '>') AddToken(TokenType.Lambda, "=>");
        else if (next == '=')
        {
            if (ReadChar() == '=') AddToken(TokenType.EqualReference, "===");
            else
            {
                AddToken(TokenType.Equal, "==");
                UndoChar();
            }
        }
        else
        {
            AddToken(TokenType.Assign, "=");
            UndoChar();
        }
    }

    private void ReadSlash()
    {
        var next = ReadChar();
        if (next == '/')
        {
            // The line feed itself goes back to the main loop, which counts the line.
            while (true)
            {
                var ch = ReadChar();
                if (AtEnd) return;
                if (ch == '\n')
                {
                    UndoChar();
                    return;
                }
            }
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
            AddToken(TokenType.DivideAssign, "/=");
            return;
        }
        AddToken(TokenType.Divide, "/");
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
        AddToken(type, s_Hash);
    }

    private void ReadIdentifier()
    {
        var start = m_iSourcePtr;
        var end = start + 1;
        while (end < m_Buffer.Length && IsIdentifierChar(m_Buffer[end])) end++;
        // The token is stamped at its last character, which stays the current one.
        m_iSourceChar += end - 1 - start;
        m_iSourcePtr = end - 1;
        var span = m_Buffer.AsSpan(start, end - start);
        if (!s_WordLookup.TryGetValue(span, out var word, out var type))
        {
            AddToken(TokenType.Identifier, Text(span));
            return;
        }
        switch (type)
        {
            case TokenType.None:
                return;
            case TokenType.Boolean:
                AddToken(TokenType.Boolean, span[0] == 't' || span[0] == 'T' ? s_True : s_False);
                return;
            case TokenType.Null:
                AddToken(TokenType.Null, null);
                return;
            case TokenType.Number:
                AddToken(TokenType.Number, (double)(m_iSourceLine + 1));
                return;
            case TokenType.String:
                AddToken(TokenType.String, Breviary);
                return;
            default:
                AddToken(type, word);
                return;
        }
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
            AddToken(TokenType.Number, (long)bits);
            UndoChar();
            return;
        }
        var start = m_iSourcePtr;
        var c = first;
        while ((c >= '0' && c <= '9') || c == '.') c = ReadChar();
        var end = m_iSourcePtr;
        var text = m_Buffer.AsSpan(start, end - start);
        if (c == 'L')
        {
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                throw Error($"Invalid number [{text}L]");
            AddToken(TokenType.Number, value);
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
        m_Builder.Clear();
        ContinueQuoted(form, QuoteOf(form));
    }

    private void ContinueString(FormatString form)
    {
        m_Builder.Clear();
        if (form >= FormatString.SimpleSingleQuotes) ContinueVerbatim(form, QuoteOf(form), m_iSourceLine);
        else ContinueQuoted(form, QuoteOf(form));
    }

    private string BuilderText()
    {
        if (m_Builder.Length > 64) return m_Builder.ToString();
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
        AddToken(TokenType.Plus, "+");
        AddToken(TokenType.LeftPar, "(");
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
                m_Tokens.Add(new Token(TokenType.String, BuilderText(), startLine + 1, m_iSourceChar));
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

    private static object[] BuildCharBoxes()
    {
        var boxes = new object[128];
        for (var i = 0; i < boxes.Length; i++) boxes[i] = (char)i;
        return boxes;
    }
}
