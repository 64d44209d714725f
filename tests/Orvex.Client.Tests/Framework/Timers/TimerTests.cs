/*
 * Checks the timer scheduler by stepping a headless host frame by frame and comparing which
 * callbacks ran, and in which update. xUnit builds a new instance for each test case, so a case
 * starts with its own host, manager and empty m_Fired list. The usual path is to schedule a timer,
 * move GameTimeOffset by a known amount, call Step, then compare m_Fired or the timer's own
 * values. An offset change has no effect on callbacks until the next Step walks the timers. The
 * cases share process-wide state such as Timing.TimeScale, which is why they sit in one collection
 * and do not run beside each other.
 */
using Platform;

namespace Orvex.Client.Tests.Framework;

// Timers driven by headless frames. Game time stands still (time scale 0), so the game base moves only
// through GameTimeOffset and every value below is exact.
[Collection("Statics")]
public sealed class TimerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when
    /// InitUpdater is called.
    /// </summary>
    readonly HeadlessHost m_Host = new(frameTime: 0.1f);
    readonly Timer.TimerManager m_Manager = new();
    readonly List<string> m_Fired = new();

    public TimerTests()
    {
        Timing.TimeScale = 0f;
        m_Manager.InitUpdater("__TestTimer");
    }

    /// <summary>
    /// The manager is destroyed first, while the host that drives its updater is still there.
    /// </summary>
    public void Dispose()
    {
        m_Manager.Destroy();
        m_Host.Dispose();
    }

    /// <summary>
    /// FrameTime is read when the callback runs, not when Record is called, so the text after the @
    /// is the update in which the timer fired.
    /// </summary>
    Timer.TimerDelegate Record(string name) => (timer, args) => m_Fired.Add($"{name}@{m_Manager.FrameTime}");

    /// <summary>
    /// A length below 1 behaves like 1: both 0 and -2 fire in the first update, never at once
    /// inside AddFrameTimer.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void FrameTimerFiresInTheNthUpdateAfterScheduling(long length, int update)
    {
        var start = m_Manager.FrameTimeImmediate;
        m_Manager.AddFrameTimer(length, Record("f"));
        // Stops one update short to show that nothing fires early; the three updates that follow
        // also show that the timer fires once and is then removed.
        m_Host.Step(update - 1);
        Assert.Empty(m_Fired);
        m_Host.Step(3);
        Assert.Equal([$"f@{start + update}"], m_Fired);
        Assert.Equal(0, m_Manager.Count);
    }

    [Fact]
    public void LoopingTimerFiresOncePerUpdateUntilItCatchesUp()
    {
        var counts = new List<int>();
        var fired = 0;
        var loop = new Timer.GameTimer(m_Manager, (_, _) => fired++, isLoop: true).ResetLengthMS(100);
        m_Host.Step();
        // With a 100 ms period, 350 ms makes the timer due at 100, 200 and 300. It fires only once
        // per update, so the backlog takes three updates, and 400 - 350 leaves the 50 ms checked
        // at the end.
        m_Manager.GameTimeOffset += 350;
        for (var i = 0; i < 5; i++)
        {
            fired = 0;
            m_Host.Step();
            counts.Add(fired);
        }
        Assert.Equal([1, 1, 1, 0, 0], counts);
        Assert.Equal(50, loop.SurplusTimeMS);
    }

    [Fact]
    public void PausedTimerHoldsItsValuesUntilResumed()
    {
        var timer = m_Manager.AddGameTimer(2f, Record("t"));
        m_Host.Step();
        m_Manager.GameTimeOffset += 500;
        m_Host.Step();
        timer.Pause();
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal((500L, 1500L), (timer.LastTimeMS, timer.SurplusTimeMS));
            // The percent values run to 1000, not 100: 500 of 2000 ms gives 250, and the remaining
            // 1500 gives 750.
            Assert.Equal((250f, 750f), (timer.LastPercent, timer.SurplusPercent));
            Assert.Equal((0.5f, 1.5f, 2f), (timer.LastTime, timer.SurplusTime, timer.Length));
            // Two rounds of 5000 ms pass while paused, far beyond the 2000 ms length, yet the
            // second round must read the same values as the first.
            m_Manager.GameTimeOffset += 5000;
            m_Host.Step();
        }
        Assert.Empty(m_Fired);
        timer.Play();
        // Read before any further update, so Play itself must have moved the timer's base past the
        // paused time. The 1499 and 1 ms steps then pin the firing to the exact millisecond.
        Assert.Equal(1500L, timer.SurplusTimeMS);
        m_Manager.GameTimeOffset += 1499;
        m_Host.Step();
        Assert.Empty(m_Fired);
        m_Manager.GameTimeOffset += 1;
        m_Host.Step();
        Assert.Single(m_Fired);
    }

    [Fact]
    public void ShutdownFromACallbackEndsTheWalkAndTimersCanStartAgain()
    {
        var first = m_Manager.AddFrameTimer(1, (_, _) =>
        {
            m_Fired.Add("first");
            m_Manager.Shutdown();
        });
        // This timer is due in the same update as the first one but stands behind it, so it shows
        // that the walk stops at Shutdown. The third would be due one update later and shows that
        // waiting timers are dropped too.
        m_Manager.AddFrameTimer(1, Record("second"));
        m_Manager.AddFrameTimer(2, Record("third"));
        m_Host.Step(3);
        Assert.Equal(["first"], m_Fired);
        Assert.Equal(0, m_Manager.Count);

        // A timer object ended by Shutdown can be used again: a new callback and a new length put
        // it back in the manager.
        first.CallBack = Record("again");
        first.ResetLengthMS(1);
        m_Host.Step();
        // Compares only the five letters of "again", because the frame number after them does not
        // matter here.
        Assert.Equal("again", m_Fired[^1][..5]);
    }

    [Fact]
    public void RemovalsComeFirstAndRestartedLiveTimersKeepTheirPlace()
    {
        var a = new Timer.GameTimer(m_Manager, null, false).ResetLengthMS(1000);
        var b = new Timer.GameTimer(m_Manager, null, false).ResetLengthMS(1000);
        var c = new Timer.GameTimer(m_Manager, null, false).ResetLengthMS(1000);
        m_Host.Step();
        // A restart of a timer that is still live keeps its slot, so a stays in front. b was shut
        // down before its restart, so its old entry is removed and it joins at the end, which
        // gives a, c, b.
        a.ResetLengthMS(5000);
        b.Shutdown();
        b.ResetLengthMS(1000);
        m_Host.Step();
        Assert.Equal([a, c, b], m_Manager.Timers.Take(m_Manager.Count));
        Assert.Equal(5000, a.SurplusTimeMS);
    }

    [Fact]
    public void ACallbackThatRestartsALaterTimerMakesItDueInTheSameWalk()
    {
        // Declared before the first timer because its callback captures them; they are assigned
        // before the first Step, so the null-forgiving uses hold by the time it runs.
        Timer.Timer? later = null, paused = null;
        new Timer.FrameTimer(m_Manager, (_, _) =>
        {
            m_Fired.Add("first");
            // Length 0 makes the timer due at once, and as it stands later in the walk it fires in
            // this same update instead of after 10 seconds.
            later!.ResetLengthMS(0);
            paused!.Pause();
        }, false).ResetLengthMS(2);
        later = new Timer.GameTimer(m_Manager, Record("later"), false).ResetLengthMS(10_000);
        paused = new Timer.GameTimer(m_Manager, Record("paused"), false).ResetLengthMS(100);
        m_Host.Step();
        m_Manager.GameTimeOffset += 100;
        m_Host.Step();
        // Paused after its period had run out, it is measured against its pause time and fires anyway.
        Assert.Equal(["first", "later@2", "paused@2"], m_Fired);
    }

    [Fact]
    public void IdleAndCheckedRestartsStayIdle()
    {
        var timer = new Timer.WatchTimer(m_Manager, Record("w"), false);
        Assert.True(timer.IsOver);
        // The checked variants return the timer for chaining but leave it idle on a length of 0,
        // so no entry reaches the manager.
        Assert.Same(timer, timer.ResetCheckLength(0f));
        Assert.Same(timer, timer.ResetCheckLengthMS(0));
        m_Host.Step(2);
        Assert.True(timer.IsOver);
        Assert.Equal(0, m_Manager.Count);
        // NaN has no integer value, and 1e20 seconds is beyond the range of a long in
        // milliseconds. The conversion throws before the timer is started, so it is still over
        // afterwards.
        Assert.Throws<OverflowException>(() => timer.ResetLength(float.NaN));
        Assert.Throws<OverflowException>(() => timer.ResetLength(1e20f));
        Assert.True(timer.IsOver);
    }

    [Fact]
    public void PauseByExactTypeAndByGenericType()
    {
        var game = new Timer.GameTimer(m_Manager, null, true).ResetLengthMS(1000);
        var derived = new DerivedGameTimer(m_Manager).ResetLengthMS(1000);
        var watch = new Timer.WatchTimer(m_Manager, null, true).ResetLengthMS(1000);
        m_Host.Step();
        // The Type overload matches the exact runtime type and so passes over the derived timer;
        // the generic overload below also takes subclasses.
        m_Manager.Pause(typeof(Timer.GameTimer));
        Assert.Equal((true, false, false), (game.IsPause, derived.IsPause, watch.IsPause));
        m_Manager.Pause<Timer.GameTimer>();
        Assert.Equal((true, true, false), (game.IsPause, derived.IsPause, watch.IsPause));
        m_Manager.Play(t => t == derived);
        Assert.Equal((true, false, false), (game.IsPause, derived.IsPause, watch.IsPause));
        m_Manager.Shutdown<Timer.WatchTimer>();
        Assert.True(watch.IsOver);
    }

    sealed class DerivedGameTimer(Timer.TimerManager manager) : Timer.GameTimer(manager, null, true);

    [Fact]
    public void FailingCallbackIsLoggedAndALoopingTimerKeepsFiring()
    {
        var errors = new List<string>();
        // The callback's exception does not reach Step, so the error log is the only place where
        // the test can see it.
        App.LogMessageReceived += (message, _, kind) =>
        {
            if (kind == LogKind.Error)
                errors.Add(message);
        };
        var calls = 0;
        new Timer.FrameTimer(m_Manager, (_, _) =>
        {
            calls++;
            throw new InvalidOperationException("broken callback");
        }, isLoop: true).ResetLengthMS(1);
        // Due in the first update, behind the failing timer, so it shows that an exception does
        // not cut the walk short.
        m_Manager.AddFrameTimer(1, Record("after"));
        m_Host.Step(3);
        Assert.Equal(3, calls);
        Assert.Single(m_Fired);
        Assert.Equal(3, errors.Count);
        Assert.StartsWith("TimeCallBack is error stack : System.InvalidOperationException: broken callback", errors[0]);
    }

    [Fact]
    public void PausedManagerStandsStillAndCatchesUpAfterwards()
    {
        m_Manager.AddFrameTimer(2, Record("frame"));
        m_Manager.AddGameTimerMS(100, Record("game"));
        m_Manager.IsPause = true;
        m_Manager.GameTimeOffset += 1000;
        // Paused updates do not advance the frame count: after five of them the next one is still
        // update 1, so the 2-frame timer fires in update 2. The 1000 ms added meanwhile do count
        // after the pause, so the 100 ms timer fires straight away.
        m_Host.Step(5);
        Assert.Empty(m_Fired);
        m_Manager.IsPause = false;
        m_Host.Step();
        Assert.Equal(["game@1"], m_Fired);
        m_Host.Step();
        Assert.Equal(["game@1", "frame@2"], m_Fired);
    }

    [Fact]
    public void TimersAddedFromFourWorkerThreadsAllFireOnce()
    {
        const int perThread = 2500;
        var fired = new int[4 * perThread];
        var ids = new uint[4 * perThread];
        // Holds the four threads until all have arrived, so that their additions overlap as much
        // as possible.
        using var start = new Barrier(4);
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // Each thread writes only its own range of slots, and the variable is declared
                // inside the loop so that each callback keeps its own slot number.
                var slot = w * perThread + i;
                var timer = new Timer.FrameTimer(m_Manager, (_, _) => fired[slot]++, false);
                ids[slot] = timer.Id;
                timer.ResetLengthMS(1);
            }
        })).ToArray();
        foreach (var worker in workers)
            worker.Start();
        foreach (var worker in workers)
            worker.Join();

        Assert.True(m_Host.RunUntil(() => fired.All(n => n > 0), TimeSpan.FromSeconds(10)));
        // Two more updates give a timer that was queued twice the chance to fire again, which the
        // exact count of 1 would then reveal.
        m_Host.Step(2);
        Assert.All(fired, n => Assert.Equal(1, n));
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(0, m_Manager.Count);
    }

    [Fact]
    public void NewTimerKindsRunOnTheGameWideScheduler()
    {
        var manager = NewTimer.TimerManager.Instance;
        Assert.NotNull(Scenes.Find("__Timer"));
        var watch = new NewTimer.FrameTimer(Record("n"), false).ResetLengthMS(16);
        var plain = new NewTimer.GameTimer(null, true).ResetLengthMS(100000);
        // Built straight on the shared manager with the base type, so the exact-type pause must
        // hit it and miss the NewTimer one.
        var exact = new Timer.GameTimer(manager, null, true).ResetLengthMS(100000);
        try
        {
            m_Host.Step();
            manager.Pause(typeof(Timer.GameTimer));
            Assert.Equal((true, false), (exact.IsPause, plain.IsPause));
            manager.Pause<Timer.GameTimer>();
            Assert.True(plain.IsPause);
            // A NewTimer frame timer counts stopwatch milliseconds, not updates.
            manager.WatchTimeOffset += 16;
            m_Host.Step();
            Assert.True(watch.IsOver);
            // Only the count is checked, since Record stamps the frame of m_Manager and not that
            // of the game-wide manager used here.
            Assert.Single(m_Fired);
        }
        finally
        {
            // This manager is shared by the whole process and Dispose does not touch it, so timers
            // and offset are cleared here even when an assertion fails.
            manager.Shutdown();
            manager.WatchTimeOffset = 0;
        }
        Assert.True(plain.IsOver && exact.IsOver);
    }

    [Fact]
    public void DestroyStopsUpdatesUntilTheUpdaterIsMadeAgain()
    {
        var frames = m_Manager.FrameTimeImmediate;
        m_Manager.Destroy();
        m_Host.Step(2);
        Assert.Null(Scenes.Find("__TestTimer"));
        Assert.Equal(frames, m_Manager.FrameTimeImmediate);

        m_Manager.InitUpdater("__TestTimer");
        m_Manager.AddFrameTimer(1, Record("back"));
        m_Host.Step();
        // The frame count goes on from where Destroy left it, rather than from zero.
        Assert.Equal([$"back@{frames + 1}"], m_Fired);
    }
}
