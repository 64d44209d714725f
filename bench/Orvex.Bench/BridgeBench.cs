/*
 * Times loops of a million calls from a script into host methods, with a script-to-script loop as
 * the baseline. Setup loads one source and keeps its loop functions and a wrapped Target as
 * values, so compiling and fetching them stay out of the measurement. Each benchmark hands one
 * function to Run, which calls it once; the repetition happens inside the script.
 */
using BenchmarkDotNet.Attributes;
using Orvex.Userdata;

namespace Orvex.Bench;

/// <summary>
/// A script calling a host instance method with two arguments 1,000,000 times through the reflection
/// description, beside the same loop calling a script function; the host call should allocate
/// nothing and cost at most 20 times the script call.
/// </summary>
[MemoryDiagnoser]
public class BridgeBench
{
    public sealed class Target
    {
        public double Add(double a, double b) => a + b;

        public int AddInt(int a, int b) => a + b;
    }

    /// <summary>
    /// The loops differ only in the call they make: host, hostInt and script end at 1,000,000,
    /// overloaded at 999,999.
    /// </summary>
    private const string c_Source = """
        function host(o) {
            var s = 0
            for (var i = 0; i < 1000000; i++) { s = o.Add(s, 1) }
            return s
        }
        function hostInt(o) {
            var s = 0
            for (var i = 0; i < 1000000; i++) { s = o.AddInt(i, 1) }
            return s
        }
        function overloaded() {
            var s = 0
            for (var i = 0; i < 1000000; i++) { s = Math.Max(s, i) }
            return s
        }
        function add(a, b) { return a + b }
        function script() {
            var s = 0
            for (var i = 0; i < 1000000; i++) { s = add(s, 1) }
            return s
        }
        """;

    private Script m_Script = null!;
    private ScriptValue m_Host, m_HostInt, m_Overloaded, m_ScriptCall, m_Target;

    [GlobalSetup]
    public void Setup()
    {
        m_Script = new Script();
        // Math.Max has many overloads, so this loop also covers picking one for the arguments
        // given.
        m_Script.SetGlobal("Math", OrvexTypeManager.GetUserdataType(typeof(Math)));
        m_Script.LoadString("bench", c_Source, null);
        m_Host = m_Script.GetGlobal("host");
        m_HostInt = m_Script.GetGlobal("hostInt");
        m_Overloaded = m_Script.GetGlobal("overloaded");
        m_ScriptCall = m_Script.GetGlobal("script");
        m_Target = ScriptValue.CreateValue(new Target());
    }

    private ScriptValue Run(ScriptValue function, ScriptValue argument)
    {
        var parameters = OrvexUtil.Parameters;
        // Only slot 0 is filled, matching the count of 1 below; functions without a parameter are
        // passed a null they do not read.
        parameters[0] = argument;
        return function.Call(ScriptValue.Null, parameters, 1);
    }

    /// <summary>
    /// Results cover the whole loop, not one call: a mean of 50 ms is 50 ns per pass.
    /// </summary>
    [Benchmark(Baseline = true)]
    public ScriptValue ScriptToScript() => Run(m_ScriptCall, ScriptValue.Null);

    [Benchmark]
    public ScriptValue HostMethodDouble() => Run(m_Host, m_Target);

    [Benchmark]
    public ScriptValue HostMethodInt() => Run(m_HostInt, m_Target);

    [Benchmark]
    public ScriptValue HostOverloadedStatic() => Run(m_Overloaded, ScriptValue.Null);
}
