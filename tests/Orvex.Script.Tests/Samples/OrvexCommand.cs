/*
 * Starts orvex.dll from the test output folder under the dotnet host, waits for it to end, and
 * returns its exit code with both streams, their line ends turned into \n so that comparisons also
 * hold on Windows. Callers compare the Outcome itself or its Transcript.
 */
using System.Diagnostics;
using System.Text;

namespace Orvex.Tests.Samples;

/// <summary>Runs the built `orvex` program (copied next to the tests) as a child process.</summary>
internal static class OrvexCommand
{
    public readonly record struct Outcome(int ExitCode, string Output, string Error)
    {
        /// <summary>The form the expected files hold: standard output, then standard error and a failing status when there are any.</summary>
        public string Transcript()
        {
            // Status 1 with the error "bad\n" and no output gives "--- stderr\nbad\n--- exit 1\n".
            var builder = new StringBuilder(Output);
            if (Error.Length > 0) builder.Append("--- stderr\n").Append(Error);
            if (ExitCode != 0) builder.Append("--- exit ").Append(ExitCode).Append('\n');
            return builder.ToString();
        }
    }

    private static readonly TimeSpan c_Bound = TimeSpan.FromSeconds(60);

    public static Outcome Run(string workingDirectory, params string[] arguments)
    {
        // The dotnet CLI sets DOTNET_HOST_PATH to its own executable; without it, dotnet is found
        // through PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = new UTF8Encoding(false),
            StandardErrorEncoding = new UTF8Encoding(false),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "orvex.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);

        using var process = Process.Start(start)!;
        // Both reads begin before the wait, since a child that fills an unread pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(c_Bound))
        {
            // True ends the child's own descendants as well.
            process.Kill(true);
            throw new TimeoutException("orvex " + string.Join(' ', arguments) + " did not finish within " + c_Bound);
        }
        return new Outcome(process.ExitCode, Normalize(output.Result), Normalize(error.Result));
    }

    private static string Normalize(string text) => text.Replace("\r\n", "\n");
}
