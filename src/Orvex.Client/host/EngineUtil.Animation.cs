using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Skeletal;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The script-facing engine library: state-animator and skeletal playback, authored tween sequences
/// played once per object or with clean-up, and per-frame routines on the game's persistent
/// behaviour. Missing components and clips give the neutral answers; nothing is raised.
/// </summary>
public static partial class EngineUtil
{
    /// <summary>
    /// The sequence started for each object given to <see cref="PlaySequenceOnce(PlatformObject?, Action{object?}?, object?)"/>,
    /// keyed by the object as passed. An entry lives until its sequence is killed or stopped.
    /// </summary>
    public static readonly Dictionary<PlatformObject, Sequence> sequences = [];

    // ---- state animator and skeletons

    /// <summary>The object's state animator, or the first one below it (inactive ones too).</summary>
    private static StateAnimator? FindAnimator(PlatformObject? obj)
    {
        var sceneObject = GetSceneObject(obj);
        if (sceneObject is null) return null;
        return sceneObject.GetComponent<StateAnimator>() ?? sceneObject.GetComponentInChildren<StateAnimator>(true);
    }

    /// <summary>Plays the state from its start on layer 0 and shows its first pose at once.</summary>
    public static void PlaySimpleAnimator(PlatformObject? obj, string clipName)
    {
        if (FindAnimator(obj) is not { } animator) return;
        animator.Play(clipName, 0, 0f);
        animator.Update(0f);
    }

    /// <summary>The length in seconds of the first clip of that name in the animator's controller; 0 without one.</summary>
    public static float GetAnimationClipLength(PlatformObject? obj, string clipName)
    {
        if (FindAnimator(obj) is not { } animator) return 0f;
        foreach (var clip in animator.Clips)
            if (clip is not null && clip.Name == clipName) return clip.Length;
        return 0f;
    }

    /// <summary>The named animation's duration in the skeleton of the object's UI skeleton, else of its world skeleton; 0 without either or the animation.</summary>
    public static float GetSkeletalAnimationDuration(PlatformObject? obj, string animationName)
    {
        var sceneObject = GetSceneObject(obj);
        if (sceneObject is null) return 0f;
        var data = sceneObject.GetComponent<SkeletonUIView>()?.SkeletonData ?? sceneObject.GetComponent<SkeletonRenderer>()?.SkeletonData;
        return data?.FindClip(animationName)?.Duration ?? 0f;
    }

    public static void PlaySkeletalUIAnimation(PlatformObject? obj, string clipName, bool loop)
    {
        if (StartSkeletalUI(obj, clipName, loop) is { } view) view.UpdateNow(0f);
    }

    /// <summary>Plays the animation once and hides the object after <paramref name="length"/> seconds of game time.</summary>
    public static void PlaySkeletalUIAnimationWithLength(PlatformObject? obj, string clipName, float length)
    {
        if (StartSkeletalUI(obj, clipName, false) is not { } view) return;
        var sceneObject = view.SceneObject;
        Orvex.NewTimer.TimerManager.Instance.AddGameTimer(length, (_, _) =>
        {
            if (PlatformObject.Exists(sceneObject)) sceneObject.SetActive(false);
        });
    }

    private static SkeletonUIView? StartSkeletalUI(PlatformObject? obj, string clipName, bool loop)
    {
        var view = GetSceneObject(obj)?.GetComponent<SkeletonUIView>();
        if (view is null) return null;
        view.SceneObject.SetActive(true);
        view.Playback?.SetAnimation(0, clipName, loop);
        return view;
    }

    public static void SetSkeletalUIRaycast(PlatformObject? obj, bool value)
    {
        if (GetSceneObject(obj)?.GetComponent<SkeletonUIView>() is { } view) view.HitTarget = value;
    }

