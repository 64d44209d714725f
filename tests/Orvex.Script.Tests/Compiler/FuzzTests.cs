/*
 * Throws generated source text and generated unit bytes at the lexer, the deserializer and the
 * compile path, and a test passes as long as nothing but the exception types it catches comes out.
 * The loops mix input built from nothing with valid input that received a few random edits, so
 * both early and deep stages get reached. Every loop draws from one Random with a fixed seed, so
 * adding, dropping or reordering a draw changes all later inputs. Bounded and RandomSource also
 * serve LexerDifferentialTests.
 */
using System.Text;
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

/// <summary>
/// Seeded random and mutated inputs: each must load or fail with the engine's own exception types. The
/// loops run on a worker with a wall-clock bound, so a hang fails the test instead of stalling the run.
/// </summary>
public class FuzzTests
{
    /// <summary>
    /// Covers a whole loop of thousands of inputs, not a single input.
    /// </summary>
    private static readonly TimeSpan s_Bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Wait returns false on a timeout, which fails the assertion; if the body throws, Wait
    /// rethrows it inside an AggregateException, so look for the failed assertion in the inner
    /// exception. The body is not cancelled on a timeout.
    /// </summary>
    internal static void Bounded(Action body)
    {
        // LongRunning asks for a thread outside the pool, so a body that hangs does not hold a
        // pool thread.
        var task = Task.Factory.StartNew(body, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(s_Bound), "fuzz run exceeded its time bound (hang?)");
    }

    /// <summary>
    /// Weighted towards characters that open, close or extend tokens, so that even short strings
    /// run into unclosed quotes, comments, escapes and interpolations.
    /// </summary>
    private const string Alphabet = "abc xyz_$09.5L\"'`@#{}()[];:,?+-*/%|&^~<>!=\n\t\\u$x中";

    internal static string RandomSource(Random random, int length)
    {
        var builder = new StringBuilder(length);
        // About one character in eight is an arbitrary UTF-16 unit from 0 to 0xFFFE, lone
        // surrogates included; the upper bound of Next is exclusive.
        for (var i = 0; i < length; i++)
            builder.Append(random.Next(8) == 0 ? (char)random.Next(0, 0xFFFF) : Alphabet[random.Next(Alphabet.Length)]);
        return builder.ToString();
    }

    [Fact]
    public void LexerOnlyRaisesLexerExceptions() => Bounded(() =>
    {
        var random = new Random(1234);
        const string seed = "var s = @\"a${b}\"\"\" + 'x\\u0041' + `${c}`; /* c */ a >>= 0x1F; // end\n#if A\n#endif";
        for (var i = 0; i < 20000; i++)
        {
            string source;
            if (i % 2 == 0) source = RandomSource(random, random.Next(0, 60));
            else
            {
                var chars = seed.ToCharArray();
                for (var m = random.Next(1, 4); m > 0; m--) chars[random.Next(chars.Length)] = Alphabet[random.Next(Alphabet.Length)];
                // The cut can fall anywhere from 0 to the full length, so it also lands inside
                // strings, comments and interpolations.
                source = new string(chars, 0, random.Next(chars.Length + 1));
            }
            try
            {
                var tokens = new ScriptLexer(source, "fuzz").GetTokens();
                // A failed assertion is no LexerException, so it passes the catch below and ends
                // the run.
                Assert.Equal(TokenType.Finished, tokens[^1].Type);
            }
            catch (LexerException)
            {
            }
        }
    });

