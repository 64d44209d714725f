/*
 * Drives the coroutine scheduler by hand: a test starts host iterators or async script functions
 * on its own Script, calls UpdateCoroutine step by step and compares a log with what should have
 * run. The yielded value decides the wait: null or a plain value waits one update, a nested
 * iterator is stepped until it ends, and an awaitable is asked at each update and then gives a
 * result through CoroutineResult. Further tests cover stopping, failing steps and the frames of
 * async calls. Those frames are parked in a static pool on ScriptContext, so tests compare its
 * length before and after and do not expect fixed counts.
 */
using System.Collections;
using Orvex.Runtime;
using Orvex.Tests.Runtime;

namespace Orvex.Tests.Library;

/// <summary>The scheduler over host iterators and asynchronous script functions.</summary>
public class CoroutineTests
{
    /// <summary>
    /// The name is logged ahead of each item and the end mark after the last, so n items take n + 1
    /// steps. A lone null has to be passed as (object?)null: a bare null would become the items
    /// array itself and the foreach would throw.
    /// </summary>
    private static IEnumerator Yields(List<string> log, string name, params object?[] items)
    {
        foreach (var item in items)
        {
            log.Add(name);
            yield return item;
        }
        log.Add(name + " end");
    }

    [Fact]
    public void AnswerTurnsFalseAtTheUpdateAfterTheLastFinished()
    {
        var script = new Script();
        var log = new List<string>();
        script.StartCoroutine(Yields(log, "a"));
        Assert.Empty(log);
        // The iterator runs to its end in this update, yet the answer is still true; false comes
        // when an update finds nothing left to run.
        Assert.True(script.UpdateCoroutine());
        Assert.Equal(["a end"], log);
        Assert.False(script.UpdateCoroutine());
    }

    [Fact]
    public void NullAndPlainValuesWaitExactlyOneUpdate()
    {
        var script = new Script();
        var log = new List<string>();
        // Three items and the end make four steps, one per update, so neither the number nor the
        // text delays the coroutine longer than null does.
        script.StartCoroutine(Yields(log, "a", null, 5.0, "text"));
        for (var i = 0; i < 4; i++) script.UpdateCoroutine();
        Assert.Equal(["a", "a", "a", "a end"], log);
    }

    [Fact]
    public void NestedIteratorsResumeTheirParentInTheStepTheyFinish()
    {
        var script = new Script();
        var log = new List<string>();
        var inner = Yields(log, "inner", (object?)null);
        // Passing true makes each parent move its child once before yielding it, so the scheduler
        // receives iterators already standing at their first item. That is why all three names
        // appear in the first update.
        var middle = Parent(log, "middle", inner, true);
        script.StartCoroutine(Parent(log, "root", middle, true));
        script.UpdateCoroutine(); // root, middle and inner run to inner's first item
        Assert.Equal(["root", "middle", "inner"], log);
        log.Clear();
        script.UpdateCoroutine(); // inner ends; middle ends in the same step; so does root
        Assert.Equal(["inner end", "middle end", "root end"], log);
    }

    [Fact]
    public void ParentWaitsWhileTheChildHasMoreSteps()
    {
        var script = new Script();
        var log = new List<string>();
        // A child yielded unstarted takes its first step at the following update. Its two items
        // use updates 2 and 3, and update 4 ends the child and resumes the root at once.
        script.StartCoroutine(Parent(log, "root", Yields(log, "child", null, null), false));
        script.UpdateCoroutine(); // root yields the child, which has not started
        script.UpdateCoroutine();
        script.UpdateCoroutine();
        Assert.Equal(["root", "child", "child"], log);
        script.UpdateCoroutine();
        Assert.Equal(["root", "child", "child", "child end", "root end"], log);
    }

    /// <summary>
    /// With stepChild the child's first step runs inside the parent's own step; without it the
    /// scheduler takes that step later.
    /// </summary>
    private static IEnumerator Parent(List<string> log, string name, IEnumerator child, bool stepChild)
    {
        log.Add(name);
        if (stepChild) child.MoveNext();
        yield return child;
        log.Add(name + " end");
    }

