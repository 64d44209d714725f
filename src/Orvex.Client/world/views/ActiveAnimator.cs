/*
 * Follows one state on layer 0 of a state animator. Play looks the clip up by name and starts the
 * state of the same name; OnUpdate watches its normalised time, then returns to the default state,
 * switches itself off and calls back. When no clip has that name, the animator is switched off and
 * nothing is called back.
 */
using Platform;
using Platform.Animation;

namespace GameLogic.Utility;

/// <summary>
/// Plays one state of a state animator and calls back once when it has nearly ended; the animator
/// then goes back to its "default" state when it has one, and is switched off after a clip that does
/// not loop.
/// </summary>
public sealed class ActiveAnimator : Behaviour
{
    public static readonly string s_DefaultStateHash = "default";
    private const float c_End = 0.995f;

    public Action<ActiveAnimator>? onFinished;
    private bool mNotify;
    public object? mArgs;
    private StateAnimator? mAnimator;
    private AnimationClip? mClip;

    public static ActiveAnimator? PlayAnimator(StateAnimator? animator, string clipName, float normalizedTime, Action<ActiveAnimator>? onFinished, object? args)
    {
        if (animator is null)
            return null;
        var obj = animator.SceneObject;
        var player = obj.GetComponent<ActiveAnimator>() ?? obj.AddComponent<ActiveAnimator>();
        player.Play(animator, clipName, normalizedTime, onFinished, args);
        return player;
    }

    public void Play(StateAnimator animator, string clipName, float normalizedTime, Action<ActiveAnimator>? onFinished, object? args)
    {
        mArgs = args;
        mAnimator = animator;
        this.onFinished = onFinished;
        Enabled = true;
        mNotify = true;
        mClip = null;
        foreach (var clip in animator.Clips)
        {
            if (clip.Name != clipName)
                continue;
            mClip = clip;
            break;
        }
        if (mClip is not null)
        {
            animator.Enabled = true;
            animator.Play(clipName, 0, normalizedTime);
            // A step of zero evaluates the new state at once, at its starting time, without
            // waiting for the next frame.
            animator.Update(0f);
            return;
        }
        Enabled = false;
        mNotify = false;
        animator.Enabled = false;
    }

    /// <summary>
    /// Clamped to one pass, so a looping state at 3.2 reads as 1 and counts as ended.
    /// </summary>
    private float Progress => mAnimator is null ? 0f : Math.Clamp(mAnimator.GetCurrentStateInfo(0).NormalizedTime, 0f, 1f);

    public bool isPlaying => Progress < c_End;

    protected override void OnUpdate()
    {
        var animator = mAnimator;
        if (animator is null || Progress <= c_End)
            return;
        if (animator.HasState(0, s_DefaultStateHash))
        {
            animator.CrossFade(s_DefaultStateHash, 0f, 0);
            animator.Update(0f);
            animator.Update(0f);
        }
        // Done after the return to the default state, so the object rests in that pose rather than
        // the clip's last one.
        if (mClip is { IsLooping: false })
            animator.Enabled = false;
        Enabled = false;
        if (!mNotify)
            return;
        mNotify = false;
        // Taken out before the call, so a callback that plays again keeps the callback it sets.
        var callback = onFinished;
        onFinished = null;
        callback?.Invoke(this);
    }

    protected override void OnDestroy() => onFinished = null;
}
