using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using static TweenSequenceElement;

namespace Orvex.Bench;

/// <summary>
/// 1,000 authored sequences of ten steps each (moves, scales, turns, Euler angles, colours and fades of
/// a sprite, an activation, pauses and a nested joined move): building and playing all of them once
/// more (the steps' tweens come back from their pools), and one headless frame with all 1,000 running.
/// Targets: a build allocates only what the sequence itself needs, and a frame of 1,000 running
/// sequences stays under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class TweenSequenceBench
{
    private const int c_Count = 1000;
    private HeadlessHost? m_Host;
    private readonly TweenSequence[] m_Sequences = new TweenSequence[c_Count];

    private static TweenSequenceElement Step(SceneObject obj, AnimationType kind, TweenSequenceAppendType place = TweenSequenceAppendType.Append, SceneComponent? target = null, TargetType targetType = TargetType.Unset) =>
        new()
        {
            isValid = true,
            targetObject = obj,
            animationType = kind,
            appendType = place,
            target = target,
            targetType = targetType,
            endValueV3 = new Vector3(1, 2, 0),
            endValueFloat = 0.5f,
            endValueColor = new Color(1, 0.5f, 0, 1),
            endValueBool = true,
            duration = 0.3f,
        };

    private static TweenSequence Authored(int i)
    {
        var obj = new SceneObject("popup" + i);
        var sprite = obj.AddComponent<SpriteRenderer>();
        var component = obj.AddComponent<TweenSequence>();
        component.id = "popup" + i;
        component.elements =
        [
            Step(obj, AnimationType.LocalMove),
            Step(obj, AnimationType.Scale, TweenSequenceAppendType.Join),
            Step(obj, AnimationType.Color, target: sprite, targetType: TargetType.SpriteRenderer),
            new TweenSequenceElement { elementType = TweenSequenceElementType.AppendInterval, endValueV2 = new Vector2(0.05f, 0.1f) },
            Step(obj, AnimationType.LocalRotate),
            Step(obj, AnimationType.Fade, TweenSequenceAppendType.Join, sprite, TargetType.SpriteRenderer),
            Step(obj, AnimationType.LocalEulerAngles),
            Step(obj, AnimationType.Active, TweenSequenceAppendType.Insert),
            Step(obj, AnimationType.PunchScale),
            Step(obj, AnimationType.Move, TweenSequenceAppendType.Prepend, obj.Transform, TargetType.Transform),
        ];
        component.elements[^1].useTargetAsV3 = true;
        return component;
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        for (int i = 0; i < c_Count; i++) m_Sequences[i] = Authored(i);
        // Warm the pools and the runner's lists: every build after this one finds its tweens pooled.
        BuildAndPlayAll();
        Tweens.KillAll();
    }

    /// <summary>Builds every sequence (each kills the previous one of its id) and plays one frame of them.</summary>
    [Benchmark]
    public void BuildAndPlayAll()
    {
        for (int i = 0; i < c_Count; i++) m_Sequences[i].GetSequence();
        m_Host!.Step();
    }

    [GlobalSetup(Target = nameof(FrameOfThousandRunning))]
    public void SetupRunning()
    {
        Setup();
        for (int i = 0; i < c_Count; i++) m_Sequences[i].GetSequence().SetLoops(-1, LoopType.Yoyo);
        m_Host!.Step(10);
    }

    [Benchmark]
    public void FrameOfThousandRunning() => m_Host!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.KillAll();
        m_Host?.Dispose();
    }
}
