/*
 * Runs small scene behaviours on a headless host and checks the transforms, callback counts and
 * visibility flags they leave behind. Each test builds scene objects, attaches a behaviour and
 * calls m_Host.Step, so the frame updates have run before the assertions read anything. Child puts
 * a named object under a parent, and the name matters because both following behaviours find their
 * partner by it. The root motion part needs no frames, since its reports are raised directly.
 */
using System.Numerics;
using GameLogic.Utility;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.Presentation;

/// <summary>The small behaviours on actor templates: shadows that follow, a flat shadow, root motion and visibility forwarded.</summary>
[Collection("Statics")]
public sealed class UtilityBehaviourTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    [Fact]
    public void ShadowsStayAtTheirHeightUnderTheModelWhicheverSideMoves()
    {
        var actor = new SceneObject("actor");
        var model = Child(actor, "model");
        var follow = model.AddComponent<Actor3DShadowFollow>();
        follow.m_offsetX = 0.5f;
        m_Host.Step(); // no shadow yet: nothing happens
        var shadow = Child(actor, Actor3DShadowFollow.s_ActorShadowName);
        model.Transform.LocalPosition = new Vector3(1, 2, 3); // a jump
        m_Host.Step();
        // X is the model's 1 plus the offset 0.5 and z is the model's 3, while the model's height
        // of 2 is dropped for 0.1.
        Assert.Equal(new Vector3(1.5f, 0.1f, 3), shadow.Transform.LocalPosition);

        var other = new SceneObject("other");
        var target = Child(other, "body");
        var follower = Child(other, "shadow").AddComponent<ShadowFollower>();
        target.Transform.LocalPosition = new Vector3(4, 5, 6);
        m_Host.Step(); // without a name it follows nothing
        Assert.Equal(Vector3.Zero, follower.Transform.LocalPosition);
        follower.m_followObjName = "body";
        follower.m_offsetZ = -1f;
        follower.m_fixY = 0.2f;
        m_Host.Step();
        // Z is 6 - 1 = 5 and y is the fixed 0.2, not the target's 5.
        Assert.Equal(new Vector3(4, 0.2f, 5), follower.Transform.LocalPosition);
    }

    [Fact]
    public void AFlatShadowLiesFlatWhateverItsParentsTurn()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.3f, 0.2f);
        var shadow = Child(parent, "shadow").AddComponent<ActorShadow>();
        m_Host.Step();
        var flat = Transform.FromEuler(ActorShadow.s_DefaultEulerAngles);
        // A quaternion and its negation are the same turn, so the absolute dot product is compared
        // with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(flat, shadow.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void RootMotionAndVisibilityReachTheirCallbacks()
    {
        var obj = new SceneObject("model");
        var handler = obj.AddComponent<RootMotionHandler>();
        int moves = 0;
        // The test adds no RootMotion itself, so adding the handler has to bring one along.
        var motion = obj.GetComponent<RootMotion>()!;
        motion.Report(Vector3.UnitX, Quaternion.Identity); // no callbacks yet
        handler.OnMoveHandlder += () => moves++;
        motion.Report(Vector3.UnitX, Quaternion.Identity);
        handler.Enabled = false;
        motion.Report(Vector3.UnitX, Quaternion.Identity);
        // Of three reports only the second counts: the first had no subscriber and the third met a
        // disabled handler.
        Assert.Equal(1, moves);

        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var seen = new List<bool>();
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(new Texture2D(8, 8), 8f);
        obj.AddComponent<ScreenVisibleNotifier>().OnVisibleChanged += seen.Add;
        m_Host.Step(2);
        obj.Transform.Position = new Vector3(100, 0, 0);
        m_Host.Step(2);
        // Four frames give two entries, so a notification marks a change and is not repeated each
        // frame.
        Assert.Equal([true, false], seen);
    }
}
