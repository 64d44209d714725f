/*
 * Drives single tweens through a headless host and checks their values, callbacks and lifetime.
 * Most tests build a tween with Linear, which reads and writes m_Value, then call Run to step
 * frames and collect that field. Hook records callbacks in m_Log so that their order can be
 * compared as one list. As the field is shared, a test that makes several such tweens in turn lets
 * one finish before it sets m_Value for the next. xUnit gives each test case a new instance, and
 * Dispose ends its host.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;

namespace Orvex.Platform.Tests.Tweening;

/// <summary>Tweens driven by headless frames of a quarter second, so every time below is exact.</summary>
public sealed class TweenerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);
    private float m_Value;
    private readonly List<string> m_Log = [];

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The start value comes from the getter, so a test sets m_Value before the tween begins.
    /// Linear easing makes each frame's value plain arithmetic.
    /// </summary>
    private Tweener<float> Linear(float end, float duration)
    {
        var t = Tweens.To(() => m_Value, v => m_Value = v, end, duration);
        t.Ease = Ease.Linear;
        return t;
    }

    private List<float> Run(int frames)
    {
        var values = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            m_Host.Step();
            // Rounding to four decimals lets the lists be compared exactly despite float error.
            values.Add(MathF.Round(m_Value, 4));
        }
        return values;
    }

    /// <summary>
    /// Handlers are assigned, not added, so a callback set on the tween afterwards replaces the
    /// logged one.
    /// </summary>
    private void Hook(Tween t, string tag)
    {
        t.OnStart = () => m_Log.Add(tag + ":start");
        t.OnPlay = () => m_Log.Add(tag + ":play");
        t.OnPause = () => m_Log.Add(tag + ":pause");
        t.OnUpdate = () => m_Log.Add(tag + ":update");
        t.OnStepComplete = () => m_Log.Add(tag + ":step");
        t.OnComplete = () => m_Log.Add(tag + ":complete");
        t.OnKill = () => m_Log.Add(tag + ":kill");
        t.OnRewind = () => m_Log.Add(tag + ":rewind");
    }

    [Fact]
    public void AValueTweenPlaysItsCurveAndFiresItsCallbacksInOrder()
    {
        var t = Linear(10f, 1f);
        Hook(t, "t");
        // One second is four frames. The fifth changes nothing, because the tween killed itself at
        // the end of the fourth.
        Assert.Equal([2.5f, 5f, 7.5f, 10f, 10f], Run(5));
        Assert.False(t.IsActive);
        // The first frame logs start, play and update together. The last adds step, complete and
        // kill after its update, in that order.
        Assert.Equal(
            ["t:start", "t:play", "t:update", "t:update", "t:update", "t:update", "t:step", "t:complete", "t:kill"],
            m_Log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void DelayHoldsTheStartUntilItPasses()
    {
        m_Value = 4f;
        var t = Linear(8f, 1f);
        t.Delay = 0.5f;
        Hook(t, "t");
        // One frame is only half the delay, so nothing has been written or logged yet.
        Assert.Equal([4f], Run(1));
        Assert.Empty(m_Log);
        m_Value = 0f; // the start is read when the delay ends, not when the tween is made
        // The first of these frames uses up the delay and leaves the value at 0. The next four
        // each add a quarter of 8; had the start been read as 4, they would give 5, 6, 7 and 8.
        Assert.Equal([0f, 2f, 4f, 6f, 8f], Run(5));
        Assert.Equal("t:start", m_Log[0]);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 10f, 5f, 10f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Incremental, new[] { 5f, 10f, 15f, 20f, 25f, 30f })]
    public void LoopsRepeatAsTheirKindSays(LoopType kind, float[] expected)
    {
        // Each loop takes two frames. Yoyo turns the second loop round, and Incremental starts
        // each loop where the one before ended, so the third runs from 20 to 30.
        var t = Linear(10f, 0.5f);
        t.SetLoops(3, kind);
        int steps = 0;
        t.OnStepComplete = () => steps++;
        Assert.Equal(expected, Run(6));
        // The last loop counts as a step too, beside the completion.
        Assert.Equal(3, steps);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void RelativeFromAndSpeedBasedTweensWorkOutTheirEnds()
    {
        m_Value = 3f;
        var relative = Linear(4f, 1f);
        // The end becomes an offset from the start: 3 + 4 = 7.
        relative.MakeRelative();
        Run(4);
        Assert.Equal(7f, m_Value);

        m_Value = 10f;
        var from = Linear(2f, 1f);
        // MakeFrom swaps the roles: the given 2 is the start and the current 10 is the end, so
        // each frame adds a quarter of 8.
        from.MakeFrom();
        Assert.Equal(2f, m_Value); // shown at once
        Assert.Equal([4f, 6f, 8f, 10f], Run(4));

        m_Value = 10f;
        var fromRelative = Linear(-4f, 1f);
        // With relative the start is an offset from the current value, 10 - 4 = 6, and the tween
        // returns to 10.
        fromRelative.MakeFrom(relative: true);
        Assert.Equal(6f, m_Value);
        Run(4);
        Assert.Equal(10f, m_Value);

        m_Value = 0f;
        var speed = Linear(20f, 10f); // 10 units a second over 20 units: 2 seconds
        speed.MakeSpeedBased();
        Assert.Equal([2.5f, 5f], Run(2));
        // Duration now reports the computed seconds, 20 / 10 = 2, in place of the rate that was
        // passed in.
        Assert.Equal(2f, speed.Duration);
    }

    [Fact]
    public void ChangingTheStartValueBeforeOrDuringTheTween()
    {
        m_Value = 100f;
        var t = Linear(10f, 1f);
        // Set before the first frame, this start wins over the 100 the getter would give.
        t.ChangeStartValue(0f);
        Assert.Equal([2.5f, 5f], Run(2));
        // The change writes the value at once, without a frame: 4 + 0.5 * (10 - 4) = 7.
        t.ChangeStartValue(4f); // half-way between the new start and the end
        Assert.Equal(7f, m_Value);
        // The boxed double is converted to float and gives 6 + 0.5 * (10 - 6) = 8. A string cannot
        // be converted, hence the ArgumentException below.
        t.ChangeStartValue((object)6.0); // any number through the untyped form
        Assert.Equal(8f, m_Value);
        Assert.Throws<ArgumentException>(() => t.ChangeStartValue("x"));
    }

    [Fact]
    public void KillAndCompleteFindTweensByIdAndTarget()
    {
        var owner = new object();
        var a = Linear(10f, 1f);
        a.Id = "popup";
        // An int tween whose setter discards its values: only whether it is alive matters here.
        var b = Tweens.To(() => 0, _ => { }, 5, 1f);
        b.Target = owner;
        float other = 0f;
        var c = Tweens.To(() => other, v => other = v, 10f, 1f);
        c.Id = 7;
        Run(1);
        Assert.True(Tweens.IsTweening("popup"));
        Assert.Equal(1, Tweens.Kill("popup"));
        Assert.False(a.IsActive);
        Assert.Equal(2.5f, m_Value); // killed where it was
        Assert.Equal(1, Tweens.Kill(owner));
        Assert.False(b.IsActive);
        Assert.Equal(0, Tweens.Kill("nothing"));

        // The 7 is boxed anew for this call, so the match must be by equality and not by
        // reference. Completing jumps to the end value, which makes the default easing irrelevant.
        Assert.Equal(1, Tweens.Complete(7)); // a boxed number finds the same id
        Assert.Equal(10f, other);
        Assert.False(c.IsActive);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndFirst()
    {
        var t = Linear(10f, 1f);
        Hook(t, "t");
        Run(1);
        // Drops what the first frame logged, so that only the callbacks raised by Kill remain.
        m_Log.Clear();
        t.Kill(complete: true);
        Assert.Equal(10f, m_Value);
        Assert.Equal(["t:update", "t:step", "t:complete", "t:kill"], m_Log);
    }

    [Fact]
    public void PauseRestartRewindAndBackwards()
    {
        var t = Linear(10f, 1f);
        // Without this the tween would kill itself on completing, and there would be nothing left
        // to play backwards, rewind or restart.
        t.AutoKill = false;
        Hook(t, "t");
        Run(1);
        t.Pause();
        Assert.Equal([2.5f, 2.5f], Run(2));
        t.Play();
        // One frame was played before the pause and the paused ones do not count, so three more
        // reach the end.
        Run(3);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive); // kept: it does not kill itself
        t.PlayBackwards();
        Assert.Equal([7.5f, 5f], Run(2));
        t.Rewind();
        Assert.Equal(0f, m_Value);
        Assert.Contains("t:rewind", m_Log);
        t.Restart();
        Assert.Equal([2.5f], Run(1));
        // Resuming logs play again but not start. Only the first five entries are compared, so
        // later calls can log more without touching this check.
        Assert.Equal(["t:start", "t:play", "t:update", "t:pause", "t:play"], m_Log.Take(5));
    }

    [Fact]
    public void ACallbackThatThrowsStopsNeitherItsTweenNorTheOthers()
    {
        var errors = new List<string>();
        // Exceptions thrown in callbacks arrive here as log messages; the handler keeps only that
        // kind.
        App.LogMessageReceived += (m, _, k) => { if (k == LogKind.Exception) errors.Add(m); };
        float other = 0f;
        var bad = Linear(10f, 0.5f);
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        bool completed = false;
        bad.OnComplete = () => completed = true;
        var good = Tweens.To(() => other, v => other = v, 1f, 0.5f);
        Run(3);
        Assert.Equal(10f, m_Value);
        Assert.True(completed);
        Assert.Equal(1f, other);
        // Two frames of 0.25 fill the 0.5 seconds, so OnUpdate throws twice; the third frame finds
        // the tween gone.
        Assert.Equal(2, errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void ATweenWhoseTargetWasDestroyedIsKilledNotUpdated()
    {
        var obj = new SceneObject("box");
        var t = obj.Transform.MoveTo(new Vector3(10, 0, 0), 1f);
        bool killed = false;
        t.OnKill = () => killed = true;
        Run(1);
        // Read before the destruction, so that the later comparison shows whether anything was
        // written afterwards.
        var x = obj.Transform.Position.X;
        SceneObject.DestroyImmediate(obj);
        Run(2);
        Assert.True(killed);
        Assert.False(t.IsActive);
        Assert.Equal(x, obj.Transform.Position.X); // nothing written to the dead object

        // A setter that throws ends its own tween only.
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        var fine = Linear(10f, 1f);
        Run(1);
        Assert.False(broken.IsActive);
        // One of its four frames has passed, so it is alive only if the exception did not spread
        // to it.
        Assert.True(fine.IsActive);
    }

    [Fact]
    public void PhasesAndTimeScaleIndependence()
    {
        float late = 0f, fixedValue = 0f, independent = 0f;
        var order = new List<string>();
        var a = Linear(1f, 1f);
        a.OnUpdate = () => order.Add("normal");
        var b = Tweens.To(() => late, v => late = v, 1f, 1f);
        // The late tween is logged after the normal one because of its phase.
        b.Phase = UpdatePhase.Late;
        b.OnUpdate = () => order.Add("late");
        var c = Tweens.To(() => fixedValue, v => fixedValue = v, 1f, 1f);
        c.Ease = Ease.Linear;
        c.SetUpdate(UpdatePhase.Fixed);
        var d = Tweens.To(() => independent, v => independent = v, 1f, 1f);
        d.Ease = Ease.Linear;
        d.IsIndependentUpdate = true;
        Run(1);
        Assert.Equal(["normal", "late"], order);
        // 0.25 / 0.02 is 12.5, and only whole fixed steps run, so 12 * 0.02 = 0.24.
        Assert.Equal(0.24f, fixedValue, 4); // twelve fixed steps of 0.02 in a quarter second
        // Scaled time stops here, so m_Value must hold, while the independent tween still gains
        // its quarter and reaches 0.5.
        Timing.TimeScale = 0f;
        float before = m_Value;
        Run(1);
        Assert.Equal(before, m_Value);
        Assert.Equal(0.5f, independent, 4);
    }

    [Fact]
    public void RecyclableTweensAreReusedAndStartWithoutAllocating()
    {
        TweenGetter<float> get = () => m_Value;
        TweenSetter<float> set = v => m_Value = v;
        Tweens.DefaultRecyclable = true;
        var first = Tweens.To(get, set, 1f, 0.25f);
        Run(2);
        Assert.False(first.IsActive);
        var second = Tweens.To(get, set, 1f, 0.25f);
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        // The reused object must start from zero and not carry over the elapsed time of its first
        // life.
        Assert.Equal(0f, second.Elapsed);
        second.Kill();

        // Warm every path (and the runner's list) once, then starting and killing a pooled tween costs no allocation.
        var transform = new SceneObject("t").Transform;
        for (int i = 0; i < 100; i++) transform.MoveTo(Vector3.One, 1f).Kill();
        m_Host.Step();
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) transform.MoveTo(Vector3.One, 1f).Kill();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ValueKindsInterpolate()
    {
        // Each tween runs linearly for one second, so the two steps below put all of them exactly
        // half-way: the counter at 1200 + 150, the rectangle at the mean of its ends.
        var color = new Color(0, 0, 0, 0);
        var ct = Tweens.To(() => color, v => color = v, new Color(1, 0.5f, 0, 1), 1f);
        ct.Ease = Ease.Linear;
        long counter = 1200;
        var lt = Tweens.To(() => counter, v => counter = v, 1500L, 1f);
        lt.Ease = Ease.Linear;
        string text = "";
        var st = Tweens.To(() => text, v => text = v, "Hello", 1f);
        st.Ease = Ease.Linear;
        var rect = new Rect(0, 0, 10, 10);
        var rt = Tweens.To(() => rect, v => rect = v, new Rect(10, 20, 30, 40), 1f);
        rt.Ease = Ease.Linear;
        var angles = Vector3.Zero;
        var at = Tweens.ToAngles(() => angles, v => angles = v, new Vector3(0, 0, 270), 1f);
        at.Ease = Ease.Linear;
        m_Host.Step(2);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), color);
        Assert.Equal(1350L, counter);
        Assert.Equal("He", text); // half of five characters, rounded to even
        Assert.Equal(new Rect(5, 10, 20, 25), rect);
        Assert.Equal(-45f, angles.Z, 3); // the short way: -90 degrees in all
        m_Host.Step(2);
        Assert.Equal("Hello", text);
        Assert.Equal(1500L, counter);
    }

    [Fact]
    public void PunchShakeAndPathTweens()
    {
        var obj = new SceneObject("p");
        var punch = obj.Transform.PunchPosition(new Vector3(2, 0, 0), 1f, vibrato: 4, elasticity: 0.5f);
        float max = 0f, min = 0f;
        punch.OnUpdate = () =>
        {
            max = MathF.Max(max, obj.Transform.LocalPosition.X);
            min = MathF.Min(min, obj.Transform.LocalPosition.X);
        };
        // 1/64 is exact in binary, so frame times add up without error. The 70 frames run six past
        // the one second the tween lasts.
        m_Host.FrameTime = 1f / 64f;
        m_Host.Step(70);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition); // back at rest
        Assert.InRange(max, 1.5f, 2f);
        Assert.InRange(min, -0.7f, -0.2f); // the far side at half the swing

        var shake = obj.Transform.ShakePosition(1f, new Vector3(1, 2, 0), vibrato: 20);
        var reach = Vector3.Zero;
        // Keeps the largest distance on each axis separately. An axis with strength 0 must not
        // move at all, and the others stay within their strength.
        shake.OnUpdate = () => reach = Vector3.Max(reach, Vector3.Abs(obj.Transform.LocalPosition));
        m_Host.Step(70);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.InRange(reach.X, 0.2f, 1.0001f);
        Assert.InRange(reach.Y, 0.5f, 2.0001f);
        Assert.Equal(0f, reach.Z);

        // A linear path of two legs, 3 and 1 long: at half the time it is at half the length.
        var path = obj.Transform.PathTo([new Vector3(3, 0, 0), new Vector3(3, 1, 0)], 1f);
        // The shake left the object at rest at zero, so the legs are 3 and 1 long. Half the time
        // gives 2 units along, three quarters reaches the corner at 3, and the full time the last
        // point.
        path.Ease = Ease.Linear;
        m_Host.FrameTime = 0.25f;
        m_Host.Step(2);
        Assert.Equal(2f, obj.Transform.Position.X, 3);
        m_Host.Step(1);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), obj.Transform.Position) < 1e-3f);
        m_Host.Step(1);
        Assert.True(Vector3.Distance(new Vector3(3, 1, 0), obj.Transform.Position) < 1e-3f);
    }
}
