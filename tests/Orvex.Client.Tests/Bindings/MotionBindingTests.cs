/*
 * Lets scripts start tweens on transforms and UI rectangles and checks the end values, the
 * callbacks and what a failing callback does. Each test puts an object into a script global,
 * starts the tween with Run and then moves time on with Step. The host is built with 0.25, which
 * the step counts treat as seconds per step, so changing it means recounting every Step call and
 * expected count.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Skeletal;
using Platform.Tweening;

namespace Orvex.Client.Tests.Bindings;

/// <summary>Scripts driving tweens and skeletons through the generated wrappers and script callbacks.</summary>
[Collection("Statics")]
public sealed class MotionBindingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);
    private readonly BoundScript m_Bound;
    private readonly Script m_Script;

    public MotionBindingTests()
    {
        // The field initializer has already built the host by now, and Dispose goes the other way,
        // ending the script binding before the host.
        m_Bound = new BoundScript();
        m_Script = m_Bound.Script;
    }

    public void Dispose()
    {
        m_Bound.Dispose();
        m_Host.Dispose();
    }

    private ScriptValue Run(string code) => m_Script.LoadString("main", code, null);

    [Fact]
    public void TheTweenTypesAndSkeletonsAreServedByWrappers()
    {
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(Tween)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(Tweener<Vector3>)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(Sequence)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(StateAnimator)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(SkeletonView)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(Bone)));
    }

    [Fact]
    public void AScriptMovesATransformAndHearsTheTweenEnd()
    {
        var box = new SceneObject("box");
        m_Script.SetGlobal("box", ScriptValue.CreateValue(box.Transform));
        Run("""
            var Vector3 = importType("System.Numerics.Vector3")
            ended = 0
            steps = 0
            tween = box.LocalMoveTo(Vector3(4, 0, 0), 1)
            tween.Delay = 0.25
            tween.OnUpdate = function() { steps = steps + 1 }
            tween.OnComplete = function() { ended = ended + 1 }
            """);
        // Delay and tween last 0.25 + 1 = 1.25 seconds, which is five steps of 0.25. The sixth
        // shows that neither callback is called again after the end.
        m_Host.Step(6);
        Assert.Equal(new Vector3(4, 0, 0), box.Transform.LocalPosition);
        Assert.Equal("1", Run("return ended").ToString());
        Assert.Equal("5", Run("return steps").ToString()); // from the end of the delay, at its start, to its end
        // The script can still hold and query a tween that has finished.
        Assert.Equal(ScriptValue.False, Run("return tween.IsActive"));
    }

    [Fact]
    public void AScriptCallbackThatFailsIsLoggedAndTheTweenGoesOn()
    {
        var errors = new List<string>();
        App.LogMessageReceived += (m, _, k) => { if (k == LogKind.Exception) errors.Add(m); };
        var box = new SceneObject("box");
        m_Script.SetGlobal("box", ScriptValue.CreateValue(box.Transform));
        // The name nothing is never defined, so reading a member of it fails on each update.
        Run("""
            var Vector3 = importType("System.Numerics.Vector3")
            tween = box.ScaleTo(Vector3(2, 2, 2), 0.5)
            tween.OnUpdate = function() { return nothing.here }
            """);
        m_Host.Step(3);
        Assert.Equal(new Vector3(2, 2, 2), box.Transform.LocalScale);
        // 0.5 seconds are two steps of 0.25, and each update logs its own error: the first failure
        // neither removes the callback nor stops the scaling.
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void AScriptTweensAUIRectangleThroughItsWrapper()
    {
        var panel = new SceneObject("panel");
        var rect = panel.AddComponent<Platform.UI.UIRect>();
        m_Script.SetGlobal("rect", ScriptValue.CreateValue(rect));
        Run("""
            var Vector2 = importType("System.Numerics.Vector2")
            rect.SizeDeltaTo(Vector2(300, 50), 0.5)
            """);
        // Two steps cover the 0.5 seconds, and the third is to spare.
        m_Host.Step(3);
        Assert.Equal(new Vector2(300, 50), rect.SizeDelta);
    }
}
