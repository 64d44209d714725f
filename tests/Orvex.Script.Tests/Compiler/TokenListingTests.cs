/*
 * Turns sources into text listings and compares them with the stored ones. The tests build their
 * sources and hand them to Check, or call AppendListing and Compare themselves when they need file
 * headers or digests. AppendListing lexes a source twice through Listing, and Compare is where the
 * expected files are read and rewritten. The comparison is character by character, so sources,
 * their order and the formatting must come out the same on each run.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

/// <summary>
/// The lexer's tokens (kind, line, column), lexemes with their types, which tokens share a lexeme
/// table entry, the directive flags and the errors, for odd inputs, long texts, generated code, the
/// listings and samples and seeded random inputs, against the token listings in Tokens/*.txt. Each
/// source is lexed with and without pooled buffers, and both must give the same listing. A source of
/// more than <see cref="c_FullListing"/> tokens is kept as its token count and a digest of its listing,
/// and the random inputs as one digest per thousand, so that the expected files stay readable.
/// Set ORVEX_UPDATE_LISTINGS=1 to rewrite the expected files after a deliberate change.
/// </summary>
public class TokenListingTests
{
    /// <summary>
    /// The limit is inclusive: a source of exactly 2000 tokens is still listed in full.
    /// </summary>
    private const int c_FullListing = 2000;
    /// <summary>
    /// RandomInputs writes a digest only when a chunk is full, so its number of inputs must stay a
    /// multiple of this. 30000 inputs give 30 lines; with 30500 the last 500 would be lexed but not
    /// compared with the file.
    /// </summary>
    private const int c_RandomChunk = 1000;

    /// <summary>
    /// The listings follow each other in this order in one expected file, so adding, removing or
    /// moving an entry changes Tokens/odd.txt.
    /// </summary>
    private static readonly string[] s_OddInputs =
    [
        "a>>=b<<=c>>d<<e>=f<=g>h<i",
        "x.y?.z??w ... a?.5 a?b:c",
        "+ += ++ - -= -- * *= / /= % %= | |= || & &= && ^ ^= ~ ! != !== = == === =>",
        "a+b-c*d/e%f|g&h^i !j",
        "x=1\ny==2\nz===3\nw=>4\nv=\nu==\nt===",
        "=",
        "+",
        "-",
        "==",
        "x++",
        "x+++y",
        "var let if else elseif elif for foreach in switch case default break continue return while",
        "function try catch throw class async await true True TRUE false False FALSE tRue null nil Null",
        "global x = new f() gvar newer globals",
        "__LINE__ \n\n __LINE__ __FILE__ __FILE__ __LINEX__ __line__",
        "var x = \"var\" + 'var' + `function` + var_ + \"x\" + x",
        "#define A\n#if A\n#ifndef B\n#else\n#elif C\n#endif\n#import \"x\"",
        "#defin X",
        "#",
        "$a _b 名字 a1 ünï ab名 a\u0301 \u00aa",
        "\ufeffvar a",
        "a\u00a7",
        "5.toString() 1.x 10l 0X1 1e5 007 0 00 0.5 .5 5. 5..",
        "0x10 0xFFFFFFFFFFFFFFFF 0x7fffffffffffffff 0x 0xg 0x11112222333344445 0x0L",
        "10L 9223372036854775807L 99999999999999999999L 1.5L -5L",
        "123456789012345 1234567890123456 12345678901234567890 1.2.3 1..2",
        "255 256 0 1 2 3 1.0 2.0 1 1 255",
        "a // comment ; b\nc // at end",
        "//",
        "a /* x\n y */ b /**/ c /* * / */ d /*/ e */",
        "a /* never closed",
        "a /* closed at the very end */",
        "a /*",
        "a /* x *",
        "\"a\\\"b\" 'it\\'s' `back` \"\\0\\\\\\a\\b\\f\\n\\r\\t\\v\\/\" \"\\u4E2d\\u0041\" \"a$b$\" '' \"\"",
        "\"\\u12\" ",
        "\"\\u12",
        "\"\\",
        "\"a\\qb\"",
        "\"a\nb\"",
        "\"abc",
        "\"",
        "'",
        "`",
        "@\"a\"\"b\" @'c:\\dir\\' @`x\ny` @\"\" @'' @x @",
        "@'x",
        "@\"a\"",
        "@\"a\"\"",
        "\"a${x}b\" \"${x}\" '${a}${b}' `${f(\"q\")}` @\"v${1}\"\"\" @'${a}\n${b}'",
        "\"a${x}",
        "\"a${",
        "\"a$",
        "\"${ {a = 1}.a }\" + { b = 2 }",
        "\"${\"${x}\"}\"",
        "}",
        "a ~b",
        "a..b",
        "a.",
        ".",
        "..",
        "?",
        "\t\r\n \r\n\ta\r\n",
        "a\n\n\n   b\n",
        "",
        " ",
        "\n",
    ];

    [Fact]
    public void OddInputs() => Check("odd", s_OddInputs);

    [Fact]
    public void LongAndRepeatedTexts()
    {
        // Three rounds of the same text let later tokens meet table entries made by earlier ones.
        // The runs of 64 and 65 letters lie on both sides of length 64, and the escapes give texts
        // whose value differs from their spelling in the source.
        var builder = new StringBuilder();
        var longText = new string('q', 100);
        for (var i = 0; i < 3; i++)
        {
            builder.Append('"').Append(longText).Append("\" '").Append(longText).Append("\\n' ");
            builder.Append("\"").Append(new string('w', 64)).Append("\\t\" \"").Append(new string('w', 65)).Append("\\t\" ");
            builder.Append(new string('i', 300)).Append(' ').Append("\"").Append(new string('s', 300)).Append("\" ");
            builder.Append("abcdefgh abcdefghi functions function\n");
            // Pieces around interpolations, short and past 64 characters, in every quote kind.
            builder.Append("\"").Append(longText).Append("${a}").Append(longText).Append("\" '${b}").Append(longText).Append("' `x${c}x` ");
            builder.Append("\"").Append(new string('p', 64)).Append("${a}").Append(new string('p', 65)).Append("${b}\"\n");
        }
        // All rounds go in as one source, because entry numbers start again at zero for each
        // source and sharing between rounds would not show otherwise.
        Check("texts", [builder.ToString()]);
    }

    [Fact]
    public void ManyDistinctTexts()
    {
        // Enough distinct names and strings to make every table grow a few times.
        var builder = new StringBuilder();
        for (var i = 0; i < 40000; i++) builder.Append("n").Append(i).Append(" = \"t").Append(i % 7000).Append("\" + ").Append(i * 3).Append(".5 + ").Append(i).Append("L\n");
        Check("distinct", [builder.ToString()]);
    }

    [Fact]
    public void GeneratedCode()
    {
        var builder = new StringBuilder();
        for (var i = 0; i < 400; i++)
        {
            // The lines mix spaces, a tab, a \r\n ending and both kinds of comment, so the listed
            // lines and columns depend on how each of them is counted.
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
        Check("generated", [builder.ToString()]);
    }

    [Fact]
    public void ListingsAndSamples()
    {
        // GetFiles promises no order and gives paths that depend on the machine. Relative paths
        // with forward slashes, sorted by ordinal value, make headers and order the same
        // everywhere.
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Compiler", "Listings"), "*.orv")
            .Concat(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Samples"), "*.orv", SearchOption.AllDirectories))
            .Select(file => Path.GetRelativePath(AppContext.BaseDirectory, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        var builder = new StringBuilder();
        foreach (var file in files)
        {
            builder.Append("=== ").Append(file).Append('\n');
            AppendListing(builder, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, file)));
        }
        Compare("files", builder.ToString());
    }

    [Fact]
    public void RandomInputs() => FuzzTests.Bounded(() =>
    {
        // The fixed seed makes the sources repeatable. One draw more or less, here or in
        // FuzzTests.RandomSource, changes the sources after it and so their digests.
        var random = new Random(2468);
        const string seed = "var s = @\"a${b}\"\"\" + 'x\\u0041' + `${c}`; /* c */ a >>= 0x1F; // end\n#if A\n#endif x++ 12.5 7L";
        const string alphabet = "abc xyz_$09.5L\"'`@#{}()[];:,?+-*/%|&^~<>!=\n\t\r\\u$x中";
        var digests = new StringBuilder();
        var chunk = new StringBuilder();
        for (var i = 0; i < 30000; i++)
        {
            string source;
            switch (i % 3)
            {
                case 0:
                    source = FuzzTests.RandomSource(random, random.Next(0, 80));
                    break;
                case 1:
                    // Overwrites up to four characters of a valid text, then cuts it at a random
                    // length from zero to the whole, so that strings, comments and interpolations
                    // can end anywhere.
                    var chars = seed.ToCharArray();
                    for (var m = random.Next(1, 5); m > 0; m--) chars[random.Next(chars.Length)] = alphabet[random.Next(alphabet.Length)];
                    source = new string(chars, 0, random.Next(chars.Length + 1));
                    break;
                default:
                    var builder = new StringBuilder();
                    // Between 1 and 59 characters drawn one by one, with no regard for valid
                    // syntax.
                    for (var n = random.Next(1, 60); n > 0; n--) builder.Append(alphabet[random.Next(alphabet.Length)]);
                    source = builder.ToString();
                    break;
            }
            chunk.Append("=== ").Append(Escape(source)).Append('\n');
            // The chunk is digested as a whole, so a long listing goes in unshortened instead of
            // as a digest within a digest.
            AppendListing(chunk, source, full: true);
            if ((i + 1) % c_RandomChunk == 0)
            {
                // At i = 999 this writes the line for sources 0-999. A mismatch therefore points
                // to a range of a thousand sources, not to a single one.
                digests.Append("sources ").Append(i + 1 - c_RandomChunk).Append('-').Append(i).Append(' ').Append(Digest(chunk.ToString())).Append('\n');
                chunk.Clear();
            }
        }
        Compare("random", digests.ToString());
    });

    private static void Check(string name, string[] sources)
    {
        var builder = new StringBuilder();
        foreach (var source in sources)
        {
            // Escaping keeps the header on one line whatever the source holds. Above 200
            // characters only the length is given.
            builder.Append("=== ").Append(source.Length <= 200 ? Escape(source) : "source of " + source.Length + " chars").Append('\n');
            AppendListing(builder, source);
        }
        Compare(name, builder.ToString());
    }

    /// <summary>Compares with Tokens/<paramref name="name"/>.txt, rewriting it first when ORVEX_UPDATE_LISTINGS=1.</summary>
    private static void Compare(string name, string listing)
    {
        // The new text goes to the source tree, while the comparison below reads the copy in the
        // output directory. A rewritten listing is thus compared only after a build has copied it
        // there.
        if (Environment.GetEnvironmentVariable("ORVEX_UPDATE_LISTINGS") == "1")
            File.WriteAllText(Path.Combine(SourceDirectory(), "Tokens", name + ".txt"), listing);
        Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Compiler", "Tokens", name + ".txt")), listing);
    }

    private static void AppendListing(StringBuilder builder, string source, bool full = false)
    {
        // The count comes from the first run alone; the comparison of the two listings covers the
        // second, since they hold one line per token.
        var plain = Listing(source, pooled: false, out var count);
        var pooled = Listing(source, pooled: true, out _);
        // This runs before any shortening, so the full listings are compared, and the message
        // carries the escaped source because a random input could not be found again from its
        // digest.
        Assert.True(plain == pooled, $"{Escape(source)}: pooled buffers lex differently");
        if (full || count <= c_FullListing) builder.Append(plain);
        else builder.Append("tokens ").Append(count).Append(" digest ").Append(Digest(plain)).Append('\n');
    }

    /// <summary>
    /// One line for the flags, then one per token: line:column, kind, the lexeme's type and value, and
    /// its table entry numbered by first use (tokens share a number exactly when they share the entry).
    /// </summary>
    private static string Listing(string source, bool pooled, out int count)
    {
        count = 0;
        TokenBuffer tokens;
        try
        {
            // A refused source is a result like any other: its position and reason become the
            // listing. The count stays 0 then, so an error line is never replaced by a digest. No
            // buffer was returned in that case, and there is nothing to release.
            tokens = new ScriptLexer(source, "t").Lex(pooled);
        }
        catch (LexerException e)
        {
            return string.Create(CultureInfo.InvariantCulture, $"error {e.Line}:{e.Column} {Escape(e.Reason)} | {Escape(e.Message)}\n");
        }
        try
        {
            count = tokens.Count;
            var builder = new StringBuilder();
            builder.Append("directives:").Append(tokens.HasDirectives).Append(" imports:").Append(tokens.HasImports).Append('\n');
            var entries = new Dictionary<int, int>();
            for (var i = 0; i < tokens.Count; i++)
            {
                var token = tokens[i];
                // Raw table indexes are replaced by numbers in order of first use: indexes 5, 9, 5
                // become 0, 1, 0. The listing shows which tokens share an entry without depending
                // on where the table puts it. The new number is the dictionary's size before the
                // add.
                if (!entries.TryGetValue(tokens.ValueIndexAt(i), out var entry)) entries.Add(tokens.ValueIndexAt(i), entry = entries.Count);
                builder.Append(token.SourceLine).Append(':').Append(token.SourceChar).Append(' ').Append(token.Type);
                // The type name keeps apart values that print alike: the double 1 and the long 1
                // both show as 1.
                if (token.Lexeme != null) builder.Append(' ').Append(token.Lexeme.GetType().Name).Append(':').Append(Show(token.Lexeme));
                builder.Append(" #").Append(entry).Append('\n');
            }
            return builder.ToString();
        }
        finally
        {
            // Runs on the way out even if building the listing throws. The returned text is
            // already a string by then and does not refer to the buffer.
            tokens.Release();
        }
    }

    /// <summary>
    /// Strings and characters get different quotes, and the R format gives a double enough digits
    /// to be read back exactly. The invariant culture keeps the decimal point the same on each
    /// machine.
    /// </summary>
    private static string Show(object lexeme) => lexeme switch
    {
        string text => "\"" + Escape(text) + "\"",
        char c => "'" + Escape(c.ToString()) + "'",
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(lexeme, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>Printable ASCII as it is, everything else escaped, so that any source gives a valid, one-line text.</summary>
    private static string Escape(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\': builder.Append("\\\\"); break;
                case '"': builder.Append("\\\""); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default:
                    if (c >= 0x20 && c < 0x7F) builder.Append(c);
                    else builder.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        return builder.ToString();
    }

    /// <summary>
    /// Gives 64 uppercase hex digits, so any change in a long listing shows while the file grows by
    /// one line.
    /// </summary>
    private static string Digest(string listing) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(listing)));

    /// <summary>
    /// The compiler fills in the path of the calling source file when no argument is given. The
    /// result is right only for calls made from this directory, and only where the sources still
    /// lie at the path they were built from.
    /// </summary>
    private static string SourceDirectory([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
