/*
 * Treats the stadium as the points within a radius of a segment, which Segment derives from Size
 * for each query. The ray cast combines two end circles and two straight sides, while the point
 * and support queries need only the segment and radius.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>A stadium fitting <see cref="Size"/>: round at the ends of its longer side (vertical when the sides are equal).</summary>
public sealed class CapsuleShape2D : PhysicsShape2D
{
    public Vector2 Size { get; set; } = new(0.5f, 1f);

    private void Segment(out Vector2 a, out Vector2 b, out float radius)
    {
        if (Size.X > Size.Y)
        {
            radius = Size.Y / 2f;
            // The default Size (0.5, 1) takes the other branch: radius 0.25 and half 0.25, so the
            // ends reach 0.5 from the offset.
            float half = Size.X / 2f - radius;
            a = Offset - new Vector2(half, 0f);
            b = Offset + new Vector2(half, 0f);
        }
        else
        {
            radius = Size.X / 2f;
            float half = Size.Y / 2f - radius;
            a = Offset - new Vector2(0f, half);
            b = Offset + new Vector2(0f, half);
        }
    }

    internal override bool ContainsLocal(Vector2 point)
    {
        Segment(out var a, out var b, out float r);
        return ShapeMath2D.DistanceToSegmentSquared(point, a, b) <= r * r;
    }

    internal override bool RaycastLocal(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        Segment(out var a, out var b, out float r);
        // Starting at infinity lets the later parts compare with one test, whether or not an
        // earlier part was hit.
        distance = float.PositiveInfinity;
        normal = default;
        bool any = false;
        if (ShapeMath2D.RayCircle(origin, direction, a, r, out float ta, out var na)) { distance = ta; normal = na; any = true; }
        // A ray from outside can meet an end circle at a point within the stadium, but it has then
        // crossed the outline earlier, so the smallest distance is the true entry.
        if (ShapeMath2D.RayCircle(origin, direction, b, r, out float tb, out var nb) && tb < distance) { distance = tb; normal = nb; any = true; }
        // The two straight sides.
        var axis = b - a;
        // Equal sides make a and b coincide; normalizing the zero axis would give NaN, and the
        // circles already cover the shape.
        if (axis.LengthSquared() > 1e-12f)
        {
            var side = Vector2.Normalize(new Vector2(-axis.Y, axis.X)) * r;
            if (ShapeMath2D.RaySegment(origin, direction, a + side, b + side, out float t1) && t1 < distance) { distance = t1; normal = Vector2.Normalize(side); any = true; }
            if (ShapeMath2D.RaySegment(origin, direction, a - side, b - side, out float t2) && t2 < distance) { distance = t2; normal = -Vector2.Normalize(side); any = true; }
        }
        return any;
    }

    internal override Vector2 SupportLocal(Vector2 direction)
    {
        Segment(out var a, out var b, out float r);
        var end = Vector2.Dot(direction, b - a) >= 0 ? b : a;
        float length = direction.Length();
        return length > 1e-12f ? end + direction * (r / length) : end;
    }
}
