/*
 * Checks the tweeners' timing, easing and property changes by stepping a headless host and reading
 * the results. Probe creates a value tweener with a chosen style, delay and callback, and Factors
 * records its progress frame by frame. With frames of 0.25 s and a duration of 1 s each frame adds
 * 0.25 to the factor, which is where most expected numbers come from. Tests that change the frame
 * time or time scale do so on this host's clock.
 */
using System.Numerics;
using AnimationOrTween;
using Orvex.Client.Tests.Framework;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>Property tweeners over headless frames of a quarter second.</summary>
[Collection("Statics")]
public sealed class UITweenerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);

    public void Dispose() => m_Host.Dispose();

    /// <summary>A value tweener whose factors are read after each frame.</summary>
    private TweenValue Probe(float duration, Style style = Style.Once, float delay = 0f, List<string>? finished = null)
    {
        var obj = new SceneObject("probe");
        // Begin returns null for a null object, which cannot happen here. Style, delay and
        // callback are set afterwards but before the first frame, so they apply to the whole run.
        var t = TweenValue.Begin(obj, duration, (_, _) => { })!;
        t.style = style;
        t.delay = delay;
        if (finished is not null) t.onFinished = f => finished.Add($"finished at {Timing.Time}");
        return t;
    }

    /// <summary>
    /// Reads after the step, so the first entry is the factor after one frame and not the starting
    /// value.
    /// </summary>
    private List<float> Factors(UITweener t, int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            m_Host.Step();
            seen.Add(t.tweenFactor);
        }
        return seen;
    }

    /// <summary>
    /// Loop wraps at the end, so 1.25 becomes 0.25; PingPong reflects at both ends, so 1.25 becomes
    /// 0.75. A delay of 0.5 s holds the factor at 0 for two frames, and the third adds the first
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(Style.Once, 0f, new[] { 0.25f, 0.5f, 0.75f, 1f, 1f, 1f })]
    [InlineData(Style.Loop, 0f, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f })]
    [InlineData(Style.PingPong, 0f, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f })]
    [InlineData(Style.Once, 0.5f, new[] { 0f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f })]
    public void TheFactorRunsByStyleAndDelay(Style style, float delay, float[] expected)
    {
        var t = Probe(1f, style, delay);
        Assert.Equal(expected, Factors(t, expected.Length));
    }

    [Fact]
    public void AOnceRunEndsWithOneFinishedCallAndDisablesItself()
    {
        var finished = new List<string>();
        var t = Probe(1f, Style.Once, 0.5f, finished);
        var samples = new List<(float, bool)>();
        // Records each eased value together with the flag that marks the last sample.
        t.sample = (f, done) => samples.Add((f, done));
        m_Host.Step(6); // started at 0.25 s; changing from 0.75 s
        Assert.Equal((1f, false), samples[^1]); // 1.25 s after it started it shows the end
        Assert.True(t.Enabled);
        // Frame 7, at 1.75 s, pushes the factor past 1 and finishes the run. Frame 8 shows that
        // nothing is called again.
        m_Host.Step(2);
        Assert.Equal(["finished at 1.75"], finished); // 1.5 s after it started, the first frame past the end, once
        Assert.Equal((1f, true), samples[^1]);
        Assert.False(t.Enabled);
        // The callback is dropped once it has been called.
        Assert.Null(t.onFinished);
    }

    [Fact]
    public void PingPongTurnsAtTheEndAndResetBackwardsStartsAtOne()
    {
        m_Host.FrameTime = 0.3f;
        var t = Probe(1f, Style.PingPong);
        m_Host.Step(4);
        Assert.Equal(0.8f, t.tweenFactor, 4); // 1.2 continues at 0.8 moving backward
        Assert.Equal(Direction.Reverse, t.direction);
        // The tweener is running in reverse, so its start is the far end, 1, and not 0.
        t.Reset();
        Assert.Equal(1f, t.tweenFactor);
        t.Play(true);
        Assert.Equal(Direction.Forward, t.direction);
    }

    [Fact]
    public void EasingMethodsAndTheCurve()
    {
        var t = Probe(1f);
        var seen = new List<float>();
        t.sample = (f, _) => seen.Add(f);
        // Samples one factor directly, without the clock, and compares the eased value passed to
        // the callback.
        void At(Method method, bool steeper, float factor, float expected)
        {
            t.method = method;
            t.steeperCurves = steeper;
            t.Sample(factor, false);
            Assert.Equal(expected, seen[^1], 4);
        }
        At(Method.Linear, false, 0.3f, 0.3f);
        At(Method.Linear, false, 1.7f, 1f); // clamped
        // 1 - sin(45°) is about 0.2929; the steeper form squares it to about 0.0858.
        At(Method.EaseIn, false, 0.5f, 1f - MathF.Sin(MathF.PI / 4f));
        At(Method.EaseIn, true, 0.5f, MathF.Pow(1f - MathF.Sin(MathF.PI / 4f), 2f));
        // Mirrors EaseIn: about 0.7071, and 1 - 0.0858 = 0.9142 when steeper.
        At(Method.EaseOut, false, 0.5f, MathF.Sin(MathF.PI / 4f));
        At(Method.EaseOut, true, 0.5f, 1f - MathF.Pow(1f - MathF.Sin(MathF.PI / 4f), 2f));
        // At a quarter the sine term is at its peak, giving 0.25 - 0.1592 = 0.0908.
        At(Method.EaseInOut, false, 0.25f, 0.25f - 1f / (2f * MathF.PI));
        At(Method.EaseInOut, true, 0.25f, 0.125f);
        // 0.2 lies in the first arc, 7.5625 * 0.2², about 0.3025. BounceOut at 0.8 is its mirror,
        // 0.6975.
        At(Method.BounceIn, false, 0.2f, 7.5625f * 0.04f);
        At(Method.BounceOut, false, 0.8f, 1f - 7.5625f * 0.04f);
        // The curve is applied on top of the method, doubling 0.25 to 0.5. It stays on the
        // tweener, so it comes after the cases that expect plain easing.
        t.animationCurve = Curve.Linear(0, 0, 1, 2);
        At(Method.Linear, false, 0.25f, 0.5f);

        // Bounce is continuous where its first arc meets the second.
        Assert.Equal(UITweener.BounceLogic(0.3636359f), UITweener.BounceLogic(0.363636f), 3);
        Assert.Equal(1f, UITweener.BounceLogic(0.363636f), 3);
    }

    [Fact]
    public void IgnoringTheTimeScaleRunsOnRealTimeAtMostASecondAFrame()
    {
        // Over 4 s a frame of 0.25 s adds 0.0625, even with the time scale at zero.
        var t = Probe(4f);
        t.ignoreTimeScale = true;
        Timing.TimeScale = 0f;
        Assert.Equal([0.0625f, 0.125f, 0.1875f], Factors(t, 3)); // the clock runs from when it was enabled
        m_Host.FrameTime = 3f;
        m_Host.Step();
        // The capped second adds 1 / 4, and 0.1875 + 0.25 = 0.4375.
        Assert.Equal(0.4375f, t.tweenFactor, 4); // 3 s of real time count as 1
        var game = Probe(1f);
        m_Host.FrameTime = 0.25f;
        m_Host.Step(2);
        Assert.Equal(0f, game.tweenFactor); // game time stands still
    }

    [Fact]
    public void BeginWithNoDurationShowsTheEndAtOnce()
    {
        var obj = new SceneObject("o");
        var calls = new List<(float, bool)>();
        var v = TweenValue.Begin(obj, 0f, (f, done) => calls.Add((f, done)))!;
        // The single sample is given inside Begin, already marked as last; no frame has been
        // stepped.
        Assert.Equal([(1f, true)], calls);
        Assert.False(v.Enabled);
        var p = TweenPosition.Begin(obj, 0f, new Vector3(3, 4, 0));
        Assert.Equal(new Vector3(3, 4, 0), obj.Transform.LocalPosition);
        Assert.False(p.Enabled);
        Assert.Null(TweenValue.Begin(null, 1f, (_, _) => { }));
    }

    [Fact]
    public void TheTweenersMoveTheirProperties()
    {
        var obj = new SceneObject("o");
        var sprite = obj.AddComponent<SpriteRenderer>();
        obj.Transform.LocalPosition = new Vector3(1, 0, 0);
        // No start is given, so the tween begins at the current position, X = 1.
        var position = TweenPosition.Begin(obj, 1f, new Vector3(3, 0, 0)); // from where it is
        var scale = TweenScale.Begin(obj, 1f, Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale); // set to from at once
        // Sets the sprite's alpha to 0 at once, and the colour tween begun next takes that as its
        // start.
        var alpha = TweenAlpha.Begin(obj, 1f, 0f, 1f);
        var color = TweenColor.Begin(obj, 1f, new Color(1, 0, 0, 1));
        var angle = TweenAngle.Begin(obj, 1f, new Vector3(0, 0, 80));
        var overshoot = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 1.5f), new CurveKey(1, 1));
        position.animationCurve = overshoot;
        m_Host.Step(2);
        // The curve's middle key is 1.5, so X is 1 + 2 * 1.5 = 4, beyond the target of 3.
        Assert.Equal(1f + 2f * overshoot.Evaluate(0.5f), obj.Transform.LocalPosition.X, 3); // not clamped
        Assert.Equal(new Vector3(1, 1, 1), obj.Transform.LocalScale);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), sprite.Color); // the colour from white at alpha 0, the alpha by its own tweener
        Assert.Equal(40f, obj.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0.5f, alpha.tweenFactor);
        Assert.Same(scale, UITweener.Begin<TweenScale>(obj, 2f)); // an existing tweener is reused
        // Reuse also restarts the tweener from zero.
        Assert.Equal(0f, scale.tweenFactor);
        _ = color;
    }

    [Fact]
    public void ATransformTweenFollowsAMovingTarget()
    {
        var mover = new SceneObject("mover");
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(10, 0, 0);
        // The start is where the mover stands now, the origin; the target is read again as the
        // tween runs.
        var t = TweenTransform.Begin(mover, 1f, target.Transform);
        m_Host.Step(2);
        Assert.Equal(5f, mover.Transform.Position.X, 4);
        target.Transform.Position = new Vector3(20, 0, 0);
        m_Host.Step(1);
        // 0.75 * 20 = 15: the start stayed at the origin while the end moved.
        Assert.Equal(15f, mover.Transform.Position.X, 4); // three quarters of the way to where it is now
        // Both ends are now the same transform, so the result is 20 whatever the factor.
        t.fromTransform = target.Transform;
        m_Host.Step(1);
        Assert.Equal(20f, mover.Transform.Position.X, 4);
    }

    [Fact]
    public void PlayAndToggleSetTheDirection()
    {
        var t = Probe(1f, Style.Loop);
        m_Host.Step(2);
        t.Toggle();
        Assert.Equal(Direction.Reverse, t.direction);
        t.Enabled = false;
        // Play turns a disabled tweener on again as well as setting its direction.
        t.Play(false);
        Assert.True(t.Enabled);
        Assert.Equal(Direction.Reverse, t.direction);
        var finished = new List<UITweener>();
        var once = Probe(1f);
        once.onFinished = finished.Add;
        // Added second, so the recording callback runs before this one throws.
        once.onFinished += _ => throw new InvalidOperationException("a failing script callback");
        // 1.5 s is enough to finish the 1 s run; the exception must not escape from Step.
        m_Host.Step(6);
        Assert.Single(finished); // logged, not passed on
    }

    [Fact]
    public void UITweenersFadeVisualsAndGroupsAndMoveRectangles()
    {
        var panel = new SceneObject("panel");
        var image = panel.AddComponent<UIImage>();
        var group = panel.AddComponent<UIGroup>();
        // The cast relies on the UI components having given the panel a UIRect as its transform,
        // so it must come after they are added.
        var rect = (UIRect)panel.Transform;
        var alpha = TweenAlpha.Begin(panel, 1f, 0f, 1f);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(0f, group.Alpha); // every target present is set
        var move = TweenAnchoredPosition.Begin(panel, 1f, new Vector2(10, 20), new Vector2(30, 40));
        Assert.Equal(new Vector3(10, 20, 0), rect.AnchoredPosition3D);
        var size = TweenSizeDelta.Begin(panel, 1f, new Vector2(300, 100));
        m_Host.Step(2);
        Assert.Equal(0.5f, alpha.alpha, 4); // read from the visual first
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(new Vector2(20, 30), rect.AnchoredPosition);
        // Halfway from 100 to 300 is 200, while the height has equal ends and stays at 100.
        Assert.Equal(new Vector2(200, 100), rect.SizeDelta); // from the default 100 x 100
        // The Vector3 overload also sets Z, and with no duration the move is done before Begin
        // returns.
        TweenAnchoredPosition.Begin(panel, 0f, new Vector3(5, 6, 7));
        Assert.Equal(new Vector3(5, 6, 7), rect.AnchoredPosition3D);
        _ = move;
        _ = size;

        // Without a UI rectangle the UI tweeners read zero and write nothing.
        var plain = new SceneObject("plain");
        var none = TweenAnchoredPosition.Begin(plain, 1f, new Vector3(1, 2, 3));
        Assert.Equal(Vector3.Zero, none.position);
        Assert.Equal(Vector2.Zero, TweenSizeDelta.Begin(plain, 1f, Vector2.One).size);
        // The ordinary transform is left alone; the tween does not fall back to moving it.
        Assert.Equal(Vector3.Zero, plain.Transform.LocalPosition);
    }
}
