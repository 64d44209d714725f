/*
 * Exercises Transform through small scene graphs: placement under a parent, Euler angles, child
 * lookup and order, activity passed down the hierarchy, and the swap of a plain transform for a
 * derived one. xUnit builds a new instance of the class for each test case, so a fresh
 * HeadlessHost exists before any SceneObject is made and Dispose ends it afterwards. The tests act
 * on transforms directly and never step a frame, so the effects they check must be in place when
 * the call returns. Recorder.Log is static and outlives a test, so it is cleared before the act it
 * has to witness.
 */
using System.Numerics;
using Platform;

namespace Orvex.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Compares by straight-line distance under 0.001, because turning by 90° through
    /// floating-point trigonometry leaves small errors that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void ParentingKeepsWorldOrLocalPlacement()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        child.SetParent(parent, keepWorld: true);
        Near(new Vector3(1, 0, 0), child.Position);
        Near(new Vector3(0, 4.5f, 0), child.LocalPosition); // (1 - 10, 0) turned back 90° and halved
        // Keeping the world placement covers scale too: under a parent scaled by 2 the child's
        // local scale has to become 0.5, so that 2 × 0.5 gives 1 again.
        Near(Vector3.One, child.LossyScale);

        child.SetParent(null, keepWorld: false);
        // Only the local position is set again. Rotation or scale left over from the first half
        // does no harm, since a transform's own rotation and scale do not enter its own position.
        child.LocalPosition = new Vector3(1, 0, 0);
        child.SetParent(parent, keepWorld: false);
        Near(new Vector3(10, 2, 0), child.Position); // (1,0,0) scaled 2, turned 90° about z, moved 10
        Near(new Vector3(10, 2, 0), parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    /// <summary>
    /// Angles must come back in the form they were given: 350 returned as -10 is the same rotation
    /// but would fail here by 360.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 45)]
    [InlineData(0, 270, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = new SceneObject("e").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.LocalEulerAngles);
    }

    [Fact]
    public void ChildrenFindAndSiblingOrder()
    {
        var root = new SceneObject("root").Transform;
        Transform Add(string name, Transform parent)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent);
            return t;
        }
        var a = Add("a", root);
        var b = Add("b", root);
        var c = Add("c", root);
        var deep = Add("deep", b);
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("b/none"));
        Assert.Same(root, root.Find(""));
        // Moves c to index 0 and shifts the others up without changing their order: a, b, c
        // becomes c, a, b.
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, 3).Select(i => root.GetChild(i).Name));
        // An index past the end is clamped to the last place: with three children 5 becomes 2,
        // giving c, b, a.
        a.SiblingIndex = 5;
        Assert.Equal(2, a.SiblingIndex);
        Assert.True(deep.IsChildOf(root));
        // deep sits below root by way of b, so this would close a loop in the hierarchy; it has to
        // be refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    [Fact]
    public void ReparentingUnderInactiveParentDeactivatesInHierarchy()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var obj = new SceneObject("obj");
        var r = obj.AddComponent<Recorder>();
        // Cleared after the component is added, so the log holds only what the reparenting causes.
        Recorder.Log.Clear();
        obj.Transform.SetParent(hidden.Transform);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal(["r:Disable"], Recorder.Log);
        obj.Transform.SetParent(null);
        // The object's own active flag was never touched, so leaving the inactive parent is enough
        // to bring the behaviour back.
        Assert.True(r.IsActiveAndEnabled);
    }

    private sealed class Rectangle : Transform
    {
        public float Width = 100;
    }

    [Fact]
    public void ADerivedTransformTakesThePlainOnesPlace()
    {
        var parent = new SceneObject("parent").Transform;
        // Takes sibling index 0, so the replaced transform has to keep index 1 below.
        var before = new SceneObject("before").Transform;
        before.SetParent(parent);
        var obj = new SceneObject("ui");
        obj.Transform.SetParent(parent);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new SceneObject("child").Transform;
        child.SetParent(obj.Transform, keepWorld: false);

        // Adding a Transform subclass swaps out the existing transform. The new one must take over
        // its component slot, parent, sibling index, local placement and children, and references
        // fetched earlier from obj.Transform no longer name the current one.
        var rect = obj.AddComponent<Rectangle>();
        Assert.Same(rect, obj.Transform);
        Assert.Same(rect, obj.GetComponentAt(0));
        Assert.Equal(1, rect.SiblingIndex);
        Assert.Same(rect, child.Parent);
        Assert.Same(child, rect.Find("child"));
        // The child was attached with keepWorld false and stays at local zero, so its world
        // position equals the placement the new transform took over.
        Assert.Equal(new Vector3(1, 2, 3), child.Position);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Rectangle>());

        var ui = SceneObject.Create<Rectangle>("made as UI");
        Assert.IsType<Rectangle>(ui.Transform);
    }

    private sealed class ParentWatcher : Behaviour, IParentChangedReceiver
    {
        public int Heard;

        public void OnParentChanged() => Heard++;
    }

    [Fact]
    public void LiveBehavioursHearTheirOwnObjectMoveUnderAnotherParent()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var child = new SceneObject("child");
        var watcher = child.AddComponent<ParentWatcher>();
        var below = new SceneObject("below");
        below.Transform.SetParent(child.Transform);
        // Added after its object was parented, so that first move is not counted and 0 is the
        // right value at the end.
        var belowWatcher = below.AddComponent<ParentWatcher>();
        child.Transform.SetParent(a);
        child.Transform.SetParent(a); // the same parent is no move
        Assert.Equal(1, watcher.Heard);
        watcher.Enabled = false;
        child.Transform.SetParent(b);
        Assert.Equal(1, watcher.Heard);
        // Moving child changes the world of everything under it, but below still has the same
        // direct parent and so hears nothing.
        Assert.Equal(0, belowWatcher.Heard);
    }
}
