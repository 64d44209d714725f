/*
 * Pins down when behaviour hooks run, and what creation, activation, cloning and destruction do to
 * objects. Most tests attach a Recorder, act, step the host and compare the static Recorder.Log
 * with an exact sequence, clearing it whenever earlier hooks would get in the way. Create and
 * Enable run inside AddComponent on an active object, Start waits for the first frame, and Destroy
 * takes effect at the end of a frame while DestroyImmediate acts at once. A destroyed object
 * compares equal to null although the reference remains.
 */
using Platform;

namespace Orvex.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// One frame is as long as one fixed step, so each frame logs exactly one "Fixed".
    /// </summary>
    private readonly HeadlessHost m_Host = new(frameTime: 0.02f);

    /// <summary>
    /// The log is static and would otherwise carry entries over from an earlier test.
    /// </summary>
    public LifecycleTests() => Recorder.Log.Clear();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void HooksRunInOrderOverSeveralFrames()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(["r:Create", "r:Enable"], Recorder.Log);
        Recorder.Log.Clear();

        m_Host.Step(2);
        Assert.Equal(
            ["r:Start", "r:Fixed", "r:Update", "r:Late", "r:Gui",
             "r:Fixed", "r:Update", "r:Late", "r:Gui"], Recorder.Log);

        Recorder.Log.Clear();
        App.SetPaused(true);
        App.SetFocused(false);
        // Only marks the object: it still gets every hook of the coming frame, and Disable and
        // Destroy follow after Gui.
        PlatformObject.Destroy(obj);
        Assert.True(PlatformObject.Exists(obj));
        m_Host.Step();
        Assert.Equal(["r:Pause", "r:Blur", "r:Fixed", "r:Update", "r:Late", "r:Gui", "r:Disable", "r:Destroy"], Recorder.Log);
        Assert.False(PlatformObject.Exists(obj));
        Assert.True(obj == null);
    }

    [Fact]
    public void ComponentOnInactiveObjectWaitsForActivation()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // The child is active itself but its parent is not, so even Create is held back until the
        // parent is activated.
        var r = child.AddComponent<Recorder>();
        m_Host.Step();
        Assert.Empty(Recorder.Log);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["r:Create", "r:Enable"], Recorder.Log);
        m_Host.Step();
        // Index 2 follows Create and Enable, so Start comes in the first frame after activation.
        Assert.Equal("r:Start", Recorder.Log[2]);

        // Never activated: no destroy hook.
        Recorder.Log.Clear();
        var dormant = new SceneObject("dormant");
        dormant.SetActive(false);
        dormant.AddComponent<Recorder>().Tag = "d";
        PlatformObject.DestroyImmediate(dormant);
        Assert.Empty(Recorder.Log);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyAtEndOfFrameVersusAtOnce()
    {
        var late = new SceneObject("late");
        // Create and Enable have already run under the default tag by the time the tag is set; the
        // log is cleared before anything is compared.
        late.AddComponent<Recorder>().Tag = "late";
        var now = new SceneObject("now");
        now.AddComponent<Recorder>().Tag = "now";
        var delayed = new SceneObject("delayed");
        m_Host.Step();
        Recorder.Log.Clear();

        PlatformObject.Destroy(late);
        // Due after 0.1 s: one frame of 0.02 s leaves the object alive, and five more bring the
        // total to 0.12 s.
        PlatformObject.Destroy(delayed, 0.1f);
        PlatformObject.DestroyImmediate(now);
        Assert.Equal(["now:Disable", "now:Destroy"], Recorder.Log);
        Assert.True(now == null);
        Assert.True(late != null);
        Assert.Contains(Scenes.Active.Roots, o => o.Name == "late");

        m_Host.Step();
        Assert.True(late == null);
        Assert.True(delayed != null);
        // Skips to the entry for the destruction, so this checks that no update follows it.
        Assert.DoesNotContain("late:Update", Recorder.Log.SkipWhile(s => s != "late:Destroy"));
        m_Host.Step(5); // 0.1 s at 0.02 s a frame
        Assert.True(delayed == null);
        Assert.DoesNotContain(Scenes.Active.Roots, o => o.Name is "late" or "now" or "delayed");
    }

    [Fact]
    public void DisablingAndReenablingBehaviour()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Disabled before its first frame, so Start is still owed and runs after the later Enable,
        // and only then.
        r.Enabled = false;
        m_Host.Step();
        Assert.Equal(["r:Create", "r:Enable", "r:Disable"], Recorder.Log); // no start while disabled
        Recorder.Log.Clear();
        r.Enabled = true;
        m_Host.Step();
        Assert.Equal(["r:Enable", "r:Start", "r:Fixed", "r:Update", "r:Late", "r:Gui"], Recorder.Log);
    }

    [Fact]
    public void OnlyOverriddenHooksAreScheduled()
    {
        for (int i = 0; i < 10; i++) new SceneObject("q" + i).AddComponent<Quiet>();
        m_Host.Step();
        // Quiet does not override OnUpdate, so ten of them add nothing to the update list; the one
        // Counter then makes it 1.
        Assert.Equal(0, FrameLoop.UpdateHookCount);
        new SceneObject("c").AddComponent<Counter>();
        m_Host.Step();
        Assert.Equal(1, FrameLoop.UpdateHookCount);
    }

    [Fact]
    public void DestroyedObjectsTestAsAbsent()
    {
        var obj = new SceneObject("x");
        var c = obj.AddComponent<Counter>();
        SceneObject? alias = obj;
        PlatformObject.DestroyImmediate(obj);
        // The == operator reports a destroyed object as null, through any reference to it; the "is
        // not null" pattern below bypasses the operator and looks at the bare reference.
        Assert.True(alias == null);
        Assert.False(PlatformObject.Exists(c));
        Assert.True(obj is not null); // the reference itself is still there
        Assert.Null(Scenes.Find("x"));
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndRunsHooksOnce()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var a = root.AddComponent<Counter>();
        var b = child.AddComponent<Counter>();
        var outside = new SceneObject("outside").AddComponent<Counter>();
        // One reference stays inside the copied tree and the other leaves it; the first must point
        // into the copy, the second must still point at the same outside object.
        a.Other = b;
        b.Other = outside;
        a.Numbers.Add(1);
        root.AddComponent<Recorder>();
        Recorder.Log.Clear();

        var copy = PlatformObject.Instantiate(root);
        var ca = copy.GetComponent<Counter>()!;
        var cb = copy.Transform.Find("child")!.SceneObject.GetComponent<Counter>()!;
        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.Other);
        Assert.Same(outside, cb.Other);
        // Adding to the copy's list must leave the original's alone, so the list itself has to be
        // duplicated.
        ca.Numbers.Add(2);
        Assert.Equal([1], a.Numbers);
        // The log was cleared after the original was set up, so these are the copy's hooks, each
        // run once.
        Assert.Equal(["r:Create", "r:Enable"], Recorder.Log);
    }

    /// <summary>
    /// Acts on its own object from within OnDestroy, to check that teardown tolerates being
    /// re-entered.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public bool ObjectExistedInDestroy;
        protected override void OnDestroy()
        {
            ObjectExistedInDestroy = PlatformObject.Exists(SceneObject) && PlatformObject.Exists(this);
            PlatformObject.DestroyImmediate(SceneObject); // already going: no second teardown
            // Must not bring the object back: an Enable would show up in the Recorder's log.
            SceneObject.SetActive(true);
        }
    }

    [Fact]
    public void DestroyHooksStillSeeTheirObject()
    {
        var obj = new SceneObject("w");
        var w = obj.AddComponent<Watcher>();
        // Sits on the same object as the Watcher, so a second teardown or a reactivation would add
        // entries to the expected two.
        obj.AddComponent<Recorder>();
        Recorder.Log.Clear();
        PlatformObject.DestroyImmediate(obj);
        Assert.True(w.ObjectExistedInDestroy);
        Assert.Equal(["r:Disable", "r:Destroy"], Recorder.Log);
        Assert.False(PlatformObject.Exists(obj));
    }

    [Fact]
    public void MessagesByName()
    {
        var obj = new SceneObject("m");
        var t = obj.AddComponent<MessageTarget>();
        // The targets are private methods found by name, with or without an argument; a name that
        // matches nothing is ignored without an exception.
        obj.SendMessage("OnSpawn");
        obj.SendMessage("OnCall", "hi");
        obj.SendMessage("Missing");
        Assert.Equal(["spawn", "call hi"], t.Got);
    }

    private sealed class MessageTarget : Behaviour
    {
        public readonly List<string> Got = [];
        private void OnSpawn() => Got.Add("spawn");
        private void OnCall(object arg) => Got.Add("call " + arg);
    }
}
