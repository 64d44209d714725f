using BenchmarkDotNet.Attributes;

namespace Orvex.Bench;

/// <summary>
/// The coroutine scheduler: one update over many suspended asynchronous functions (what a host pays
/// per frame), and an asynchronous function awaiting another many times (call, nested iterator, result).
/// </summary>
[MemoryDiagnoser]
public class CoroutineBench
{
    const int c_Coroutines = 1000;

    global::Orvex.Script m_Waiting = null!;
    global::Orvex.Script m_Chain = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Waiting = new global::Orvex.Script();
        m_Waiting.LoadString("spin", """
            async function spin() { while (true) { await null } }
            for (var i = 0; i < 1000; i++) { spin() }
            """, null);
        m_Waiting.UpdateCoroutine();

        m_Chain = new global::Orvex.Script();
        m_Chain.LoadString("chain", """
            async function leaf(x) { return x }
            async function chain(n) {
                var sum = 0
                for (var i = 0; i < n; i++) { sum += await leaf(i) }
                result = sum
            }
            """, null);
    }

    /// <summary>One scheduler update stepping <see cref="c_Coroutines"/> suspended functions.</summary>
    [Benchmark(OperationsPerInvoke = c_Coroutines)]
    public bool StepSuspended()
    {
        var any = m_Waiting.UpdateCoroutine();
        m_Waiting.ClearStack();
        return any;
    }

    /// <summary>100 awaited calls, each finishing at once and resuming its caller one update later.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public ScriptValue AwaitChain()
    {
        m_Chain.call("chain", 100);
        while (m_Chain.UpdateCoroutine()) { }
        m_Chain.ClearStack();
        return m_Chain.GetGlobal("result");
    }
}
