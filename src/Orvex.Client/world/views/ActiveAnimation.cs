/*
 * Runs a clip player from a component on the same object, added on demand and reused by later
 * calls. Play restarts the clip and picks the state to follow; OnUpdate then counts that state's
 * time itself and, at its length, samples the last pose, switches itself off and calls back.
 * Playing again before the end replaces the waiting callback, which is then not called.
 */
using Platform;
using Platform.Animation;

namespace GameLogic.Utility;

/// <summary>Plays one clip on an object's clip player and calls back once when it has played to its end.</summary>
public sealed class ActiveAnimation : Behaviour
{
    public Action<ActiveAnimation>? onFinished;
    private bool mNotify;
    private ClipPlayer? mAnimation;
    private ClipState? mState;
    private float mTime;

    public static ActiveAnimation? PlayAnimation(ClipPlayer? animation, string clipName, Action<ActiveAnimation>? onFinished)
    {
        if (animation is null)
            return null;
        var obj = animation.SceneObject;
        var player = obj.GetComponent<ActiveAnimation>() ?? obj.AddComponent<ActiveAnimation>();
        player.Play(animation, clipName, onFinished);
        return player;
    }

    public void Play(ClipPlayer animation, string clipName, Action<ActiveAnimation>? onFinished)
    {
        mAnimation = animation;
        this.onFinished = onFinished;
        Enabled = true;
        mNotify = true;
        animation.Enabled = true;
        animation.Stop();
        mState = null;
        mTime = 0f;
        if (string.IsNullOrEmpty(clipName))
            animation.Play();
        else
            animation.Play(clipName);
        // The first enabled state after the start is the one followed; with none, mState stays
        // null and OnUpdate switches off without calling back.
        for (int i = 0; i < animation.ClipCount; i++)
        {
            var state = animation.GetStateAt(i);
            if (!state.Enabled)
                continue;
            state.Time = 0f;
            mState = state;
            break;
        }
        animation.Sample();
    }

    public bool isPlaying
    {
        get
        {
            if (mAnimation is null)
                return false;
            for (int i = 0; i < mAnimation.ClipCount; i++)
            {
                var state = mAnimation.GetStateAt(i);
                if (state.Enabled && state.Time < state.Length)
                    return true;
            }
            return false;
        }
    }

    public void Reset()
    {
        if (mAnimation is null)
            return;
        for (int i = 0; i < mAnimation.ClipCount; i++)
            mAnimation.GetStateAt(i).Time = 0f;
        mAnimation.Sample();
    }

    protected override void OnUpdate()
    {
        if (mState is null)
        {
            Enabled = false;
            return;
        }
        float delta = Timing.DeltaTime;
        if (delta == 0f)
            return;
        // Speed scales the count: a clip of length 2 at speed 2 ends after 1 second of frame time.
        mTime += delta * mState.Speed;
        if (mTime < mState.Length)
            return;
        mState.Time = mState.Length;
        mAnimation?.Sample();
        Enabled = false;
        if (!mNotify)
            return;
        mNotify = false;
        // The callback is cleared before it runs, so one that calls Play again keeps the new
        // callback and stays enabled.
        var callback = onFinished;
        onFinished = null;
        callback?.Invoke(this);
    }
}
