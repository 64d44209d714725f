/*
 * States as literals what ScriptLexer must return: token kinds, lexemes, positions and error
 * messages. Tests go through Lex, which yields the full token list including the closing Finished,
 * or through Kinds, which reduces that list to text for easy comparison. The rows also record
 * where the script language departs from common habits, such as x++ or 1e5, so check them before
 * changing how a character is read.
 */
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

public class LexerTests
{
    /// <summary>
    /// The name "t" is visible in results: it is the value of __FILE__ and the start of each error
    /// message.
    /// </summary>
    private static List<Token> Lex(string source) => new ScriptLexer(source, "t").GetTokens();

    /// <summary>Kinds joined by blanks, without the final Finished.</summary>
    private static string Kinds(string source) =>
        string.Join(" ", Lex(source).SkipLast(1).Select(t => t.Type.ToString()));

    /// <summary>
    /// Some rows are easy to misread. x++ becomes += and the number 1, whereas x-- stays two Minus
    /// tokens. The words global and gvar yield no token at all, comments vanish, and an @ before a
    /// plain name is dropped. Keywords match only the listed spellings, so tRue and Null are
    /// identifiers.
    /// </summary>
    [Theory]
    [InlineData("a>>=b", "Identifier ShrAssign Identifier")]
    [InlineData("a=>b", "Identifier Lambda Identifier")]
    [InlineData("x.y?.z??w", "Identifier Period Identifier QuestionMarkDot Identifier EmptyRet Identifier")]
    [InlineData("{ } ( ) [ ] . , : ; ? ?? ?.", "LeftBrace RightBrace LeftPar RightPar LeftBracket RightBracket Period Comma Colon SemiColon QuestionMark EmptyRet QuestionMarkDot")]
    [InlineData("+ += - -= * *= / /= % %=", "Plus PlusAssign Minus MinusAssign Multiply MultiplyAssign Divide DivideAssign Modulo ModuloAssign")]
    [InlineData("| |= || & &= && ^ ^= ~", "InclusiveOr InclusiveOrAssign Or Combine CombineAssign And XOR XORAssign Negative")]
    [InlineData("<< <<= >> >>= ! = == != === !==", "Shi ShiAssign Shr ShrAssign Not Assign Equal NotEqual EqualReference NotEqualReference")]
    [InlineData("> >= < <= ... =>", "Greater GreaterOrEqual Less LessOrEqual Params Lambda")]
    [InlineData("x--", "Identifier Minus Minus")]
    [InlineData("x++", "Identifier PlusAssign Number")]
    [InlineData("var let if else elseif elif", "Var Var If Else ElseIf ElseIf")]
    [InlineData("for foreach in switch case default break continue return while", "For Foreach In Switch Case Default Break Continue Return While")]
    [InlineData("function try catch throw class async await", "Function Try Catch Throw Class Async Await")]
    [InlineData("true True TRUE false False FALSE tRue", "Boolean Boolean Boolean Boolean Boolean Boolean Identifier")]
    [InlineData("null nil Null", "Null Null Identifier")]
    [InlineData("global x = new f() gvar", "Identifier Assign Identifier LeftPar RightPar")]
    [InlineData("#define #if #ifndef #else #elif #endif #import", "MacroDefine MacroIf MacroIfndef MacroElse MacroElif MacroEndif Import")]
    [InlineData("$a _b 名字 a1", "Identifier Identifier Identifier Identifier")]
    [InlineData("5.toString()", "Number Period Identifier LeftPar RightPar")]
    [InlineData("a?.5", "Identifier QuestionMarkDot Number")]
    [InlineData("a // comment ; b\nc", "Identifier Identifier")]
    [InlineData("a /* x\n y */ b", "Identifier Identifier")]
    [InlineData("@x", "Identifier")]
    [InlineData("", "")]
    public void TokenKinds(string source, string kinds) => Assert.Equal(kinds, Kinds(source));

    /// <summary>
    /// An L suffix or a hex literal gives a long, everything else a double, __LINE__ included. Hex
    /// digits fill the 64 bits directly, so sixteen F digits read as -1. Without L, a number too
    /// large for a long is still accepted, as a double.
    /// </summary>
    [Theory]
    [InlineData("10L", 10L)]
    [InlineData("0x10", 16L)]
    [InlineData("0xFFFFFFFFFFFFFFFF", -1L)]
    [InlineData("0x7fffffffffffffff", long.MaxValue)]
    [InlineData("9223372036854775807L", long.MaxValue)]
    [InlineData("1.5", 1.5)]
    [InlineData("007", 7.0)]
    [InlineData("12345678901234567890", 12345678901234567890.0)]
    [InlineData("__LINE__", 1.0)]
    [InlineData("\n\n__LINE__", 3.0)]
    public void Numbers(string source, object value)
    {
        var tokens = Lex(source);
        // Two tokens mean the number plus Finished, so the source was taken as one literal with
        // nothing left over.
        Assert.Equal(2, tokens.Count);
        Assert.Equal(TokenType.Number, tokens[0].Type);
        Assert.Equal(value, tokens[0].Lexeme);
    }

