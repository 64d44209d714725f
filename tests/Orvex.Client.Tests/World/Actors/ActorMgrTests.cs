/*
 * Checks how ActorMgr registers, updates, removes and looks up actors, and how it keeps their
 * scene roots. Hero creates 2D actors from row 1, and moves short enough to finish in one update
 * let their callbacks run inside the manager's pass, where creation and removal are hardest to get
 * right.
 */
using System.Numerics;
using GameLogic.Actor;
using GameLogic.Render2D;
using Platform;

namespace Orvex.Client.Tests.World.Actors;

[Collection("Statics")]
public sealed class ActorMgrTests : IDisposable
{
    private readonly ActorContent m_Content = new();
    /// <summary>
    /// Asks for the instance on each use, since ActorContent destroys the manager between tests and
    /// a stored reference would go stale.
    /// </summary>
    private static ActorMgr Mgr => ActorMgr.Instance;

    public void Dispose() => m_Content.Dispose();

    private static Actor2DEntity Hero(float x = 0f, float y = 0f) => Mgr.Create<Actor2DEntity>(1, new Vector2(x, y), false, null)!;

    [Fact]
    public void AnIdWithoutARowCreatesNothing()
    {
        Assert.Null(Mgr.Create<Actor2DEntity>(99, Vector2.Zero, false, null));
        // Id 1 has a row in the 2D table only, so asking for it as a 3D actor must fail as well.
        Assert.Null(Mgr.Create<Actor3DEntity>(1, Vector2.Zero, false, null));
        Assert.Equal(0, Mgr.Count);
        Assert.Contains("[ActorMgr] Actor配置ID不存在: 99", m_Content.Errors);
        Assert.Contains("[ActorMgr] Actor配置ID不存在: 1", m_Content.Errors);
    }

    [Fact]
    public void ActorsCreatedAndRemovedByCallbacksDuringThePassTakeEffectAfterIt()
    {
        var walker = Hero();
        var stander = Hero(5, 5);
        var journal = new List<string>();
        Actor2DEntity? late = null, fleeting = null;
        stander.MoveTo(stander.Position, () => journal.Add($"stander updated, removed {stander.IsRemoved}"));
        // The walker was created first and updates first. Its 0.1 is within one step of 0.2, so
        // this callback runs in the middle of the pass, before the stander's turn.
        walker.MoveTo(new Vector2(0.1f, 0), () =>
        {
            late = Hero(1, 1);
            fleeting = Hero(2, 2);
            Mgr.Remove(fleeting.InstanceID);
            Mgr.Remove(stander.InstanceID);
            // A registered actor is marked removed at once, but one still waiting to be registered
            // is marked only after the pass, hence True and False.
            journal.Add($"stander removed {stander.IsRemoved}, fleeting removed {fleeting.IsRemoved}");
        });
        Mgr.OnUpdate(0.1f);
        // The stander still had its turn in the pass; the late one had none.
        Assert.Equal(["stander removed True, fleeting removed False", "stander updated, removed True"], journal);
        Assert.Equal(0f, late!.TickTime);
        // The walker and the late hero remain.
        Assert.Equal(2, Mgr.Count);
        Assert.True(fleeting!.IsRemoved);
        Assert.Null(fleeting.StaticData);
        Assert.Null(stander.Actor2D);
        Mgr.OnUpdate(0.1f);
        Assert.Equal(0.1f, late.TickTime, 4);
        // Each created actor is a new object: nothing is handed out twice.
        Assert.Equal(4, new[] { walker, stander, late, fleeting }.Select(a => a.InstanceID).Distinct().Count());
    }

    [Fact]
    public void ClearExitsActorsStillWaitingToBeRegistered()
    {
        var first = Hero();
        Actor2DEntity? waiting = null;
        first.MoveTo(Vector2.Zero, () =>
        {
            waiting = Hero(3, 3);
            // Clear runs inside the pass while the second hero is not yet registered. Were the
            // waiting actors skipped, that hero would keep its object and its render cell.
            Mgr.Clear();
        });
        Mgr.OnUpdate(0.1f);
        Assert.Equal(0, Mgr.Count);
        Assert.True(waiting!.IsRemoved);
        Assert.Null(waiting.Actor2D);
        // Both cells came back.
        Assert.Equal(0, Render2DMgr.Instance.GetNextEmptyIndex());
        // The first call took cell 0, so the second gives 1.
        Assert.Equal(1, Render2DMgr.Instance.GetNextEmptyIndex());
    }

    [Fact]
    public void TheGuidOfAnObjectIsThatOfTheFirstActorOwningIt()
    {
        var hero = Hero();
        hero.SetGUID("hero-1");
        Assert.Equal("hero-1", Mgr.GetGUID(hero.Actor2D));
        // An object without an actor yields an empty string, not null.
        Assert.Equal("", Mgr.GetGUID(new SceneObject("stone")));
        Assert.Equal("", Mgr.GetGUID(hero.Actor3D));
        Mgr.Remove(hero.InstanceID);
        // Removing the same id a second time must do nothing.
        Mgr.Remove(hero.InstanceID);
        Assert.Equal(0, Mgr.Count);
    }

    [Fact]
    public void TheRootsAreMadeAgainWhenTheyAreGone()
    {
        var root = Mgr.Actor2DRoot;
        Assert.Same(root, Mgr.Actor2DRoot);
        // DestroyImmediate takes effect at once, so the next read already finds the root gone and
        // has to build another.
        PlatformObject.DestroyImmediate(root.SceneObject);
        Assert.NotSame(root, Mgr.Actor2DRoot);
        Assert.Equal("Actor3D", Mgr.Actor3DRoot.SceneObject.Name);
    }
}
