using Platform;

/// <summary>
/// A behaviour with its own real-time clock, for animations that run while the game's time scale is 0.
/// Real time is the frame's unscaled time: the same as the wall clock in the window, and exact in
/// headless runs.
/// </summary>
public class IgnoreTimeScale : Behaviour
{
    /// <summary>Real time at the last update.</summary>
    protected float mRt;
    protected float mTimeStart;
    /// <summary>The last delta.</summary>
    protected float mTimeDelta;
    /// <summary>Real time not yet handed out (below a millisecond).</summary>
    protected float mActual;
    protected bool mTimeStarted;

    public float realTime => mRt;

    public float realTimeDelta => mTimeDelta;

    protected override void OnEnable()
    {
        mTimeStarted = true;
        mTimeDelta = 0f;
        mTimeStart = Timing.UnscaledTime;
    }

    /// <summary>The real seconds since the last call, in whole milliseconds and at most one second.</summary>
    protected float UpdateRealTimeDelta()
    {
        mRt = Timing.UnscaledTime;
        if (mTimeStarted)
        {
            float delta = mRt - mTimeStart;
            mActual += Math.Max(0f, delta);
            mTimeDelta = (float)Math.Round(mActual, 3, MidpointRounding.ToEven);
            mActual -= mTimeDelta;
            if (mTimeDelta > 1f) mTimeDelta = 1f;
            mTimeStart = mRt;
        }
        else
        {
            mTimeStarted = true;
            mTimeStart = mRt;
            mTimeDelta = 0f;
        }
        return mTimeDelta;
    }
}
