/*
 * Turns script functions into .NET delegates and checks how arguments and results are converted,
 * which delegate types are refused and what happens when another thread makes the call. Make
 * evaluates a function literal in the test's engine and passes the value to the delegate factory,
 * so the functions share that engine's globals, such as seen and ran. The constructor makes the
 * test thread the main thread before it readies the factory. In the worker tests the test thread
 * must call Step on the host, because a worker's call waits for the main thread to run it.
 */
using System.Diagnostics;
using Orvex.Timer;
using Platform;

namespace Orvex.Client.Tests.Bindings;

/// <summary>Script functions made into host callbacks by the delegate factory, on the main thread and from workers.</summary>
[Collection("Statics")]
public sealed class DelegateFactoryTests : IDisposable
{
    public sealed class Probe
    {
        /// <summary>
        /// Gives the id of the thread it runs on, so a script that calls it reports where the
        /// script itself was run.
        /// </summary>
        public int Where() => Environment.CurrentManagedThreadId;

        public bool Test(Func<int, bool> predicate, int value) => predicate(value);
    }

    private readonly HeadlessHost m_Host = new();
    private readonly Script m_Script = new();

    public DelegateFactoryTests()
    {
        // xunit runs each test under its own context; the host's is the one the main thread posts through.
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        MainThreadUtility.Init();
        DelegateFactory.Initialize();
    }

    public void Dispose()
    {
        // The main-thread state is static and outlives this instance, so it is cleared here, or a
        // later test would find this test's thread still named as the main one.
        MainThreadUtility.MainSynchronizationContext = null;
        MainThreadUtility.MainTheradId = 0;
        m_Host.Dispose();
    }

    /// <summary>
    /// The text must be a function expression: the "return " in front makes the chunk yield the
    /// function as a value. The cast fails if the factory answers with a delegate of another type
    /// than T.
    /// </summary>
    private T Make<T>(string function) where T : Delegate =>
        (T)OrvexDelegateFactoryManager.CreateDelegate(typeof(T), m_Script.LoadString("main", "return " + function, null).Get()!);

    [Fact]
    public void ArgumentsReachTheScriptAsScriptValues()
    {
        m_Script.LoadString("main", "seen = []", null);
        Make<Action<int>>("function(n) { seen.add(n + 1) }")(41);
        Make<Action<bool, string>>("function(b, s) { seen.add(b); seen.add(s) }")(true, "x");
        Make<Action>("function() { seen.add(\"none\") }")();
        var timer = new Orvex.NewTimer.GameTimer(null, false);
        Make<TimerDelegate>("function(t, a) { seen.add(a) }")(timer, "arg");
        Make<LooperDelegate>("function(a) { seen.add(a) }")(null);
        Make<HttpListener>("function(code, error, bytes, url, handler) { seen.add(code); seen.add(url) }")(2, "HTTP 404", null, "http://x", null);
        // 41 arrives as a number, since n + 1 gives 42, and the looper's null stays null. The
        // listener passes five arguments but the function records two, hence the last two entries.
        Assert.Equal("[42,true,\"x\",\"none\",\"arg\",null,2,\"http://x\"]", m_Script.GetGlobal("seen").ToString());
    }

    /// <summary>
    /// A result that is not a boolean gives false instead of failing, even a nonzero number or a
    /// filled string that a script might count as true.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("1", false)]
    [InlineData("\"yes\"", false)]
    [InlineData("{}", false)]
    [InlineData("null", false)]
    public void OnlyTheBooleanTrueIsTrue(string result, bool expected) =>
        Assert.Equal(expected, Make<Func<bool>>("function() { return " + result + " }")());

    /// <summary>
    /// The halves tell the rounding modes apart: 2.5 gives 2 where rounding away from zero gives 3,
    /// and 3.5 gives 4 where cutting off gives 3. Text holding a number, a boolean and a long are
    /// converted too.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("\"12\"", 12)]
    [InlineData("true", 1)]
    [InlineData("toLong(7)", 7)]
    public void NumbersRoundToTheNearestWithTiesToEven(string result, int expected) =>
        Assert.Equal(expected, Make<Func<object, object, int>>("function(a, b) { return " + result + " }")(null!, null!));

    [Fact]
    public void ResultsThatCannotBeConvertedFail()
    {
        // The kind of failure depends on the value: null has no int form, 30000000000 exceeds the
        // int maximum of 2147483647, a number is no Color, and null cannot be unboxed to a struct.
        Assert.Throws<InvalidCastException>(() => Make<Func<object, object, int>>("function(a, b) { return null }")(null!, null!));
        Assert.Throws<OverflowException>(() => Make<Func<object, object, int>>("function(a, b) { return 30000000000 }")(null!, null!));
        Assert.Throws<InvalidCastException>(() => Make<Func<int, Color>>("function(i) { return 1 }")(0));
        Assert.Throws<NullReferenceException>(() => Make<Func<int, Color>>("function(i) { return null }")(0));
        // For a string delegate, a function that returns nothing gives the text "null", not a null
        // reference.
        Assert.Equal("null", Make<Func<string>>("function() { }")());
        Assert.Equal("2.5", Make<Func<object, string>>("function(o) { return 2.5 }")(null!));
        var error = Assert.ThrowsAny<ExecutionException>(() => Make<Func<string>>("function() { throw \"broken\" }")());
        Assert.Contains("broken", error.ToString());
    }