    [Fact]
    public void AwaitableIsCheckedEachStepAndItsResultReadOnce()
    {
        var script = new Script();
        var epoll = new CoroutineEpoll();
        var seen = new List<ScriptValue>();
        script.StartCoroutine(Waits(script, epoll, seen));
        // The first update stops at the leading null, the second yields the epoll and the third
        // finds it unfinished, so nothing has been seen before Done is called.
        script.UpdateCoroutine();
        script.UpdateCoroutine();
        script.UpdateCoroutine();
        Assert.Empty(seen);
        epoll.Done(new ScriptValue("ready"));
        script.UpdateCoroutine();
        Assert.Equal([new ScriptValue("ready"), ScriptValue.Null], seen);
    }

    /// <summary>
    /// The result is read twice on purpose: the first read takes it and the second must find null,
    /// so a coroutine that needs the value again has to store it.
    /// </summary>
    private static IEnumerator Waits(Script script, object awaited, List<ScriptValue> seen)
    {
        yield return null;
        yield return awaited;
        seen.Add(script.CoroutineResult);
        seen.Add(script.CoroutineResult);
    }

    // A host handle that is an iterator but whose result the processor gives: counted steps, then done.
    private sealed class Handle(int steps) : IEnumerator
    {
        /// <summary>
        /// Both the handle's own MoveNext and the processor count this down, depending on which of
        /// them the scheduler uses. A start of n gives n - 1 waiting answers and then the end.
        /// </summary>
        public int Left = steps;
        public bool MoveNext() => --Left > 0;
        public object? Current => null;
        public void Reset() { }
    }

    private sealed class HandleProcessor : ICoroutineProcessor
    {
        private Handle? m_Handle;
        /// <summary>
        /// A value of another type leaves the field null, which MoveNext below treats as nothing to
        /// wait for.
        /// </summary>
        public void SetCurrent(object current) => m_Handle = current as Handle;
        public bool MoveNext(out ScriptValue result)
        {
            result = ScriptValue.Null;
            // True means keep waiting. Without a handle this returns false at once with a null
            // result; with one it returns true until the countdown reaches 0, and then falls
            // through to the result.
            if (m_Handle is null || --m_Handle.Left > 0) return m_Handle is not null;
            result = new ScriptValue("from the handle");
            return false;
        }
        /// <summary>
        /// Without this answer a handle would be taken for a nested iterator, since it implements
        /// IEnumerator, and its result would never be asked for.
        /// </summary>
        public bool Awaits(object current) => current is Handle;
    }

    [Fact]
    public void AnIteratorTheProcessorAwaitsIsWaitedOnAndGivesItsResult()
    {
        var script = new Script { CoroutineProcessor = new HandleProcessor() };
        var seen = new List<ScriptValue>();
        script.StartCoroutine(Waits(script, new Handle(3), seen));
        // Updates 1 and 2 yield the null and then the handle; updates 3 and 4 bring Left from 3 to
        // 2 and 1, which still waits. The fifth reaches 0 and resumes the coroutine.
        for (var i = 0; i < 4; i++) script.UpdateCoroutine();
        Assert.Empty(seen);
        script.UpdateCoroutine();
        Assert.Equal([new ScriptValue("from the handle"), ScriptValue.Null], seen);

        // The default processor waits on no iterator: the same handle runs as a nested iterator.
        var plain = new Script();
        seen.Clear();
        plain.StartCoroutine(Waits(plain, new Handle(2), seen));
        // Left starts at 2 here, so update 3 leaves 1 and update 4 reaches 0 and resumes the
        // parent. A nested iterator delivers no result, so both reads give null.
        for (var i = 0; i < 4; i++) plain.UpdateCoroutine();
        Assert.Equal([ScriptValue.Null, ScriptValue.Null], seen);
    }

