/*
 * Compiles each source twice, with ScriptParser.TreeOnly on and then off, and fails on any
 * difference. Outcome reduces one compilation to a string, holding either the file and its listing
 * or the error, and AssertSame compares the two strings. The sources come from three places: fixed
 * examples of each form, the listing files with the benchmark source, and random generators with
 * fixed seeds. TreeOnly is static, so Outcome puts the earlier value back after each run.
 */
using System.Text;
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

/// <summary>
/// Most expressions are emitted while they are read; the rest go through the expression tree. Both ways
/// must give the same compiled file to the byte, or the same error: every source here is compiled both
/// ways and compared.
/// </summary>
public class DirectEmissionTests
{
    /// <summary>
    /// Lexer and parser errors become part of the result, so a malformed source passes when both
    /// ways report the same type and message. Any other exception is not caught and fails the test,
    /// even if both ways would throw it.
    /// </summary>
    private static string Outcome(string source, CompileOption? option, bool treeOnly)
    {
        // Saved and restored in the finally block, because a value left behind would decide how
        // later compilations in the process are done.
        var saved = ScriptParser.TreeOnly;
        ScriptParser.TreeOnly = treeOnly;
        try
        {
            var units = Serializer.Serialize("direct", source, null, option);
            // Version 3 also stores the flag bytes, so a difference in those is caught as well.
            var bytes = Serializer.SerializeUnits(units, 3);
            // The listing is added to make a failure readable, as the Base64 text alone would not
            // show which instruction differs.
            var listing = new StringBuilder();
            foreach (var unit in units) listing.Append(unit.ToString());
            return Convert.ToBase64String(bytes) + "\n" + listing;
        }
        catch (Exception e) when (e is LexerException or ParserException)
        {
            return e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            ScriptParser.TreeOnly = saved;
        }
    }

    private static void AssertSame(string source, CompileOption? option = null)
    {
        var tree = Outcome(source, option, true);
        var direct = Outcome(source, option, false);
        if (tree != direct) Assert.Fail($"direct emission differs for:\n{source}\n--- tree:\n{tree}\n--- direct:\n{direct}");
    }

    /// <summary>
    /// Each source groups forms that could take different routes through the parser. Some are
    /// malformed on purpose, such as "x = 1 +" and "x = a b", and there the two errors must agree.
    /// </summary>
    [Theory]
    [InlineData("x = -5 + !true + ~7L - -(2.5) + -(-(3)) + -((4))")]
    [InlineData("x = -a + !b.c + ~d[1] - -(e) + !(f())")]
    [InlineData("x = \"s\"\n.length\ny = (5).x + (\"t\")[0]")]
    [InlineData("a.b.c = 1\na.b.c += 2\na[k] = 3\na[k] -= 4\na[\"k\"] = 5\na[\"k\"] *= 6\ng = 7\ng /= 8")]
    [InlineData("function f(p) { var l = 1\nl += p\nl = l % 3\nreturn function() { p = p + l\nl <<= 1\nreturn p } }")]
    [InlineData("x = a && b || c && (d || e) && f\ny = a ||\n b &&\n c\nz = a + b *\n c - d / e % f")]
    [InlineData("x = a | b & c ^ d << 2 >> 1 == e != f === g !== h < i <= j > k >= l")]
    [InlineData("x = a ? b : c ? d : e\ny = a ?? b ?? c\nz = (a ?? b) ? (c = 1) : d")]
    [InlineData("x = y = z = 1\na.b = c[d] = e")]
    [InlineData("f(1, 2)(3)\na.b(c).d(e, f.g(h))\nf() { a = 1, b = x + 2; \"c\": 3 }\na.b() { c = d }\n(f)(1)")]
    [InlineData("x = [1, 2; 3, [a, b], {}]\ny = { a = 1, b: 2, \"c\" = 3, 4 = d, 5L: e, true = f, g, h; }\nz = {}.a + [].b")]
    [InlineData("x = base.f()\ny = base\nz = a.base.f()\nw = a[\"base\"][\"f\"]()\nbase.g = 1")]
    [InlineData("x = a?.b\ny = a?.b()\nz = a?.[1]\nf(a...)\ng(a, b...)\nh = a[k](1)")]
    [InlineData("x = () => 1\ny = function() { return 2 }\nz = class { f() {} }\nw = async () => await f()\nv = { f() { return 1 } }")]
    [InlineData("-x = 1\n!a.b = 2\nx = [" + "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1]")]
    [InlineData("if (a > 1 && b) { x = 1 } elif (c) { x = 2 } else { x = 3 }\nwhile (i < 10) { i += 1 }\nswitch (v + 1) { case 1 + 1: x = 1; break; default: x = 2 }")]
    [InlineData("for (i = a + 1, b * 2, -1) { s += i }\nfor (var j = 0; j < n.length; j++) { t = t + j }\nforeach (v in a.b(c)) { w = v }\nfor (;;) { break }")]
    [InlineData("function g() { throw \"e\" + x }\nfunction h(a) { return a ?? 0 }\nfunction k() { return\n}\ntry { f() } catch (e) { throw e.m }")]
    [InlineData("x = \"a ${b} c ${d + 1} e\" + 'f${g}' + `h${i.j}`\ny = __LINE__ + __FILE__\nz = null ?? nil")]
    [InlineData("x = \ny = 1")]
    [InlineData("x = a +\nf(1\n, 2)\n(3)")]
    [InlineData("x = a b\ny = (1\nz = [1 2]\nw = { a 1 }\nv = f(1 2)\nu = !\"s\"")]
    [InlineData("x = 1 +")]
    [InlineData("1 + 2\nx\n(a = 1)")]
    public void EachFormGivesTheSameFileBothWays(string source) => AssertSame(source);

