using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>Resizes a UI rectangle through its size delta; the factor is not clamped.</summary>
public class TweenSizeDelta : UITweener
{
    public Vector2 from;
    public Vector2 to;
    protected UIRect? mTrans;

    protected override void OnCreate() => mTrans = SceneObject.Transform as UIRect;

    /// <summary>The size delta; zero, and writing does nothing, on an object without a UI rectangle.</summary>
    public Vector2 size
    {
        get => mTrans?.SizeDelta ?? Vector2.Zero;
        set
        {
            if (mTrans is { } rect) rect.SizeDelta = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => size = from * (1f - factor) + to * factor;

    public static TweenSizeDelta Begin(SceneObject go, float duration, Vector2 size)
    {
        var comp = Begin<TweenSizeDelta>(go, duration);
        return Begin_impl(comp, duration, comp.size, size);
    }

    public static TweenSizeDelta Begin(SceneObject go, float duration, Vector2 from, Vector2 to) =>
        Begin_impl(Begin<TweenSizeDelta>(go, duration), duration, from, to);

    private static TweenSizeDelta Begin_impl(TweenSizeDelta comp, float duration, Vector2 from, Vector2 to)
    {
        comp.size = from;
        comp.from = from;
        comp.to = to;
        FinishIfInstant(comp, duration);
        return comp;
    }
}
