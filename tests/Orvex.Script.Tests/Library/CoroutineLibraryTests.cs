/*
 * Checks the script-side coroutine functions: start, stop and stopAll acting on a host iterator,
 * and the argument checks of poll and sleep. The iterator is handed over as a global, the source
 * queues it, and UpdateCoroutine then moves it one step per call, which the log makes visible.
 */
using System.Collections;
using Orvex;

namespace Orvex.Tests.Library;

public class CoroutineLibraryTests
{
    /// <summary>
    /// Each step logs before it yields, so the log's length is the number of steps taken.
    /// </summary>
    private static IEnumerator Steps(List<int> log)
    {
        for (var i = 0; i < 3; i++)
        {
            log.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void StartQueuesAHostIteratorForTheNextStepAndStopRemovesIt()
    {
        var script = new Script();
        var log = new List<int>();
        script.SetGlobal("routine", new ScriptValue((object)Steps(log)));
        var handle = script.LoadString("main", "return coroutine.start(routine)", null);
        Assert.Empty(log);
        script.UpdateCoroutine();
        script.UpdateCoroutine();
        Assert.Equal([0, 1], log);
        // The second source is a separate unit, so the handle reaches it as a global.
        script.SetGlobal("handle", handle);
        script.LoadString("stop", "coroutine.stop(handle)", null);
        script.UpdateCoroutine();
        script.UpdateCoroutine();
        Assert.Equal([0, 1], log);
    }

    /// <summary>
    /// Start and stopAll run in one source, before any update, so the iterator never takes a step.
    /// </summary>
    [Fact]
    public void StopAllDiscardsQueuedStarts()
    {
        var script = new Script();
        var log = new List<int>();
        script.SetGlobal("routine", new ScriptValue((object)Steps(log)));
        script.LoadString("main", "coroutine.start(routine)\ncoroutine.stopAll()", null);
        script.UpdateCoroutine();
        Assert.Empty(log);
    }

    /// <summary>
    /// The index counts from 0: poll with one function lacks index 1.
    /// </summary>
    [Theory]
    [InlineData("coroutine.poll(() => { return true })", "参数个数少于要获取的索引 index:1 length:1")]
    [InlineData("sleep()", "参数个数少于要获取的索引 index:0 length:0")]
    public void RequiredArguments(string call, string message) =>
        Assert.Contains(message, Lib.Error(call).Message);

    /// <summary>
    /// The text "1" is not converted, and null does not read as zero.
    /// </summary>
    [Theory]
    [InlineData("sleep(\"1\")")]
    [InlineData("sleep(null)")]
    public void SleepTakesNumbersOnly(string call) => Lib.Error(call);
}
