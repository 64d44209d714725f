/*
 * Tests the helpers in MainThreadUtility: handing work to the main thread, formatting byte counts,
 * packing flags into text, registering frame runners, and resolving scene objects. Work posted
 * from a worker waits in the context captured by Init until the host steps a frame, so the tests
 * call InitOnHostContext first and Step afterwards. The captured context and thread id are static,
 * and Dispose clears them again.
 */
using Platform;

namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public sealed class MainThreadUtilityTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose()
    {
        // The test of work posted before Init depends on finding no captured context, so no test
        // may leave one behind.
        MainThreadUtility.MainSynchronizationContext = null;
        MainThreadUtility.MainTheradId = 0;
        m_Host.Dispose();
    }

    private static void InitOnHostContext()
    {
        // xunit runs each test method under its own context; the host's is the one Init must capture.
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        MainThreadUtility.Init();
    }

    private static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void WorkFromAWorkerRunsOnTheMainThreadAtTheNextFrame()
    {
        InitOnHostContext();
        var ran = new List<(string, int)>();
        OnWorker(() =>
        {
            // An assertion that fails here throws on the worker thread, outside the test method.
            Assert.False(MainThreadUtility.IsMainThread);
            MainThreadUtility.RunOnMainThread(() => ran.Add(("plain", Environment.CurrentManagedThreadId)));
            MainThreadUtility.RunOnMainThread(s => ran.Add(((string)s!, Environment.CurrentManagedThreadId)), "state");
        });
        Assert.Empty(ran);
        m_Host.Step();
        int main = Environment.CurrentManagedThreadId;
        Assert.Equal([("plain", main), ("state", main)], ran);

        // On the main thread it runs at once.
        MainThreadUtility.RunOnMainThread(() => ran.Add(("now", main)));
        Assert.Equal(("now", main), ran[^1]);
        // A null action is accepted and does nothing.
        MainThreadUtility.RunOnMainThread(null);
    }

    [Fact]
    public void WorkFromAWorkerBeforeInitIsDropped()
    {
        bool ran = false;
        OnWorker(() => MainThreadUtility.RunOnMainThread(() => ran = true));
        // The work is dropped rather than kept for later: even two frames do not run it.
        m_Host.Step(2);
        Assert.False(ran);
    }

    [Theory]
    [InlineData(512, "0.50 KB")]
    [InlineData(1048575, "1024.00 KB")]
    [InlineData(1048576, "1.00 MB")]
    [InlineData(1073741824L * 3 / 2, "1.50 GB")]
    [InlineData(1099511627776L * 2, "2.00 TB")]
    public void ByteCountsAsText(long bytes, string text) => Assert.Equal(text, MainThreadUtility.GetMemory(bytes));

    [Fact]
    public void FlagStrings()
    {
        // Each character holds six flags, lowest first. Flag 13 is bit 1 of the character at index
        // 2 (13 = 2 * 6 + 1), which has the value 2; the characters before it are filled with 0.
        var text = MainThreadUtility.SetBase64Flag(null, 13, true);
        Assert.Equal("002", text);
        Assert.True(MainThreadUtility.HasBase64Flag(text, 13));
        Assert.False(MainThreadUtility.HasBase64Flag(text, 12));
        // Flag 60 would be in the character at index 10, past the end, and counts as not set.
        Assert.False(MainThreadUtility.HasBase64Flag(text, 60));
        Assert.False(MainThreadUtility.HasBase64Flag(null, 0));
        // Setting a flag that is already set returns the same string instance.
        Assert.Same(text, MainThreadUtility.SetBase64Flag(text, 13, true));
        Assert.Equal("0", MainThreadUtility.SetBase64Flag("1", 0, false));
        // Clearing a flag past the end does not lengthen the text.
        Assert.Equal("1", MainThreadUtility.SetBase64Flag("1", 20, false));
        Assert.Equal("3", MainThreadUtility.MergeBase64Flag("1", "2"));
        Assert.Equal("2", MainThreadUtility.MergeBase64Flag(null, "2"));
        Assert.Equal("@", MainThreadUtility.SetBase64Flag("!", 0, true)); // all six bits: the last character
        // Merging combines the bits character by character, and the longer text sets the length.
        Assert.Equal("102", MainThreadUtility.MergeBase64Flag("1", "002"));
    }

    /// <summary>
    /// These empty types serve only as distinct keys for the runners.
    /// </summary>
    private sealed class A;
    private sealed class B;
    private sealed class C;
    private sealed class D;
    private sealed class E;
    private sealed class F;

    [Fact]
    public void RunnersAreAddedReplacedAndRemoved()
    {
        var log = new List<string>();
        var phase = FrameLoop.GetPhase(typeof(FrameLoop.PreUpdate))!;
        foreach (var t in new[] { typeof(A), typeof(B), typeof(C), typeof(D), typeof(E) })
            MainThreadUtility.AddPreUpdateRunner(t, () => log.Add(t.Name));
        // A copy, since the phase's own list goes on changing.
        var firstFive = phase.Runners.ToArray();
        MainThreadUtility.AddPreUpdateRunner(typeof(F), () => log.Add("F"));
        Assert.Equal(6, phase.Runners.Count);
        Assert.Equal(firstFive, phase.Runners.Take(5));

        // Adding a type again replaces its runner in place, so B2 still runs second.
        MainThreadUtility.AddPreUpdateRunner(typeof(B), () => log.Add("B2"));
        Assert.Single(phase.Runners, r => r.Type == typeof(B));
        MainThreadUtility.DelPreUpdateRunner(typeof(C));
        MainThreadUtility.DelPreUpdateRunner(typeof(C)); // absent: nothing
        m_Host.Step();
        Assert.Equal(["A", "B2", "D", "E", "F"], log);

        Assert.Equal(-1, MainThreadUtility.FindLoopSystemIndex(null, typeof(A)));
        Assert.Equal(0, MainThreadUtility.FindLoopSystemIndex(phase.Runners, typeof(A)));
        // A is not a phase of the frame loop, so there is nothing to attach a runner to; the call
        // throws instead of ignoring it.
        var e = Assert.Throws<InvalidOperationException>(() => MainThreadUtility.AddLoopRunner(typeof(A), typeof(B), () => { }));
        Assert.Equal("没有找到LoopType : " + typeof(A), e.Message);
    }

    [Fact]
    public void ObjectsLayersAndPlatform()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var component = child.AddComponent<PoolComponent>();
        Assert.Same(child.Transform, MainThreadUtility.GetTransform(component));
        Assert.Same(child, MainThreadUtility.GetSceneObject(component));
        Assert.Null(MainThreadUtility.GetTransform("text"));

        MainThreadUtility.SetLayer(root, "UI", includeChild: true);
        // The named layer UI has the number 5 here, and the child gets it as well.
        Assert.Equal((5, 5), (root.Layer, child.Layer));
        MainThreadUtility.SetLayer(component, 2, includeChild: false);
        Assert.Equal((5, 2), (root.Layer, child.Layer));
        MainThreadUtility.SetLayer(root, "no such layer", true); // logged, nothing changes
        Assert.Equal(5, root.Layer);

        PlatformObject.DestroyImmediate(root);
        Assert.Null(MainThreadUtility.GetSceneObject(root));
        Assert.Equal(PlatformType.Android, MainThreadUtility.PlatformType);
        Assert.Equal((int)PlatformType.WSA, (int)PlatformType.UWP);
    }
}
