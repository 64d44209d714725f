using System.Globalization;

namespace Orvex.Compile;

/// <summary>
/// One lexed token. The lexeme is the decoded value: text, a boxed double or 64-bit integer, a boolean,
/// a single character (punctuation, directives) or null. A value type: a file's tokens live in one
/// array rather than as one heap object each.
/// </summary>
public readonly struct Token
{
    public TokenType Type { get; }
    public object? Lexeme { get; }
    /// <summary>1-based line.</summary>
    public int SourceLine { get; }
    /// <summary>The lexer's column counter when the token was added (see ScriptLexer).</summary>
    public int SourceChar { get; }

    public Token(TokenType type, object? lexeme, int sourceLine, int sourceChar)
    {
        Type = type;
        Lexeme = lexeme;
        SourceLine = sourceLine;
        SourceChar = sourceChar;
    }

    public override string ToString() => $"{Type}({Convert.ToString(Lexeme, CultureInfo.InvariantCulture)})";
}
