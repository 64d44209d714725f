/*
 * Runs seven workloads, each written once for every one of three script engines. Setup picks the
 * three sources for the current Program value out of s_Programs, loads them into new engines and
 * calls the script's setup() where it has one, so the large inputs exist before timing begins. The
 * benchmark methods then call only run() and turn its result into text. The engines and their
 * inputs stay in fields for all iterations, so a run() must not leave its input changed for the
 * next.
 */
using BenchmarkDotNet.Attributes;
using MoonSharp.Interpreter;

namespace Orvex.Bench;

/// <summary>
/// The built-in type methods on large inputs, with the same work in Lua (MoonSharp) and JavaScript
/// (Jint) beside them: String methods on a 1 MB text, sorting 1,000,000 numbers with a script
/// comparator and with the engine's own comparison, and iterating a map of 1,000,000 entries.
/// Each program's `setup()` builds its input once; `run()` is what is measured. Orvex has no
/// default comparison for "sort", so the native case passes a host comparator; Lua sorts with its
/// default order and JavaScript sorts a Float64Array, the numeric default sort it has. The Lua
/// programs count their table lengths themselves: MoonSharp's length operator is not constant-time.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MemoryDiagnoser]
public class PrototypeBench
{
    /// <summary>
    /// Each value has to be a key of s_Programs, otherwise the indexer in Setup throws
    /// KeyNotFoundException.
    /// </summary>
    [Params("split", "replace", "indexOf", "format", "sortScript", "sortNative", "mapIterate")]
    public string Program = "";

    private global::Orvex.Script m_Orvex = null!;
    private MoonSharp.Interpreter.Script m_Lua = null!;
    /// <summary>
    /// Looked up once in Setup, so the Lua timing holds no search for the global; the other two
    /// engines are given the name "run" on each call.
    /// </summary>
    private DynValue m_LuaRun = null!;
    private Jint.Engine m_Js = null!;

    /// <summary>
    /// 'needle' is appended last and occurs nowhere earlier, so a search from the start has to pass
    /// the whole text to find it.
    /// </summary>
    private const string OrvexText = """
        var text = null
        function setup() {
            var b = StringBuilder()
            var i = 0
            while (b.length() < 1048576) {
                b.append('word', i % 1000, ',ab ')
                i += 1
            }
            text = b.toString() + 'needle'
        }
        """;

    /// <summary>
    /// The pieces go into a table and are joined once, which avoids copying a growing string on
    /// each step. The variable n adds up the piece lengths, so the loop condition needs no join.
    /// </summary>
    private const string LuaText = """
        text = nil
        function setup()
            local parts = {}
            local n, i = 0, 0
            while n < 1048576 do
                local piece = 'word' .. (i % 1000) .. ',ab '
                i = i + 1
                parts[i] = piece
                n = n + #piece
            end
            text = table.concat(parts) .. 'needle'
        end
        """;

    /// <summary>
    /// A piece has 9 to 11 characters, from 'word0,ab ' to 'word999,ab '. The loop stops after
    /// 96,296 pieces at 1,048,586 characters, so 'needle' starts at that index and the ten searches
    /// of "indexOf" add up to 10,485,860.
    /// </summary>
    private const string JsText = """
        var text = null;
        function setup() {
            var parts = [];
            var n = 0;
            for (var i = 0; n < 1048576; i++) {
                var piece = 'word' + (i % 1000) + ',ab ';
                parts.push(piece);
                n += piece.length;
            }
            text = parts.join('') + 'needle';
        }
        """;

    /// <summary>
    /// The fixed seed gives the same unsorted numbers on each setup, all below 2147483648; the
    /// first one is 1406932606.
    /// </summary>
    private const string OrvexNumbers = """
        var data = null
        function setup() {
            data = []
            var seed = 12345
            for (var i = 0; i < 1000000; i++) {
                seed = (seed * 1103515245 + 12345) % 2147483648
                data.add(seed)
            }
        }
        """;

