/*
 * Turns the reports of the interpreter benchmark into a table on the console, one for each summary
 * that has any. Print takes the programs in the order of the reports, writes a row for each and
 * collects the logarithms of the ratios by engine. After the last row these become the geometric
 * means. The helpers look up a report by program and method name and format the cells.
 */
using System.Globalization;
using BenchmarkDotNet.Reports;

namespace Orvex.Bench;

/// <summary>
/// After a run of <see cref="InterpreterBench"/>: each engine's median time against native Lua's,
/// per program and as a geometric mean over the programs, and the bytes each run allocated.
/// </summary>
public static class InterpreterSummary
{
    /// <summary>
    /// These must equal the method names in InterpreterBench, since Find compares them; a benchmark
    /// whose name is not listed gets no column. The order is that of the columns.
    /// </summary>
    static readonly string[] s_Engines = ["Orvex", "NativeLua", "Lua", "JavaScript"];

    public static void Print(IEnumerable<Summary> summaries)
    {
        foreach (var summary in summaries)
        {
            // Reports without statistics are dropped here, which is what allows the later uses of
            // ResultStatistics without a null check.
            var reports = summary.Reports
                .Where(r => r.BenchmarkCase.Descriptor.Type == typeof(InterpreterBench) && r.ResultStatistics != null)
                .ToList();
            if (reports.Count == 0) continue;

            var programs = reports.Select(r => Program(r)).Distinct().ToList();
            Console.WriteLine();
            Console.WriteLine("// Interpreter: median time, ratio to native Lua 5.4, allocated bytes per run");
            Console.WriteLine("| Program | " + string.Join(" | ", s_Engines) + " | Orvex allocated | Jint allocated |");
            Console.WriteLine("|---|" + string.Concat(s_Engines.Select(_ => "---:|")) + "---:|---:|");
            var logs = new Dictionary<string, List<double>>();
            foreach (var program in programs)
            {
                // Null when native Lua has no result for this program. The row then shows times
                // without ratios and adds nothing to the means.
                var native = Find(reports, program, "NativeLua");
                var cells = new List<string>();
                foreach (var engine in s_Engines)
                {
                    var report = Find(reports, program, engine);
                    // The dash fills the cell, so that the later columns stay under their
                    // headings.
                    if (report == null) { cells.Add("-"); continue; }
                    var median = report.ResultStatistics!.Median;
                    var text = Milliseconds(median);
                    if (native != null && engine != "NativeLua")
                    {
                        // A median of 30 ms against 20 ms for native Lua prints as "30.0 ms
                        // (1.50)"; below 1 the engine is the faster one.
                        var ratio = median / native.ResultStatistics!.Median;
                        text += " (" + ratio.ToString("0.00", CultureInfo.InvariantCulture) + ")";
                        if (!logs.TryGetValue(engine, out var list)) logs[engine] = list = [];
                        list.Add(Math.Log(ratio));
                    }
                    cells.Add(text);
                }
                cells.Add(Allocated(Find(reports, program, "Orvex")));
                cells.Add(Allocated(Find(reports, program, "JavaScript")));
                Console.WriteLine("| " + program + " | " + string.Join(" | ", cells) + " |");
            }
            foreach (var (engine, list) in logs)
            {
                // The exponential of the average logarithm is the geometric mean: ratios of 2 and
                // 0.5 give 1, where a plain average would give 1.25. The count is printed because
                // an engine may lack results for some programs.
                var mean = Math.Exp(list.Average());
                Console.WriteLine("// geometric mean of " + engine + " / native Lua over " + list.Count.ToString(CultureInfo.InvariantCulture) +
                    " programs: " + mean.ToString("0.00", CultureInfo.InvariantCulture));
            }
        }
    }

    static string Program(BenchmarkReport report) =>
        report.BenchmarkCase.Parameters["Program"]?.ToString() ?? "";

    static BenchmarkReport? Find(List<BenchmarkReport> reports, string program, string engine) =>
        reports.FirstOrDefault(r => Program(r) == program && r.BenchmarkCase.Descriptor.WorkloadMethod.Name == engine);

    /// <summary>
    /// Statistics are in nanoseconds: 1,234,567,890 becomes "1,234.6 ms".
    /// </summary>
    static string Milliseconds(double nanoseconds) =>
        (nanoseconds / 1e6).ToString("#,0.0", CultureInfo.InvariantCulture) + " ms";

    static string Allocated(BenchmarkReport? report)
    {
        if (report == null) return "-";
        var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
        // The figure is null when no allocation was measured, which prints the same dash as a
        // missing report.
        return bytes == null ? "-" : bytes.Value.ToString("#,0", CultureInfo.InvariantCulture) + " B";
    }
}
