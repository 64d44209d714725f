/*
 * Tests the move, teleport, area and animation behaviour of an actor through FakeActor, without
 * content or a manager. Entered prepares an actor, a request such as MoveTo or TeleportTo starts
 * the work, and updates of 0.1 s carry it forward while the journal or a list records the order of
 * events. Most tests call the actor's own Run. Only Walk also steps the host, because the periodic
 * area check depends on the frame count.
 */
using System.Numerics;
using GameLogic;
using GameLogic.Actor;
using Platform;

namespace Orvex.Client.Tests.World.Actors;

[Collection("Statics")]
public sealed class ActorComponentTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.1f);

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Enters the actor first and places it afterwards. With the default speed of 2 and updates of
    /// 0.1 s it covers 0.2 per update.
    /// </summary>
    private static FakeActor Entered(Vector2 at, float speed = 2f)
    {
        var actor = new FakeActor(speed);
        actor.OnEnter();
        actor.Position = at;
        return actor;
    }

    [Fact]
    public void AMoveArrivesOnTheUpdateWhoseStepReachesTheTargetAndReportsInOrder()
    {
        var actor = Entered(Vector2.Zero);
        actor.Watch();
        actor.MoveTo(new Vector2(1, 0), () => actor.Journal.Add("callback"));
        // The move component hears the request before the watcher, which was added after it.
        Assert.Equal(["moving True", "MoveBegin"], actor.Journal);
        Assert.Equal(90f, actor.FRotation, 3);
        // Four updates of 0.2 reach 0.8. The fifth covers the remaining distance and lands exactly
        // on the target.
        actor.Run(4);
        Assert.True(actor.Moving.Value);
        Assert.Equal(0.8f, actor.Position.X, 4);
        actor.Run(1);
        Assert.Equal(new Vector2(1, 0), actor.Position);
        // The callback comes last, after the notifier has turned false, so code in it already sees
        // the actor standing.
        Assert.Equal(["moving True", "MoveBegin", "MoveEnd", "moving False", "callback"], actor.Journal);
        actor.Run(3);
        Assert.Equal(5, actor.Journal.Count);
    }

    [Fact]
    public void AMoveToTheOwnPositionKeepsTheFacingAndArrivesAtOnce()
    {
        // A move of zero length has no direction to face, so the old 30 degrees must survive, and
        // the callback must still come with the next update.
        var actor = Entered(new Vector2(2, 2));
        actor.FRotation = 30f;
        bool arrived = false;
        actor.MoveTo(new Vector2(2, 2), () => arrived = true);
        Assert.Equal(30f, actor.FRotation, 3);
        actor.Run(1);
        Assert.True(arrived);
        Assert.Equal(30f, actor.FRotation, 3);
    }

    [Fact]
    public void CancelStopsWithoutEndOrCallbackAndANewMoveReplacesTheOld()
    {
        var actor = Entered(Vector2.Zero);
        actor.Watch();
        // Cancelling without a move in progress must raise no event.
        actor.CancelMove();
        Assert.Empty(actor.Journal);
        int first = 0, second = 0;
        actor.MoveTo(new Vector2(0, 5), () => first++);
        actor.Run(1);
        actor.MoveTo(new Vector2(0, -1), () => second++);
        Assert.Equal(180f, actor.FRotation, 3);
        // The second move starts at y = 0.2 and covers 1.2 to reach -1, which takes about six
        // updates; twenty leave room for a wrong late callback from the first.
        actor.Run(20);
        Assert.Equal((0, 1), (first, second));
        actor.MoveTo(new Vector2(3, 0), () => first++);
        actor.Run(1);
        actor.CancelMove();
        actor.Run(30);
        Assert.False(actor.Moving.Value);
        Assert.Equal(0, first);
        // The second move did write a MoveEnd, so only the part of the journal from the last
        // MoveBegin on is searched.
        Assert.DoesNotContain("MoveEnd", actor.Journal.Skip(actor.Journal.LastIndexOf("MoveBegin")));
    }

    [Fact]
    public void AutoLookAtPlayerTurnsToTheDefaultFacingOnArrival()
    {
        var actor = Entered(Vector2.Zero);
        actor.AutoLookAtPlayer = true;
        actor.MoveTo(new Vector2(1, 0), null);
        actor.Run(5);
        // The walk along +x faces 90 degrees, so 180 can only have been set on arrival.
        Assert.Equal(180f, actor.FRotation);
    }

    [Fact]
    public void ATeleportFadesOutWalkingThenAppearsAtTheTargetAndFadesIn()
    {
        var actor = Entered(Vector2.Zero, speed: 1f);
        actor.Watch();
        bool done = false;
        actor.TeleportTo(new Vector2(0, 10), () => { done = true; actor.Journal.Add("callback"); });
        // A request made while a teleport is running starts no second fade, and its callback is
        // dropped.
        actor.TeleportTo(new Vector2(5, 5), () => actor.Journal.Add("ignored"));
        Assert.Equal(["alpha 1->0 in 0.3", "moving True", "TeleportBegin", "TeleportBegin"], actor.Journal);
        actor.Run(3);
        // The phase names run opposite to the alpha: FadeIn is the phase in which alpha goes from
        // 1 to 0, FadeOut the one in which it returns to 1. During the first the actor still walks
        // towards the target, 3 x 0.1 at speed 1.
        Assert.Equal(TeleportComponent.MovePhase.FadeIn, actor.Teleport.Phase);
        Assert.Equal(0.3f, actor.Position.Y, 4);
        // 0.4 s exceeds 0.3: at the target, facing 180, playing Idle from the start.
        actor.Run(1);
        Assert.Equal(TeleportComponent.MovePhase.FadeOut, actor.Teleport.Phase);
        Assert.Equal(new Vector2(0, 10), actor.Position);
        Assert.Equal(180f, actor.FRotation);
        Assert.Equal("Idle", actor.CurrentAnimation);
        Assert.Contains("alpha 0->1 in 0.25", actor.Journal);
        // Two updates make 0.2 s, short of the 0.25 s fade; the third passes it.
        actor.Run(2);
        Assert.False(done);
        actor.Run(1);
        Assert.True(done);
        // Unlike a plain move, a teleport runs its callback before the end event and the notifier.
        Assert.Equal(["callback", "TeleportEnd", "moving False"], actor.Journal[^3..]);
        Assert.DoesNotContain("ignored", actor.Journal);
    }

    /// <summary>Steps frames and updates the actor once per frame, recording the frames whose check fired a callback.</summary>
    private void Walk(FakeActor actor, int frames, List<string> heard)
    {
        for (int i = 0; i < frames; i++)
        {
            m_Host.Step();
            int before = heard.Count;
            actor.OnUpdate(0.1f);
            // Only entries added by this update get the frame's remainder. Those heard directly
            // from MoveTo stay without a suffix, which tells the two kinds of check apart.
            for (int j = before; j < heard.Count; j++) heard[j] += "@" + Timing.FrameCount % AOIComponent.c_UpdateInterval;
        }
    }

    [Fact]
    public void AreasAreCheckedEveryFifthFrameWhileMovingAndAtMoveStartAndEnd()
    {
        var actor = Entered(Vector2.Zero, speed: 1f);
        var heard = new List<string>();
        actor.Areas.AddArea("well", new Vector2(3, 0), 1f, id => heard.Add("enter " + id), id => heard.Add("exit " + id));
        actor.Areas.AddArea("home", new Vector2(0, 0), 2f, id => heard.Add("enter " + id), id => heard.Add("exit " + id));
        // Nothing checks while standing: an area already around the actor is noticed at the next move.
        Walk(actor, 10, heard);
        Assert.Empty(heard);
        actor.MoveTo(new Vector2(6, 0), null);
        Assert.Equal(["enter home"], heard);
        // At 0.1 per frame the walk of 6 takes about 60 frames, so 70 also cover the arrival. Home
        // ends at x = 2, just where the well begins, and the well ends at x = 4.
        Walk(actor, 70, heard);
        Assert.Equal(["enter home", "enter well@0", "exit home@0", "exit well@0"], heard);
        Assert.False(actor.Moving.Value);
    }

    [Fact]
    public void TheRadiusIsInclusiveAndAMissingCallbackIsSkipped()
    {
        var actor = Entered(Vector2.Zero);
        var heard = new List<string>();
        actor.Areas.AddArea("edge", new Vector2(2, 0), 2f, id => heard.Add(id), null);
        actor.Areas.AddArea("quiet", new Vector2(0, 0), 1f, null, null);
        // A move to the own position is enough to trigger the check at move start. The distance to
        // "edge" equals its radius of 2 and counts as inside.
        actor.MoveTo(Vector2.Zero, null);
        Assert.Equal(["edge"], heard);
    }

    [Fact]
    public void AnAreaRemovedAndAddedAgainBeforeTheCheckStays()
    {
        var actor = Entered(Vector2.Zero);
        var heard = new List<string>();
        actor.Areas.AddArea("a", new Vector2(0, 0), 1f, id => heard.Add("in " + id), id => heard.Add("out " + id));
        actor.Areas.AddArea("b", new Vector2(0, 0), 1f, id => heard.Add("in " + id), id => heard.Add("out " + id));
        // Removal is deferred: a removed area stays listed until a check has run. Adding "a" again
        // cancels its removal, while "b" is still heard once and then dropped, which leaves a
        // count of 1.
        actor.Areas.RemoveArea("a");
        actor.Areas.RemoveArea("b");
        actor.Areas.AddArea("a", new Vector2(0, 0), 1f, id => heard.Add("in " + id), id => heard.Add("out " + id));
        actor.MoveTo(Vector2.Zero, null);
        Assert.Equal(["in a", "in b"], heard);
        Assert.Equal(1, actor.Areas.AreaCount);
        actor.Run(1);
        actor.Position = new Vector2(9, 9);
        actor.MoveTo(new Vector2(9, 9), null);
        Assert.Equal(["in a", "in b", "out a"], heard);
    }

    [Fact]
    public void ACallbackMayAddAndRemoveAreasDuringTheCheck()
    {
        var actor = Entered(Vector2.Zero);
        var heard = new List<string>();
        // The callback changes the area list while the check is going through it. The change must
        // neither break the pass nor report "a" twice, and "c" must be noticed by the following
        // update.
        actor.Areas.AddArea("a", Vector2.Zero, 1f, id =>
        {
            heard.Add(id);
            actor.Areas.RemoveArea("a");
            actor.Areas.AddArea("c", Vector2.Zero, 1f, heard.Add, null);
        }, null);
        actor.MoveTo(Vector2.Zero, null);
        actor.Run(1);
        Assert.Equal(["a", "c"], heard);
        Assert.Equal(1, actor.Areas.AreaCount);
    }

    [Fact]
    public void OnExitReturnsTheAreasToTheirPoolClean()
    {
        var actor = Entered(Vector2.Zero);
        actor.Areas.AddArea("x", Vector2.One, 3f, _ => { }, _ => { });
        // The count is taken after AddArea, which may itself draw an area from the pool, so the
        // difference of one belongs to OnExit alone.
        int cached = TPoolClass<AOIComponent.Area>.CacheCount;
        actor.OnExit();
        Assert.Equal(cached + 1, TPoolClass<AOIComponent.Area>.CacheCount);
        var area = TPoolClass<AOIComponent.Area>.Get();
        // An area that kept its callbacks or its inside flag would pass them on to the next actor
        // that draws it.
        Assert.Equal(("", Vector2.Zero, null, null, false), (area.id, area.position, area.onEnter, area.onExit, area.inArea));
    }

    /// <summary>
    /// Angles start at +y and grow towards +x, within -180 to 180: (1, 0) gives 90, and (-1, 0)
    /// gives -90, not 270.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, -90f)]
    public void ForwardAndFacingAreOneAngle(float x, float y, float degrees)
    {
        var actor = new FakeActor();
        actor.Forward = new Vector2(x, y);
        Assert.Equal(degrees, actor.FRotation, 3);
        Assert.Equal(new Vector2(x, y), FakeActor.Round(actor.Forward));
    }

    [Fact]
    public void TheFacingTurnsTheModelFortyFiveDegreesBack()
    {
        var actor = new FakeActor { FRotation = 180f };
        var euler = Transform.ToEuler(actor.Rotation);
        // 180 - 45 = 135 about the y axis; the angles are rounded because the trip through a
        // quaternion leaves small errors.
        Assert.Equal(new Vector3(0, 135, 0), new Vector3(MathF.Round(euler.X, 3), MathF.Round(euler.Y, 3), MathF.Round(euler.Z, 3)));
    }

    [Fact]
    public void AnimationsPlayOnlyWithAnActiveAnimatorThatHasAController()
    {
        var actor = new FakeActor();
        actor.PlayAnimation("");
        actor.PlayAnimation("Move");
        Assert.Equal("Move", actor.CurrentAnimation);
        // With the animator's object inactive a request is ignored and the recorded name stays, so
        // CurrentAnimation does not claim a clip that never started.
        actor.Animator.SceneObject.SetActive(false);
        actor.PlayAnimationNow("Idle");
        Assert.Equal("Move", actor.CurrentAnimation);
        actor.Animator.SceneObject.SetActive(true);
        actor.PlayAnimationNow("Idle");
        Assert.Equal("Idle", actor.CurrentAnimation);
    }
}
