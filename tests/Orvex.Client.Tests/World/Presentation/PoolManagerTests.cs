/*
 * Checks what the pool manager does to an object on spawn and despawn: placement, layer, messages
 * and script components. Most tests take a pool from the Pool helper, spawn an object, change it,
 * return it and inspect it, either parked or after the next spawn. That relies on the pool handing
 * the same object out again. The manager is a static instance, so it is shut down before and after
 * each test.
 */
using System.Numerics;
using Platform;

namespace Orvex.Client.Tests.World.Presentation;

/// <summary>The game's pool manager: what objects hear and lose on their way in and out of a pool.</summary>
[Collection("Statics")]
public sealed class PoolManagerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Held for the whole test although the constructor shuts it down first: Shutdown empties this
    /// instance, which then goes on creating pools.
    /// </summary>
    private readonly PoolManager m_Pools = PoolManager.Instance;

    public PoolManagerTests() => m_Pools.Shutdown();

    public void Dispose()
    {
        m_Pools.Shutdown();
        m_Host.Dispose();
    }

    public sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = [];

        /// <summary>
        /// Neither method overrides anything; the pool's messages reach them by name, so renaming
        /// one would silence it without a build error.
        /// </summary>
        public void OnSpawn() => Heard.Add("spawn");

        public void OnDespawn() => Heard.Add("despawn");
    }

    public sealed class TestScript : ScriptComponentBase;

    /// <summary>
    /// The template carries a Listener to hear the messages and a child "lid", so that tests can
    /// look below the root.
    /// </summary>
    private PoolItem Pool(string name = "Props/crate")
    {
        var template = new SceneObject("crate");
        template.AddComponent<Listener>();
        new SceneObject("lid").Transform.SetParent(template.Transform, false);
        return m_Pools.CreateTemplatePool(name, template);
    }

    [Fact]
    public void WithoutAParentASpawnKeepsItsPlacementAndWithOneItIsResetAndTakesTheLayer()
    {
        var pool = Pool();
        var loose = pool.Spawn();
        // The position returns to zero on despawn while layer 4 survives, so code that spawns
        // without a parent gets the layer of the previous use.
        loose.Transform.Position = new Vector3(3, 4, 5);
        loose.Layer = 4;
        m_Pools.Despawn(loose);
        // Parked objects lost their placement on the way in; a free spawn moves nothing.
        var again = pool.Spawn();
        Assert.Same(loose, again);
        Assert.Equal((Vector3.Zero, 4), (again.Transform.Position, again.Layer));
        // Gives the object a placement and scale of its own before it is reused under a parent.
        again.Transform.LocalPosition = new Vector3(1, 2, 3);
        again.Transform.LocalScale = new Vector3(2, 2, 2);
        m_Pools.Despawn(again);

        var parent = new SceneObject("parent") { Layer = ProjectLayers.Terrain };
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(3, 3, 3);
        // Local values are reset, not world ones: under a parent at x 10 with scale 3, the child
        // still has local position zero and local scale one. The parent's Terrain layer replaces
        // the 4 left from before.
        var child = pool.Spawn(parent);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity, ProjectLayers.Terrain),
            (child.Transform.LocalPosition, child.Transform.LocalScale, child.Transform.LocalRotation, child.Layer));
    }

    [Fact]
    public void SpawnAndDespawnSendTheirMessagesEvenToParkedObjects()
    {
        var pool = Pool();
        var obj = pool.Spawn();
        var listener = obj.GetComponent<Listener>()!;
        // Disabled before the despawn, so the "despawn" in the expected list shows that the
        // message reaches a disabled behaviour too.
        listener.Enabled = false;
        m_Pools.Despawn(obj);
        Assert.False(obj.ActiveInHierarchy);
        listener.Enabled = true;
        pool.Spawn();
        Assert.Equal(["spawn", "despawn", "spawn"], listener.Heard);
    }

    [Fact]
    public void AReturnedObjectLosesEveryScriptComponentOfItsHierarchy()
    {
        var obj = Pool().Spawn();
        obj.AddComponent<TestScript>();
        var lid = obj.Transform.Find("lid")!.SceneObject;
        // An inactive child must be cleaned like the rest, so the search for scripts has to
        // include inactive objects.
        lid.SetActive(false);
        lid.AddComponent<TestScript>();
        m_Pools.Despawn(obj);
        // The true includes inactive objects. The returned object is itself inactive, so without
        // it the result could be empty even with scripts left behind.
        Assert.Empty(obj.GetComponentsInChildren(typeof(ScriptComponentBase), true));
        Assert.NotNull(obj.GetComponent<Listener>());
    }

    [Fact]
    public void ATemplatePoolMadeTwiceUnderOneNameKeepsItsFirstFactory()
    {
        var first = m_Pools.CreateTemplatePool("Props/crate", _ => new SceneObject("first"));
        // This overload names a bundle and an asset instead of a factory. Neither exists here, and
        // the spawn still works because the name is already taken and the first pool is returned.
        var second = m_Pools.CreateTemplatePool("Props/crate", "props", "other");
        Assert.Same(first, second);
        Assert.StartsWith("first", second.Spawn().Name, StringComparison.Ordinal);
    }
}
