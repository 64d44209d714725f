/*
 * Runs ScriptLexer and ReferenceLexer over the same source and fails on the first difference.
 * Every test only supplies source text and goes through AssertSame, which first compares whether
 * both raised an error, then either the errors or the tokens one by one. No expected tokens are
 * written down here, so a deliberate change in lexing has to be made in ReferenceLexer as well, or
 * these tests fail.
 */
using System.Text;
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

/// <summary>
/// The lexer against <see cref="ReferenceLexer"/>: the same tokens (kind, line, column), the same lexemes
/// of the same types, the same sharing of lexeme table entries, the same directive flags and the same
/// errors, on real listings, generated code, odd inputs and seeded random ones.
/// </summary>
public class LexerDifferentialTests
{
    /// <summary>
    /// Both lexers run to their end before anything is compared, so an error raised by just one of
    /// them is reported as a difference. The pooled flag goes to both; an exception of another type
    /// is not caught and fails the test directly.
    /// </summary>
    private static void AssertSame(string source, bool pooled = false)
    {
        TokenBuffer? actual = null;
        ReferenceTokens? expected = null;
        LexerException? actualError = null, expectedError = null;
        try { expected = new ReferenceLexer(source, "d").Lex(pooled); }
        catch (LexerException e) { expectedError = e; }
        try { actual = new ScriptLexer(source, "d").Lex(pooled); }
        catch (LexerException e) { actualError = e; }
        if (expectedError != null || actualError != null)
        {
            // The side that raised nothing is shown as "tokens" in the message.
            Assert.True(expectedError != null && actualError != null,
                $"{Show(source)}: expected {expectedError?.Message ?? "tokens"}, got {actualError?.Message ?? "tokens"}");
            Assert.Equal(expectedError!.Message, actualError!.Message);
            Assert.Equal((expectedError.Line, expectedError.Column, expectedError.Reason), (actualError.Line, actualError.Column, actualError.Reason));
            return;
        }
        try
        {
            // The counts must match first, because the loop indexes both buffers up to the
            // expected count.
            Assert.Equal(expected!.Count, actual!.Count);
            Assert.Equal((expected.HasDirectives, expected.HasImports), (actual.HasDirectives, actual.HasImports));
            // Entries may be numbered differently, but tokens must share an entry exactly when they did.
            var forward = new Dictionary<int, int>();
            // The second map makes the relation one-to-one; the forward map alone would accept two
            // expected entries merged into one actual entry.
            var backward = new Dictionary<int, int>();
            for (var i = 0; i < expected.Count; i++)
            {
                Token want = expected[i], got = actual[i];
                // The static Equals and the null-conditional GetType both accept a null lexeme, so
                // two tokens without a lexeme count as equal.
                if (want.Type != got.Type || want.SourceLine != got.SourceLine || want.SourceChar != got.SourceChar
                    || !Equals(want.Lexeme, got.Lexeme) || want.Lexeme?.GetType() != got.Lexeme?.GetType())
                    Assert.Fail($"{Show(source)}: token {i} is {Describe(got)}, expected {Describe(want)}");
                int wantIndex = expected.ValueIndexAt(i), gotIndex = actual.ValueIndexAt(i);
                // For expected indexes 5, 5, 7 the actual 2, 2, 3 pass. With 2, 4, 3 the second
                // token fails, as 5 is already mapped to 2; with 2, 2, 2 the third fails, as 7 is
                // new but 2 is already taken by 5.
                if (forward.TryGetValue(wantIndex, out var mapped) ? mapped != gotIndex : backward.ContainsKey(gotIndex))
                    Assert.Fail($"{Show(source)}: token {i} ({Describe(got)}) does not share its lexeme as before");
                forward[wantIndex] = gotIndex;
                backward[gotIndex] = wantIndex;
            }
        }
        finally
        {
            // Released only after the last read of the tokens, and through finally so that a
            // failed assertion releases both buffers too.
            expected?.Release();
            actual?.Release();
        }
    }

    /// <summary>
    /// The lexeme's type is printed because the long 7 and the double 7 have the same text and
    /// would otherwise look equal in a failure message.
    /// </summary>
    private static string Describe(Token token) =>
        $"{token.Type}({token.Lexeme?.GetType().Name}:{token.Lexeme})@{token.SourceLine}:{token.SourceChar}";

    /// <summary>
    /// Line breaks are escaped to keep a message on one line, and above 200 characters only the
    /// length is given, since some tests build very large sources.
    /// </summary>
    private static string Show(string source) =>
        source.Length <= 200 ? $"\"{source.Replace("\n", "\\n")}\"" : $"source of {source.Length} chars";

