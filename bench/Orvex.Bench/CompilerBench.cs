using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Orvex.Compile;
using Orvex.TestSupport;

namespace Orvex.Bench;

/// <summary>
/// Compiles a generated source of functions, classes and expressions, at 50,000 lines and at ten times
/// that, to show throughput (the Lines/s column: Lines / mean time) and that compile time grows linearly.
/// A compile's time depends on whether a garbage collection falls into it, so the mean is taken over
/// three processes of fifteen iterations each.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 15)]
[Config(typeof(LinesPerSecondConfig))]
public class CompilerBench
{
    [Params(50_000, 500_000)]
    public int Lines { get; set; }

    private string m_Source = "";

    [GlobalSetup]
    public void Setup() => m_Source = Generate(Lines);

    [Benchmark]
    public int Compile() => Serializer.Serialize("bench", m_Source, null, null)[0].Functions.Length;

    /// <summary>Blocks of twelve lines, repeated until the wanted line count.</summary>
    public static string Generate(int lines) => GeneratedSource.Generate(lines);

    private sealed class LinesPerSecondConfig : ManualConfig
    {
        public LinesPerSecondConfig() => AddColumn(new LinesPerSecondColumn());
    }

    /// <summary>Lines / mean time, from the benchmark's own Lines parameter.</summary>
    private sealed class LinesPerSecondColumn : IColumn
    {
        public string Id => nameof(LinesPerSecondColumn);
        public string ColumnName => "Lines/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Source lines compiled per second (Lines / Mean)";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            var lines = benchmarkCase.Parameters["Lines"];
            if (report?.ResultStatistics == null || lines is not int count) return "-";
            return (count / (report.ResultStatistics.Mean / 1e9)).ToString("N0", CultureInfo.InvariantCulture);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
