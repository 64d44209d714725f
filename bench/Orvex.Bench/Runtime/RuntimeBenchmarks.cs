/*
 * Times small runtime operations in loops over one script and the containers that Setup fills
 * once. The benchmarks only read those containers, so they can run in any order. Each adds up its
 * results and returns the sum, which keeps the loop from being removed as unused. A reported time
 * covers the whole loop, not a single operation.
 */
using BenchmarkDotNet.Attributes;
using Orvex.Function;
using Orvex.Runtime;

namespace Orvex.Bench.Runtime;

/// <summary>The runtime operations the interpreter leans on per instruction; none of them should allocate.</summary>
[MemoryDiagnoser]
public class RuntimeBenchmarks
{
    private const int c_Count = 1000;

    private Script m_Script = null!;
    private ScriptArray m_Array = null!;
    private ScriptMapObject m_Map = null!;
    private ScriptMapStringPolling m_Library = null!;
    private ScriptInstance m_Instance = null!;
    private ScriptValue[] m_Values = null!;

    private sealed class Nop : OrvexHandle
    {
        /// <summary>
        /// Does no work of its own, so a timed call shows the cost of the call path.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length) => obj;
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Script = new Script();
        m_Array = new ScriptArray(m_Script);
        m_Map = new ScriptMapObject(m_Script);
        m_Library = new ScriptMapStringPolling(m_Script);
        m_Values = new ScriptValue[c_Count];
        for (var i = 0; i < c_Count; i++)
        {
            m_Array.Add(new ScriptValue((double)i));
            m_Map.SetValue((double)i, new ScriptValue((double)i));
            // Halves from 0 to 499.5: every second value has a fraction for ValueToInt32 to deal
            // with, and ValueArithmetic sums to 249,750.
            m_Values[i] = new ScriptValue(i * 0.5);
        }
        foreach (var name in new[] { "abs", "floor", "ceil", "min", "max", "clamp", "sqrt", "pow" })
            m_Library.SetValue(name, m_Script.CreateFunction(new Nop()));
        // "method" is set on Base alone, so a lookup from the instance has to get past the
        // instance's own "x" and Derived's "other" first.
        var basis = new ScriptType("Base", m_Script.TypeObject, m_Script);
        basis.SetValue("method", m_Script.CreateFunction(new Nop()));
        var derived = new ScriptType("Derived", basis, m_Script);
        derived.SetValue("other", ScriptValue.True);
        m_Instance = new ScriptInstance(derived);
        m_Instance.SetValue("x", ScriptValue.Zero);
    }

    [Benchmark]
    public double ValueArithmetic()
    {
        var sum = new ScriptValue(0.0);
        for (var i = 0; i < c_Count; i++) sum = new ScriptValue(sum.doubleValue + m_Values[i].doubleValue);
        return sum.ToDouble();
    }

    [Benchmark]
    public int ValueToInt32()
    {
        var total = 0;
        for (var i = 0; i < c_Count; i++) total += m_Values[i].ToInt32();
        return total;
    }

    [Benchmark]
    public double ArrayIndexRead()
    {
        var sum = 0.0;
        for (var i = 0; i < c_Count; i++) sum += m_Array.GetValue((double)i).doubleValue;
        return sum;
    }

    [Benchmark]
    public double MapNumberKeyRead()
    {
        var sum = 0.0;
        for (var i = 0; i < c_Count; i++) sum += m_Map.GetValue((double)i).doubleValue;
        return sum;
    }

    [Benchmark]
    public int LibraryLookup()
    {
        var found = 0;
        for (var i = 0; i < c_Count; i++) found += m_Library.GetValue("pow").valueType;
        return found;
    }

    [Benchmark]
    public int MethodLookupAlongChain()
    {
        var found = 0;
        for (var i = 0; i < c_Count; i++) found += m_Instance.GetValue("method").valueType;
        return found;
    }

    [Benchmark]
    public int NativeCallThroughValue()
    {
        // Fetched outside the loop so that only the call is repeated. The existing
        // OrvexUtil.Parameters array is passed with length 0, so the benchmark creates no argument
        // array.
        var function = m_Library.GetValue("abs");
        var found = 0;
        for (var i = 0; i < c_Count; i++) found += function.Call(ScriptValue.True, OrvexUtil.Parameters, 0).valueType;
        return found;
    }

    [Benchmark]
    public int NumberText()
    {
        var length = 0;
        // Adding 0.1 gives 0.1, 0.6, 1.1 and so on, so no value is a whole number and each text
        // needs a fraction.
        for (var i = 0; i < 100; i++) length += ScriptValue.NumberToString(m_Values[i].doubleValue + 0.1).Length;
        return length;
    }
}
