/*
 * Reduces a capsule to a segment and a radius, worked out afresh for each query, so changed
 * properties take effect at once.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>A capsule: a cylinder of <see cref="Radius"/> with round ends, <see cref="Height"/> long in all along axis <see cref="Direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleShape : PhysicsShape
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public int Direction { get; set; } = 1;

    private void Segment(out Vector3 a, out Vector3 b)
    {
        var axis = Vector3.Zero;
        axis[Math.Clamp(Direction, 0, 2)] = 1f;
        // Height includes the round ends: 2 with radius 0.5 leaves half = 0.5. A height under
        // twice the radius clamps to 0, leaving a sphere.
        float half = MathF.Max(0f, Height / 2f - Radius);
        a = Center - axis * half;
        b = Center + axis * half;
    }

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        Segment(out var a, out var b);
        return ShapeMath.RayCapsule(origin, direction, a, b, Radius, out distance, out normal);
    }

    internal override Vector3 SupportLocal(Vector3 direction)
    {
        Segment(out var a, out var b);
        var end = Vector3.Dot(direction, b - a) >= 0 ? b : a;
        // The direction need not be unit length, so Radius is divided by its length; near zero the
        // segment end itself is returned.
        float length = direction.Length();
        return length > 1e-12f ? end + direction * (Radius / length) : end;
    }
}
