using AnimationOrTween;
using Platform;
using Platform.Animation;

/// <summary>
/// The base of the property tweeners: turns time into a factor from 0 to 1 after a delay, eases it by
/// one of six methods and an optional curve, and repeats once, in loops or back and forth. Each frame
/// while enabled, and once when it starts, it advances and hands the factor to <see cref="OnUpdate(float, bool)"/>.
/// Main thread only.
/// </summary>
public abstract class UITweener : IgnoreTimeScale
{
    /// <summary>Called once when a <see cref="Style.Once"/> run ends, then cleared.</summary>
    public Action<UITweener>? onFinished;
    public Method method = Method.Linear;
    public Style style = Style.Once;
    /// <summary>Applied after the easing; the straight line from (0, 0) to (1, 1) changes nothing.</summary>
    public Curve? animationCurve = Curve.Identity();
    /// <summary>Use real time instead of game time.</summary>
    public bool ignoreTimeScale;
    /// <summary>Seconds before the first change.</summary>
    public float delay;
    /// <summary>Seconds of one run from 0 to 1.</summary>
    public float duration = 1f;
    /// <summary>Sharper easing.</summary>
    public bool steeperCurves;
    /// <summary>A group number kept for scripts; the tweeners never read it.</summary>
    public int tweenGroup;

    protected bool mStarted;
    protected float mStartTime;
    protected float mDuration;
    protected float mAmountPerDelta = 1f;
    protected float mFactor;

    // The frame whose time was last added: the update at start and the frame's own update, or a Play
    // in the middle of a frame, share one frame's time instead of each adding it.
    private int m_AdvancedFrame = -1;

    /// <summary>The factor's change per second; its sign is the direction. Follows changes of <see cref="duration"/>.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration != mDuration)
            {
                mDuration = duration;
                mAmountPerDelta = Math.Abs(duration > 0f ? 1f / duration : 1000f);
            }
            return mAmountPerDelta;
        }
    }

    public float tweenFactor => mFactor;

    public Direction direction => mAmountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    protected override void OnStart() => Advance();

    protected override void OnUpdate() => Advance();

    protected override void OnDisable() => mStarted = false;

    protected override void OnDestroy() => onFinished = null;

    /// <summary>Shows the property at <paramref name="factor"/> (0 the start, 1 the end, beyond for curves that overshoot).</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    private void Advance()
    {
        float delta = ignoreTimeScale ? UpdateRealTimeDelta() : Timing.DeltaTime;
        float time = ignoreTimeScale ? mRt : Timing.Time;
        if (Timing.InFixedStep)
        {
            // Starting inside a fixed step: the frame's own update adds the frame's game time.
            if (!ignoreTimeScale) delta = 0f;
        }
        else
        {
            if (Timing.FrameCount == m_AdvancedFrame) delta = 0f;
            m_AdvancedFrame = Timing.FrameCount;
        }

        if (!mStarted)
        {
            mStarted = true;
            mStartTime = time + delay;
        }
        if (time < mStartTime) return;

        mFactor += amountPerDelta * delta;
        if (style == Style.Loop)
        {
            if (mFactor > 1f) mFactor -= MathF.Floor(mFactor);
        }
        else if (style == Style.PingPong)
        {
            if (mFactor > 1f)
            {
                mFactor = 1f - (mFactor - MathF.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0f)
            {
                mFactor = -mFactor;
                mFactor -= MathF.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }

        if (style == Style.Once && (mFactor > 1f || mFactor < 0f))
        {
            mFactor = Math.Clamp(mFactor, 0f, 1f);
            Sample(mFactor, true);
            if ((mFactor == 1f && mAmountPerDelta > 0f) || (mFactor == 0f && mAmountPerDelta < 0f)) Enabled = false;
            Finished();
        }
        else
        {
            Sample(mFactor, false);
        }
    }

    private void Finished()
    {
        var callback = onFinished;
        if (callback is null) return;
        onFinished = null;
        try
        {
            callback(this);
        }
        catch (Exception e)
        {
            // Scripts hand in these callbacks; one that fails must not stop the frame.
            PlatformLog.Exception(e);
        }
    }

    /// <summary>Eases <paramref name="factor"/> (clamped to 0-1), applies the curve and shows the result.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float v = Math.Clamp(factor, 0f, 1f);
        switch (method)
        {
            case Method.EaseIn:
                v = 1f - MathF.Sin(MathF.PI / 2f * (1f - v));
                if (steeperCurves) v *= v;
                break;
            case Method.EaseOut:
                v = MathF.Sin(MathF.PI / 2f * v);
                if (steeperCurves)
                {
                    v = 1f - v;
                    v = 1f - v * v;
                }
                break;
            case Method.EaseInOut:
                const float pi2 = MathF.PI * 2f;
                if (steeperCurves)
                {
                    v = v * 2f - 1f;
                    float sign = MathF.Sign(v);
                    v = 1f - MathF.Abs(v);
                    v = 1f - v * v;
                    v = sign * v * 0.5f + 0.5f;
                }
                else
                {
                    v -= MathF.Sin(v * pi2) / pi2;
                }
                break;
            case Method.BounceIn:
                v = BounceLogic(v);
                break;
            case Method.BounceOut:
                v = 1f - BounceLogic(1f - v);
                break;
        }
        if (animationCurve is not null) v = animationCurve.Evaluate(v);
        OnUpdate(v, isFinished);
    }

    public static float BounceLogic(float x)
    {
        if (x < 0.363636f) return 7.5625f * x * x;
        if (x < 0.727272f)
        {
            x -= 0.545454f;
            return 7.5625f * x * x + 0.75f;
        }
        if (x < 0.90909f)
        {
            x -= 0.818181f;
            return 7.5625f * x * x + 0.9375f;
        }
        x -= 0.9545454f;
        return 7.5625f * x * x + 0.984375f;
    }

    /// <summary>Plays forwards or backwards from where it is: enables it and advances once at once.</summary>
    public void Play(bool forward)
    {
        mAmountPerDelta = Math.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
        Enabled = true;
        Advance();
    }

    /// <summary>Turns the direction round (forward from the start) and enables it.</summary>
    public void Toggle()
    {
        mAmountPerDelta = mFactor > 0f ? -amountPerDelta : Math.Abs(amountPerDelta);
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction: factor 0, or 1 when it plays backwards; the delay applies again.</summary>
    public void Reset()
    {
        mStarted = false;
        mFactor = mAmountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    /// <summary>
    /// The object's <typeparamref name="T"/>, added when missing (a new one plays once, forwards, on a
    /// straight curve), set to run over <paramref name="duration"/> seconds from factor 0, and enabled.
    /// </summary>
    public static T Begin<T>(SceneObject go, float duration) where T : UITweener, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        var comp = go.GetComponent<T>();
        if (comp is null)
        {
            comp = go.AddComponent<T>();
            comp.style = Style.Once;
            comp.mAmountPerDelta = Math.Abs(comp.mAmountPerDelta);
            comp.animationCurve = Curve.Identity();
        }
        comp.mStarted = false;
        comp.duration = duration;
        comp.mFactor = 0f;
        comp.Enabled = true;
        return comp;
    }

    /// <summary>What a starter does after <see cref="Begin{T}"/> set its values: with no positive duration, the end shows at once and the tweener stops.</summary>
    protected static void FinishIfInstant(UITweener comp, float duration)
    {
        if (duration > 0f) return;
        comp.Sample(1f, true);
        comp.Enabled = false;
    }
}