    [Fact]
    public void ReaderOnlyRaisesExecutionExceptions() => Bounded(() =>
    {
        var random = new Random(4321);
        var valid = Serializer.SerializeUnits([CompiledFormatTests.SmallUnit(), CompiledFormatTests.SmallUnit()], 3);
        for (var i = 0; i < 20000; i++)
        {
            byte[] bytes;
            if (i % 4 == 0)
            {
                bytes = new byte[random.Next(0, 64)];
                random.NextBytes(bytes);
                // Half of the long enough arrays get the first seven bytes of valid data, so the
                // random rest is met after a genuine start. The length check keeps CopyTo from
                // throwing on a shorter array.
                if (bytes.Length >= 7 && random.Next(2) == 0) valid.AsSpan(0, 7).CopyTo(bytes);
            }
            else
            {
                // Cloned because valid is reused by later iterations and must stay intact.
                bytes = (byte[])valid.Clone();
                for (var m = random.Next(1, 6); m > 0; m--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                // The new length is below the old one, so a cut drops at least one byte and may
                // leave none.
                if (random.Next(3) == 0) Array.Resize(ref bytes, random.Next(bytes.Length));
            }
            try
            {
                Deserializer.Deserialize(bytes);
            }
            catch (ExecutionException)
            {
            }
        }
    });

    /// <summary>
    /// Mostly whole tokens, so that random sequences tend to get past the lexer and try the parser
    /// with unbalanced and misplaced constructs.
    /// </summary>
    private static readonly string[] s_Words =
    [
        "var", "let", "{", "}", "(", ")", "[", "]", ".", ",", ":", ";", "?", "??", "?.", "+", "+=", "++", "-", "-=", "*",
        "/", "%", "|", "||", "&", "&&", "^", "~", "<<", ">>=", "!", "=", "==", "===", "!==", "<", ">=", "...", "=>",
        "if", "else", "elif", "#define", "#if", "#ifndef", "#else", "#elif", "#endif", "for", "foreach", "in", "switch",
        "case", "default", "break", "continue", "return", "while", "function", "try", "catch", "throw", "true", "null",
        "class", "async", "await", "get", "base", "this", "a", "b", "f", "x", "1", "2.5", "7L", "0xff", "'s'",
        "\"${a}\"", "@'v'", "\n",
    ];

    [Fact]
    public void ParserOnlyRaisesCompileErrors() => Bounded(() =>
    {
        var random = new Random(777);
        // Needs at least one listing beside the test binaries, as the loop indexes into this
        // array. GetFiles promises no order, so the seed alone does not fix which listing an
        // iteration picks.
        var listings = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Compiler", "Listings"), "*.orv")
            .Select(File.ReadAllText).ToArray();
        var option = new CompileOption { defines = ["A"] };
        for (var i = 0; i < 6000; i++)
        {
            string source;
            if (i % 2 == 0)
            {
                var words = new string[random.Next(1, 40)];
                for (var w = 0; w < words.Length; w++) words[w] = s_Words[random.Next(s_Words.Length)];
                source = string.Join(random.Next(3) == 0 ? "\n" : " ", words);
            }
            else
            {
                var builder = new StringBuilder(listings[random.Next(listings.Length)]);
                // A removal can empty the builder, and the edits below need a valid index, hence
                // the length check.
                for (var m = random.Next(1, 4); m > 0 && builder.Length > 0; m--)
                {
                    var at = random.Next(builder.Length);
                    switch (random.Next(4))
                    {
                        case 0: builder.Remove(at, Math.Min(random.Next(1, 8), builder.Length - at)); break;
                        case 1: builder.Insert(at, s_Words[random.Next(s_Words.Length)]); break;
                        case 2: builder[at] = Alphabet[random.Next(Alphabet.Length)]; break;
                        // Repeats a stretch in place: with "abcd", at 1 and length 2, the result
                        // is "abcbcd".
                        default: builder.Insert(at, builder.ToString(at, Math.Min(random.Next(1, 30), builder.Length - at))); break;
                    }
                }
                source = builder.ToString();
            }
            try
            {
                var units = Serializer.Serialize("fuzz", source, null, option);
                // Whatever compiles must also survive the file format.
                Assert.Equal(units.Length, Deserializer.Deserialize(Serializer.SerializeUnits(units, 3)).Length);
            }
            catch (LexerException)
            {
            }
            catch (ParserException)
            {
            }
        }
    });
}
