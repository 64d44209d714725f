using Platform;
using Platform.Rendering;

/// <summary>Tints the object's sprite renderer (and, with the UI layer, its UI visual).</summary>
public class TweenColor : UITweener
{
    public Color from = Color.White;
    public Color to = Color.White;
    protected SpriteRenderer? mRenderer;

    protected override void OnCreate() => mRenderer = SceneObject.GetComponent<SpriteRenderer>();

    /// <summary>The sprite's colour, else white; writing sets it on each target that is present.</summary>
    public Color color
    {
        get => mRenderer is { } r ? r.Color : Color.White;
        set
        {
            if (mRenderer is { } r) r.Color = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => color = Color.Lerp(from, to, factor);

    public static TweenColor Begin(SceneObject go, float duration, Color color)
    {
        var comp = Begin<TweenColor>(go, duration);
        return Begin_impl(comp, duration, comp.color, color);
    }

    public static TweenColor Begin(SceneObject go, float duration, Color from, Color to) =>
        Begin_impl(Begin<TweenColor>(go, duration), duration, from, to);

    private static TweenColor Begin_impl(TweenColor comp, float duration, Color from, Color to)
    {
        comp.color = from;
        comp.from = from;
        comp.to = to;
        FinishIfInstant(comp, duration);
        return comp;
    }
}