    /// <summary>Tweens the UI rectangle's anchored position, without snapping; nothing for other objects.</summary>
    public static void DOAnchorPos(PlatformObject? obj, Vector2 endValue, float duration)
    {
        if (GetTransform(obj) is UIRect rect) rect.AnchorPosTo(endValue, duration, false);
    }

    // ---- authored tween sequences

    /// <summary>
    /// Builds and plays the sequence of the object's tween-sequence component; with
    /// <paramref name="autoDestroy"/> its kill callback destroys the component's object (at the end of
    /// the frame) in place of the authored one. Null without the component.
    /// </summary>
    public static Sequence? PlaySequence(PlatformObject? obj, bool autoDestroy)
    {
        var component = GetSceneObject(obj)?.GetComponent<TweenSequence>();
        if (component is null) return null;
        var sequence = component.GetSequence();
        if (autoDestroy)
        {
            var owner = component.SceneObject;
            sequence.OnKill = () => PlatformObject.Destroy(owner);
        }
        return sequence;
    }

    public static Sequence? PlaySequence(PlatformObject? obj) => PlaySequence(obj, false);

    public static Sequence? PlaySequenceOnce(PlatformObject? obj) => PlaySequenceOnce(obj, null, null);

    public static Sequence? PlaySequenceOnce(PlatformObject? obj, Action<object?>? onKill) => PlaySequenceOnce(obj, onKill, null);

    /// <summary>
    /// Plays the object's sequence so that at most one runs for it: a sequence still running for the
    /// same object is killed first. The new sequence's kill callback, in place of the authored one,
    /// forgets it and then calls <paramref name="onKill"/> with <paramref name="args"/>; an error there is
    /// logged, never passed on. Null without the component.
    /// </summary>
    public static Sequence? PlaySequenceOnce(PlatformObject? obj, Action<object?>? onKill, object? args)
    {
        var component = GetSceneObject(obj)?.GetComponent<TweenSequence>();
        if (component is null) return null;
        StopSequence(obj);
        var sequence = component.GetSequence();
        var key = obj!;
        sequences[key] = sequence;
        sequence.OnKill = () =>
        {
            // Only its own entry: a later sequence for the object may already stand there.
            if (sequences.TryGetValue(key, out var recorded) && ReferenceEquals(recorded, sequence)) sequences.Remove(key);
            if (onKill is null) return;
            try
            {
                onKill(args);
            }
            catch (Exception e)
            {
                logger.error(string.Format("PlaySequenceOnce onKill is Error On [{0}] : {1}", key, e));
            }
        };
        return sequence;
    }

    /// <summary>Kills the sequence recorded for the object, without completing it, and forgets it.</summary>
    public static void StopSequence(PlatformObject? obj)
    {
        if (obj is null || !sequences.Remove(obj, out var sequence)) return;
        sequence.Kill(false);
    }

    /// <summary>Completes a tween sequence (it jumps to its end state) and kills it; any other value is ignored.</summary>
    public static void KillSequence(object? value)
    {
        if (value is Sequence sequence) sequence.Kill(true);
    }

    // ---- per-frame routines

    /// <summary>Runs the routine on the game's persistent behaviour: it survives scene loads and stops when the game stops that behaviour's routines.</summary>
    public static Routine StartCoroutine(IEnumerator routine) => Game.StartCoroutine(routine);

    /// <summary>Starts <see cref="CoroutineLoop"/> the same way; its first step runs at once.</summary>
    public static Routine StartCoroutineLoop(Func<bool> condition, Action loop) => Game.StartCoroutine(CoroutineLoop(condition, loop));

    /// <summary>
    /// A routine whose every step asks <paramref name="condition"/>: false ends it, true runs
    /// <paramref name="loop"/> and waits for the next frame. Its current value is always null, and
    /// resetting it raises an error.
    /// </summary>
    public static IEnumerator CoroutineLoop(Func<bool> condition, Action loop)
    {
        while (condition())
        {
            loop();
            yield return null;
        }
    }
}
