/*
 * Answers point, ray and support queries for a circle in local space, comparing squared distances
 * to avoid a square root.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>A circle of <see cref="Radius"/> around the offset.</summary>
public sealed class CircleShape2D : PhysicsShape2D
{
    public float Radius { get; set; } = 0.5f;

    internal override bool ContainsLocal(Vector2 point) => Vector2.DistanceSquared(point, Offset) <= Radius * Radius;

    internal override bool RaycastLocal(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal) =>
        ShapeMath2D.RayCircle(origin, direction, Offset, Radius, out distance, out normal);

    internal override Vector2 SupportLocal(Vector2 direction)
    {
        float length = direction.Length();
        // Scales the direction to Radius; one too short to divide by gives the centre.
        return length > 1e-12f ? Offset + direction * (Radius / length) : Offset;
    }
}
