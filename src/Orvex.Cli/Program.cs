using System.Diagnostics;
using System.Text;
using Orvex.Compile;

namespace Orvex.Cli;

/// <summary>
/// The `orvex` command: runs a script file, compiles one to the compiled-script format, or lists its
/// units. Every failure ends in a short message on standard error and status 1, never a stack trace.
/// </summary>
public static class Program
{
    private const string c_Usage =
        "usage:\n" +
        "  orvex run FILE [ARGS...]     run a script (source or compiled) with the standard library;\n" +
        "                               _ARGS holds ARGS; coroutines are stepped 60 times a second\n" +
        "                               until none remain\n" +
        "  orvex compile FILE -o OUT    write the compiled-script file of FILE to OUT\n" +
        "  orvex disasm FILE            print the instruction listing of each unit of FILE\n" +
        "  orvex --help                 show this text\n" +
        "exit status: 0 on success, 1 on any error (the engine's error text goes to standard error)\n";

    private const double c_TicksPerSecond = 60;

    public static int Main(string[] args)
    {
        // Prints are many small writes: buffer them, and flush at every tick and before any error
        // text, so that the two streams still interleave in order on a terminal.
        var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 1 << 16) { AutoFlush = false };
        Console.SetOut(stdout);
        int status;
        try
        {
            status = Dispatch(args);
        }
        catch (Exception e)
        {
            // Only the standard streams themselves fail here (a reader that went away, a full disk).
            Report(e);
            return 1;
        }
        try
        {
            stdout.Flush();
        }
        catch (IOException)
        {
            return 1;
        }
        return status;
    }

    private static int Dispatch(string[] args)
    {
        if (args.Length == 0) return Fail(c_Usage.TrimEnd('\n'));
        switch (args[0])
        {
            case "-h":
            case "--help":
            case "help":
                Console.Out.Write(c_Usage);
                return 0;
            case "run":
                if (args.Length < 2) return Fail("orvex run: missing FILE (see orvex --help)");
                return Run(args[1], args[2..]);
            case "compile":
                if (args.Length != 4 || args[2] != "-o") return Fail("orvex compile: expected FILE -o OUT (see orvex --help)");
                return Compile(args[1], args[3]);
            case "disasm":
                if (args.Length != 2) return Fail("orvex disasm: expected one FILE (see orvex --help)");
                return Disasm(args[1]);
            default:
                return Fail("orvex: unknown command '" + args[0] + "' (see orvex --help)");
        }
    }

    // ---- run

    private static int Run(string file, string[] arguments)
    {
        if (!File.Exists(file)) return Fail("orvex: file not found: " + file);
        var script = new Script();
        // Like the game host: scripts written against the older library run unchanged.
        script.LoadLibraryV1();
        script.SetArgs(arguments);
        // Files the script requires are found next to it, as well as relative to the working directory.
        var directory = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(directory)) script.PushSearchPath(directory);

        var failed = false;
        try
        {
            script.LoadFile(file, null);
        }
        catch (Exception e)
        {
            Report(e);
            return 1;
        }

        var clock = Stopwatch.StartNew();
        for (long tick = 1; ; tick++)
        {
            bool running;
            try
            {
                running = script.UpdateCoroutine();
            }
            catch (Exception e)
            {
                // The failed coroutine reports its end at its next step, so the others carry on.
                Report(e);
                failed = true;
                running = true;
            }
            script.ClearStack();
            Console.Out.Flush();
            if (!running) break;

            var wait = TimeSpan.FromSeconds(tick / c_TicksPerSecond) - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return failed ? 1 : 0;
    }

    // ---- compile and disasm

    private static int Compile(string file, string output)
    {
        try
        {
            var units = ReadUnits(file);
            if (units == null) return 1;
            var bytes = Serializer.SerializeUnits(units, Serializer.DefaultVersion);
            // Written beside the target first, so a failed write never leaves half a file under its name.
            var temporary = output + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, output, true);
            return 0;
        }
        catch (Exception e)
        {
            Report(e);
            return 1;
        }
    }

    private static int Disasm(string file)
    {
        try
        {
            var units = ReadUnits(file);
            if (units == null) return 1;
            var builder = new StringBuilder();
            foreach (var unit in units) builder.Append("== unit ").Append(unit.Breviary).Append(" ==\n").Append(unit);
            Console.Out.Write(builder.ToString());
            return 0;
        }
        catch (Exception e)
        {
            Report(e);
            return 1;
        }
    }

    /// <summary>The units of a compiled file, or of a source file compiled with its imports; null when the file is missing.</summary>
    private static SerializeData[]? ReadUnits(string file)
    {
        if (!File.Exists(file))
        {
            Fail("orvex: file not found: " + file);
            return null;
        }
        var bytes = File.ReadAllBytes(file);
        if (Deserializer.IsCompiled(bytes, 0, bytes.Length)) return Deserializer.Deserialize(bytes);
        var directory = Path.GetDirectoryName(Path.GetFullPath(file));
        string[] searchPaths = string.IsNullOrEmpty(directory) ? [] : [directory];
        return Serializer.Serialize(file, Script.Encoding.GetString(bytes), searchPaths, null);
    }

    // ---- messages

    private static int Fail(string message)
    {
        try
        {
            Console.Out.Flush();
        }
        catch (IOException)
        {
        }
        Console.Error.WriteLine(message);
        return 1;
    }

    /// <summary>
    /// The engine's error text, then the host errors it wrapped: a wrapped host error's own text
    /// names only the script position and the arguments.
    /// </summary>
    private static void Report(Exception error)
    {
        var builder = new StringBuilder(error.Message);
        for (var inner = error.InnerException; inner != null; inner = inner.InnerException)
            builder.Append("\n  ").Append(inner.GetType().Name).Append(": ").Append(inner.Message);
        Fail(builder.ToString());
    }
}