    /// <summary>
    /// The check function must answer the boolean true; 1 and "yes" count as not done although a
    /// script condition accepts them. Result comes from the second function and can be read whether
    /// or not the poll is done.
    /// </summary>
    [Theory]
    [InlineData("1", false)]
    [InlineData("\"yes\"", false)]
    [InlineData("true", true)]
    public void PollIsDoneOnlyWhenItsFunctionAnswersTrue(string answer, bool done)
    {
        var script = new Script();
        script.LoadString("main", "function check() { return " + answer + " }\nfunction value() { return 7 }", null);
        var poll = new CoroutinePoll(script.GetGlobal("check"), script.GetGlobal("value"));
        Assert.Equal(done, poll.IsDone);
        Assert.Equal(new ScriptValue(7.0), poll.Result);
    }

    [Fact]
    public void StoppingTwiceDestroysHarmlesslyAndRemovesOnce()
    {
        var script = new Script();
        var log = new List<string>();
        var coroutine = script.StartCoroutine(Yields(log, "a", null, null, null));
        script.UpdateCoroutine();
        coroutine.Stop();
        script.StopCoroutine(coroutine);
        // Unlike a coroutine that runs out by itself, a stopped one is gone before the update
        // starts, so the answer is false straight away. IsDone is read after that update because
        // && evaluates its left side first.
        Assert.True(script.UpdateCoroutine() == false && coroutine.IsDone);
        Assert.Equal(["a"], log);
    }

    /// <summary>
    /// StartCoroutine only queues a host iterator, so both ways of stopping come before its first
    /// step. The log stays empty and the very first update answers false.
    /// </summary>
    [Fact]
    public void CoroutinesStoppedBeforeTheirFirstUpdateNeverRun()
    {
        var script = new Script();
        var log = new List<string>();
        script.StartCoroutine(Yields(log, "all", (object?)null));
        script.StopAllCoroutine();
        script.StopCoroutine(script.StartCoroutine(Yields(log, "one", (object?)null)));
        Assert.False(script.UpdateCoroutine());
        Assert.Empty(log);
    }

    [Fact]
    public void CoroutineStoppedDuringItsOwnStepFinishesThatStepAndIsGoneAtTheNext()
    {
        var script = new Script();
        var log = new List<string>();
        // Body captures this variable before it has a value. That works because the body first
        // runs in UpdateCoroutine, after the assignment from StartCoroutine below.
        ScriptCoroutine? self = null;
        IEnumerator Body()
        {
            log.Add("step 1");
            self!.Stop();
            log.Add("after stop");
            yield return null;
            log.Add("step 2");
        }
        self = script.StartCoroutine(Body());
        script.StartCoroutine(Yields(log, "other", null, null));
        script.UpdateCoroutine();
        script.UpdateCoroutine();
        // The stop does not cut the running step short, so "after stop" is logged, but "step 2" is
        // not. The second coroutine keeps its turn in both updates.
        Assert.Equal(["step 1", "after stop", "other", "other"], log);
        Assert.True(self.IsDone);
    }

    [Fact]
    public void AFailingStepStopsThatUpdateAndTheFailedFunctionEndsAtTheNext()
    {
        var script = new Script();
        script.LoadString("main", """
            log = []
            async function bad() { await 1; throw "bad" }
            async function good() { for (var i = 0; i < 3; i++) { log.add(i); await i } }
            bad()
            good()
            """, null);
        // bad and good take their first step inside the call, which is how 0 got into the log. In
        // this update bad resumes first and throws, and the exception leaves UpdateCoroutine
        // before good has its turn, so the log still reads [0].
        var error = Assert.Throws<ScriptException>(() => script.UpdateCoroutine());
        Assert.Equal("bad", error.Message);
        Assert.Equal("[0]", script.GetGlobal("log").ToString());
        // The loop would throw again if the failed coroutine were resumed; it ends normally and
        // good completes its remaining rounds.
        while (script.UpdateCoroutine()) { }
        Assert.Equal("[0,1,2]", script.GetGlobal("log").ToString());
    }

