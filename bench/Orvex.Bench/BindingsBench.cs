using BenchmarkDotNet.Attributes;
using Orvex.Userdata;

namespace Orvex.Bench;

/// <summary>
/// 1,000,000 host calls with two number arguments from a script: through the generated wrapper,
/// through reflection and, as the baseline, a script-to-script call; and 1,000,000 calls of a script
/// function made into a host callback by the delegate factory. Targets: the generated call no slower
/// than the script call, the callback within 1.5 times of it, neither allocating per call.
/// </summary>
[MemoryDiagnoser]
public class BindingsBench
{
    private const int c_Calls = 1_000_000;

    private const string c_Source = """
        function host(o) {
            var s = 0
            for (var i = 0; i < 1000000; i++) { s = o.Add(s, 1) }
            return s
        }
        function add(a, b) { return a + b }
        function script() {
            var s = 0
            for (var i = 0; i < 1000000; i++) { s = add(s, 1) }
            return s
        }
        function positive(n) { return n > 0 }
        """;

    private Script m_Script = null!;
    private ScriptValue m_Host, m_ScriptCall, m_Generated, m_Reflected;
    private Func<int, bool> m_Callback = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The callback checks that it runs on the main thread: this one.
        MainThreadUtility.Init();
        DelegateFactory.Initialize();
        m_Script = new Script();
        m_Script.LoadString("bench", c_Source, null);
        m_Host = m_Script.GetGlobal("host");
        m_ScriptCall = m_Script.GetGlobal("script");
        var target = new BindingTarget();
        m_Generated = new ScriptValue(new ScriptUserdataObject(target, new UserdataTypeFastReflect(typeof(BindingTarget), new OrvexClass_Orvex_Bench_BindingTarget())));
        m_Reflected = new ScriptValue(new ScriptUserdataObject(target, new UserdataTypeReflect(typeof(BindingTarget))));
        m_Callback = (Func<int, bool>)OrvexDelegateFactoryManager.CreateDelegate(typeof(Func<int, bool>), m_Script.GetGlobal("positive").Get()!);
    }

    private static ScriptValue Run(ScriptValue function, ScriptValue argument)
    {
        var parameters = OrvexUtil.Parameters;
        parameters[0] = argument;
        return function.Call(ScriptValue.Null, parameters, 1);
    }

    [Benchmark(Baseline = true)]
    public ScriptValue ScriptToScript() => Run(m_ScriptCall, ScriptValue.Null);

    [Benchmark]
    public ScriptValue GeneratedWrapper() => Run(m_Host, m_Generated);

    [Benchmark]
    public ScriptValue Reflection() => Run(m_Host, m_Reflected);

    [Benchmark]
    public int HostToScriptCallback()
    {
        var count = 0;
        for (var i = 0; i < c_Calls; i++)
            if (m_Callback(i)) count++;
        return count;
    }
}
