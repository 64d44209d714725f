/*
 * Blends the local scale between two vectors, axis by axis, as UITweener hands eased factors to
 * OnUpdate. Begin starts from the given scale or the present one, and Begin_impl applies it before
 * the first step. An object set up without Begin goes from one to one unless its ends are changed.
 */
using System.Numerics;
using Platform;

/// <summary>Scales the object locally; the factor is not clamped.</summary>
public class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;
    protected Transform? mTrans;

    protected override void OnCreate() => mTrans = Transform;

    public Vector3 scale
    {
        get => (mTrans ??= Transform).LocalScale;
        set => (mTrans ??= Transform).LocalScale = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => scale = from * (1f - factor) + to * factor;

    public static TweenScale Begin(SceneObject go, float duration, Vector3 scale)
    {
        var comp = Begin<TweenScale>(go, duration);
        return Begin_impl(comp, duration, comp.scale, scale);
    }

    public static TweenScale Begin(SceneObject go, float duration, Vector3 from, Vector3 to) =>
        Begin_impl(Begin<TweenScale>(go, duration), duration, from, to);

    private static TweenScale Begin_impl(TweenScale comp, float duration, Vector3 from, Vector3 to)
    {
        comp.scale = from;
        comp.from = from;
        comp.to = to;
        // Needs the end stored first, because with no positive duration it shows that end and
        // disables the tweener.
        FinishIfInstant(comp, duration);
        return comp;
    }
}
