using AnimationOrTween;
using Platform;

/// <summary>Hands each factor to a callback and animates nothing itself.</summary>
public class TweenValue : UITweener
{
    public OnSample? sample;

    protected override void OnUpdate(float factor, bool isFinished) => sample?.Invoke(factor, isFinished);

    /// <summary>None for a missing object.</summary>
    public static TweenValue? Begin(SceneObject? go, float duration, OnSample sample)
    {
        if (!PlatformObject.Exists(go)) return null;
        var comp = Begin<TweenValue>(go!, duration);
        comp.sample = sample;
        FinishIfInstant(comp, duration);
        return comp;
    }
}
