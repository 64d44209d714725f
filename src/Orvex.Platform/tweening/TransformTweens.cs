using System.Numerics;
using Platform.Physics;

namespace Platform.Tweening;

/// <summary>Tweens of a transform's placement (and of a body's, which places its object); each tween's target is the transform or the body, so killing by it stops them.</summary>
public static class TransformTweens
{
    /// <summary>World position.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false)
    {
        var t = Tweens.On(transform, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration);
        t.Snapping = snapping;
        return t;
    }

    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false)
    {
        var t = Tweens.On(transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration);
        t.Snapping = snapping;
        return t;
    }

    /// <summary>World rotation by Euler angles (degrees).</summary>
    public static Tweener<Vector3> RotateTo(this Transform transform, Vector3 end, float duration, RotationMode mode = RotationMode.Fast) =>
        Tweens.AnglesOn(transform, static o => ((Transform)o).EulerAngles, static (o, v) => ((Transform)o).EulerAngles = v, end, duration, mode);

    public static Tweener<Vector3> LocalRotateTo(this Transform transform, Vector3 end, float duration, RotationMode mode = RotationMode.Fast) =>
        Tweens.AnglesOn(transform, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, end, duration, mode);

    /// <summary>Local Euler angles exactly from the current angles to <paramref name="end"/>, full turns included.</summary>
    public static Tweener<Vector3> LocalEulerTo(this Transform transform, Vector3 end, float duration) =>
        Tweens.AnglesOn(transform, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, end, duration, RotationMode.FastBeyond360);

    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Tweens.On(transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration);

    public static Tweener<Vector3> ScaleTo(this Transform transform, float end, float duration) => ScaleTo(transform, new Vector3(end), duration);

    /// <summary>Punches the local position by <paramref name="punch"/> and lets it swing back.</summary>
    public static Tweener<Vector3> PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        var t = Tweens.PunchOn(transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, punch, duration, vibrato, elasticity);
        t.Snapping = snapping;
        return t;
    }

    /// <summary>Punches the local Euler angles.</summary>
    public static Tweener<Vector3> PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.PunchOn(transform, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, punch, duration, vibrato, elasticity);

    public static Tweener<Vector3> PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.PunchOn(transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local position within <paramref name="strength"/>.</summary>
    public static Tweener<Vector3> ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var t = Tweens.ShakeOn(transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, duration, strength, vibrato, randomness, fadeOut);
        t.Snapping = snapping;
        return t;
    }

    public static Tweener<Vector3> ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.ShakeOn(transform, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, duration, strength, vibrato, randomness, fadeOut);

    public static Tweener<Vector3> ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.ShakeOn(transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Moves the world position along a path from where the transform is; the path's mode turns it along the way.</summary>
    public static Tweener<Vector3> PathTo(this Transform transform, TweenPath path, float duration) =>
        Tweens.PathOn(transform, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, path, duration);

    public static Tweener<Vector3> PathTo(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.Linear, PathMode mode = PathMode.Ignore, int resolution = 10) =>
        PathTo(transform, new TweenPath(waypoints, type, resolution, mode), duration);

    /// <summary>The body's world position.</summary>
    public static Tweener<Vector3> MoveTo(this RigidBody body, Vector3 end, float duration, bool snapping = false)
    {
        var t = Tweens.On(body, static o => ((RigidBody)o).Position, static (o, v) => ((RigidBody)o).MovePosition(v), end, duration);
        t.Snapping = snapping;
        return t;
    }

    /// <summary>The body's world rotation by Euler angles (degrees).</summary>
    public static Tweener<Vector3> RotateTo(this RigidBody body, Vector3 end, float duration, RotationMode mode = RotationMode.Fast) =>
        Tweens.AnglesOn(body, static o => ((RigidBody)o).Transform.EulerAngles, static (o, v) => ((RigidBody)o).Transform.EulerAngles = v, end, duration, mode);

    /// <summary>x and y of the body's world position.</summary>
    public static Tweener<Vector2> MoveTo(this RigidBody2D body, Vector2 end, float duration, bool snapping = false)
    {
        var t = Tweens.On(body, static o => ((RigidBody2D)o).Position, static (o, v) => ((RigidBody2D)o).MovePosition(v), end, duration);
        t.Snapping = snapping;
        return t;
    }

    /// <summary>The body's angle about z (degrees), exactly from the current angle to <paramref name="end"/>.</summary>
    public static Tweener<float> RotateTo(this RigidBody2D body, float end, float duration) =>
        Tweens.On(body, static o => ((RigidBody2D)o).Rotation, static (o, v) => ((RigidBody2D)o).MoveRotation(v), end, duration);
}
