/*
 * Drives the looper managers frame by frame through a headless host and checks in which update
 * each queued callback runs. Most tests use their own Timer.LooperManager, which InitUpdater ties
 * to the host's updates; Note records a name, the argument and the frame number, so "a@3" means
 * that a ran in frame 3. The worker-thread test uses the shared NewTimer.LooperManager instance
 * instead. Frames count from 1 after the first step of a new host.
 */
using Platform;

namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public sealed class LooperManagerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Timer.LooperManager m_Loopers = new();
    private readonly List<string> m_Log = [];

    public LooperManagerTests() => m_Loopers.InitUpdater("__TestLooper");

    public void Dispose() => m_Host.Dispose();

    private LooperDelegate Note(string name) => args => m_Log.Add($"{name}{args}@{Timing.FrameCount}");

    [Fact]
    public void AWorkerHandsWorkToTheMainThread()
    {
        var manager = NewTimer.LooperManager.Instance;
        // The instance is shared by the whole process, so loopers left over from elsewhere are
        // thrown out first.
        manager.Shutdown();
        int ranOn = 0;
        object? got = null;
        var worker = new Thread(() => NewTimer.LooperManager.Instance.Run(args => { got = args; ranOn = Environment.CurrentManagedThreadId; }, 0, "x"));
        worker.Start();
        // The worker has ended before the host is pumped, so the callback can only run from an
        // update on this thread, which the thread ids then confirm.
        worker.Join();
        Assert.True(m_Host.RunUntil(() => got is not null, TimeSpan.FromSeconds(5)));
        Assert.Equal("x", got);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.NotNull(Scenes.Find("__Looper"));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    public void RunsInTheNthUpdate(int number, int frame)
    {
        // A number of 1 or less means the next update. Four steps, one more than the largest case
        // needs, also show that a looper runs only once.
        m_Loopers.Run(Note("a"), number, null);
        m_Host.Step(4);
        Assert.Equal([$"a@{frame}"], m_Log);
    }

    [Fact]
    public void KeysDeduplicateUntilTheLooperRan()
    {
        m_Loopers.RunWithKey(Note("first"), "k", 1, 1);
        // Key "k" is still waiting, so this call is dropped and the first callback keeps its
        // argument 1.
        m_Loopers.RunWithKey(Note("second"), "k", 1, 2);
        m_Host.Step();
        Assert.Equal(["first1@1"], m_Log);

        // Released before the callback, so the callback may queue the same key again.
        m_Loopers.RunWithKey(_ => m_Loopers.RunWithKey(Note("again"), "k", 0, null), "k", 0, null);
        m_Host.Step(2);
        Assert.Equal(["first1@1", "again@3"], m_Log);
        Assert.Empty(m_Loopers.LooperKeys);
    }

    [Fact]
    public void LoopersQueuedByACallbackJoinInTheNextUpdate()
    {
        // The outer callback runs in frame 1 and the inner one in frame 2, although its number is
        // 0: the running walk does not pick up new entries.
        m_Loopers.Run(_ => m_Loopers.Run(Note("inner"), 0, null), 0, null);
        m_Host.Step(3);
        Assert.Equal(["inner@2"], m_Log);
    }

    [Fact]
    public void PauseStopsTheCountdown()
    {
        m_Loopers.Run(Note("p"), 2, null);
        m_Loopers.IsPause = true;
        m_Host.Step(5);
        Assert.Empty(m_Log);
        m_Loopers.IsPause = false;
        // The five paused frames do not count, so the full delay of 2 is still left and the
        // callback runs in frame 5 + 2 = 7.
        m_Host.Step(2);
        Assert.Equal(["p@7"], m_Log);
    }

    [Fact]
    public void AFailingCallbackIsLoggedOnceAndTheOthersRun()
    {
        var errors = new List<string>();
        App.LogMessageReceived += (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        m_Loopers.Run(_ => throw new InvalidOperationException("bad"), 0, null);
        m_Loopers.Run(Note("after"), 0, null);
        // Three steps but one error: a looper that throws is removed like one that succeeded.
        m_Host.Step(3);
        Assert.Equal(["after@1"], m_Log);
        var error = Assert.Single(errors);
        Assert.StartsWith("LooperData is error stack : System.InvalidOperationException: bad", error);
    }

    [Fact]
    public void ArrayGrowsBy128KeepingOrder()
    {
        var order = new List<int>();
        for (int i = 0; i < 129; i++)
        {
            // A for loop's variable is shared by all lambdas, so each needs its own copy to record
            // its number.
            int n = i;
            m_Loopers.Run(_ => order.Add(n), 2, null);
        }
        m_Host.Step();
        Assert.Equal(129, m_Loopers.Count);
        m_Host.Step();
        Assert.Equal(Enumerable.Range(0, 129), order);
    }

    [Fact]
    public void ShutdownDiscardsEverythingAndEndsTheWalk()
    {
        m_Loopers.RunWithKey(Note("keyed"), "k", 5, null);
        m_Loopers.Run(Note("gone"), 0, null);
        // The manager stays usable after Shutdown: the looper queued below runs in frame 7 without
        // another InitUpdater.
        m_Loopers.Shutdown();
        m_Host.Step(6);
        Assert.Empty(m_Log);
        m_Loopers.RunWithKey(Note("k"), "k", 0, null); // the key is free again
        m_Host.Step();
        Assert.Equal(["k@7"], m_Log);

        m_Log.Clear();
        // Shutdown from inside a callback also stops the current update, so "never" does not run
        // although it was due in the same frame.
        m_Loopers.Run(_ => m_Loopers.Shutdown(), 0, null);
        m_Loopers.Run(Note("never"), 0, null);
        m_Host.Step(2);
        Assert.Empty(m_Log);
    }

    [Fact]
    public void UpdaterObjectsWithoutAnUpdaterDoNothing()
    {
        var obj = UpdaterBehaviour.Initialize("__Empty", null)!;
        Assert.Same(Scenes.Kept, obj.Scene);
        m_Host.Step(2);
        // Once the host is gone, Initialize returns null instead of an object. The test class
        // disposes the host again afterwards, so a second Dispose has to be harmless.
        m_Host.Dispose();
        Assert.Null(UpdaterBehaviour.Initialize("__NotPlaying", null));
    }
}
