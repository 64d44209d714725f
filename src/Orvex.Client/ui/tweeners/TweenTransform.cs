using System.Numerics;
using Platform;

/// <summary>
/// Moves the world position towards another transform, following it while it moves: from
/// <see cref="fromTransform"/>'s current position when set, else from <see cref="fromPosition"/>.
/// </summary>
public class TweenTransform : UITweener
{
    public Vector3 fromPosition;
    public Transform? fromTransform;
    public Transform? to;
    protected Transform? mTrans;

    protected override void OnCreate() => mTrans = Transform;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (to is null || to.IsDestroyed) return;
        var start = fromTransform is { IsDestroyed: false } f ? f.Position : fromPosition;
        (mTrans ??= Transform).Position = start * (1f - factor) + to.Position * factor;
    }

    /// <summary>Takes the current world position as the start.</summary>
    public void Restart() => fromPosition = (mTrans ??= Transform).Position;

    public static TweenTransform Begin(SceneObject go, float duration, Transform to) => Begin(go, duration, null, to);

    public static TweenTransform Begin(SceneObject go, float duration, Transform? from, Transform to)
    {
        var comp = Begin<TweenTransform>(go, duration);
        comp.fromTransform = from;
        comp.to = to;
        comp.Restart();
        if (duration > 0f)
        {
            comp.Reset();
        }
        else
        {
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
        return comp;
    }
}