    [Fact]
    public void UnlistedDelegateTypesFailWithTheExactText()
    {
        var function = m_Script.LoadString("main", "return function(n) { }", null).Get()!;
        // Assert.Throws wants exactly Exception, not a subclass, and the whole message is
        // compared, including the two spaces before scriptObject.
        var error = Assert.Throws<Exception>(() => new DelegateFactory().CreateDelegate(typeof(Action<long>), function));
        Assert.Equal("Delegate Type is not found : " + typeof(Action<long>).FullName + "  scriptObject : " + function, error.Message);
    }

    [Fact]
    public void EveryConversionMakesANewCallback()
    {
        var function = m_Script.LoadString("main", "return function() { }", null).Get()!;
        var first = OrvexDelegateFactoryManager.CreateDelegate(typeof(Action), function);
        var second = OrvexDelegateFactoryManager.CreateDelegate(typeof(Action), function);
        Assert.IsType<Action>(first);
        // Delegates are equal when their target and method match, so this is stricter than two
        // separate references: removing the second with -= would not take off the first.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void ScriptsPassFunctionsWhereTheHostWantsCallbacks()
    {
        m_Script.SetGlobal("probe", ScriptValue.CreateValue(new Probe()));
        Assert.Equal(ScriptValue.True, m_Script.LoadString("main", "return probe.Test(function(n) { return n > 1 }, 2)", null));
        // Predicate<int> is not listed: the factory refuses it, and the call reports that.
        m_Script.SetGlobal("List", OrvexTypeManager.GetUserdataType(typeof(List<int>)));
        // The list is empty, so the predicate would never be called; the error comes from
        // converting the argument.
        var error = Assert.ThrowsAny<ExecutionException>(() => m_Script.LoadString("main", "return List().FindAll(function(n) { return true })", null));
        Assert.Contains("Delegate Type is not found : System.Predicate`1", error.Message);
    }

    [Fact]
    public void ACallFromAWorkerRunsOnTheMainThreadAndWaits()
    {
        var where = Make<Func<object, object>>("function(p) { return p.Where() }");
        var worker = new Thread(() => s_Result = where(new Probe()));
        worker.Start();
        // This thread is the main one, so it has to keep stepping while the worker waits. The
        // ten-second limit turns a call that never returns into a failed assertion instead of an
        // endless loop.
        var clock = Stopwatch.StartNew();
        while (worker.IsAlive && clock.Elapsed < TimeSpan.FromSeconds(10)) m_Host.Step();
        Assert.False(worker.IsAlive);
        // A script number comes back as a double when the delegate returns object, so the int id
        // is cast before the boxed values are compared.
        Assert.Equal((double)Environment.CurrentManagedThreadId, s_Result);
    }

    /// <summary>
    /// Written by the worker and read only after the worker is known to have ended.
    /// </summary>
    private static object? s_Result;

    [Fact]
    public void AScriptErrorReachesTheWorkerThatCalled()
    {
        var fail = Make<Action<int>>("function(n) { throw \"worker \" + n }");
        Exception? caught = null;
        var worker = new Thread(() =>
        {
            // The exception has to be caught on the worker, because one left unhandled on a thread
            // ends the whole test process; the test thread inspects it afterwards.
            try
            {
                fail(7);
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        worker.Start();
        var clock = Stopwatch.StartNew();
        while (worker.IsAlive && clock.Elapsed < TimeSpan.FromSeconds(10)) m_Host.Step();
        Assert.IsAssignableFrom<ExecutionException>(caught);
        Assert.Contains("worker 7", caught!.ToString());
    }

    [Fact]
    public void AWorkerToldToStopEndsItsWait()
    {
        var call = Make<Action<int>>("function(n) { ran = n }");
        Exception? caught = null;
        using var stop = new CancellationTokenSource();
        var worker = new Thread(() =>
        {
            MainThreadCall.StopToken = stop.Token;
            try
            {
                call(1);
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        worker.Start();
        stop.CancelAfter(50);
        // Join runs no host steps, so the queued call cannot be served and only the cancellation
        // after 50 ms can end the wait.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.IsAssignableFrom<OperationCanceledException>(caught);
        // The abandoned call does not run later.
        m_Host.Step();
        // A global that was never assigned reads as null, so this shows that the function did not
        // run during the step above.
        Assert.True(m_Script.GetGlobal("ran").IsNull);
    }

    [Fact]
    public void WithoutARunningMainThreadAWorkerCallFails()
    {
        var call = Make<Action<int>>("function(n) { }");
        // Zero means that no main thread is running. The callback is made first, so the failure
        // belongs to the call and not to the conversion.
        MainThreadUtility.MainTheradId = 0;
        Exception? caught = null;
        var worker = new Thread(() =>
        {
            try
            {
                call(1);
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        var error = Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("no main thread is running", error.Message);
    }
}
