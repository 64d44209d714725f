/*
 * Checks when animator state behaviours act and how their events travel through the static
 * registry to listeners. The animator tests build a controller, hang behaviours on its states,
 * hand it to a StateAnimator through Animated and then step the host, whose frames drive the
 * behaviours. Results are read from a list filled by registered callbacks or from the scene
 * objects themselves. Callbacks have to be registered before the steps that raise their events.
 * The registry, effect manager, pools and effect table are static, so the constructor and Dispose
 * clear them around each case.
 */
using GameLogic.AnimState;
using Platform;
using Platform.Animation;
using Platform.Skeletal;

namespace Orvex.Client.Tests.World.Presentation;

/// <summary>State behaviours on a real animator, 0.1 s a frame, raising events through the registry and acting by themselves.</summary>
[Collection("Statics")]
public sealed class AnimStateTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// statics are reset and the main object is read.
    /// </summary>
    private readonly HeadlessHost m_Host = new(frameTime: 0.1f);

    public AnimStateTests()
    {
        // xUnit makes a new instance for each case, while these statics outlive it; a registration
        // or pool left by an earlier test would otherwise show up in the lists and counts below.
        AnimStateEventMgr.DestroyInstance();
        EffectMgr.DestroyInstance();
        PoolManager.Instance.Shutdown();
        // The value is discarded because only the read matters: it brings up the main object
        // before any frame is stepped.
        _ = Game.MainSceneObject;
    }

    public void Dispose()
    {
        AnimStateEventMgr.DestroyInstance();
        EffectMgr.DestroyInstance();
        PoolManager.Instance.Shutdown();
        // The effect rows installed by the handler test sit in a static table, which would stay in
        // place for the next test class.
        TGameData<SkeletalEffectData>.Unload();
        m_Host.Dispose();
    }

    // F where the trigger 0.5 fires at the state's time, . where it does not; the first time follows the state's entry.
    [Theory]
    [InlineData(true, new[] { 0f, 0.3f, 0.6f, 0.9f, 1.2f, 1.6f, 2.55f }, "..F..FF")]
    [InlineData(true, new[] { 0.4f, 1.45f }, ".F")]        // a frame that skips the point and wraps
    [InlineData(true, new[] { 1.7f, 1.9f, 2.2f }, "F..")]   // entered past the point
    [InlineData(false, new[] { 0.2f, 0.7f, 1.3f, 2f }, ".F..")]
    [InlineData(false, new[] { 0.1f, 3f, 4f }, ".F.")]
    [InlineData(false, new[] { 0.8f, 0.9f }, "F.")]
    public void TheTriggerFiresOncePerCrossing(bool looping, float[] times, string expected)
    {
        // Starts below every time in the rows, so a state first seen at 0.8 still counts 0.5 as
        // crossed. For the looping row, 1.6 passes 1.5 and 2.55 passes 2.5, while 1.2 lies between
        // two points and stays silent.
        float last = -1f;
        // Select is lazy and Concat pulls it once, in order, so each call sees the time the
        // previous one left in last. Enumerating the query a second time would start from the
        // final time and give another string.
        var fired = string.Concat(times.Select(t => AnimStateTrigger.Crossed(ref last, 0.5f, new StateInfo("s", t, 1f, 1f, looping)) ? "F" : "."));
        Assert.Equal(expected, fired);
    }

    private static StateAnimator Animated(AnimatorController controller, string name = "hero")
    {
        var animator = new SceneObject(name).AddComponent<StateAnimator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void EmittersRaiseTheirEventsOncePerCycleOfALoopingState()
    {
        // A 1 s loop at 0.1 s a frame puts 0.45 between two frames, so rounding in the summed time
        // cannot move the crossing to another frame.
        var controller = AnimatorController.FromStates("tree", [("idle", 1f, true)]);
        var idle = controller.Layers[0].States[0];
        idle.Behaviours.Add(new AnimStateEventEmitter { m_EventID = 1, m_TriggerTime = 0.45f });
        idle.Behaviours.Add(new AnimStateEventEmitterString { m_EventID = "sway", m_TriggerTime = 0.45f });
        var animator = Animated(controller);
        var events = AnimStateEventMgr.Instance;
        var heard = new List<string>();
        // Integer events are keyed by object and event id together, and the callback receives the
        // event id. Text events are keyed by the text alone, and their callback receives the
        // instance id of the object that raised them.
        events.RegisterEvent(animator.SceneObject.InstanceId, 1, (id, args) => heard.Add("int " + id + " " + args), "a");
        // Same event id under a neighbouring object id: if the registry ignored the object, this
        // line would appear in the heard list.
        events.RegisterEvent(animator.SceneObject.InstanceId + 1, 1, (_, _) => heard.Add("other object"), null);
        events.RegisterEvent("sway", (id, args) => heard.Add("text " + (id == animator.SceneObject.InstanceId) + " " + args), "b");
        m_Host.Step(30); // three cycles
        // The integer event comes first in each cycle because its emitter was added to the state
        // first.
        Assert.Equal(Enumerable.Repeat(new[] { "int 1 a", "text True b" }, 3).SelectMany(x => x), heard);
    }

    [Fact]
    public void TheRegistryCallsEveryRegistrationOfAPairAndUnregistersTheFirst()
    {
        var events = AnimStateEventMgr.Instance;
        var heard = new List<object?>();
        events.RegisterEvent(7, 2, (_, args) => heard.Add(args), "first");
        events.RegisterEvent(7, 2, (_, args) => heard.Add(args), "second");
        // A registration without a callback is accepted, and firing the pair passes over it
        // without an error.
        events.RegisterEvent(7, 2, null, "no callback");
        events.FireEvent(7, 2);
        Assert.Equal(["first", "second"], heard);
        heard.Clear();
        // Removes one registration per call, the earliest of the pair, so "second" still answers
        // the next FireEvent. The pair (7, 99) was never registered, and removing it changes
        // nothing.
        events.UnregisterEvent(7, 2);
        events.UnregisterEvent(7, 99);
        events.FireEvent(7, 2);
        Assert.Equal(["second"], heard);

        // A text id holds one registration; the last one made wins.
        heard.Clear();
        events.RegisterEvent("hit", (_, args) => heard.Add(args), "old");
        events.RegisterEvent("hit", (id, args) => heard.Add(id + " " + args), "new");
        events.FireEvent("hit", 5);
        events.UnregisterEvent("hit");
        events.FireEvent("hit", 6);
        events.FireEvent("never", 6);
        Assert.Equal(["5 new"], heard);
    }

    [Fact]
    public void AnIntegerEmitterWaitsOutATransitionAndThenFiresForThePointItMissed()
    {
        var controller = new AnimatorController("hero").AddParameter("go", AnimatorParameterKind.Trigger);
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("idle", new AnimationClip("idle") { Length = 1f, IsLooping = true });
        var jump = layer.AddState("jump", new AnimationClip("jump") { Length = 1f });
        // The half-second blend spans about five frames, leaving room to look at the emitters both
        // during the transition and after it.
        layer.States[0].AddTransition("jump").When("go", AnimatorConditionMode.If).Duration = 0.5f;
        jump.Behaviours.Add(new AnimStateEventEmitter { m_EventID = 3, m_TriggerTime = 0.15f });
        jump.Behaviours.Add(new AnimStateEventEmitterString { m_EventID = "jumped", m_TriggerTime = 0.15f });
        var animator = Animated(controller);
        var heard = new List<string>();
        AnimStateEventMgr.Instance.RegisterEvent(animator.SceneObject.InstanceId, 3, (_, _) => heard.Add("int"), null);
        AnimStateEventMgr.Instance.RegisterEvent("jumped", (_, _) => heard.Add("text"), null);
        // Two frames in idle first, so the trigger starts a transition from a state that is
        // already playing.
        m_Host.Step(2);
        animator.SetTrigger("go");
        // About 0.3 s after the trigger, jump has passed 0.15 while the blend still runs. The text
        // emitter has fired by then, but the integer one holds back.
        m_Host.Step(3);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(["text"], heard);
        // Eight frames after the trigger the blend is over, and the integer event arrives although
        // 0.15 went by long before. Since jump does not loop and lasts 1 s, this cannot be the
        // crossing of a second cycle.
        m_Host.Step(5);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(["text", "int"], heard);
    }

    [Fact]
    public void HandlersSwitchAChildAndPlayAnEffectThatTheStatesExitClears()
    {
        PoolManager.Instance.CreateTemplatePool("Effect/boom", _ => new SceneObject("Boom"));
        // The 10 s duration far outlasts the 12 frames stepped here, so the effect can only have
        // gone because the state was left.
        EffectRow.Install(new EffectRow(1, delay: 0f, duration: 10f));
        var controller = AnimatorController.FromStates("tree", [("idle", 1f, true)]);
        var shake = controller.Layers[0].AddState("shake", new AnimationClip("shake") { Length = 1f });
        shake.AddTransition("idle").HasExitTime = true;
        shake.Behaviours.Add(new AnimStateEventHandlerActiveObject { m_ObjectName = "Glow", m_EnterActive = false, m_FireActive = true, m_ExitActive = false, m_TriggerTime = 0.3f });
        shake.Behaviours.Add(new AnimStateEventHandlerPlayEffect { m_EffectID = 1, m_ClearOnExit = true, m_TriggerTime = 0.3f });
        // No row 42 is installed, so this handler has no effect to clear on exit; it must not stop
        // the one started by its neighbour.
        shake.Behaviours.Add(new AnimStateEventHandlerPlayEffect { m_EffectID = 42, m_ClearOnExit = true, m_TriggerTime = 0.3f });
        // The animator has no child of this name, and the handler has to get through enter,
        // trigger and exit without failing.
        shake.Behaviours.Add(new AnimStateEventHandlerActiveObject { m_ObjectName = "Missing" });
        var animator = Animated(controller, "tree");
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(animator.Transform, false);

        animator.Play("shake");
        m_Host.Step();
        Assert.False(glow.ActiveSelf);
        // Four frames in all bring the state past 0.3, where one handler switches Glow on and
        // another starts the effect.
        m_Host.Step(3);
        Assert.True(glow.ActiveSelf);
        Assert.Equal(1, EffectMgr.Instance.Count);
        // Glow was parented first and is child 0, so child 1 is the effect, which shows that the
        // handler plays it under the animator's own object. The replace drops the suffix a cloned
        // object may carry.
        Assert.Equal("Boom", animator.Transform.GetChild(1).SceneObject.Name.Replace("(Clone)", ""));
        // Twelve frames make 1.2 s, beyond the 1 s clip, so the exit-time transition has taken the
        // animator out of shake.
        m_Host.Step(8);
        Assert.False(glow.ActiveSelf);
        // Leaving the state stopped the effect that started; the row that does not exist stopped nothing.
        Assert.Equal((0, 1), (EffectMgr.Instance.Count, PoolManager.Instance.GetTemplatePool("Effect/boom")!.CacheCount));
    }

    [Fact]
    public void ThePauserFreezesTheSkeletonOnceItsStateHasPlayed()
    {
        var controller = AnimatorController.FromStates("tree", [("fall", 1f, false)]);
        controller.Layers[0].States[0].Behaviours.Add(new GameLogic.Utility.SkeletalAnimationPauser());
        var animator = Animated(controller, "tree");
        var view = animator.SceneObject.AddComponent<SkeletonStateView>();
        // At 0.5 s the 1 s clip is half played and the skeleton must still pose; six more frames
        // reach 1.1 s, past its end.
        m_Host.Step(5);
        Assert.True(view.Posing);
        m_Host.Step(6);
        Assert.False(view.Posing);
    }
}