    /// <summary>
    /// When a source raises an error, only that error is compared and none of the tokens before it.
    /// Text whose tokens matter therefore belongs in a row that lexes to the end, and each error
    /// case needs a row of its own, as lexing stops at the first one.
    /// </summary>
    [Theory]
    [InlineData("a>>=b<<=c>>d<<e>=f<=g>h<i")]
    [InlineData("x.y?.z??w ... a?.5 a?b:c")]
    [InlineData("+ += ++ - -= -- * *= / /= % %= | |= || & &= && ^ ^= ~ ! != !== = == === =>")]
    [InlineData("a+b-c*d/e%f|g&h^i !j")]
    [InlineData("x=1\ny==2\nz===3\nw=>4\nv=\nu==\nt===")]
    [InlineData("=")]
    [InlineData("+")]
    [InlineData("-")]
    [InlineData("==")]
    [InlineData("x++")]
    [InlineData("x+++y")]
    [InlineData("var let if else elseif elif for foreach in switch case default break continue return while")]
    [InlineData("function try catch throw class async await true True TRUE false False FALSE tRue null nil Null")]
    [InlineData("global x = new f() gvar newer globals")]
    [InlineData("__LINE__ \n\n __LINE__ __FILE__ __FILE__ __LINEX__ __line__")]
    [InlineData("var x = \"var\" + 'var' + `function` + var_ + \"x\" + x")]
    [InlineData("#define A\n#if A\n#ifndef B\n#else\n#elif C\n#endif\n#import \"x\"")]
    [InlineData("#defin X")]
    [InlineData("#")]
    [InlineData("$a _b 名字 a1 ünï ab名 a\u0301 \u00aa")]
    [InlineData("\ufeffvar a")]
    [InlineData("a\u00a7")]
    [InlineData("5.toString() 1.x 10l 0X1 1e5 007 0 00 0.5 .5 5. 5..")]
    [InlineData("0x10 0xFFFFFFFFFFFFFFFF 0x7fffffffffffffff 0x 0xg 0x11112222333344445 0x0L")]
    [InlineData("10L 9223372036854775807L 99999999999999999999L 1.5L -5L")]
    [InlineData("123456789012345 1234567890123456 12345678901234567890 1.2.3 1..2")]
    [InlineData("255 256 0 1 2 3 1.0 2.0 1 1 255")]
    [InlineData("a // comment ; b\nc // at end")]
    [InlineData("//")]
    [InlineData("a /* x\n y */ b /**/ c /* * / */ d /*/ e */")]
    [InlineData("a /* never closed")]
    [InlineData("a /* closed at the very end */")]
    [InlineData("a /*")]
    [InlineData("a /* x *")]
    [InlineData("\"a\\\"b\" 'it\\'s' `back` \"\\0\\\\\\a\\b\\f\\n\\r\\t\\v\\/\" \"\\u4E2d\\u0041\" \"a$b$\" '' \"\"")]
    [InlineData("\"\\u12\" ")]
    [InlineData("\"\\u12")]
    [InlineData("\"\\")]
    [InlineData("\"a\\qb\"")]
    [InlineData("\"a\nb\"")]
    [InlineData("\"abc")]
    [InlineData("\"")]
    [InlineData("'")]
    [InlineData("`")]
    [InlineData("@\"a\"\"b\" @'c:\\dir\\' @`x\ny` @\"\" @'' @x @")]
    [InlineData("@'x")]
    [InlineData("@\"a\"")]
    [InlineData("@\"a\"\"")]
    [InlineData("\"a${x}b\" \"${x}\" '${a}${b}' `${f(\"q\")}` @\"v${1}\"\"\" @'${a}\n${b}'")]
    [InlineData("\"a${x}")]
    [InlineData("\"a${")]
    [InlineData("\"a$")]
    [InlineData("\"${ {a = 1}.a }\" + { b = 2 }")]
    [InlineData("\"${\"${x}\"}\"")]
    [InlineData("}")]
    [InlineData("a ~b")]
    [InlineData("a..b")]
    [InlineData("a.")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("?")]
    [InlineData("\t\r\n \r\n\ta\r\n")]
    [InlineData("a\n\n\n   b\n")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("\n")]
    public void OddInputs(string source) => AssertSame(source);

    [Fact]
    public void LongAndRepeatedTexts()
    {
        var builder = new StringBuilder();
        var longText = new string('q', 100);
        // Three identical rounds, so that the second and third meet texts already seen and the
        // sharing check in AssertSame has repeats to compare.
        for (var i = 0; i < 3; i++)
        {
            // The same 100 characters appear once plain and once with an escape at the end, which
            // gives two different lexemes with a long common start.
            builder.Append('"').Append(longText).Append("\" '").Append(longText).Append("\\n' ");
            // 64 and 65 characters before the escape test both sides of that length.
            builder.Append("\"").Append(new string('w', 64)).Append("\\t\" \"").Append(new string('w', 65)).Append("\\t\" ");
            builder.Append(new string('i', 300)).Append(' ').Append("\"").Append(new string('s', 300)).Append("\" ");
            builder.Append("abcdefgh abcdefghi functions function\n");
            // Pieces around interpolations, short and past 64 characters, in every quote kind.
            builder.Append("\"").Append(longText).Append("${a}").Append(longText).Append("\" '${b}").Append(longText).Append("' `x${c}x` ");
            // Here the lengths 64 and 65 are met by the pieces before and between interpolations.
            builder.Append("\"").Append(new string('p', 64)).Append("${a}").Append(new string('p', 65)).Append("${b}\"\n");
        }
        AssertSame(builder.ToString());
    }