    [Fact]
    public void TheListingsAndTheBenchmarkSourceGiveTheSameFileBothWays()
    {
        // The listings are read from the test's output directory, so they must be copied there by
        // the build; a missing directory makes GetFiles throw.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Compiler", "Listings"), "*.orv"))
            AssertSame(File.ReadAllText(file));
        AssertSame(Orvex.Bench.GeneratedSource.Generate(240));
    }

    [Fact]
    public void CompileOptionsThatRewriteNamesGoThroughTheTree()
    {
        // The source uses every name the options affect: K as a constant, log as an ignored
        // function, and a.b both alone and as the start of a.b.c.
        var constants = new ScriptConst();
        constants.Add("K", 3.0);
        var option = new CompileOption { scriptConst = constants, ignoreFunctions = ["log"], staticVariables = ["a.b"] };
        AssertSame("x = K + a.b.c\nlog(x)\ny = a.b", option);
    }

    [Fact]
    public void RandomAndMutatedSourcesGiveTheSameOutcomeBothWays() => FuzzTests.Bounded(() =>
    {
        // The fixed seed makes a failure repeatable. Changing the word list, the listings or the
        // order of the random calls gives different sources from that point on.
        var random = new Random(4242);
        var listings = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Compiler", "Listings"), "*.orv")
            .Select(File.ReadAllText).ToArray();
        string[] words =
        [
            "x", "a", "b", "f", "=", "+=", "(", ")", "[", "]", "{", "}", ".", ",", ";", ":", "?", "??", "?.", "+", "-",
            "*", "%", "&&", "||", "!", "~", "==", "<", "1", "2.5", "7L", "\"s\"", "true", "null", "\n", "...", "=>",
            "function", "return", "var", "if", "base", "this", "await",
        ];
        for (var i = 0; i < 3000; i++)
        {
            string source;
            // Even rounds string together random words, which mostly tests errors; odd rounds
            // damage a real listing slightly, so much of the source still compiles and the fault
            // lies deep inside it.
            if (i % 2 == 0)
            {
                // The upper bound of Next is exclusive, so a source has 1 to 29 words.
                var parts = new string[random.Next(1, 30)];
                for (var w = 0; w < parts.Length; w++) parts[w] = words[random.Next(words.Length)];
                // One source in three has a line break between all its words, since a line break
                // can decide where a statement ends.
                source = string.Join(random.Next(3) == 0 ? "\n" : " ", parts);
            }
            else
            {
                var builder = new StringBuilder(listings[random.Next(listings.Length)]);
                // Makes one to three edits, and stops early if a removal leaves nothing.
                for (var m = random.Next(1, 4); m > 0 && builder.Length > 0; m--)
                {
                    var at = random.Next(builder.Length);
                    // Removes 1 to 5 characters, cut off at the end of the text: at position 8 of
                    // 10, a draw of 5 removes 2. The cut may fall inside a word or a string
                    // literal.
                    if (random.Next(2) == 0) builder.Remove(at, Math.Min(random.Next(1, 6), builder.Length - at));
                    else builder.Insert(at, words[random.Next(words.Length)]);
                }
                source = builder.ToString();
            }
            AssertSame(source);
        }
    });