    [Fact]
    public void NumberEdges()
    {
        // A trailing dot goes back to the member access; lower-case l and upper-case X are no suffix or prefix.
        var tokens = Lex("1.x 10l 0X1 1e5");
        // The nine tokens are 1 . x 10 l 0 X1 1 e5, which gives the indexes used below.
        Assert.Equal("Number Period Identifier Number Identifier Number Identifier Number Identifier",
            string.Join(" ", tokens.SkipLast(1).Select(t => t.Type)));
        Assert.Equal(1.0, tokens[0].Lexeme);
        Assert.Equal("l", tokens[4].Lexeme);
        Assert.Equal("X1", tokens[6].Lexeme);
        // There is no exponent notation: 1e5 is the number 1 and the name e5.
        Assert.Equal(1.0, tokens[7].Lexeme);
        Assert.Equal("e5", tokens[8].Lexeme);
    }

    /// <summary>
    /// In @ strings a backslash stands for itself and a doubled quote gives one quote, and line
    /// breaks are allowed. In the other strings a $ not followed by a brace remains plain text.
    /// </summary>
    [Theory]
    [InlineData("\"a\\\"b\"", "a\"b")]
    [InlineData("'it\\'s'", "it's")]
    [InlineData("`back`", "back")]
    [InlineData("\"\\0\\\\\\a\\b\\f\\n\\r\\t\\v\\/\"", "\0\\\a\b\f\n\r\t\v/")]
    [InlineData("\"\\u4E2d\\u0041\"", "中A")]
    [InlineData("\"a$b$\"", "a$b$")]
    [InlineData("@\"a\"\"b\"", "a\"b")]
    [InlineData("@'c:\\dir\\'", "c:\\dir\\")]
    [InlineData("@`x\ny`", "x\ny")]
    [InlineData("''", "")]
    [InlineData("__FILE__", "t")]
    public void Strings(string source, string text)
    {
        var tokens = Lex(source);
        Assert.Equal(2, tokens.Count);
        Assert.Equal(TokenType.String, tokens[0].Type);
        Assert.Equal(text, tokens[0].Lexeme);
    }

    /// <summary>
    /// An interpolated string is turned into a concatenation: "a${x}b" becomes a + (x) + b. The
    /// parentheses keep the inner expression together as one operand. Empty pieces are kept, so
    /// "${x}" still begins and ends with a string. After the closing brace the rules of the
    /// surrounding quote apply again, as the doubled quote in the @ row shows.
    /// </summary>
    [Theory]
    [InlineData("\"a${x}b\"", "String(a) Plus(+) LeftPar(() Identifier(x) RightPar()) Plus(+) String(b)")]
    [InlineData("\"${x}\"", "String() Plus(+) LeftPar(() Identifier(x) RightPar()) Plus(+) String()")]
    [InlineData("'${a}${b}'", "String() Plus(+) LeftPar(() Identifier(a) RightPar()) Plus(+) String() Plus(+) LeftPar(() Identifier(b) RightPar()) Plus(+) String()")]
    [InlineData("@\"v${1}\"\"\"", "String(v) Plus(+) LeftPar(() Number(1) RightPar()) Plus(+) String(\")")]
    [InlineData("`${f(\"q\")}`", "String() Plus(+) LeftPar(() Identifier(f) LeftPar(() String(q) RightPar()) RightPar()) Plus(+) String()")]
    public void Interpolation(string source, string tokens) =>
        Assert.Equal(tokens, string.Join(" ", Lex(source).SkipLast(1)));

    [Fact]
    public void LexemesOfLiterals()
    {
        // The source has four words but five tokens before Finished, as ++ supplies both += and
        // 1.0 at indexes 3 and 4.
        var tokens = Lex("TRUE false null ++");
        Assert.Equal(true, tokens[0].Lexeme);
        Assert.Equal(false, tokens[1].Lexeme);
        Assert.Null(tokens[2].Lexeme);
        Assert.Equal("+=", tokens[3].Lexeme);
        Assert.Equal(1.0, tokens[4].Lexeme);
    }