    [Fact]
    public void ManyDistinctTexts()
    {
        // Enough distinct names and strings to make every table grow a few times.
        var builder = new StringBuilder();
        // For i = 2 the line is n2 = "t2" + 6.5 + 2L. The names are all different, while the
        // strings start over after 7000, so the tables have to grow and also find older entries
        // again.
        for (var i = 0; i < 40000; i++) builder.Append("n").Append(i).Append(" = \"t").Append(i % 7000).Append("\" + ").Append(i * 3).Append(".5 + ").Append(i).Append("L\n");
        AssertSame(builder.ToString());
        // The same text again in pooled mode, where buffers as large as these have to behave like
        // unpooled ones.
        AssertSame(builder.ToString(), pooled: true);
    }

    [Fact]
    public void GeneratedCode()
    {
        var builder = new StringBuilder();
        // Only the numbers in the names change between rounds; keywords, operators and literals
        // recur 400 times. The text mixes blanks, a tab and one \r\n line end, which affect the
        // columns.
        for (var i = 0; i < 400; i++)
        {
            builder.Append("function f").Append(i).Append("(a, b) {\n")
                .Append("    var x = a + b * 2 - (a % 3)\n")
                .Append("\tif (x > 10 && b != null) { x = x - 1 } else { x += 3 }\r\n")
                .Append("    for (var k = 0; k < b; k++) { x = x + k } // loop\n")
                .Append("    return x /* done */\n")
                .Append("}\n")
                .Append("class C").Append(i).Append(" : Base {\n")
                .Append("    get value { return this.v ?? 0 }\n")
                .Append("    add(n) { this.v = this.value + n; return this }\n")
                .Append("}\n")
                .Append("r").Append(i).Append(" = f").Append(i).Append("(1, 2) + C").Append(i).Append("().add(3).value\n")
                .Append("s").Append(i).Append(" = \"item ${r").Append(i).Append("}\" + [1, 2, 3].length + { a = 1 }.a\n");
        }
        AssertSame(builder.ToString());
    }

    [Fact]
    public void ListingsAndSamples()
    {
        // Both folders must exist beside the test binaries, or GetFiles throws. Listings are taken
        // from the top folder only, samples from subfolders too.
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Compiler", "Listings"), "*.orv")
            .Concat(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Samples"), "*.orv", SearchOption.AllDirectories));
        foreach (var file in files) AssertSame(File.ReadAllText(file));
    }

    [Fact]
    public void RandomInputs() => FuzzTests.Bounded(() =>
    {
        var random = new Random(2468);
        const string seed = "var s = @\"a${b}\"\"\" + 'x\\u0041' + `${c}`; /* c */ a >>= 0x1F; // end\n#if A\n#endif x++ 12.5 7L";
        // Unlike the alphabet in FuzzTests it contains \r, so carriage returns turn up often and
        // in odd places.
        const string alphabet = "abc xyz_$09.5L\"'`@#{}()[];:,?+-*/%|&^~<>!=\n\t\r\\u$x中";
        for (var i = 0; i < 30000; i++)
        {
            string source;
            switch (i % 3)
            {
                case 0:
                    source = FuzzTests.RandomSource(random, random.Next(0, 80));
                    break;
                case 1:
                    var chars = seed.ToCharArray();
                    for (var m = random.Next(1, 5); m > 0; m--) chars[random.Next(chars.Length)] = alphabet[random.Next(alphabet.Length)];
                    // The end is cut at a random point, from an empty text up to the whole seed.
                    source = new string(chars, 0, random.Next(chars.Length + 1));
                    break;
                default:
                    var builder = new StringBuilder();
                    // One to 59 characters from the alphabet alone, without the arbitrary UTF-16
                    // units that RandomSource mixes in.
                    for (var n = random.Next(1, 60); n > 0; n--) builder.Append(alphabet[random.Next(alphabet.Length)]);
                    source = builder.ToString();
                    break;
            }
            // The kind of input repeats every three rounds and the mode every two, so each kind
            // runs in both modes: kind 0 is pooled at i = 0 and not at i = 3.
            AssertSame(source, pooled: i % 2 == 0);
        }
    });
}
