/*
 * Tests two ways of running work: a queue that a routine on the main behaviour empties frame by
 * frame, and worker threads that are asked to stop. Queue tests add named notes, call Execute,
 * step the stage and compare which note ran in which frame. Execute runs the first entry at once
 * and leaves the rest to the routine; the cases cover that routine being stopped, cleared or ended
 * by an exception. Thread tests take mThread before calling Destroy, because Destroy sets it to
 * null, and then join it to see that the worker has ended.
 */
using Platform;

namespace Orvex.Client.Tests.Host;

/// <summary>The action queue, one entry per frame in order, and the worker threads with their cooperative stop.</summary>
[Collection("Statics")]
public sealed class QueueAndThreadTests : IDisposable
{
    private readonly HostStage m_Stage = new();
    private readonly List<string> m_Ran = [];

    public void Dispose() => m_Stage.Dispose();

    /// <summary>
    /// The frame is read when the note runs and not when it is queued, so "one@12" means that it
    /// ran in frame 12.
    /// </summary>
    private Action Note(string name) => () => m_Ran.Add(name + "@" + Timing.FrameCount);

    /// <summary>
    /// Entries with equal order keep the sequence in which they were added. Started in frame 10,
    /// the notes run as one@10, five@11 and also five@12.
    /// </summary>
    [Fact]
    public void LowerOrdersRunFirstOneActionPerFrameTheFirstAtOnce()
    {
        var queue = new QueueAction();
        queue.Add(Note("five"), () => true, 5, "five");
        queue.Add(Note("one"), () => true, 1, "one");
        queue.Add(Note("also five"), () => true, 5);
        // Each line shows position, name and order; the entry added without a name leaves its
        // middle field blank.
        Assert.Equal("0 - one - 1\n1 - five - 5\n2 -  - 5\n", queue.ToString());
        int frame = Timing.FrameCount;
        queue.Execute();
        Assert.Equal(["one@" + frame], m_Ran);
        Assert.False(queue.Has("one"));
        Assert.True(queue.Has("five"));
        // Two frames run the remaining entries; the spare ones let the runner notice the empty
        // queue and end.
        m_Stage.Step(4);
        Assert.Equal(["one@" + frame, "five@" + (frame + 1), "also five@" + (frame + 2)], m_Ran);
        Assert.False(queue.Executing);
        Assert.Equal("", queue.ToString());
    }

    [Fact]
    public void AnEntryWaitsForThePredicateOfTheOneBeforeIt()
    {
        var queue = new QueueAction();
        bool done = false;
        queue.Add(Note("slow"), () => done);
        queue.Execute();
        // A low order sorts an entry ahead of those still waiting, but it cannot overtake the one
        // that has started and whose predicate is still false.
        queue.Add(Note("late, low order"), () => true, -1);
        m_Stage.Step(3);
        Assert.Single(m_Ran);
        done = true;
        m_Stage.Step();
        Assert.Equal(2, m_Ran.Count);
        Assert.StartsWith("late, low order@", m_Ran[1]);
        // Executing again while running changes nothing; an empty queue ends one step after the last entry.
        queue.Execute();
        Assert.True(queue.Executing);
        m_Stage.Step();
        Assert.False(queue.Executing);
        Assert.Equal(2, m_Ran.Count);
    }

    [Fact]
    public void AnEmptyQueueEndsInsideExecute()
    {
        var queue = new QueueAction();
        queue.Execute();
        Assert.False(queue.Executing);
        Assert.Equal(0, queue.Length);
    }

    /// <summary>
    /// Stopping the routine from outside leaves Executing true, so that flag alone cannot tell
    /// whether a runner is alive. The next Execute has to start a new one, or "b" and "c" would
    /// never run.
    /// </summary>
    [Fact]
    public void ARunnerStoppedFromOutsideDoesNotLeaveTheQueueStuck()
    {
        var queue = new QueueAction();
        queue.Add(Note("a"), () => true);
        queue.Add(Note("b"), () => true);
        queue.Add(Note("c"), () => true);
        queue.Execute();
        // What every start does to the routines on the main behaviour.
        Game.MainBehaviour.StopAllRoutines();
        m_Stage.Step(2);
        Assert.Single(m_Ran);
        Assert.True(queue.Executing);
        queue.Execute();
        m_Stage.Step(2);
        Assert.Equal(["a", "b", "c"], m_Ran.Select(r => r[..1]));
    }

