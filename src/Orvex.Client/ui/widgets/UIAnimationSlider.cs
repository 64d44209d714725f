/*
 * Each call to TweenValue either sets the slider at once or replaces the running glide with a new
 * linear one. The current glide is held in m_Tweener, which IsTweening reads and which completion,
 * StopTween and disabling all clear.
 */
using Platform.Tweening;
using Platform.UI;

/// <summary>A slider that glides to a new value at a fixed speed over the 0-1 range, by default only upwards.</summary>
public class UIAnimationSlider : UISlider
{
    public float m_Duration = 2f;
    public bool m_OnlyTweenIncrease = true;
    private float m_TargetValue;
    private Tweener<float>? m_Tweener;

    public float TargetValue => m_TargetValue;

    public bool IsTweening => m_Tweener is not null;

    public void TweenValue(float newValue, Action? onCompleted)
    {
        float current = Value;
        if (Approximately(current, newValue)) return;
        if ((newValue <= current && m_OnlyTweenIncrease) || !SceneObject.ActiveInHierarchy)
        {
            // A glide still under way would carry the value off again.
            StopTween();
            Value = newValue;
            return;
        }
        m_TargetValue = Math.Clamp(newValue, 0f, 1f);
        StopTween();
        // Scaling by distance keeps the speed constant: with m_Duration 2, going from 0.25 to 0.75
        // takes 2 * 0.5 = 1 second.
        var tweener = Tweens.To(() => Value, v => Value = v, m_TargetValue, m_Duration * MathF.Abs(m_TargetValue - current));
        tweener.SetEase(Ease.Linear);
        tweener.OnComplete = () =>
        {
            m_Tweener = null;
            onCompleted?.Invoke();
        };
        m_Tweener = tweener;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        var tweener = m_Tweener;
        m_Tweener = null;
        tweener?.Complete();
    }

    private void StopTween()
    {
        var tweener = m_Tweener;
        m_Tweener = null;
        tweener?.Kill(false);
    }

    /// <summary>
    /// Tolerance grows with the larger magnitude, about 5e-7 around 0.5; the float.Epsilon term
    /// keeps it above zero when both values are 0.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
