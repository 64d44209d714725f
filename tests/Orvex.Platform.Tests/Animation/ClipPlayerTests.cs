/*
 * Tests ClipPlayer on a small rig: a root with a sprite and a child named "arm". The headless host
 * advances time by 0.25 s a step, so each expected pose follows from the number of steps taken.
 * Wave builds the clip that most poses come from, and Rig the objects it moves. EventSink stands
 * on the object that plays the events clip and records its calls in order, which shows when events
 * fire and with what parameter.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Animation;

/// <summary>Receives clip events by method name.</summary>
public sealed class EventSink : Behaviour
{
    public readonly List<string> Heard = [];

    public void Step() => Heard.Add("step");
    public void Say(string text) => Heard.Add("say " + text);
    public void Count(int n) => Heard.Add("count " + n);
    /// <summary>
    /// The invariant culture keeps "1.5" from becoming "1,5" on some machines.
    /// </summary>
    public void Weigh(float f) => Heard.Add("weigh " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Whole(ClipEvent e) => Heard.Add("event " + e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// Records nothing; it throws so that the test can show that later events still arrive.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("handler failed");
}

public sealed class ClipPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one has its own host, released by
    /// Dispose.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.25f);

    public void Dispose() => m_Host.Dispose();

    /// <summary>One second: the child "arm" moves x 0 → 2 and turns z 0 → 90; the root fades and hides at the end.</summary>
    private static AnimationClip Wave(ClipWrap wrap = ClipWrap.Once)
    {
        // A curve's path is the child's name, and the empty path is the object the clip plays on.
        // Linear takes start time, start value, end time and end value, so alpha goes from 1 to 0.
        var clip = new AnimationClip("wave") { Wrap = wrap };
        clip.SetCurve("arm", ClipProperty.PositionX, Curve.Linear(0, 0, 1, 2));
        clip.SetCurve("arm", ClipProperty.RotationZ, Curve.Linear(0, 0, 1, 90));
        clip.SetCurve("", ClipProperty.ColorA, Curve.Linear(0, 1, 1, 0));
        return clip;
    }

    private static (SceneObject Root, Transform Arm, SpriteRenderer Sprite) Rig()
    {
        var root = new SceneObject("rig");
        var sprite = root.AddComponent<SpriteRenderer>();
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0, 5, 0); // y is not keyed and stays
        return (root, arm.Transform, sprite);
    }

    [Fact]
    public void AClipPosesItsPathsOverTimeAndStopsAtItsEnd()
    {
        var (root, arm, sprite) = Rig();
        var player = root.AddComponent<ClipPlayer>();
        player.Clip = Wave();
        m_Host.Step(2); // plays by itself from the first frame
        Assert.True(player.IsPlaying);
        // Two steps are 0.5 s, half of the clip: x is 1, the angle 45 and the alpha 0.5.
        Assert.Equal(new Vector3(1, 5, 0), arm.LocalPosition);
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 3);
        Assert.Equal(0.5f, sprite.Color.A, 4);
        m_Host.Step(2);
        Assert.Equal(2f, arm.LocalPosition.X, 4);
        Assert.False(player.IsPlaying);
        m_Host.Step(1);
        Assert.Equal(2f, arm.LocalPosition.X, 4); // the end pose stays

        // Sampling a clip by hand poses without a player.
        Wave().Sample(root, 0.25f);
        // 0.25 s into the clip gives 0.25 × 2 = 0.5, replacing the end pose the player had left.
        Assert.Equal(0.5f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void LoopingPingPongAndCrossFade()
    {
        var (root, arm, _) = Rig();
        var player = root.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(Wave(ClipWrap.Loop), "loop");
        player.AddClip(Wave(ClipWrap.PingPong), "pingpong");
        var still = new AnimationClip("still") { Wrap = ClipWrap.Loop };
        still.SetCurve("arm", ClipProperty.PositionX, Curve.Constant(0, 1, 10));
        // Added without a name, this clip is found below by its own name, "still".
        player.AddClip(still);

        player.Play("loop");
        m_Host.Step(5);
        Assert.Equal(0.5f, arm.LocalPosition.X, 4); // 1.25 s into a 1 s loop
        player.Play("pingpong");
        m_Host.Step(5);
        // The way back has used 0.25 s, so the clip is posed at 0.75 s: 0.75 × 2 = 1.5.
        Assert.Equal(1.5f, arm.LocalPosition.X, 4); // 1.25 s: on the way back

        player.Play("loop");
        // Play starts the loop again from 0. Had it gone on from its earlier 1.25 s, the blend
        // checked below would not come to 5.
        m_Host.Step(2); // x = 1
        player.CrossFade("still", 1f);
        m_Host.Step(2); // half-way through the fade: loop at 1 s → 0, still → 10, weights 0.5 each
        Assert.Equal(5f, arm.LocalPosition.X, 3);
        m_Host.Step(3);
        // 1.25 s after CrossFade the 1 s fade is over, so only "still" counts and "loop" has
        // stopped.
        Assert.Equal(10f, arm.LocalPosition.X, 3);
        Assert.False(player.IsPlayingClip("loop"));
        Assert.False(player.Play("missing"));
    }

    [Fact]
    public void ActiveFlagsAndSpriteFramesAreKeyed()
    {
        var (root, arm, sprite) = Rig();
        var texture = new Texture2D(4, 4);
        // Two sprites share one texture, so the checks compare the sprite objects themselves.
        var a = Sprite.Create(texture);
        var b = Sprite.Create(texture);
        var clip = new AnimationClip("frames");
        clip.SetSpriteCurve("", new SpriteKey(0, a), new SpriteKey(0.5f, b));
        // The infinite outgoing tangent holds the value at 1 until the key at 0.5 s. A sloping
        // curve would already be between 1 and 0 at the first check, at 0.25 s.
        clip.SetCurve("arm", ClipProperty.Active, new Curve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(0.5f, 0)));
        var player = root.AddComponent<ClipPlayer>();
        player.Clip = clip;
        m_Host.Step(1);
        Assert.Same(a, sprite.Sprite);
        Assert.True(arm.SceneObject.ActiveSelf);
        m_Host.Step(1);
        Assert.Same(b, sprite.Sprite);
        Assert.False(arm.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EventsReachBehavioursByNameOncePerLoopWithTheirParameter()
    {
        var root = new SceneObject("e");
        var sink = root.AddComponent<EventSink>();
        // The clip has no curves, so its length is set by hand; the last event sits exactly at
        // that end.
        var clip = new AnimationClip("events") { Wrap = ClipWrap.Loop, Length = 1f };
        clip.AddEvent(new ClipEvent(0f, "Step"));
        clip.AddEvent(new ClipEvent(0.5f, "Say") { StringParameter = "hi" });
        clip.AddEvent(new ClipEvent(0.5f, "Count") { IntParameter = 3 });
        clip.AddEvent(new ClipEvent(0.75f, "Weigh") { FloatParameter = 1.5f });
        clip.AddEvent(new ClipEvent(0.75f, "Fail"));
        clip.AddEvent(new ClipEvent(1f, "Whole"));
        var player = root.AddComponent<ClipPlayer>();
        player.Clip = clip;
        // Eight steps are 2 s. The end event at 1 s fires before the next loop's event at 0, and
        // the throwing handler stops neither the later events nor the next loop.
        m_Host.Step(8); // two loops; at 2 s the third begins
        Assert.Equal(
        [
            "step", "say hi", "count 3", "weigh 1.5", "event 1",
            "step", "say hi", "count 3", "weigh 1.5", "event 1",
            "step",
        ], sink.Heard);
    }
}
