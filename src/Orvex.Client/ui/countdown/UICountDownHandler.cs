using Platform;

/// <summary>One display of a <see cref="UICountDown"/>: a fill, a slider or a time text on its own object.</summary>
public abstract class UICountDownHandler : SceneComponent
{
    public virtual void OnProgressChanged(float remainTime, float totalTime) { }

    public virtual void OnCompleted() { }

    /// <summary>The share of the time already gone (from 0 to 1) or still left, as <paramref name="from0To1"/> asks.</summary>
    protected static float Progress(float remainTime, float totalTime, bool from0To1)
    {
        // A countdown without a length has nothing left to show: treat it as over rather than divide by zero.
        float ratio = totalTime > 0f ? remainTime / totalTime : 0f;
        return from0To1 ? 1f - ratio : ratio;
    }
}
