using Platform;
using Platform.Animation;

namespace Orvex.Platform.Tests.Animation;

/// <summary>Writes what a state behaviour hears to a shared log, as "tag:enter state@time".</summary>
public sealed class StateLog : StateBehaviour
{
    public static readonly List<string> Log = [];
    public static readonly Dictionary<string, int> UpdatesByState = [];
    public string Tag = "";
    public int Updates;

    private void Add(string what, StateInfo info) =>
        Log.Add($"{Tag}:{what} {info.Name}@{info.NormalizedTime.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}");

    public override void OnStateEnter(StateAnimator animator, StateInfo stateInfo, int layerIndex) => Add("enter", stateInfo);
    public override void OnStateUpdate(StateAnimator animator, StateInfo stateInfo, int layerIndex)
    {
        Updates++;
        UpdatesByState[stateInfo.Name] = UpdatesByState.GetValueOrDefault(stateInfo.Name) + 1;
    }
    public override void OnStateExit(StateAnimator animator, StateInfo stateInfo, int layerIndex) => Add("exit", stateInfo);
}

public sealed class StateAnimatorTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);

    public StateAnimatorTests()
    {
        StateLog.Log.Clear();
        StateLog.UpdatesByState.Clear();
    }

    public void Dispose() => m_Host.Dispose();

    private static AnimationClip Move(string name, float from, float to, bool loop) =>
        MakeClip(name, Curve.Linear(0, from, 1, to), loop);

    private static AnimationClip MakeClip(string name, Curve x, bool loop)
    {
        var clip = new AnimationClip(name) { IsLooping = loop };
        clip.SetCurve("", ClipProperty.PositionX, x);
        return clip;
    }

    /// <summary>idle (loops, x 0 → 1) → walk when "speed" > 0.5, 0.5 s blend; walk (x 10 → 11) → jump on the trigger; jump (once) → idle at its end.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("hero")
            .AddParameter("speed", AnimatorParameterKind.Float)
            .AddParameter("jump", AnimatorParameterKind.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("idle", Move("idle", 0, 1, true));
        var walk = layer.AddState("walk", Move("walk", 10, 11, true));
        var jump = layer.AddState("jump", Move("jump", 20, 21, false));
        idle.AddTransition("walk").When("speed", AnimatorConditionMode.Greater, 0.5f).Duration = 0.5f;
        walk.AddTransition("jump").When("jump", AnimatorConditionMode.If);
        jump.AddTransition("idle").HasExitTime = true;
        foreach (var s in layer.States) s.Behaviours.Add(new StateLog { Tag = s.Name });
        return c;
    }

    [Fact]
    public void TransitionsFollowParametersTriggersAndExitTimes()
    {
        var obj = new SceneObject("hero");
        var animator = obj.AddComponent<StateAnimator>();
        animator.Controller = Controller();
        m_Host.Step(2);
        Assert.Equal("idle", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 4);

        animator.SetFloat("speed", 1f);
        m_Host.Step(1); // the blend begins: idle at 0.75, walk at 0 with weight 0
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("walk", animator.GetNextStateInfo(0).Name);
        m_Host.Step(1); // idle 1.0 → x 0 (looped), walk 0.25 → 10.25, weight 0.5
        Assert.Equal(5.125f, obj.Transform.LocalPosition.X, 3);
        m_Host.Step(1);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(10.5f, obj.Transform.LocalPosition.X, 3);

        animator.SetTrigger("jump");
        m_Host.Step(1);
        Assert.Equal("jump", animator.GetCurrentStateInfo(0).Name);
        Assert.False(animator.GetBool("jump")); // the transition used the trigger up
        m_Host.Step(4); // jump plays once (1 s), then its exit time leads back to idle
        Assert.Equal("idle", animator.GetCurrentStateInfo(0).Name);

        // Each playing state is updated once a frame, also while it blends: idle alone twice, blending
        // out three times and once more on its return; walk blending in, alone, and as the jump begins.
        Assert.Equal(6, StateLog.UpdatesByState["idle"]);
        Assert.Equal(4, StateLog.UpdatesByState["walk"]);
        Assert.Equal(
        [
            "idle:enter idle@0", "walk:enter walk@0", "idle:exit idle@1.25",
            "jump:enter jump@0", "walk:exit walk@0.75", "idle:enter idle@0", "jump:exit jump@1",
        ], StateLog.Log);
    }

    [Fact]
    public void PlayJumpsAtOnceAndUpdateByZeroPoses()
    {
        var obj = new SceneObject("hero");
        var animator = obj.AddComponent<StateAnimator>();
        animator.Controller = Controller();
        Assert.True(animator.Play("jump", 0, 0.5f));
        animator.Update(0f);
        Assert.Equal(20.5f, obj.Transform.LocalPosition.X, 4);
        Assert.Equal(["jump:enter jump@0.5"], StateLog.Log); // the default state was never entered, so it is not left
        Assert.True(animator.Play("Base.walk"));
        Assert.False(animator.Play("nothing"));
        animator.Update(0f);
        Assert.Equal(10f, obj.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, animator.Clips.First(c => c.Name == "jump").Length);
    }

    [Fact]
    public void SpeedLayersAndCrossFade()
    {
        var c = Controller();
        var upper = c.AddLayer("Upper");
        upper.DefaultWeight = 0.5f;
        upper.AddState("lift", MakeClip("lift", Curve.Constant(0, 1, 100), true));
        var obj = new SceneObject("hero");
        var animator = obj.AddComponent<StateAnimator>();
        animator.Controller = c;
        animator.Speed = 2f;
        m_Host.Step(1); // idle at 0.5 → x 0.5, then the upper layer half-way to 100
        Assert.Equal(50.25f, obj.Transform.LocalPosition.X, 3);
        animator.SetLayerWeight(1, 0f);
        animator.CrossFade("walk", 0.5f);
        m_Host.Step(1); // idle 1.0 → 0, walk 0.5 → 10.5, half-way
        Assert.Equal(5.25f, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(2, animator.LayerCount);
    }

    [Fact]
    public void BehavioursAreCopiedPerAnimatorAndUpdatedEachFrame()
    {
        var c = Controller();
        var first = new SceneObject("a").AddComponent<StateAnimator>();
        var second = new SceneObject("b").AddComponent<StateAnimator>();
        first.Controller = c;
        second.Controller = c;
        m_Host.Step(3);
        var shared = (StateLog)c.Layers[0].States[0].Behaviours[0];
        Assert.Equal(0, shared.Updates); // the authored one is never run
        Assert.Equal(2, StateLog.Log.Count(l => l == "idle:enter idle@0"));
    }
}
