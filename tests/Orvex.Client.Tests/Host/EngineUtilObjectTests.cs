/*
 * Checks EngineUtil's scene-object helpers on a small tree, Root/A/B plus an inactive Root/C,
 * which the constructor builds afresh for each test. Tests fetch nodes with At, act through
 * EngineUtil and read the outcome back from the scene graph itself. Inactive C separates calls
 * that include inactive objects from those that skip them. Destruction may be deferred, so some
 * checks hold only after m_Host.Step has finished a frame.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.Host;

/// <summary>The scene-object half of the engine utilities: paths, children, order, components, destruction, activity and transforms.</summary>
[Collection("Statics")]
public sealed class EngineUtilObjectTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order they are written, so the host is up before the root
    /// object is created.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly SceneObject m_Root = new("Root");

    // Root/A/B, Root/C; C is inactive.
    public EngineUtilObjectTests()
    {
        var a = Child(m_Root, "A");
        Child(a, "B");
        Child(m_Root, "C").SetActive(false);
    }

    public void Dispose() => m_Host.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Looks nodes up with the transform's own Find, so the setup doesn't lean on
    /// EngineUtil.FindChild, which is itself under test. A wrong path fails right here on the null
    /// result. Inactive C is found as well.
    /// </summary>
    private SceneObject At(string path) => m_Root.Transform.Find(path)!.SceneObject;

    /// <summary>
    /// Lists direct children in sibling order, which is what the ordering and destruction tests
    /// compare.
    /// </summary>
    private static string[] Names(SceneObject obj) =>
        Enumerable.Range(0, obj.Transform.ChildCount).Select(i => obj.Transform.GetChild(i).SceneObject.Name).ToArray();

    /// <summary>
    /// A null path means the starting object itself. Each segment is matched against direct
    /// children only, so "B" alone finds nothing from Root while "A/B" does. C is found although
    /// inactive, and the text "null" is an ordinary name that matches no child.
    /// </summary>
    [Theory]
    [InlineData(null, "Root")]
    [InlineData("", "Root")]
    [InlineData("A", "A")]
    [InlineData("A/B", "B")]
    [InlineData("C", "C")]
    [InlineData("B", null)]
    [InlineData("A/Missing", null)]
    [InlineData("null", null)]
    public void FindChildWalksDirectChildrenAlongThePath(string? path, string? found)
    {
        Assert.Equal(found, EngineUtil.FindChild(m_Root, path!)?.Name);
        Assert.Equal(found, EngineUtil.FindChild(m_Root.Transform, path!)?.Name);
        Assert.Equal(found is not null, EngineUtil.HasChild(m_Root, path!));
        // A null start gives null even for a null path, where a real object would have answered
        // with itself.
        Assert.Null(EngineUtil.FindChild(null, path!));
        Assert.False(EngineUtil.HasChild(null, path!));
    }

    [Fact]
    public void NamesParentsAndRelations()
    {
        var b = At("A/B");
        Assert.Equal("Root/A/B", EngineUtil.GetSceneObjectFullName(b.Transform));
        Assert.Equal("Root", EngineUtil.GetSceneObjectFullName(m_Root));
        Assert.Null(EngineUtil.GetSceneObjectFullName(null));
        Assert.Same(At("A"), EngineUtil.GetParent(b));
        Assert.Null(EngineUtil.GetParent(m_Root));
        // The typed form looks for the component on the direct parent. A has a Transform but no
        // Camera, and the lookup doesn't add one.
        Assert.Same(At("A").Transform, EngineUtil.GetParent(b, typeof(Transform)));
        Assert.Null(EngineUtil.GetParent(b, typeof(Camera)));
        // An object counts as its own child, so callers that need a strict descendant must compare
        // the two themselves.
        Assert.True(EngineUtil.IsChild(m_Root, m_Root));
        Assert.True(EngineUtil.IsChild(m_Root, b));
        Assert.False(EngineUtil.IsChild(b, m_Root));
        Assert.False(EngineUtil.IsChild(null, b));
        // The indexes are relative to the siblings: moving C to 0 pushes A to 1, and sending C
        // last brings A back to 0.
        EngineUtil.SetSiblingIndex(At("C"), 0);
        Assert.Equal(["C", "A"], Names(m_Root));
        EngineUtil.SetAsLastSibling(At("C"));
        Assert.Equal((0, 1), (EngineUtil.GetSiblingIndex(At("A")), EngineUtil.GetSiblingIndex(At("C"))));
        // Null answers 0, which is also the index of a first child, so the number alone can't show
        // that an object was there.
        Assert.Equal(0, EngineUtil.GetSiblingIndex(null));
    }

    /// <summary>
    /// Each name picks one overload in the switch below. "six-keep" is reached through the discard
    /// arm, and both keep forms share the default branch of the assertions, so a new name added
    /// here alone would silently run as "six-keep".
    /// </summary>
    public static TheoryData<string> AddChildForms => ["two", "reset", "keep", "five", "six-keep"];

    [Theory]
    [MemberData(nameof(AddChildForms))]
    public void AddChildMovesUnderTheParentWithItsLayerAndResetsOnlyWhenAsked(string form)
    {
        var parent = At("A");
        parent.Layer = 5;
        // The parent is moved off the origin so that world and local positions differ. A child
        // that keeps its world position of (1, 2, 3) ends up at local (-9, 2, 3), and one that is
        // reset ends at local zero.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("new");
        var grandchild = Child(child, "inner");
        grandchild.Layer = 2;
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var scale = new Vector3(3, 3, 3);
        var position = new Vector3(4, 5, 6);
        var angles = new Vector3(0, 90, 0);
        var result = form switch
        {
            "two" => EngineUtil.AddChild(parent, child),
            "reset" => EngineUtil.AddChild(parent.Transform, child, true),
            "keep" => EngineUtil.AddChild(parent, child, false),
            "five" => EngineUtil.AddChild(parent, child, scale, position, angles),
            _ => EngineUtil.AddChild(parent, child, scale, position, angles, false),
        };
        Assert.Same(child, result);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // Only the added child takes the parent's layer 5; its own child keeps layer 2.
        Assert.Equal((5, 2), (child.Layer, grandchild.Layer));
        var t = child.Transform;
        switch (form)
        {
            // Leaving out the flag means the same as passing true: scale one and local position
            // zero.
            case "two" or "reset":
                Assert.Equal((Vector3.One, Vector3.Zero), (t.LocalScale, t.LocalPosition));
                break;
            case "five":
                // The given scale, position and angles are applied as local values, under a parent
                // that stands at x = 10.
                Assert.Equal((scale, position), (t.LocalScale, t.LocalPosition));
                Assert.Equal(90f, t.LocalEulerAngles.Y, 3);
                break;
            default:
                // With false as the last argument the transform stays as it was in the world. In
                // the six-argument form the supplied scale of 3 and position (4, 5, 6) are ignored
                // too.
                Assert.Equal(new Vector3(1, 2, 3), t.Position);
                Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
                break;
        }
        Assert.Null(EngineUtil.AddChild(parent, null));
        // Without a parent transform nothing changes.
        var loose = new SceneObject("loose");
        Assert.Same(loose, EngineUtil.AddChild(null, loose));
        Assert.Null(loose.Transform.Parent);
    }

    [Fact]
    public void ScriptsReachTheFourAddChildFormsByTheirArguments()
    {
        var script = new Script();
        ScriptManager.Instance.Initialize(script);
        // The global has to be set before LoadString, because the chunk runs during that call and
        // uses parent at once.
        script.SetGlobal("parent", ScriptValue.CreateValue(At("A")));
        script.LoadString("test", """
            var EngineUtil = importType("EngineUtil")
            var Vector3 = importType("System.Numerics.Vector3")
            var Obj = importType("Platform.SceneObject")
            a = Obj("a")
            a.Transform.LocalPosition = Vector3(7, 7, 7)
            EngineUtil.AddChild(parent, a, false)
            b = EngineUtil.AddChild(parent, Obj("b"), Vector3(2, 2, 2), Vector3(1, 0, 0), Vector3(0, 0, 0))
            """, null);
        // Three arguments ending in false must reach the keeping overload: a reset would have put
        // the object at zero. A hasn't been moved in this test, so local and world positions
        // agree.
        Assert.Equal(new Vector3(7, 7, 7), At("A/a").Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), At("A/b").Transform.LocalScale);
    }

    [Fact]
    public void SortingOrdersTheDirectChildren()
    {
        var list = new SceneObject("List");
        // The starting order b, c, a is neither ascending nor descending, so both sorts have real
        // work to do.
        foreach (var name in new[] { "b", "c", "a" }) Child(list, name);
        EngineUtil.SortTransform(list);
        Assert.Equal(["a", "b", "c"], Names(list));
        EngineUtil.SortTransform(list, EngineUtil.ReverseSortByName);
        Assert.Equal(["c", "b", "a"], Names(list));
        // An object without children and a null are both accepted and change nothing.
        EngineUtil.SortTransform(At("A/B"));
        EngineUtil.SortTransform(null);
        Assert.Equal(["c", "b", "a"], Names(list));
    }

    [Fact]
    public void TypedLookupsAddWhatIsMissingAndUntypedOnesNever()
    {
        var b = At("A/B");
        // Lookup by Type returns null for an absent component, while the generic form below
        // creates it unless told false. Swapping one for the other can therefore add components to
        // an object.
        Assert.Null(EngineUtil.GetComponent(b, typeof(ObjectValue)));
        Assert.Null(EngineUtil.GetComponent(b, typeof(ObjectValue), false));
        var added = EngineUtil.GetComponent<ObjectValue>(b);
        Assert.NotNull(added);
        Assert.Same(added, EngineUtil.GetComponent(b, typeof(ObjectValue)));
        // AddComponent hands back the component already present instead of adding a second one.
        Assert.Same(added, EngineUtil.AddComponent<ObjectValue>(b.Transform));
        Assert.Null(EngineUtil.GetComponent<Camera>(b, false));
        Assert.NotNull(EngineUtil.AddComponent(b, typeof(Camera)));
        // A type that isn't a component, like a null type, gives null without throwing.
        Assert.Null(EngineUtil.AddComponent(b, typeof(string)));
        Assert.Null(EngineUtil.AddComponent(b, null));
        Assert.Null(EngineUtil.GetComponent<ObjectValue>(null));

        Assert.Same(added, EngineUtil.GetComponentInChildren(m_Root, typeof(ObjectValue)));
        Assert.Same(added, EngineUtil.GetComponentInParent<ObjectValue>(b));
        Assert.Same(added, EngineUtil.FindChild<ObjectValue>(m_Root, "A/B"));
        var hidden = EngineUtil.GetComponent<ObjectValue>(At("C"))!;
        // B's component is counted alone here; passing true adds the one on inactive C, which
        // makes two.
        Assert.Single(EngineUtil.GetComponentsInChildren(m_Root, typeof(ObjectValue))!);
        Assert.Equal(2, EngineUtil.GetComponentsInChildren(m_Root, typeof(ObjectValue), true)!.Length);
        Assert.Same(hidden, EngineUtil.GetComponentInChildren<ObjectValue>(At("C"), true));
        // The component sits on C itself, yet C is inactive, so the default search doesn't even
        // look at its starting object.
        Assert.Null(EngineUtil.GetComponentInChildren<ObjectValue>(At("C")));
        // The upward search begins with the object itself: B, A and Root make three transforms.
        Assert.Equal(3, EngineUtil.GetComponentsInParent(b, typeof(Transform))!.Length);
        Assert.Null(EngineUtil.GetComponentsInParent(null, typeof(Transform)));
    }

    [Fact]
    public void DestroyAndEnableFamilies()
    {
        Assert.False(EngineUtil.Destroy(null));
        Assert.False(EngineUtil.DestroyImmediate(null, true));
        var b = At("A/B");
        // Array order is B, C, Root, and the expected lists below follow it.
        var cameras = new[] { b.AddComponent<Camera>(), At("C").AddComponent<Camera>(), m_Root.AddComponent<Camera>() };
        b.AddComponent<ObjectValue>();

        // The first flag is the new state and the second says whether inactive objects are
        // included. With false, C's camera keeps its state.
        EngineUtil.SetComponentsInChildrenEnabled(m_Root, typeof(Camera), false, false);
        Assert.Equal([false, true, false], cameras.Select(c => c.Enabled));
        EngineUtil.SetComponentsInChildrenEnabled(m_Root, typeof(Camera), false, true);
        Assert.All(cameras, c => Assert.False(c.Enabled));
        // Going up from B meets B and Root but not C, so C's camera stays off. Asking for the base
        // type Behaviour reaches the cameras as well.
        EngineUtil.SetComponentsInParentEnabled(b, typeof(Behaviour), true, false);
        Assert.Equal([true, false, true], cameras.Select(c => c.Enabled));
        EngineUtil.SetComponentsEnabled(b, typeof(SceneComponent), false);
        Assert.False(cameras[0].Enabled);
        EngineUtil.SetComponentEnable(cameras[1], true);
        EngineUtil.SetComponentEnable(b.Transform, false);
        Assert.True(cameras[1].Enabled);

        EngineUtil.DestroyComponents(b, typeof(ObjectValue));
        Assert.Null(b.GetComponent<ObjectValue>());
        // The cameras are gone right after the call, without a frame in between. C's camera
        // survives because inactive objects are left out; the next call includes them and starts
        // at C itself.
        EngineUtil.DestroyComponentsInChildren(m_Root, typeof(Camera), false);
        Assert.Equal([false, true, false], cameras.Select(PlatformObject.Exists));
        EngineUtil.DestroyComponentsInParent(At("C"), typeof(Camera), true);
        Assert.False(PlatformObject.Exists(cameras[1]));

        // Destroy reports true but only marks the object, which exists until the step completes
        // the frame. DestroyImmediate below needs no step, and C has left its parent's child list
        // by the next line.
        Assert.True(EngineUtil.Destroy(b));
        Assert.True(PlatformObject.Exists(b));
        m_Host.Step();
        Assert.False(PlatformObject.Exists(b));
        Assert.True(EngineUtil.DestroyImmediate(At("C")));
        Assert.Equal(["A"], Names(m_Root));
    }

    [Fact]
    public void ClearingChildrenEmptiesTheObjectAtOnceAndDestroysThemAtTheEndOfTheFrame()
    {
        var a = At("A");
        // Both references are taken first, since the path can't be resolved once the children are
        // detached.
        var b = At("A/B");
        EngineUtil.ClearChildren(m_Root);
        Assert.Equal(0, m_Root.Transform.ChildCount);
        Assert.True(PlatformObject.Exists(a));
        m_Host.Step();
        Assert.False(PlatformObject.Exists(a));
        // B is destroyed along with A, although only the direct children of Root were cleared.
        Assert.False(PlatformObject.Exists(b));

        var list = new SceneObject("List");
        var item = Child(list, "item");
        EngineUtil.ClearChildrenImmediate(list);
        Assert.False(PlatformObject.Exists(item));
        EngineUtil.ClearChildren(null);
    }

    [Fact]
    public void ActivityFollowsTheObjectsOwnFlag()
    {
        var c = At("C");
        var under = Child(c, "under");
        // IsActive reads the object's own flag, not whether it shows: this child is active by
        // itself but hidden under inactive C.
        Assert.True(EngineUtil.IsActive(under));
        Assert.False(under.ActiveInHierarchy);
        // Already active by its own flag: nothing changes, though its parent hides it.
        EngineUtil.Activate(under);
        Assert.False(under.ActiveInHierarchy);
        EngineUtil.Activate(c);
        Assert.True(under.ActiveInHierarchy);
        EngineUtil.Deactivate(c.Transform);
        Assert.False(EngineUtil.IsActive(c));
        Assert.False(EngineUtil.IsActive(null));

        // With true the layer reaches every level below Root. The later call by layer name passes
        // false, so A changes and B keeps 4.
        EngineUtil.SetLayer(m_Root, 4, true);
        Assert.Equal(4, At("A/B").Layer);
        EngineUtil.SetLayer(At("A"), "UI", false);
        Assert.Equal((LayerTable.UI, 4), (At("A").Layer, At("A/B").Layer));
    }

    [Fact]
    public void TransformSettersChangeOneAxisAndGettersAnswerZeroWithoutATransform()
    {
        var a = At("A");
        EngineUtil.SetPosition(a, 1, 2, 3);
        // A single-axis setter has to read the other two values and write them back: (1, 2, 3)
        // becomes (1, 9, 3).
        EngineUtil.SetPositionY(a, 9);
        Assert.Equal(new Vector3(1, 9, 3), EngineUtil.GetPosition(a));
        EngineUtil.SetLocalPosition(a, new Vector3(4, 5, 6));
        EngineUtil.SetLocalPositionZ(a, 0);
        Assert.Equal((4f, 5f, 0f), (EngineUtil.GetLocalPositionX(a), EngineUtil.GetLocalPositionY(a), EngineUtil.GetLocalPositionZ(a)));
        EngineUtil.SetLocalScale(a, 2f);
        EngineUtil.SetLocalScaleX(a, 3);
        Assert.Equal(new Vector3(3, 2, 2), EngineUtil.GetLocalScale(a));
        EngineUtil.SetLocalEulerAngles(a, 0, 0, 45);
        // Setting x must leave the 45 degrees around z alone. Angles are compared to three
        // decimals rather than exactly.
        EngineUtil.SetLocalEulerAnglesX(a, 30);
        Assert.Equal(30f, EngineUtil.GetLocalEulerAnglesX(a), 3);
        Assert.Equal(45f, EngineUtil.GetLocalEulerAnglesZ(a), 3);

        EngineUtil.SetPosition(null, Vector3.One);
        EngineUtil.SetLocalScaleZ(null, 1);
        // Without a transform even the scale reads as zero, not one, so a caller that multiplies
        // by it gets zero.
        Assert.Equal(Vector3.Zero, EngineUtil.GetLocalScale(null));
        // A texture is a platform object with no transform, and it is answered like a null.
        Assert.Equal(0f, EngineUtil.GetPositionX(new Texture2D(1, 1)));
    }
}