    /// <summary>
    /// table.sort works in place, so run() sorts what copy() returns; sorting data itself would
    /// hand later iterations an already sorted table. The copying is part of the measured time. The
    /// local function is visible to run() because both are joined into one chunk.
    /// </summary>
    private const string LuaNumbers = """
        data = nil
        function setup()
            data = {}
            local seed = 12345
            for i = 1, 1000000 do
                seed = (seed * 1103515245 + 12345) % 2147483648
                data[i] = seed
            end
        end
        local function copy()
            local t = {}
            for i = 1, 1000000 do t[i] = data[i] end
            return t
        end
        """;

    /// <summary>
    /// The product can pass 2^53, where a JavaScript number loses its low digits, but the rounding
    /// is the same each time and so is the sequence. run() copies data with slice or
    /// Float64Array.from before its in-place sort, and that copy is measured too.
    /// </summary>
    private const string JsNumbers = """
        var data = null;
        function setup() {
            data = [];
            var seed = 12345;
            for (var i = 0; i < 1000000; i++) {
                seed = (seed * 1103515245 + 12345) % 2147483648;
                data.push(seed);
            }
        }
        """;

    /// <summary>
    /// Each run() returns one value that depends on its work, which makes the engines easy to
    /// compare. In "split" the 96,296 commas give 96,297 pieces, none of them empty, so the filter
    /// in JavaScript and the '[^,]+' pattern in Lua drop nothing. In "mapIterate" the values 0 to
    /// 999,999 sum to 499,999,500,000.
    /// </summary>
    private static readonly Dictionary<string, (string Orvex, string Lua, string Js)> s_Programs = new()
    {
        ["split"] = (
            OrvexText + "\nfunction run() { return text.split(',').length() }",
            LuaText + """

            function run()
                local pieces, n = {}, 0
                for piece in string.gmatch(text, '[^,]+') do
                    n = n + 1
                    pieces[n] = piece
                end
                return n
            end
            """,
            JsText + "\nfunction run() { return text.split(',').filter(function (s) { return s.length > 0; }).length; }"),
        ["replace"] = (
            OrvexText + "\nfunction run() { return text.replace('ab', 'xyz').length() }",
            LuaText + "\nfunction run() return #(string.gsub(text, 'ab', 'xyz')) end",
            JsText + "\nfunction run() { return text.split('ab').join('xyz').length; }"),
        ["indexOf"] = (
            OrvexText + """

            function run() {
                var n = 0
                for (var k = 0; k < 10; k++) { n += text.indexOf('needle') }
                return n
            }
            """,
            LuaText + """

            function run()
                local n = 0
                for k = 1, 10 do n = n + string.find(text, 'needle', 1, true) - 1 end
                return n
            end
            """,
            JsText + "\nfunction run() { var n = 0; for (var k = 0; k < 10; k++) { n += text.indexOf('needle'); } return n; }"),
        ["format"] = (
            """
            function run() {
                var b = StringBuilder()
                for (var i = 0; i < 100000; i++) { b.append(String.format('item {} = {};', i, i * 2)) }
                return b.length()
            }
            """,
            """
            function run()
                local parts = {}
                for i = 0, 99999 do parts[i + 1] = string.format('item %d = %d;', i, i * 2) end
                return #table.concat(parts)
            end
            """,
            """
            function run() {
                var parts = [];
                for (var i = 0; i < 100000; i++) { parts.push('item ' + i + ' = ' + (i * 2) + ';'); }
                return parts.join('').length;
            }
            """),
        ["sortScript"] = (
            OrvexNumbers + "\nfunction run() { var a = data + []\na.sort((x, y) => { return x - y })\nreturn a[0] }",
            LuaNumbers + "\nfunction run() local a = copy()\ntable.sort(a, function(x, y) return x < y end)\nreturn a[1] end",
            JsNumbers + "\nfunction run() { var a = data.slice(); a.sort(function (x, y) { return x - y; }); return a[0]; }"),
        ["sortNative"] = (
            OrvexNumbers + "\nfunction run() { var a = data + []\na.sort(compareNumbers)\nreturn a[0] }",
            LuaNumbers + "\nfunction run() local a = copy()\ntable.sort(a)\nreturn a[1] end",
            JsNumbers + "\nfunction run() { var a = Float64Array.from(data); a.sort(); return a[0]; }"),
        ["mapIterate"] = (
            """
            var m = null
            function setup() {
                m = {}
                for (var i = 0; i < 1000000; i++) { m[i] = i }
            }
            function run() {
                var sum = 0
                m.forEach((k, v) => { sum += v })
                return sum
            }
            """,
            """
            m = nil
            function setup()
                m = {}
                -- Fractional keys keep the entries in the hash part, as in the other two maps.
                for i = 0, 999999 do m[i + 0.5] = i end
            end
            function run()
                local sum = 0
                for k, v in pairs(m) do sum = sum + v end
                return sum
            end
            """,
            """
            var m = null;
            function setup() {
                m = new Map();
                for (var i = 0; i < 1000000; i++) { m.set(i, i); }
            }
            function run() {
                var sum = 0;
                m.forEach(function (v, k) { sum += v; });
                return sum;
            }
            """),
    };

