/*
 * Checks root motion along two paths: some tests call Report on a RootMotion component directly,
 * others drive a StateAnimator whose clip keys the root and let the animator do the reporting.
 * With a Moved subscriber the motion goes to the listener and the object stays put; with nobody
 * listening the object itself moves. Walker builds the animated model both animator tests share,
 * and they step it by hand with Update instead of running host frames. Round takes out float noise
 * before vectors are compared exactly.
 */
using System.Numerics;
using Platform;
using Platform.Animation;

namespace Orvex.Platform.Tests.Animation;

/// <summary>Root motion reported by an animator: accumulated, handed to listeners, or else applied.</summary>
public sealed class RootMotionTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void ReportsAccumulateAndMoveTheObjectWithoutListeners()
    {
        var model = new SceneObject("model");
        model.Transform.Position = new Vector3(1, 0, 0);
        var motion = model.AddComponent<RootMotion>();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        motion.Report(new Vector3(0, 0, 0.5f), turn);
        // The object is already turned by 0.1 rad here, yet x is expected at exactly 1 + 0.25: a
        // reported delta is added as it stands, not rotated by earlier turns.
        motion.Report(new Vector3(0.25f, 0, 0.5f), Quaternion.Identity);
        // Offset sums both reports (z 0.5 + 0.5 = 1), while DeltaPosition holds only the latest.
        Assert.Equal(new Vector3(0.25f, 0, 1f), motion.Offset);
        Assert.Equal(new Vector3(0.25f, 0, 0.5f), motion.DeltaPosition);
        Assert.Equal(new Vector3(1.25f, 0, 1f), model.Transform.Position);
        Assert.True(Quaternion.Dot(turn, model.Transform.Rotation) > 0.9999f);

        // Without the reset the next Offset would be (2.25, 0, 1) instead of UnitX.
        motion.ResetOffset();
        motion.ApplyToTransform = false;
        motion.Report(Vector3.UnitX, Quaternion.Identity);
        Assert.Equal(Vector3.UnitX, motion.Offset);
        Assert.Equal(new Vector3(1.25f, 0, 1f), model.Transform.Position);
    }

    [Fact]
    public void ListenersDecideWhatTheMotionDoes()
    {
        var model = new SceneObject("model");
        var motion = model.AddComponent<RootMotion>();
        var heard = new List<Vector3>();
        // The handler reads DeltaPosition, so the component must store the new delta before it
        // raises Moved.
        motion.Moved += () => heard.Add(motion.DeltaPosition);
        motion.Report(new Vector3(0, 0.1f, 0.3f), Quaternion.Identity);
        Assert.Equal([new Vector3(0, 0.1f, 0.3f)], heard);
        Assert.Equal(Vector3.Zero, model.Transform.Position);
    }

    /// <summary>A model whose looping "Walk" clip keys the root from z 0 to z 2 over 1 s, and its arm from y 0 to y 1.</summary>
    private static StateAnimator Walker(SceneObject model)
    {
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(model.Transform, false);
        var clip = new AnimationClip("Walk") { Wrap = ClipWrap.Loop };
        // The empty path keys the animated object itself; "Arm" reaches the child by its name.
        clip.SetCurve("", ClipProperty.PositionZ, Curve.Linear(0f, 0f, 1f, 2f));
        clip.SetCurve("Arm", ClipProperty.PositionY, Curve.Linear(0f, 0f, 1f, 1f));
        var controller = new AnimatorController("walker");
        controller.AddLayer("Base").AddState("Walk", clip);
        var animator = model.AddComponent<StateAnimator>();
        animator.Controller = controller;
        animator.ApplyRootMotion = true;
        return animator;
    }

    [Fact]
    public void AnAnimatorWithRootMotionReportsTheRootsKeyedChangeInsteadOfPlacingIt()
    {
        var parent = new SceneObject("parent");
        // A quarter turn about Y carries local z onto world x, so the expected x values show that
        // deltas are reported in world space.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var model = new SceneObject("model");
        model.Transform.SetParent(parent.Transform, false);
        var animator = Walker(model);
        var motion = model.AddComponent<RootMotion>();
        var heard = new List<Vector3>();
        motion.Moved += () => heard.Add(motion.DeltaPosition);
        // The first update starts the clip at time 0 and reports nothing, which is why three
        // updates give two entries.
        animator.Update(0f);
        animator.Update(0.25f);
        // Across the loop's end: 0.25 to 1.0 and 0.0 to 0.5 of the curve, 1.5 + 1 = 2.5 units along local z.
        animator.Update(1.25f);
        Assert.Equal(2, heard.Count);
        Assert.Equal(new Vector3(0.5f, 0, 0), Round(heard[0]));
        Assert.Equal(new Vector3(2.5f, 0, 0), Round(heard[1]));
        // The root stays in place but the arm is still posed: 0.25 + 1.25 = 1.5 s wraps to 0.5 s,
        // so y is 0.5.
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(0.5f, model.Transform.Find("Arm")!.LocalPosition.Y, 4);
    }

    [Fact]
    public void WithoutARootMotionComponentTheObjectMovesByTheChange()
    {
        var model = new SceneObject("model");
        var animator = Walker(model);
        animator.Update(0f);
        animator.Update(0.5f);
        Assert.Equal(new Vector3(0, 0, 1f), Round(model.Transform.Position));
        // From here the clip places the root again. At 0.75 s the curve gives z 1.5, which
        // continues from 1 without a jump.
        animator.ApplyRootMotion = false;
        animator.Update(0.25f);
        Assert.Equal(new Vector3(0, 0, 1.5f), Round(model.Transform.Position));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