    /// <summary>A random well-formed expression: operators of every level, prefixes, members, calls, literals, line breaks.</summary>
    private static string RandomExpression(Random random, int depth)
    {
        string[] leaves = ["a", "b", "x", "1", "2.5", "-3", "7L", "\"s\"", "true", "null", "this"];
        string[] operators = ["+", "-", "*", "/", "%", "&&", "||", "==", "<", ">=", "|", "&", "^", "<<", "??"];
        // Ends the recursion; each nested call passes a depth one lower, so the expression cannot
        // grow without limit.
        if (depth <= 0) return leaves[random.Next(leaves.Length)];
        // Each call draws a new expression, so two uses in one arm give different operands. C#
        // evaluates them from left to right, which keeps the sequence fixed for a seed.
        var inner = () => RandomExpression(random, depth - 1);
        // One time in six the line breaks straight after an operator, where the expression has to
        // carry on. It is drawn on every call, even for arms that don't use it.
        var gap = random.Next(6) == 0 ? "\n" : " ";
        // Draws 0 to 11; the last arm takes 11 and only goes one level down, which varies the
        // depth.
        return random.Next(12) switch
        {
            0 => inner() + " " + operators[random.Next(operators.Length)] + gap + inner(),
            1 => inner() + " " + operators[random.Next(operators.Length)] + " " + inner() + " " + operators[random.Next(operators.Length)] + gap + inner(),
            2 => "(" + inner() + ")",
            3 => new[] { "!", "-", "~" }[random.Next(3)] + (random.Next(2) == 0 ? "(" + inner() + ")" : leaves[random.Next(leaves.Length)]),
            4 => "a." + new[] { "b", "c" }[random.Next(2)] + (random.Next(2) == 0 ? "(" + inner() + ")" : ""),
            5 => "f(" + inner() + ", " + inner() + ")",
            6 => "a[" + inner() + "]",
            7 => "[" + inner() + ", " + inner() + "]",
            8 => "{ k = " + inner() + ", 2: " + inner() + " }",
            9 => inner() + " ? " + inner() + " : " + inner(),
            10 => "g(" + inner() + ").h" + (random.Next(2) == 0 ? "[\"m\"](" + inner() + ")" : ""),
            _ => inner(),
        };
    }

    [Fact]
    public void RandomExpressionsGiveTheSameFileBothWays()
    {
        var random = new Random(99);
        // Covers a plain name, a member, a computed index, a string index and a member of "this",
        // each paired at random with simple or compound assignment.
        string[] targets = ["x", "a.b", "a[k]", "a[\"s\"]", "this.v"];
        string[] assigns = ["=", "+=", "-=", "*=", "|=", "<<="];
        for (var i = 0; i < 1500; i++)
        {
            var target = targets[random.Next(targets.Length)];
            // The depth is 1 to 4, as the upper bound is exclusive.
            var body = target + " " + assigns[random.Next(assigns.Length)] + " " + RandomExpression(random, random.Next(1, 5));
            // The same body is compiled twice in one source: inside a function, where a and b are
            // parameters and x is a local, and at top level, where they are not. This covers both
            // ways of reaching a name.
            AssertSame("function t(a, b) { var x\n" + body + "\nreturn " + RandomExpression(random, 2) + " }\n" + body);
        }
    }
}