    /// <summary>
    /// Clear has to end the old runner as well as empty the list. If it lived on beside the new
    /// one, two entries would run in the same frame again and again.
    /// </summary>
    [Fact]
    public void ClearThenExecuteInOneFrameLeavesOneRunner()
    {
        var queue = new QueueAction();
        for (int i = 0; i < 6; i++) queue.Add(Note("old" + i), () => true);
        queue.Execute();
        m_Stage.Step();
        queue.Clear();
        for (int i = 0; i < 4; i++) queue.Add(Note("new" + i), () => true);
        queue.Execute();
        m_Stage.Step(5);
        var frames = m_Ran.Select(r => r[(r.IndexOf('@') + 1)..]).ToList();
        // From frame 10 the notes run at 10, 11, 11, 12, 13 and 14: six entries in five distinct
        // frames, hence the one extra.
        Assert.Equal(frames.Count, frames.Distinct().Count() + 1); // the clear's frame ran "new0" after "old1"
        Assert.Equal(["old0", "old1", "new0", "new1", "new2", "new3"], m_Ran.Select(r => r[..r.IndexOf('@')]));
    }

    /// <summary>
    /// The exception does not come out of Execute, and Executing stays true although the runner is
    /// gone.
    /// </summary>
    [Fact]
    public void AFailingActionEndsTheRunnerAndTheNextExecuteGoesOn()
    {
        var queue = new QueueAction();
        queue.Add(() => throw new InvalidOperationException("step failed"), () => true);
        queue.Add(Note("after"), () => true);
        queue.Execute();
        m_Stage.Step(2);
        Assert.Empty(m_Ran);
        Assert.True(queue.Executing);
        // The failed entry is already out of the queue, so this call runs "after" at once instead
        // of failing again.
        queue.Execute();
        Assert.Single(m_Ran);
    }

    [Fact]
    public void AOnceThreadRunsItsHandlerOnItsOwnThread()
    {
        int ran = 0;
        var pool = ThreadPool.CreateThread(() => ran = Environment.CurrentManagedThreadId);
        var thread = pool.mThread!;
        // Joining first guarantees that the handler has finished and that its write to ran is
        // visible here. The value 0 would mean that it did not run.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(0, ran);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ran);
        pool.Destroy();
        Assert.Null(pool.mThread);
    }

    /// <summary>
    /// Zero and negative periods are raised to 1. The handler is null, so the thread has nothing
    /// but its wait to do, and Destroy must still end it.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-20, 1)]
    public void APeriodicThreadWaitsItsPeriodButAtLeastAMillisecond(int periodic, int expected)
    {
        var pool = ThreadPool.CreatePeriodicThread(null, periodic);
        Assert.Equal(expected, pool.mPeriodic);
        var thread = pool.mThread!;
        pool.Destroy();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void APeriodicThreadRunsUntilDestroyedAndAFailureEndsIt()
    {
        int runs = 0;
        var pool = ThreadPool.CreatePeriodicThread(() => Interlocked.Increment(ref runs), 1);
        var thread = pool.mThread!;
        // Three runs show that the handler repeats. The counter is written by the worker and read
        // here, hence the interlocked and volatile access.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref runs) >= 3, TimeSpan.FromSeconds(10)));
        pool.Destroy();
        Assert.True(pool.IsStopping);
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        var failing = ThreadPool.CreatePeriodicThread(() => throw new InvalidOperationException("worker broke"), 1);
        // No Destroy is called on this one: the exception itself must end the thread, and joining
        // it first makes sure that its error line can be looked for.
        Assert.True(failing.mThread!.Join(TimeSpan.FromSeconds(10)));
        Assert.Contains(m_Stage.Errors, e => e.StartsWith("ThreadPool handler failed : System.InvalidOperationException: worker broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// The script notes the thread id on which its handler runs, so the list shows that calls from
    /// the worker are carried over to the main thread.
    /// </summary>
    [Fact]
    public void AScriptHandlerRunsOnTheMainThreadAndDestroyEndsAWaitForIt()
    {
        m_Stage.Start();
        m_Stage.Run("""
            seen = []
            var ThreadPool = importType("ThreadPool")
            pool = ThreadPool.CreatePeriodicThread(function() { seen.add(importType("System.Environment").CurrentManagedThreadId) }, 1)
            """);
        var pool = (ThreadPool)HostStage.Scripts.Script!.GetGlobal("pool").Value!;
        var thread = pool.mThread!;
        // A comma appears once two ids are in the list, so the handler has run at least twice.
        // RunUntil supplies the frames in which those calls are carried out.
        Assert.True(m_Stage.Host.RunUntil(() => HostStage.Scripts.Script!.GetGlobal("seen").ToString().Contains(','), TimeSpan.FromSeconds(10)));
        Assert.StartsWith("[" + Environment.CurrentManagedThreadId + ",", HostStage.Scripts.Script!.GetGlobal("seen").ToString());
        // No frame runs from here on: the worker waits for the main thread until it is told to stop.
        pool.Destroy();
        // Without frames a pending call cannot complete, so the join succeeds in time if Destroy
        // also wakes a worker that is waiting for one.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
    }
}
