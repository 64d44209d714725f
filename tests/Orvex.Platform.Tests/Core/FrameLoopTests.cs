/*
 * Drives the frame loop through a headless host and checks how phases, fixed steps, cross-thread
 * work and failing hooks behave. Tests add their own runners to a phase, keyed by a marker type,
 * then call Step to run whole frames of 0.05 s. Work and log messages from other threads are
 * queued and reach the main thread only in the next Step, which is why the tests assert both
 * before and after it.
 */
using Platform;

namespace Orvex.Platform.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.05f);

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Empty marker types: a phase identifies a runner by its type, so each stands for one runner.
    /// </summary>
    private sealed class A;
    private sealed class B;
    private sealed class C;

    [Fact]
    public void RunnersCanBeInsertedReplacedAndRemoved()
    {
        var log = new List<string>();
        var update = FrameLoop.GetPhase(typeof(FrameLoop.Update))!;
        // Counts are compared with this baseline, so the test does not depend on how many runners
        // the phase starts with.
        int builtIn = update.Runners.Count;
        update.Set(typeof(A), () => log.Add("a1"));
        update.Set(typeof(B), () => log.Add("b"));
        update.InsertBefore(typeof(FrameLoop.BehaviourUpdate), typeof(C), () => log.Add("c"));
        update.Set(typeof(A), () => log.Add("a2")); // replaced in place
        Assert.Equal(builtIn + 3, update.Runners.Count);
        // A was set before B and keeps its slot when replaced, so it is still second from the end.
        Assert.Equal(typeof(A), update.Runners[^2].Type);
        m_Host.Step();
        Assert.Equal(["c", "a2", "b"], log);

        log.Clear();
        Assert.True(update.Remove(typeof(C)));
        Assert.False(update.Remove(typeof(C)));
        m_Host.Step();
        Assert.Equal(["a2", "b"], log);
        Assert.Null(FrameLoop.GetPhase(typeof(A)));
    }

    [Fact]
    public void ChangesMadeDuringAPhaseApplyFromItsNextRun()
    {
        var log = new List<string>();
        var late = FrameLoop.GetPhase(typeof(FrameLoop.PreLateUpdate))!;
        // The runner removes itself and adds B while its phase is running. Frame 1 must log only
        // "a" and frame 2 only "b"; applying the changes at once would let B run in frame 1 too.
        late.Set(typeof(A), () =>
        {
            log.Add("a");
            late.Remove(typeof(A));
            late.Set(typeof(B), () => log.Add("b"));
        });
        m_Host.Step(2);
        Assert.Equal(["a", "b"], log);
    }

    [Fact]
    public void FixedStepsFollowScaledTime()
    {
        int steps = 0;
        FrameLoop.GetPhase(typeof(FrameLoop.FixedUpdate))!.Set(typeof(A), () =>
        {
            Assert.True(Timing.InFixedStep);
            // Inside a fixed step DeltaTime reads the fixed step length, not the 0.05 s frame
            // time.
            Assert.Equal(0.02f, Timing.DeltaTime);
            steps++;
        });
        m_Host.Step(4); // 0.2 s
        // 0.2 s / 0.02 s = 10 steps, although one frame of 0.05 s is two and a half steps; the
        // remainder has to carry over.
        Assert.Equal(10, steps);
        // At scale zero no fixed step is due, yet frames and unscaled time go on: 8 frames × 0.05
        // s = 0.4 s.
        Timing.TimeScale = 0;
        m_Host.Step(4);
        Assert.Equal(10, steps);
        Assert.Equal(8, Timing.FrameCount);
        Assert.Equal(0.4f, Timing.UnscaledTime, 4);
    }

    [Fact]
    public void WorkPostedFromAWorkerRunsOnTheMainThreadNextFrame()
    {
        int ranOn = 0;
        // The host installs this context on its thread; xunit swaps in its own around each test method.
        SynchronizationContext context = MainThreadContext.Instance;
        var worker = new Thread(() => context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        worker.Start();
        // Once joined, the post has certainly been made, so a zero below means it is waiting, not
        // late.
        worker.Join();
        Assert.Equal(0, ranOn);
        m_Host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void LogFromWorkerReachesMainThreadEventNextFrame()
    {
        var main = new List<(string, LogKind, int)>();
        var threaded = new List<string>();
        App.LogMessageReceived += (m, _, k) => main.Add((m, k, Environment.CurrentManagedThreadId));
        // This handler runs on whichever thread logs, hence the lock.
        App.LogMessageReceivedThreaded += (m, _, _) => { lock (threaded) threaded.Add(m); };
        PlatformLog.Warning("here");
        var worker = new Thread(() => PlatformLog.Error("there"));
        worker.Start();
        worker.Join();
        Assert.Equal(["here", "there"], threaded);
        // Only "here", logged on the main thread, has arrived; the worker's message waits for the
        // next frame.
        Assert.Single(main);
        m_Host.Step();
        Assert.Equal(("there", LogKind.Error, Environment.CurrentManagedThreadId), main[1]);
    }

    [Fact]
    public void HookFailuresAreLoggedAndTheFrameGoesOn()
    {
        var errors = new List<string>();
        App.LogMessageReceived += (m, _, k) => { if (k == LogKind.Exception) errors.Add(m); };
        // Throws is created first, so its failure in each of the two frames must neither stop the
        // other behaviour nor get it unscheduled: two updates, two errors.
        new SceneObject("bad").AddComponent<Throws>();
        var good = new SceneObject("good").AddComponent<Counter>();
        m_Host.Step(2);
        Assert.Equal(2, good.Updates);
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom", errors[0]);
    }

    private sealed class Throws : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void RunUntilStopsAtTheWallClockBound()
    {
        // The condition can never hold, so only the time limit ends the run, and the result is
        // false.
        Assert.False(m_Host.RunUntil(() => false, TimeSpan.FromMilliseconds(50)));
        Assert.True(m_Host.RunUntil(() => Timing.FrameCount >= 3, TimeSpan.FromSeconds(5)));
    }
}
