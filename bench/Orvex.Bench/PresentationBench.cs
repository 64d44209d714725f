using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameLogic.AnimState;
using Platform;
using Platform.Animation;

namespace Orvex.Bench;

/// <summary>A skeletal-effect row made in code, so the benchmarks need no packed table.</summary>
public sealed class BenchEffectRow : SkeletalEffectData
{
    public BenchEffectRow(int id, float delay, float duration)
    {
        m_ID = id;
        m_Delay = delay;
        m_Duration = duration;
        m_TemplatePath = "Effect/bench.prefab";
        m_AnimationName = "boom";
    }
}

/// <summary>
/// One headless frame (60 a second) with 1,000 timed effects alive under the effect root: 200 a second
/// start and as many end (3 or 4 a frame), their objects taken from and returned to a warm pool, the
/// effect manager ticked by the host. Half the effects wait out a delay first, so both the waiting and
/// the showing paths run. Target: under 0.5 ms a frame and no bytes allocated once the pools are warm.
/// </summary>
[MemoryDiagnoser]
public class EffectFrameBench
{
    private HeadlessHost? m_Host;
    private float m_Due;
    private int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        PoolManager.Instance.Shutdown();
        PoolManager.Instance.CreateTemplatePool("Effect/bench", _ => new SceneObject("fx")).Limit = 2000;
        // 1,000 alive at 200 a second: five seconds from request to end.
        TGameData<SkeletalEffectData>.s_DataDict = new()
        {
            [1] = new BenchEffectRow(1, 0f, 5f),
            [2] = new BenchEffectRow(2, 0.5f, 4.5f),
        };
        _ = Game.MainSceneObject;
        for (int i = 0; i < 600; i++) Frame(); // ten seconds: the pools are warm and the list is full
        if (EffectMgr.Instance.Count is < 990 or > 1010) throw new InvalidOperationException("expected 1,000 effects alive, not " + EffectMgr.Instance.Count);
    }

    [Benchmark]
    public void Frame()
    {
        m_Due += 200f / 60f;
        for (; m_Due >= 1f; m_Due -= 1f)
            EffectMgr.Instance.PlaySkeletalEffect(1 + (m_Next++ & 1), new Vector3(m_Next % 40, m_Next % 25, 0));
        m_Host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EffectMgr.DestroyInstance();
        PoolManager.Instance.Shutdown();
        TGameData<SkeletalEffectData>.Unload();
        m_Host?.Dispose();
    }
}

/// <summary>
/// One headless frame with 500 animated objects whose looping idle state (1 s) carries an integer and a
/// text emitter and a handler that switches a child on at mid-cycle, with a registered callback for the
/// integer event. The phases are spread, so a few objects fire every frame. Target: under 0.5 ms a
/// frame of the behaviours' share, and no bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class AnimStateFrameBench
{
    private const int c_Objects = 500;
    private HeadlessHost? m_Host;

    public int Fired;

    /// <summary>False runs the same animators without behaviours, for the animators' own share.</summary>
    [Params(true, false)]
    public bool Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        AnimStateEventMgr.DestroyInstance();
        var controller = AnimatorController.FromStates("prop", [("idle", 1f, true)]);
        if (Behaviours)
        {
            var idle = controller.Layers[0].States[0].Behaviours;
            idle.Add(new AnimStateEventEmitter { m_EventID = 1 });
            idle.Add(new AnimStateEventEmitterString { m_EventID = "sway" });
            idle.Add(new AnimStateEventHandlerActiveObject { m_ObjectName = "Glow", m_FireActive = true, m_ExitActive = false });
        }
        var events = AnimStateEventMgr.Instance;
        Action<int, object?> count = (_, _) => Fired++;
        events.RegisterEvent("sway", count, null);
        for (int i = 0; i < c_Objects; i++)
        {
            var animator = new SceneObject("prop" + i).AddComponent<StateAnimator>();
            new SceneObject("Glow").Transform.SetParent(animator.Transform, false);
            animator.Controller = controller;
            animator.Play("idle", 0, i / (float)c_Objects);
            events.RegisterEvent(animator.SceneObject.InstanceId, 1, count, null);
        }
        m_Host.Step(120);
        if (Behaviours && Fired < c_Objects) throw new InvalidOperationException("the emitters did not fire: " + Fired);
    }

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        AnimStateEventMgr.DestroyInstance();
        m_Host?.Dispose();
    }
}
