/*
 * Builds a parent chain 30,000 objects long and runs world placement, activation, cloning and
 * destruction over it, so that a hierarchy walk that recursed per level would overflow the stack
 * here. Each test makes its own chain through Chain() and checks the two ends, root and leaf. The
 * leaf carries the only Recorder, so the static Recorder.Log shows exactly which hooks reached the
 * bottom.
 */
using System.Numerics;
using Platform;

namespace Orvex.Platform.Tests.Core;

/// <summary>Hierarchies far deeper than the call stack could follow by recursion.</summary>
public sealed class DeepHierarchyTests : IDisposable
{
    private const int c_Depth = 30_000;

    private readonly HeadlessHost m_Host = new();

    public DeepHierarchyTests() => Recorder.Log.Clear();

    public void Dispose() => m_Host.Dispose();

    // A chain n0 -> n1 -> ... -> leaf, each below n0 moved one unit along x, the leaf with a recorder.
    // Built from the bottom up, so each step puts a whole chain under a new root.
    private static (SceneObject Root, SceneObject Leaf) Chain()
    {
        var leaf = new SceneObject("n" + (c_Depth - 1));
        leaf.AddComponent<Recorder>();
        var top = leaf;
        for (int i = c_Depth - 2; i >= 0; i--)
        {
            var parent = new SceneObject("n" + i);
            // Set before parenting with keepWorld: false, so the unit offset is kept as the local
            // one and adds up along the chain.
            top.Transform.LocalPosition = Vector3.UnitX;
            top.Transform.SetParent(parent.Transform, keepWorld: false);
            top = parent;
        }
        return (top, leaf);
    }

    [Fact]
    public void WorldPlacementIsReadWithoutRecursion()
    {
        var (root, leaf) = Chain();
        // 29,999 links of one unit each under a root at the origin; a float holds that whole
        // number exactly, so no tolerance is needed.
        Assert.Equal(c_Depth - 1, leaf.Transform.Position.X);
        root.Transform.LocalPosition = new Vector3(0, 5, 0);
        // Only y is doubled, and the links run along x, so the leaf keeps x = 29,999 and takes y =
        // 5 from the root.
        root.Transform.LocalScale = new Vector3(1, 2, 1);
        Assert.Equal(new Vector3(c_Depth - 1, 5, 0), leaf.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 1), leaf.Transform.LossyScale);
        Assert.Equal(Quaternion.Identity, leaf.Transform.Rotation);
        Assert.Equal(leaf.Transform.Position, leaf.Transform.LocalToWorld.Translation);
    }

    [Fact]
    public void ActivationReachesTheBottom()
    {
        var (root, leaf) = Chain();
        // Building the chain already logged the leaf's Create and Enable.
        Recorder.Log.Clear();
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Equal(["r:Disable", "r:Enable"], Recorder.Log);
        Assert.NotNull(root.GetComponentInChildren<Recorder>());
        Assert.Single(root.GetComponentsInChildren(typeof(Recorder)));
    }

    [Fact]
    public void DestructionAndCloningWalkTheWholeTree()
    {
        var (root, leaf) = Chain();
        var copy = PlatformObject.Instantiate(root);
        var copiedLeaf = copy.GetComponentInChildren<Recorder>()!.SceneObject;
        Assert.Equal("n" + (c_Depth - 1), copiedLeaf.Name);
        Assert.NotSame(leaf, copiedLeaf);
        Assert.Equal(leaf.Transform.Position, copiedLeaf.Transform.Position);

        // Drops the clone's Create and Enable, leaving only the original's teardown to compare.
        Recorder.Log.Clear();
        PlatformObject.DestroyImmediate(root);
        Assert.False(PlatformObject.Exists(leaf));
        Assert.True(PlatformObject.Exists(copiedLeaf));
        Assert.Equal(["r:Disable", "r:Destroy"], Recorder.Log);
    }
}
