/*
 * Carries an object between two points in its parent's space, with time, easing and repeats left
 * to UITweener. Begin restarts the component, and Begin_impl puts the object at the start and
 * stores both ends. Each later step reaches the transform through the position property.
 */
using System.Numerics;
using Platform;

/// <summary>Moves the local position; the factor is not clamped, so a curve that overshoots overshoots the move.</summary>
public class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    protected Transform? mTrans;

    protected override void OnCreate() => mTrans = Transform;

    public Vector3 position
    {
        // Fetches the transform on first use, so the property does not depend on OnCreate having
        // run.
        get => (mTrans ??= Transform).LocalPosition;
        set => (mTrans ??= Transform).LocalPosition = value;
    }

    /// <summary>
    /// From x 10 to 20, a factor of 0.25 gives 7.5 + 5 = 12.5.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => position = from * (1f - factor) + to * factor;

    public static TweenPosition Begin(SceneObject go, float duration, Vector3 pos)
    {
        var comp = Begin<TweenPosition>(go, duration);
        return Begin_impl(comp, duration, comp.position, pos);
    }

    public static TweenPosition Begin(SceneObject go, float duration, Vector3 from, Vector3 to) =>
        Begin_impl(Begin<TweenPosition>(go, duration), duration, from, to);

    private static TweenPosition Begin_impl(TweenPosition comp, float duration, Vector3 from, Vector3 to)
    {
        comp.position = from;
        comp.from = from;
        comp.to = to;
        FinishIfInstant(comp, duration);
        return comp;
    }
}