    [Fact]
    public void LinesAndColumns()
    {
        // Columns: the first line counts from 0; a token carries the column of its last character, except
        // numbers without L and operators with a longer variant, which carry the column after them.
        var tokens = Lex("ab = 12;\n  x+=1L ==\n  @\"p\nq\" y");
        string Pos(int i) => $"{tokens[i].Type}@{tokens[i].SourceLine}:{tokens[i].SourceChar}";
        Assert.Equal("Identifier@1:1", Pos(0));
        Assert.Equal("Assign@1:4", Pos(1));
        // The digits of 12 stand at columns 5 and 6, and the number reports the 7 after them, the
        // same column as the semicolon.
        Assert.Equal("Number@1:7", Pos(2));
        Assert.Equal("SemiColon@1:7", Pos(3));
        // After a line break columns count from 1: x has two blanks before it and gets 3, where
        // the first line would give 2.
        Assert.Equal("Identifier@2:3", Pos(4));
        Assert.Equal("PlusAssign@2:5", Pos(5));
        Assert.Equal("Number@2:7", Pos(6));
        Assert.Equal("Equal@2:11", Pos(7));
        Assert.Equal("String@3:2", Pos(8));
        Assert.Equal("Identifier@4:4", Pos(9));
        Assert.Equal("Finished@4:5", Pos(10));
    }

    [Fact]
    public void EmptyBufferGivesOnlyFinished()
    {
        var tokens = Lex("");
        var token = Assert.Single(tokens);
        Assert.Equal(TokenType.Finished, token.Type);
        Assert.Equal(1, token.SourceLine);
        // Finished carries END_CHAR as its lexeme, not null, and is present even for an empty
        // source.
        Assert.Equal(ScriptLexer.END_CHAR, token.Lexeme);
    }

    /// <summary>
    /// Messages must match in full, including the line and column that "Unexpected character"
    /// repeats at its end. Number errors are raised after the whole literal was scanned, so they
    /// quote all of it and point behind it: 1.2.3 is one bad number, not a number and a rest. The
    /// row with twenty nines exceeds a long, and the last hex row has 17 digits where 64 bits hold
    /// 16.
    /// </summary>
    [Theory]
    [InlineData("\"abc", "t Line:1 Column:4 : End of source reached.")]
    [InlineData("a /* never closed", "t Line:1 Column:17 : End of source reached.")]
    [InlineData("@'x", "t Line:1 Column:3 : End of source reached.")]
    [InlineData("a\n  \u00a7", "t Line:2 Column:3 : Unexpected character [\u00a7]  Line:2 Column:3")]
    [InlineData("\"a\\qb\"", "t Line:1 Column:3 : Unexpected character [q]  Line:1 Column:3")]
    [InlineData("\"a\nb\"", "t Line:1 Column:2 : Unexpected character [\n]  Line:1 Column:2")]
    [InlineData("0xg", "t Line:1 Column:2 : Unexpected character [g]  Line:1 Column:2")]
    [InlineData("a..b", "t Line:1 Column:3 : Unexpected character [.]  Line:1 Column:3")]
    [InlineData("\ufeffvar a", "t Line:1 Column:0 : Unexpected character [\ufeff]  Line:1 Column:0")]
    [InlineData("#defin X", "t Line:1 Column:5 : 无法识别的宏命令 : defin  Line:1 Column:5")]
    [InlineData("1.2.3", "t Line:1 Column:5 : Invalid number [1.2.3]")]
    [InlineData("1.5L", "t Line:1 Column:3 : Invalid number [1.5L]")]
    [InlineData("99999999999999999999L", "t Line:1 Column:20 : Invalid number [99999999999999999999L]")]
    [InlineData("0x11112222333344445", "t Line:1 Column:19 : Invalid number [0x11112222333344445]")]
    public void Errors(string source, string message)
    {
        // Throws accepts exactly LexerException; a derived type would fail.
        var error = Assert.Throws<LexerException>(() => Lex(source));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void BreviaryDefaultsToTheFirst64Characters()
    {
        // Null and an empty name both fall back to the source, cut to 64 of its 70 characters
        // here, while the shorter "ab" is used whole. Breviary is available without lexing.
        var source = new string('a', 70);
        Assert.Equal(new string('a', 64), new ScriptLexer(source, null).Breviary);
        Assert.Equal("ab", new ScriptLexer("ab", "").Breviary);
        Assert.Equal("name", new ScriptLexer("ab", "name").Breviary);
    }
}
