/*
 * Turns each eased factor from UITweener into an alpha and writes it to the targets found in
 * OnCreate. Both Begin overloads fetch or add the component and end in Begin_impl, which shows the
 * start and stores the two ends. From then on the base class calls OnUpdate until the run stops.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;

/// <summary>Fades the object's UI visual, sprite renderer and UI group, whichever it has.</summary>
public class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;
    protected SpriteRenderer? mRenderer;
    protected UIVisual? mWidget;
    protected UIGroup? mGroup;

    protected override void OnCreate()
    {
        mRenderer = SceneObject.GetComponent<SpriteRenderer>();
        mWidget = SceneObject.GetComponent<UIVisual>();
        mGroup = SceneObject.GetComponent<UIGroup>();
    }

    /// <summary>The visual's alpha, else the sprite's, else the group's, else 0; writing sets it on each that is present.</summary>
    public float alpha
    {
        get
        {
            if (mWidget is { } w) return w.Color.A;
            if (mRenderer is { } r) return r.Color.A;
            if (mGroup is { } g) return g.Alpha;
            return 0f;
        }
        set
        {
            if (mWidget is { } w) w.Color = w.Color with { A = value };
            if (mRenderer is { } r) r.Color = r.Color with { A = value };
            if (mGroup is { } g) g.Alpha = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Cuts off a curve's overshoot: from 0.2 to 0.8, a factor of 1.2 gives 0.8, not 0.92.
        float f = Math.Clamp(factor, 0f, 1f);
        alpha = from + (to - from) * f;
    }

    public static TweenAlpha Begin(SceneObject go, float duration, float alpha)
    {
        var comp = Begin<TweenAlpha>(go, duration);
        // The generic Begin resets the timing without sampling, so this reads the alpha now
        // showing, even in mid-fade.
        return Begin_impl(comp, duration, comp.alpha, alpha);
    }

    public static TweenAlpha Begin(SceneObject go, float duration, float from, float to) =>
        Begin_impl(Begin<TweenAlpha>(go, duration), duration, from, to);

    private static TweenAlpha Begin_impl(TweenAlpha comp, float duration, float from, float to)
    {
        comp.alpha = from;
        comp.from = from;
        comp.to = to;
        // Must follow the stored ends: a duration of 0 or less samples factor 1 here, without
        // calling onFinished.
        FinishIfInstant(comp, duration);
        return comp;
    }
}
