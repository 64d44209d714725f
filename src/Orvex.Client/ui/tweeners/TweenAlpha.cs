using Platform.Rendering;

/// <summary>Fades the object's sprite renderer (and, with the UI layer, its UI visual and group).</summary>
public class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;
    protected SpriteRenderer? mRenderer;

    protected override void OnCreate() => mRenderer = SceneObject.GetComponent<SpriteRenderer>();

    /// <summary>The sprite's alpha, else 0; writing sets it on each target that is present.</summary>
    public float alpha
    {
        get => mRenderer is { } r ? r.Color.A : 0f;
        set
        {
            if (mRenderer is { } r) r.Color = r.Color with { A = value };
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        float f = Math.Clamp(factor, 0f, 1f);
        alpha = from + (to - from) * f;
    }

    public static TweenAlpha Begin(Platform.SceneObject go, float duration, float alpha)
    {
        var comp = Begin<TweenAlpha>(go, duration);
        return Begin_impl(comp, duration, comp.alpha, alpha);
    }

    public static TweenAlpha Begin(Platform.SceneObject go, float duration, float from, float to) =>
        Begin_impl(Begin<TweenAlpha>(go, duration), duration, from, to);

    private static TweenAlpha Begin_impl(TweenAlpha comp, float duration, float from, float to)
    {
        comp.alpha = from;
        comp.from = from;
        comp.to = to;
        FinishIfInstant(comp, duration);
        return comp;
    }
}
