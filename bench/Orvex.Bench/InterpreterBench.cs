using System.Globalization;
using BenchmarkDotNet.Attributes;
using MoonSharp.Interpreter;

namespace Orvex.Bench;

/// <summary>
/// The same programs in Orvex, Lua (MoonSharp) and JavaScript (Jint), from bench/scripts: each file
/// defines `run()`, which the benchmark calls on an engine that has already loaded the program, so
/// compiling and engine start-up stay out of the figures. The Ratio column is against Orvex. Before
/// measuring, each engine runs each program once, and the run stops unless all three return the same
/// number (to twelve significant digits: the engines print numbers each in their own way).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5, invocationCount: 1)]
[MemoryDiagnoser]
[ReturnValueValidator(failOnError: true)]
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
        var result = Text(m_Orvex.call("run").ToDouble());
        // What a host does once per frame; it also keeps leftovers of one run out of the next.
        m_Orvex.ClearStack();
        return result;
    }

    [Benchmark]
    public string Lua() => Text(m_Lua.Call(m_LuaRun).Number);

    [Benchmark]
    public string JavaScript() => Text(Jint.JsValueExtensions.AsNumber(m_Js.Invoke("run")));

    static string Text(double result) => result.ToString("G12", CultureInfo.InvariantCulture);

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
}
