/*
 * Runs the built command as a child process and checks its exit status, standard output and
 * standard error. xUnit creates a new instance for each test case, so each row of BadInput also
 * gets its own temporary folder, which Dispose deletes with its contents. Tests put scripts there
 * with Write and name them without a path, which works because OrvexCommand.Run makes that folder
 * the child's working directory.
 */
namespace Orvex.Tests.Samples;

/// <summary>The `orvex` command's own behaviour: compiling, listing, help, and bad input.</summary>
public sealed class CommandTests : IDisposable
{
    private readonly string m_Directory = Directory.CreateTempSubdirectory("orvex-command-").FullName;

    public void Dispose() => Directory.Delete(m_Directory, true);

    private string Write(string name, string text)
    {
        File.WriteAllText(Path.Combine(m_Directory, name), text);
        return name;
    }

    [Fact]
    public void CompiledFileRunsLikeItsSource()
    {
        Write("hello.orv", "function add(a, b) { return a + b }\nprint(\"sum\", add(2, 3))\n");
        var compile = OrvexCommand.Run(m_Directory, "compile", "hello.orv", "-o", "hello.orvc");
        Assert.Equal((0, "", ""), (compile.ExitCode, compile.Output, compile.Error));
        Assert.False(File.Exists(Path.Combine(m_Directory, "hello.orvc.tmp")));

        var source = OrvexCommand.Run(m_Directory, "run", "hello.orv");
        var compiled = OrvexCommand.Run(m_Directory, "run", "hello.orvc");
        Assert.Equal("hello.orv:2 sum    5\n", source.Output);
        // Outcome is a record struct, so this compares the status and both streams. The compiled
        // run must therefore also print hello.orv:2, although it was given hello.orvc.
        Assert.Equal(source, compiled);

        // The listing is the same whether it comes from the source or the compiled file.
        var listing = OrvexCommand.Run(m_Directory, "disasm", "hello.orv");
        Assert.Equal(0, listing.ExitCode);
        Assert.StartsWith("== unit hello.orv ==\n", listing.Output);
        Assert.Contains("Ret", listing.Output);
        Assert.Equal(listing, OrvexCommand.Run(m_Directory, "disasm", "hello.orvc"));
    }

    /// <summary>
    /// Each row is a label shown when the status is wrong, the arguments, and how standard error
    /// must begin.
    /// </summary>
    public static TheoryData<string, string[], string> BadInput() => new()
    {
        { "missing file", ["run", "absent.orv"], "orvex: file not found: absent.orv" },
        { "missing file to compile", ["compile", "absent.orv", "-o", "out.orvc"], "orvex: file not found: absent.orv" },
        { "syntax error", ["run", "broken.orv"], "broken.orv Line:2 Column:1 Token:Finished(\uffff) : Object起始关键字错误 " },
        { "truncated compiled file", ["run", "truncated.orvc"], "compiled script: " },
        { "truncated compiled file listed", ["disasm", "truncated.orvc"], "compiled script: " },
        { "no command", [], "usage:" },
        { "unknown command", ["frobnicate"], "orvex: unknown command 'frobnicate' (see orvex --help)" },
        { "compile without output", ["compile", "broken.orv"], "orvex compile: expected FILE -o OUT (see orvex --help)" },
        { "run without file", ["run"], "orvex run: missing FILE (see orvex --help)" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputGivesOneClearLineAndStatusOne(string what, string[] arguments, string message)
    {
        Write("broken.orv", "var x = (\n");
        Write("whole.orv", "print(\"a long enough script to cut in the middle\", 1, 2, 3)\n");
        Assert.Equal(0, OrvexCommand.Run(m_Directory, "compile", "whole.orv", "-o", "whole.orvc").ExitCode);
        var bytes = File.ReadAllBytes(Path.Combine(m_Directory, "whole.orvc"));
        File.WriteAllBytes(Path.Combine(m_Directory, "truncated.orvc"), bytes[..(bytes.Length / 2)]);

        var outcome = OrvexCommand.Run(m_Directory, arguments);
        Assert.True(outcome.ExitCode == 1, what);
        Assert.Equal("", outcome.Output);
        Assert.StartsWith(message, outcome.Error);
        Assert.DoesNotContain("   at ", outcome.Error);
        // Without arguments the usage text may span several lines, so that row is exempt. The
        // final newline is trimmed first because Split would otherwise yield an extra empty entry.
        if (arguments.Length > 0) Assert.Single(outcome.Error.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void HelpNamesEveryCommand()
    {
        var help = OrvexCommand.Run(m_Directory, "--help");
        // Asking for help succeeds on standard output, while the empty command line in BadInput
        // fails with its usage on standard error.
        Assert.Equal((0, ""), (help.ExitCode, help.Error));
        foreach (var command in new[] { "orvex run FILE [ARGS...]", "orvex compile FILE -o OUT", "orvex disasm FILE", "orvex --help" })
            Assert.Contains(command, help.Output);
    }
}