    /// <summary>
    /// The rows fail in the two places a poll calls script code: the check that decides whether it
    /// is done, and the function that supplies the result once it is.
    /// </summary>
    [Theory]
    [InlineData("() => { throw \"check failed\" }", "() => { return 1 }", "check failed")]
    [InlineData("() => { return true }", "() => { throw \"result failed\" }", "result failed")]
    public void AWaitThatThrowsEndsItsCoroutineOnceAndTheOthersGoOn(string check, string result, string message)
    {
        var script = new Script();
        // With two dollar signs the doubled braces insert the row's functions, while single braces
        // stay script text.
        script.LoadString("main", $$"""
            log = []
            async function waiter() { await coroutine.poll({{check}}, {{result}}); log.add("resumed") }
            async function other() { for (var i = 0; i < 3; i++) { log.add(i); await i } }
            waiter()
            other()
            """, null);
        var errors = new List<string>();
        // The bound of 10 turns a coroutine that never ends into a failed assertion below and not
        // a hang. A caught error does not leave the loop, so a failure raised a second time would
        // be recorded and break Assert.Single.
        for (var update = 0; update < 10; update++)
        {
            try
            {
                if (!script.UpdateCoroutine()) break;
            }
            catch (ScriptException error)
            {
                errors.Add(error.Message);
            }
        }
        Assert.Contains(message, Assert.Single(errors));
        Assert.Equal("[0,1,2]", script.GetGlobal("log").ToString());
        Assert.False(script.UpdateCoroutine());

        // A coroutine started after the failure runs as any other.
        script.LoadString("later", "async function late() { log.add(\"late\") }\nlate()", null);
        // late has no await and has already logged during the call, so this update shows that the
        // scheduler steps on without throwing.
        script.UpdateCoroutine();
        Assert.Equal("[0,1,2,\"late\"]", script.GetGlobal("log").ToString());
    }

    [Fact]
    public void FailuresInLaterStepsLeaveNoCallRecordsBehind()
    {
        var script = new Script();
        script.LoadString("main", """
            function fail() { return null.x }
            async function later() { await 1; fail() }
            for (var i = 0; i < 200; i++) { later() }
            """, null);
        var failures = 0;
        // A failure ends its update, so 200 failing coroutines need at least 200 updates; the
        // bound of 400 leaves room and still stops the loop if failures go missing.
        for (var i = 0; i < 400 && failures < 200; i++)
        {
            try
            {
                script.UpdateCoroutine();
            }
            catch (ExecutionException error)
            {
                // Records left behind by failed steps would pile up over the 200 failures and show
                // in the error text as calls in progress.
                Assert.DoesNotContain("script calls in progress", error.Message);
                failures++;
            }
        }
        Assert.Equal(200, failures);
        Assert.Empty(script.GetStackInfos());
    }

    [Fact]
    public void AsyncFunctionWithoutAWaitHasFinishedWhenTheCallReturns()
    {
        var script = new Script();
        var value = script.LoadString("main", """
            log = []
            async function f(a, b) { log.add(a); log.add(b); return a + b }
            return f(2, 3)
            """, null);
        Assert.Equal("[2,3]", script.GetGlobal("log").ToString());
        Assert.IsType<ScriptCoroutine>(value.Value);
        // The result is available as soon as the call returns, but the coroutine is not yet done:
        // the first update answers true with IsDone still false, and the second answers false and
        // finds it done. IsDone therefore says nothing about whether the body has finished.
        Assert.Equal(new ScriptValue(5.0), script.CoroutineResult);
        Assert.True(script.UpdateCoroutine());
        Assert.True(((ScriptCoroutine)value.Value!).IsDone == false);
        Assert.False(script.UpdateCoroutine());
        Assert.True(((ScriptCoroutine)value.Value!).IsDone);
    }

