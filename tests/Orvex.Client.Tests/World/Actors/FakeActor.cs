/*
 * Lets component tests run actor logic without loading models. The constructor adds the area and
 * teleport components and puts the actor through OnReuse. Watch then records events and notifier
 * changes in the journal, and Run feeds it updates. Except for TweenAlpha, which writes to the
 * same journal, the overridden steps do nothing.
 */
using System.Numerics;
using GameLogic;
using GameLogic.Actor;
using Platform;
using Platform.Animation;

namespace Orvex.Client.Tests.World.Actors;

/// <summary>An actor without scene objects: the components of a 2D actor, a journal of what the kind-specific steps were asked, and an animator with Idle and Move.</summary>
internal sealed class FakeActor : ActorEntityBase
{
    public readonly List<string> Journal = [];
    public readonly AOIComponent Areas;
    public readonly TeleportComponent Teleport;

    /// <summary>
    /// Objects made with new do not come through the pool, so OnReuse is called by hand, after the
    /// components are in place and before the speed is set.
    /// </summary>
    public FakeActor(float speed = 2f)
    {
        Areas = AddComponent<AOIComponent>()!;
        Teleport = AddComponent<TeleportComponent>()!;
        ((IPoolClass)this).OnReuse();
        SetMoveSpeed(speed);
        var model = new SceneObject("model");
        m_Animator = model.AddComponent<StateAnimator>();
        m_Animator.Controller = AnimatorController.FromStates("fake", [("Idle", 1f, true), ("Move", 1f, true)]);
    }

    public StateAnimator Animator => m_Animator!;

    public string CurrentAnimation => m_CurrentAnimtion;

    public override bool IsSceneObject(SceneObject go) => false;
    public override void PlayEffect(int effectID) { }
    public override void PlaySkeletalEffect(int effectID) { }
    public override void PlaySound(int soundID) { }
    public override void SetVisible(bool visible) { }
    public override void RotateTo(float angle) { }
    public override void SetLayer(string layerName) { }
    /// <summary>
    /// Only records the request, so the length of a fade in the tests is timed by the component
    /// that asked for it.
    /// </summary>
    public override void TweenAlpha(float start, float end, float duration) => Journal.Add($"alpha {start}->{end} in {duration}");
    public override void SetSortingOrder(int sortingOrder) { }

    /// <summary>Listens to every actor event and the notifier, writing what it hears into the journal.</summary>
    public void Watch()
    {
        // Registers one handler per event id. Call Watch before the action under test, since
        // earlier events are not recorded.
        foreach (var id in Enum.GetValues<EActorEvent>())
            AddListener((int)id, new Handler(this));
        Moving.AddListener((now, _) => Journal.Add("moving " + now));
        // Clearing last drops whatever the journal held before, so it starts with the next event.
        Journal.Clear();
    }

    private sealed class Handler(FakeActor actor) : IEventHandler
    {
        public void OnEvent(int id, EventArgs? args) => actor.Journal.Add(((EActorEvent)id).ToString());
    }

    /// <summary>
    /// Updates the actor without stepping a host, so the frame count stands still; tests of the
    /// periodic area check have to step frames themselves.
    /// </summary>
    public void Run(int updates, float dt = 0.1f)
    {
        for (int i = 0; i < updates; i++) OnUpdate(dt);
    }

    /// <summary>
    /// Four decimals hide the tiny remainders that sine and cosine leave, such as at 180 degrees,
    /// so vectors can be compared exactly.
    /// </summary>
    public static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
