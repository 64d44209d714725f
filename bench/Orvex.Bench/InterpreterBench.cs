using BenchmarkDotNet.Attributes;
using MoonSharp.Interpreter;

namespace Orvex.Bench;

/// <summary>
/// The same programs in Orvex, Lua (MoonSharp) and JavaScript (Jint), from bench/scripts: each file
/// defines `run()`, which the benchmark calls on an engine that has already loaded the program, so
/// compiling and engine start-up stay out of the figures. The Ratio column is against Orvex.
/// Until the math library exists, Orvex programs get `sqrt` as a host function, which is what the
/// library will be too.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5, invocationCount: 1)]
[MemoryDiagnoser]
public class InterpreterBench
{
    [Params("fib", "loop", "strings", "arrays", "maps", "closures", "methods", "nbody", "spectral", "binarytrees")]
    public string Program = "";

    global::Orvex.Script m_Orvex = null!;
    MoonSharp.Interpreter.Script m_Lua = null!;
    DynValue m_LuaRun = null!;
    Jint.Engine m_Js = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Orvex = new global::Orvex.Script();
        m_Orvex.SetGlobal("sqrt", m_Orvex.CreateFunction(new Sqrt()));
        m_Orvex.LoadString(Program, Read(".orv"), null);

        m_Lua = new MoonSharp.Interpreter.Script(CoreModules.Preset_SoftSandbox);
        m_Lua.DoString(Read(".lua"));
        m_LuaRun = m_Lua.Globals.Get("run");

        m_Js = new Jint.Engine();
        m_Js.Execute(Read(".js"));
    }

    [Benchmark(Baseline = true)]
    public string Orvex()
    {
        var result = m_Orvex.call("run").ToString();
        // What a host does once per frame; it also keeps leftovers of one run out of the next.
        m_Orvex.ClearStack();
        return result;
    }

    [Benchmark]
    public string Lua() => m_Lua.Call(m_LuaRun).ToString();

    [Benchmark]
    public string JavaScript() => m_Js.Invoke("run").ToString();

    string Read(string extension) => File.ReadAllText(Path.Combine(ScriptsFolder(), Program + extension));

    static string ScriptsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "scripts");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("bench/scripts not found above " + AppContext.BaseDirectory);
    }

    sealed class Sqrt : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length) =>
            new(Math.Sqrt(Parameters[0].ToDouble()));
    }
}
