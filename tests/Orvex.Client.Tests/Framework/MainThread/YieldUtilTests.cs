/*
 * Tests callbacks delayed by YieldUtil, with frames fixed at 0.1 seconds so that waits turn into
 * exact frame counts. Without an object the wait runs on the shared __YieldUtil object; with one
 * it runs on a behaviour added to that object.
 */
using Platform;

namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public sealed class YieldUtilTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.1f);

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void CallsBackAfterTheWait()
    {
        int calledAt = -1;
        YieldUtil.Start(new WaitSeconds(0.25f), () => calledAt = Timing.FrameCount);
        m_Host.Step(5);
        // 0.25 seconds have passed only at the third frame, at 0.3.
        Assert.Equal(3, calledAt);
        Assert.NotNull(Scenes.Find("__YieldUtil"));
        Assert.Same(Scenes.Kept, YieldUtil.Instance.SceneObject.Scene);

        int nextFrame = -1;
        // A null wait means the next frame: five have run, so the callback comes in the sixth.
        YieldUtil.Start(null, () => nextFrame = Timing.FrameCount);
        m_Host.Step();
        Assert.Equal(6, nextFrame);
    }

    [Fact]
    public void OnAnObjectTheBehaviourGoesAwayAfterwards()
    {
        var obj = new SceneObject("host");
        bool called = false;
        YieldUtil.Start(null, () => called = true, obj);
        Assert.NotNull(obj.GetComponent<YieldUtil.YieldBehaviour>());
        m_Host.Step(2);
        Assert.True(called);
        Assert.Null(obj.GetComponent<YieldUtil.YieldBehaviour>());
    }

    [Fact]
    public void DestroyingTheObjectFirstCancelsTheCallback()
    {
        var obj = new SceneObject("host");
        bool called = false;
        YieldUtil.Start(new WaitSeconds(1f), () => called = true, obj);
        m_Host.Step();
        PlatformObject.Destroy(obj);
        // Twenty frames are two seconds, well past the one-second wait.
        m_Host.Step(20);
        Assert.False(called);
    }
}
