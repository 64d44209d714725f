using BenchmarkDotNet.Attributes;
using Orvex.Compile;

namespace Orvex.Bench;

/// <summary>Lexes the compiler benchmark's generated 50,000-line source on its own (the first step of every compile).</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class LexerBench
{
    private string m_Source = "";

    [GlobalSetup]
    public void Setup() => m_Source = CompilerBench.Generate(50_000);

    [Benchmark]
    public int Lex()
    {
        var tokens = new ScriptLexer(m_Source, "bench").Lex(true);
        var count = tokens.Count;
        tokens.Release();
        return count;
    }
}
