/*
 * Runs the pool manager inside a headless engine host and checks how objects are copied from a
 * template, tagged, placed under a parent, parked on return and destroyed. xUnit builds a new
 * instance for each test, so each starts with its own host, manager and factory counter. A typical
 * test creates a pool by name, spawns and despawns through the manager, and steps the host before
 * asking whether an object is gone, so that pending destruction has taken effect.
 */
using Platform;

namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public sealed class PoolManagerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Pool.PoolManager m_Pools = new();
    private int m_Made;

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The third argument of CreateTemplatePool arrives here as the value and becomes the object's
    /// name; null gives "item", and a value that is not a string fails the cast. Counting the calls
    /// lets a test tell making a template from copying it.
    /// </summary>
    private SceneObject? Make(object? value)
    {
        m_Made++;
        return new SceneObject((string?)value ?? "item");
    }

    [Fact]
    public void TheHolderIsMadeOnDemandAndInactive()
    {
        Assert.Null(Scenes.Find(Pool.PoolManager.PoolObjectName));
        // Reading the property is what creates the holder, so the search above has to come first
        // to find nothing.
        var holder = m_Pools.poolObject;
        Assert.Equal("__Pool", holder.Name);
        Assert.False(holder.ActiveSelf);
        Assert.Null(holder.Transform.Parent);
        Assert.Same(holder, m_Pools.poolObject);
        PlatformObject.DestroyImmediate(holder);
        Assert.NotSame(holder, m_Pools.poolObject); // made again once gone
    }

    [Fact]
    public void TwelveReturnsLeaveElevenParked()
    {
        var pool = m_Pools.CreateTemplatePool("p", Make, "bullet");
        var spawned = Enumerable.Range(0, 12).Select(_ => m_Pools.Spawn("p")!).ToList();
        // One factory call serves all twelve spawns: it makes the template, and the spawned
        // objects are copies of it.
        Assert.Equal(1, m_Made);
        Assert.All(spawned, o => Assert.Equal("p", o.GetComponent<PoolComponent>()!.pool));
        foreach (var o in spawned) m_Pools.Despawn(o);
        m_Host.Step();
        // The twelfth return finds 11 objects already parked and is destroyed instead. spawned[11]
        // then compares equal to null although the list still holds the reference, because the
        // engine's == treats a destroyed object as null.
        Assert.Equal(11, pool.CacheCount);
        Assert.True(spawned[11] == null);
        Assert.All(spawned.Take(11), o => Assert.Same(m_Pools.poolObject.Transform, o.Transform.Parent));

        // Last in, first out.
        Assert.Same(spawned[10], m_Pools.Spawn("p"));
    }

    [Fact]
    public void SpawnPlacesTagsAndRunsHooksInOrder()
    {
        var log = new List<string>();
        m_Pools.SpawnAction = (o, p) => log.Add($"manager {o.Name} {p?.Name}");
        m_Pools.DespawnAction = o => log.Add("manager back");
        var pool = m_Pools.CreateTemplatePool("p", Make, "item");
        pool.SpawnAction = (o, p) => log.Add($"pool {o.Name} {p?.Name}");
        pool.DespawnAction = o => log.Add("pool back");
        var parent = new SceneObject("parent");
        var viaComponent = m_Pools.Spawn("p", parent.AddComponent<PoolComponent>())!;
        Assert.Same(parent.Transform, viaComponent.Transform.Parent);
        Assert.True(viaComponent.ActiveInHierarchy);
        // A parent argument that is no engine object is ignored and the copy lands at the root, so
        // its two log entries end with an empty parent name.
        var atRoot = m_Pools.Spawn("p", "not an engine object")!;
        Assert.Null(atRoot.Transform.Parent);
        m_Pools.Despawn(atRoot);
        // The manager's hook runs before the pool's own, on spawning and on returning alike.
        Assert.Equal(["manager item parent", "pool item parent", "manager item ", "pool item ", "manager back", "pool back"], log);
        Assert.Null(m_Pools.Spawn("none"));
    }

    [Fact]
    public void ReturnsThroughTheTag()
    {
        m_Pools.CreateTemplatePool("p", Make, null);
        var obj = m_Pools.Spawn("p")!;
        m_Pools.Despawn(obj);
        Assert.Equal("", obj.GetComponent<PoolComponent>()!.pool);
        m_Pools.Despawn(obj); // the tag was cleared: the second return destroys it
        // An object without a PoolComponent belongs to no pool, so returning it destroys it, while
        // returning null does nothing.
        var stranger = new SceneObject("stranger");
        m_Pools.Despawn(stranger);
        m_Pools.Despawn(null);
        m_Host.Step();
        Assert.True(obj == null);
        Assert.True(stranger == null);
    }

    [Fact]
    public void ExistingPoolsKeepTheirFactory()
    {
        var first = m_Pools.CreateTemplatePool("p", Make, "one");
        // The throwing factory proves that a second call with a known name hands back the existing
        // pool and ignores both new arguments.
        var second = m_Pools.CreateTemplatePool("p", _ => throw new InvalidOperationException("not called"), "two");
        Assert.Same(first, second);
        Assert.Equal("one", m_Pools.Spawn("p")!.Name);
    }

    [Fact]
    public void AFactoryWithoutAnObjectIsAnError()
    {
        m_Pools.CreateTemplatePool("empty", _ => null);
        // Creating the pool succeeds; the missing object only shows when something is spawned.
        var e = Assert.Throws<InvalidOperationException>(() => m_Pools.Spawn("empty"));
        Assert.Equal("PoolItem Name : empty is not return a gameObject", e.Message);
    }

    [Fact]
    public void TemplateFromAnObjectIsACopy()
    {
        var original = new SceneObject("orig");
        m_Pools.CreateTemplatePool("c", original);
        var spawned = m_Pools.Spawn("c")!;
        Assert.NotSame(original, spawned);
        Assert.Equal("orig", spawned.Name);
        Assert.Null(original.Transform.Parent); // still the caller's
    }

    [Fact]
    public void ShutdownOfOnePoolLeavesTheOthers()
    {
        var a = m_Pools.CreateTemplatePool("a", Make);
        var b = m_Pools.CreateTemplatePool("b", Make);
        // Parking one object in each pool makes the counts telling: Shutdown("a") takes a from 1
        // to 0 while b stays at 1. The call without a name then removes b and the holder too.
        m_Pools.Despawn(m_Pools.Spawn("a"));
        m_Pools.Despawn(m_Pools.Spawn("b"));
        m_Pools.Shutdown("a");
        Assert.False(m_Pools.Contains("a"));
        Assert.Equal(0, a.CacheCount);
        Assert.Equal(1, b.CacheCount);
        m_Pools.Shutdown();
        m_Host.Step();
        Assert.False(m_Pools.Contains("b"));
        Assert.Null(Scenes.Find("__Pool"));
    }

    [Fact]
    public void ClearChildrenReturnsPooledAndDestroysTheRest()
    {
        m_Pools.CreateTemplatePool("p", Make);
        var parent = new SceneObject("parent");
        var pooled = m_Pools.Spawn("p", parent)!;
        var plain = new SceneObject("plain");
        plain.Transform.SetParent(parent.Transform);
        // Both children leave the parent at once, but the plain one is checked for destruction
        // only after the step.
        m_Pools.ClearChildren(parent);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(1, m_Pools.GetTemplatePool("p")!.CacheCount);
        m_Host.Step();
        Assert.True(plain == null);
        Assert.True(pooled != null);
    }

    [Fact]
    public void ParkedObjectsDestroyedByOthersAreSkipped()
    {
        var pool = m_Pools.CreateTemplatePool("p", Make);
        var first = m_Pools.Spawn("p")!;
        var second = m_Pools.Spawn("p")!;
        m_Pools.Despawn(first);
        m_Pools.Despawn(second);
        // second was parked last and would be handed out first. Spawn drops its dead entry and
        // goes on to first, which takes the count from 2 to 0.
        PlatformObject.DestroyImmediate(second);
        Assert.Same(first, m_Pools.Spawn("p"));
        Assert.Equal(0, pool.CacheCount);
    }
}