    /// <summary>
    /// Both blocks are empty, so the try instruction alone raises the error. Script code has to put
    /// the try in a synchronous caller, as the next test does.
    /// </summary>
    [Fact]
    public void TryInsideAnAsyncFunctionIsRefused()
    {
        var script = new Script();
        var error = Assert.ThrowsAny<ExecutionException>(() =>
            script.LoadString("main", "async function f() { try { } catch (e) { } }\nf()", null));
        Assert.EndsWith("unknown opcode : TryTo", error.Message);
    }

    /// <summary>
    /// The first step runs inside the call, so the throw reaches the caller's try block. After an
    /// await the same throw would come out of UpdateCoroutine, where this try is no longer active.
    /// </summary>
    [Fact]
    public void ThrowInTheFirstStepIsCaughtByTheSynchronousCaller()
    {
        var script = new Script();
        var value = script.LoadString("main", """
            async function f(x) { throw x }
            try { f("thrown") } catch (e) { return e }
            """, null);
        Assert.Equal(new ScriptValue("thrown"), value);
    }

    [Fact]
    public void AwaitedCallsDeliverTheirOwnResults()
    {
        var script = new Script();
        // The last call finishes while waiter is suspended at its first await, so its result is
        // the latest one produced. waiter must still receive "mine". A function that returns
        // nothing and a plain awaited value both give null.
        script.LoadString("main", """
            got = []
            async function value(v) { return v }
            async function none() { }
            async function waiter() {
                got.add(await value("mine"))
                got.add(await none())
                got.add(await 5)
            }
            waiter()
            value("someone else's")
            """, null);
        while (script.UpdateCoroutine()) { }
        Assert.Equal("[\"mine\",null,null]", script.GetGlobal("got").ToString());
    }

    [Fact]
    public void DisposingASuspendedCallParksItsFrameAndEndsIt()
    {
        var script = new Script();
        script.LoadString("main", "async function f() { await 1\nawait 2 }", null);
        var function = (Orvex.Function.ScriptScriptAsyncFunction)script.GetGlobal("f").scriptValue;
        var fresh = function.Context.ExecuteCoroutine(ScriptValue.Null, null, 0, null);
        // This iterator has not been moved, so disposing it must leave the pool length as it was.
        var parked = ScriptContext.AsyncValuePoolLength;
        fresh.Dispose();
        Assert.Equal(parked, ScriptContext.AsyncValuePoolLength);

        var iterator = function.Context.ExecuteCoroutine(ScriptValue.Null, null, 0, null);
        Assert.True(iterator.MoveNext());
        Assert.Equal(1.0, iterator.Current);
        // The length is read again after MoveNext because starting the call may itself take a
        // frame from the pool. Disposing at the first await then adds exactly one.
        parked = ScriptContext.AsyncValuePoolLength;
        iterator.Dispose();
        Assert.Equal(parked + 1, ScriptContext.AsyncValuePoolLength);
        Assert.False(iterator.MoveNext());
        // A second Dispose must not park the frame again: a frame in the pool twice could be
        // handed to two calls at once.
        iterator.Dispose();
        Assert.Equal(parked + 1, ScriptContext.AsyncValuePoolLength);
    }

    [Fact]
    public void ClearStackEmptiesParkedFrames()
    {
        var script = new Script();
        script.LoadString("main", "async function f(x) { var y = x }\nf(\"kept\")", null);
        // f has no await, so its frame was parked before LoadString returned and lies on top of
        // the pool. It still holds "kept", which shows that parking does not wipe a frame; until
        // ClearStack its values stay reachable.
        var frame = ScriptContext.AsyncValuePool[ScriptContext.AsyncValuePoolLength - 1];
        Assert.Contains(new ScriptValue("kept"), frame.variable);
        script.ClearStack();
        Assert.All(frame.variable, value => Assert.True(value.IsNull));
        Assert.All(frame.stack, value => Assert.True(value.IsNull));
    }
}
