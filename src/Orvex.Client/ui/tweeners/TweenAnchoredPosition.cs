/*
 * Slides a UI rectangle by blending two anchored positions with the eased factor that UITweener
 * hands to OnUpdate. The Begin overloads widen 2D points to 3D and meet in Begin_impl, which
 * places the rectangle at the start before time runs. Without a UI rectangle the tween still runs
 * but moves nothing.
 */
using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>Moves a UI rectangle's anchored position (with its depth as z); the factor is not clamped.</summary>
public class TweenAnchoredPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    protected UIRect? mTrans;

    protected override void OnCreate() => mTrans = SceneObject.Transform as UIRect;

    /// <summary>The anchored 3D position; zero, and writing does nothing, on an object without a UI rectangle.</summary>
    public Vector3 position
    {
        get => mTrans?.AnchoredPosition3D ?? Vector3.Zero;
        set
        {
            if (mTrans is { } rect) rect.AnchoredPosition3D = value;
        }
    }

    /// <summary>
    /// With x from 0 to 100, a factor of 1.1 gives 110, past the end.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => position = from * (1f - factor) + to * factor;

    public static TweenAnchoredPosition Begin(SceneObject go, float duration, Vector2 from, Vector2 to) =>
        Begin(go, duration, new Vector3(from, 0f), new Vector3(to, 0f));

    public static TweenAnchoredPosition Begin(SceneObject go, float duration, Vector3 from, Vector3 to) =>
        Begin_impl(Begin<TweenAnchoredPosition>(go, duration), duration, from, to);

    /// <summary>
    /// Only the end gets z 0; the start keeps the current depth, so a rectangle at z 5 also drifts
    /// to 0.
    /// </summary>
    public static TweenAnchoredPosition Begin(SceneObject go, float duration, Vector2 to) =>
        Begin(go, duration, new Vector3(to, 0f));

    public static TweenAnchoredPosition Begin(SceneObject go, float duration, Vector3 to)
    {
        var comp = Begin<TweenAnchoredPosition>(go, duration);
        return Begin_impl(comp, duration, comp.position, to);
    }

    private static TweenAnchoredPosition Begin_impl(TweenAnchoredPosition comp, float duration, Vector3 from, Vector3 to)
    {
        // Shows the start at once, as the base class samples nothing while a delay runs.
        comp.position = from;
        comp.from = from;
        comp.to = to;
        FinishIfInstant(comp, duration);
        return comp;
    }
}
