/*
 * Blends between two colours with the eased factor from UITweener and writes the result to the
 * visual and the sprite renderer found in OnCreate. Both Begin overloads restart the component's
 * timing, then let Begin_impl show the start, store the ends and finish a run without duration.
 * The whole colour is written, alpha included.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;

/// <summary>Tints the object's UI visual and sprite renderer, whichever it has.</summary>
public class TweenColor : UITweener
{
    public Color from = Color.White;
    public Color to = Color.White;
    protected SpriteRenderer? mRenderer;
    protected UIVisual? mWidget;

    protected override void OnCreate()
    {
        mRenderer = SceneObject.GetComponent<SpriteRenderer>();
        mWidget = SceneObject.GetComponent<UIVisual>();
    }

    /// <summary>The visual's colour, else the sprite's, else white; writing sets both that are present.</summary>
    public Color color
    {
        get
        {
            // The visual wins when both are present, so a Begin without a start colour also gives
            // the sprite the visual's colour.
            if (mWidget is { } w) return w.Color;
            if (mRenderer is { } r) return r.Color;
            return Color.White;
        }
        set
        {
            if (mWidget is { } w) w.Color = value;
            if (mRenderer is { } r) r.Color = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => color = Color.Lerp(from, to, factor);

    public static TweenColor Begin(SceneObject go, float duration, Color color)
    {
        var comp = Begin<TweenColor>(go, duration);
        // Read before anything is written, so the tint starts from the colour now showing.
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
