using System.Numerics;
using Platform;

/// <summary>Turns the local Euler angles from one set to another, component by component; the factor is not clamped.</summary>
public class TweenAngle : UITweener
{
    public Vector3 from;
    public Vector3 to;
    protected Transform? mTrans;

    protected override void OnCreate() => mTrans = Transform;

    protected override void OnUpdate(float factor, bool isFinished) =>
        (mTrans ??= Transform).LocalEulerAngles = from * (1f - factor) + to * factor;

    /// <summary>From the current local Euler angles to <paramref name="angle"/>; a duration of 0 does not finish at once.</summary>
    public static TweenAngle Begin(SceneObject go, float duration, Vector3 angle)
    {
        var comp = Begin<TweenAngle>(go, duration);
        comp.from = (comp.mTrans ??= comp.Transform).LocalEulerAngles;
        comp.to = angle;
        return comp;
    }
}
