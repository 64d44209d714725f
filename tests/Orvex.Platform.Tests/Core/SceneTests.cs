/*
 * Checks how scenes load, replace each other, unload and are searched. The constructor registers
 * two scenes by name, each with a callback that creates one object, and subscribes to the scene
 * events. These write to m_Events, so tests can compare their exact order. A single load replaces
 * what was loaded except kept objects, while an additive load leaves the rest and the active scene
 * as they were.
 */
using Platform;

namespace Orvex.Platform.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Events = [];

    public SceneTests()
    {
        Scenes.Register("one", _ => new SceneObject("in-one"));
        Scenes.Register("two", _ => new SceneObject("in-two"));
        Scenes.SceneLoaded += (s, mode) => m_Events.Add($"loaded {s.Name} {mode}");
        Scenes.SceneUnloaded += s => m_Events.Add($"unloaded {s.Name}");
        Scenes.ActiveSceneChanged += (a, b) => m_Events.Add($"active {a.Name}>{b.Name}");
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void SingleLoadDestroysWhatIsNotKept()
    {
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept-child");
        keptChild.Transform.SetParent(kept.Transform);
        // Called on the child, yet the root moves to the kept scene as well, since a tree cannot
        // be split between scenes.
        Scenes.KeepAcrossLoads(keptChild); // the whole tree goes
        var dropped = new SceneObject("dropped");
        var r = dropped.AddComponent<Recorder>();
        Recorder.Log.Clear();

        var one = Scenes.Load("one");
        Assert.True(dropped == null);
        Assert.Equal(["r:Disable", "r:Destroy"], Recorder.Log);
        Assert.True(kept != null && keptChild != null);
        Assert.Same(Scenes.Kept, kept.Scene);
        Assert.Same(one, Scenes.Active);
        Assert.NotNull(Scenes.Find("in-one"));
        // The order matters to subscribers: the old scene is gone and the new one is already
        // active when the loaded event arrives.
        Assert.Equal(["unloaded Untitled", "active Untitled>one", "loaded one Single"], m_Events);
        Assert.True(r.IsDestroyed);

        m_Events.Clear();
        Scenes.Load("two", SceneLoadMode.Additive);
        Assert.NotNull(Scenes.Find("in-one"));
        Assert.Equal("in-two", Scenes.GetByName("two")!.Roots[0].Name);
        // No "active" event: scene one stays the active one.
        Assert.Equal(["loaded two Additive"], m_Events);
        Assert.Equal(2, Scenes.LoadedCount);

        m_Events.Clear();
        Assert.True(Scenes.Unload(one));
        Assert.Null(Scenes.Find("in-one"));
        // Unloading the active scene hands that role to the remaining one, after the unloaded
        // event.
        Assert.Equal(["unloaded one", "active one>two"], m_Events);
        Assert.False(Scenes.Unload(Scenes.Active)); // the last one stays
    }

    [Fact]
    public void AsyncLoadFinishesInTheNextFrame()
    {
        // Nothing is created during the call; both the content and the finished flag arrive with
        // the next frame.
        var op = Scenes.LoadAsync("two");
        Assert.False(op.IsDone);
        Assert.Null(Scenes.Find("in-two"));
        m_Host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(Scenes.Find("in-two"));
    }

    [Fact]
    public void UnknownSceneIsAClearError()
    {
        var e = Assert.Throws<ArgumentException>(() => Scenes.Load("nowhere"));
        // The message must quote the requested name, so a mistyped one can be spotted.
        Assert.Contains("\"nowhere\"", e.Message);
    }

    [Fact]
    public void FindByPathAndName()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        Assert.Same(b, Scenes.Find("a/b"));
        // A bare name also finds an object that is not a root.
        Assert.Same(b, Scenes.Find("b"));
        b.SetActive(false);
        // Inactive objects are not found, even by their full path.
        Assert.Null(Scenes.Find("a/b"));
    }
}
