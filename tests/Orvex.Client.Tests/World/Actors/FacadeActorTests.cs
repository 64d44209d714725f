/*
 * Drives actors through the static CSFacade calls and checks that they reach the same ActorMgr.
 * The picking test projects world points to the screen with the content's camera and casts back
 * through them, which needs the colliders given by the sample rows. The others cover row lookup,
 * removal, the frame update and shutdown.
 */
using System.Numerics;
using GameLogic.Actor;
using Platform;
using Platform.Physics;

namespace Orvex.Client.Tests.World.Actors;

/// <summary>What scripts reach of the actors through the game facade: creation, removal, ids by resource and picking.</summary>
[Collection("Statics")]
public sealed class FacadeActorTests : IDisposable
{
    private readonly ActorContent m_Content = new();

    public void Dispose() => m_Content.Dispose();

    /// <summary>
    /// Projects with the same camera that is later used for picking, so the click goes back through
    /// the given world point; the depth is dropped.
    /// </summary>
    private Vector2 Screen(Vector3 world)
    {
        var p = m_Content.WorldCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void AClickPicksTheActorUnderItAndOnlyTheFirstHitCounts()
    {
        var villager = CSFacade.CreateActor3D(7, new Vector2(2, 0))!;
        villager.SetGUID("villager-7");
        var hero = CSFacade.CreateActor2D(1, new Vector2(-2, -1))!;
        hero.SetGUID("hero-1");
        var stone = new SceneObject("stone");
        stone.Transform.Position = new Vector3(-4, 0, 0);
        stone.AddComponent<BoxShape>();
        var camera = m_Content.WorldCamera;
        // The villager's collider sits on its Body part, so that is where the click has to aim.
        var body = villager.Actor3D!.Transform.Find("Body")!;

        Assert.Equal("villager-7", CSFacade.GetClickedActor3DGUID(camera, Screen(body.Position), PhysicsWorld.AllLayers));
        // An empty string means that something without an actor was hit, while null means that
        // nothing was hit. A layer mask of 0 also gives null, even over the villager.
        Assert.Equal("", CSFacade.GetClickedActor3DGUID(camera, Screen(new Vector3(-4, 0, 0)), PhysicsWorld.AllLayers));
        Assert.Null(CSFacade.GetClickedActor3DGUID(camera, Screen(new Vector3(0, 4, 0)), PhysicsWorld.AllLayers));
        Assert.Null(CSFacade.GetClickedActor3DGUID(camera, Screen(body.Position), 0));

        // The point lies 0.4 above the hero's position because row 1 raises its collider by 0.3.
        Assert.Equal("hero-1", CSFacade.GetClickedActor2DGUID(camera, Screen(new Vector3(-2, -0.6f, 0)), PhysicsWorld.AllLayers));
        Assert.Null(CSFacade.GetClickedActor2DGUID(camera, Screen(new Vector3(0, 4, 0)), PhysicsWorld.AllLayers));
        Assert.Equal("hero-1", CSFacade.GetActorGUID(hero.Actor2D));
    }

    /// <summary>
    /// A resource id without a row, including an empty or null one, gives 10000 instead of an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("hero", 1, 7)]
    [InlineData("nobody", 10000, 10000)]
    [InlineData("", 10000, 10000)]
    [InlineData(null, 10000, 10000)]
    public void ActorRowsAreFoundByResourceId(string? resourceID, int id2D, int id3D) =>
        Assert.Equal((id2D, id3D), (CSFacade.GetActor2DID(resourceID!), CSFacade.GetActor3DID(resourceID!)));

    [Fact]
    public void EitherRemovalRemovesAnyKindAndTheFrameTicksTheActors()
    {
        var hero = CSFacade.CreateActor2D(1, Vector2.Zero)!;
        var villager = CSFacade.CreateActor3D(7, Vector2.Zero)!;
        bool arrived = false;
        hero.MoveTo(new Vector2(0.1f, 0), () => arrived = true);
        CSFacade.Update(0.1f);
        Assert.True(arrived);
        // The two removals are crossed on purpose: actors of both kinds are found by instance id
        // in one manager, so either call can remove either kind.
        CSFacade.RemoveActor3D(hero.InstanceID);
        CSFacade.RemoveActor2D(villager.InstanceID);
        Assert.True(hero.IsRemoved && villager.IsRemoved);
        Assert.Equal(0, ActorMgr.Instance.Count);
    }

    [Fact]
    public void AnAsynchronousVillagerCallsBackWhenItsModelIsIn()
    {
        int calls = 0;
        var villager = CSFacade.CreateActor3DAsync(7, Vector2.Zero, () => calls++)!;
        Assert.True(m_Content.Host.RunUntil(() => calls == 1, TimeSpan.FromSeconds(10)));
        Assert.True(villager.IsModelLoaded);
        // UnInit destroys the manager along with its actors; ActorContent.Dispose tests
        // HasInstance first and so copes with a manager that is already gone.
        CSFacade.UnInit();
        Assert.False(ActorMgr.HasInstance());
        Assert.True(villager.IsRemoved);
    }
}