    /// <summary>
    /// The sources are run before their setup() is called, because running them is what defines the
    /// functions. "format" needs no input and defines no setup(), so each engine is checked for it
    /// first.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        var (orvex, lua, js) = s_Programs[Program];

        m_Orvex = new global::Orvex.Script();
        // Only "sortNative" uses this global, which has to be there by the time its run() names
        // it.
        m_Orvex.SetGlobal("compareNumbers", m_Orvex.CreateFunction(new CompareNumbers()));
        m_Orvex.LoadString(Program, orvex, null);
        if (m_Orvex.HasGlobal("setup")) m_Orvex.call("setup");
        m_Orvex.ClearStack();

        // This preset includes the string and table modules and pairs, which the Lua programs
        // call.
        m_Lua = new MoonSharp.Interpreter.Script(CoreModules.Preset_SoftSandbox);
        m_Lua.DoString(lua);
        // A missing global reads as nil in MoonSharp, so the type test skips "format" without an
        // exception.
        if (m_Lua.Globals.Get("setup").Type == DataType.Function) m_Lua.Call(m_Lua.Globals.Get("setup"));
        m_LuaRun = m_Lua.Globals.Get("run");

        m_Js = new Jint.Engine();
        m_Js.Execute(js);
        // Invoking a missing function would throw, so the source text is searched instead. This
        // relies on the programs spelling it exactly "function setup".
        if (js.Contains("function setup", StringComparison.Ordinal)) m_Js.Invoke("setup");
    }

    [Benchmark(Baseline = true)]
    public string Orvex()
    {
        // The result is turned into text before the stack is cleared. Returning it lets
        // BenchmarkDotNet consume the value, so the work cannot be removed as unused.
        var result = m_Orvex.call("run").ToString();
        m_Orvex.ClearStack();
        return result;
    }

    [Benchmark]
    public string Lua() => m_Lua.Call(m_LuaRun).ToString();

    [Benchmark]
    public string JavaScript() => m_Js.Invoke("run").ToString();

    /// <summary>The engine-side comparison a host would register: numbers in ascending order.</summary>
    private sealed class CompareNumbers : OrvexHandle
    {
        /// <summary>
        /// Reads two parameters as doubles without looking at their types or at length, so it suits
        /// only arrays of numbers. CompareTo gives a negative, zero or positive result: 3 against 5
        /// returns -1.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length) =>
            new((double)Parameters[0].doubleValue.CompareTo(Parameters[1].doubleValue));
    }
}
