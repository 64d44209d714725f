/*
 * Times whole processes, from launch to exit, for the desktop client and for a one-line script as
 * the floor. Setup packs the content and writes that script into a folder unique to this instance,
 * and Cleanup deletes it. Both benchmarks go through Run, which starts an assembly with dotnet,
 * waits for it and throws on a non-zero exit code.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Orvex.Bench;

/// <summary>
/// A cold start of orvex-client, headless, from a new process to its first frame of the Start screen
/// on the packed sample content with an empty data folder (a first start), against the floor of a
/// print-only `orvex run` (runtime start, script engine, one line). Target: under 1.5 s wall time.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class ColdStartBench
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "orvex-coldstart-" + Guid.NewGuid().ToString("N"));
    private string m_Content = "", m_Script = "";
    /// <summary>
    /// Numbers the data folders data0, data1 and so on; reusing one would turn the next launch into
    /// a second start.
    /// </summary>
    private int m_Run;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(m_Folder);
        m_Content = Path.Combine(m_Folder, "content");
        Orvex.Packer.ContentPacker.Pack(FindContent(), m_Content);
        m_Script = Path.Combine(m_Folder, "print.orv");
        File.WriteAllText(m_Script, "print(\"hello\")\n");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_Folder, true);

    [Benchmark(Baseline = true)]
    public void PrintOnly() => Run(typeof(Orvex.Cli.Program).Assembly.Location, "run", m_Script);

    [Benchmark]
    public void Client()
    {
        var data = Path.Combine(m_Folder, "data" + m_Run++);
        var output = Run(typeof(Orvex.Desktop.Program).Assembly.Location, "--headless", "--frames", "1", "--content", m_Content, "--data", data);
        // A zero exit code alone does not show that the screen was reached, so the client's own
        // log is searched as well. This read falls within the measured time.
        if (!File.ReadAllText(Path.Combine(data, "internal", "Log", "cn", "Log", "console.log")).Contains("启动游戏"))
            throw new InvalidOperationException("the client did not reach the Start screen: " + output);
    }

    private static string Run(string assembly, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(assembly);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read here. Reading
        // them one after the other could hang once the child fills the pipe nobody is reading.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(assembly)} exited {process.ExitCode}: {error}");
        return output.Result;
    }

    private static string FindContent()
    {
        // Climbs from the build output towards the root. A folder merely called content is passed
        // over unless it holds both README.md and bundles.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "README.md")) && Directory.Exists(Path.Combine(candidate, "bundles"))) return candidate;
        }
        throw new DirectoryNotFoundException("the checkout's content folder");
    }
}
