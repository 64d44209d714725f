using System.Globalization;
using BenchmarkDotNet.Attributes;
using KeraLua;
using MoonSharp.Interpreter;

namespace Orvex.Bench;

/// <summary>
/// The same programs in Orvex, native Lua 5.4 (through NLua), Lua on MoonSharp and JavaScript on
/// Jint, from bench/scripts: each file defines `run()`, which the benchmark calls on an engine that
/// has already loaded the program, so compiling and engine start-up stay out of the figures. Native
/// Lua is the baseline of the Ratio column; <see cref="InterpreterSummary"/> prints each engine's
/// ratio to it per program and as a geometric mean. Before measuring, each engine runs each program
/// once, and the run stops unless all four return the same number (to twelve significant digits:
/// the engines print numbers each in their own way).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5, invocationCount: 1)]
[MemoryDiagnoser]
[ReturnValueValidator(failOnError: true)]
public class InterpreterBench
{
    [Params("fib", "loop", "strings", "arrays", "maps", "closures", "methods", "nbody", "spectral", "binarytrees")]
    public string Program = "";

    global::Orvex.Script m_Orvex = null!;
    NLua.Lua m_Native = null!;
    MoonSharp.Interpreter.Script m_Lua = null!;
    DynValue m_LuaRun = null!;
    Jint.Engine m_Js = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Orvex = new global::Orvex.Script();
        m_Orvex.LoadString(Program, Read(".orv"), null);

        m_Native = new NLua.Lua();
        m_Native.DoString(Read(".lua"), Program);

        m_Lua = new MoonSharp.Interpreter.Script(CoreModules.Preset_SoftSandbox);
        m_Lua.DoString(Read(".lua"));
        m_LuaRun = m_Lua.Globals.Get("run");

        m_Js = new Jint.Engine();
        m_Js.Execute(Read(".js"));
    }

    [GlobalCleanup]
    public void Cleanup() => m_Native.Dispose();

    [Benchmark]
    public string Orvex()
    {
        var result = Text(m_Orvex.call("run").ToDouble());
        // What a host does once per frame; it also keeps leftovers of one run out of the next.
        m_Orvex.ClearStack();
        return result;
    }

    /// <summary>Straight through the Lua state, so that no host-side conversion is timed.</summary>
    [Benchmark(Baseline = true)]
    public string NativeLua()
    {
        var state = m_Native.State;
        state.GetGlobal("run");
        if (state.PCall(0, 1, 0) != LuaStatus.OK)
        {
            var message = state.ToString(-1);
            state.Pop(1);
            throw new InvalidOperationException(message);
        }
        var result = state.ToNumber(-1);
        state.Pop(1);
        return Text(result);
    }

    [Benchmark]
    public string Lua() => Text(m_Lua.Call(m_LuaRun).Number);

    [Benchmark]
    public string JavaScript() => Text(Jint.JsValueExtensions.AsNumber(m_Js.Invoke("run")));

    double m_LastResult;
    string? m_LastText;

    /// <summary>
    /// The result as text for the validator; the text of the last result is kept, so that a run
    /// that returns the same number as the one before allocates nothing here.
    /// </summary>
    string Text(double result)
    {
        if (m_LastText != null && result.Equals(m_LastResult)) return m_LastText;
        m_LastResult = result;
        return m_LastText = result.ToString("G12", CultureInfo.InvariantCulture);
    }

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
