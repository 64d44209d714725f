using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A polygon of <see cref="Points"/> (local, around the offset, in order; convex or not). Point and ray
/// queries follow the polygon exactly; trigger overlaps use its convex hull.
/// </summary>
public sealed class PolygonShape2D : PhysicsShape2D
{
    private Vector2[] m_Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The corners; the array is copied in and out.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])m_Points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3) throw new ArgumentException("A polygon has at least three points.", nameof(value));
            m_Points = (Vector2[])value.Clone();
        }
    }

    internal override bool ContainsLocal(Vector2 point)
    {
        // Even-odd rule: a ray to the right crosses the boundary an odd number of times from inside.
        point -= Offset;
        bool inside = false;
        var pts = m_Points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    internal override bool RaycastLocal(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        bool any = false;
        var pts = m_Points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j] + Offset;
            var b = pts[i] + Offset;
            if (!ShapeMath2D.RaySegment(origin, direction, a, b, out float t) || t >= distance) continue;
            distance = t;
            var edge = b - a;
            var n = new Vector2(edge.Y, -edge.X);
            normal = Vector2.Dot(n, direction) > 0 ? -n : n;
            any = true;
        }
        if (any) normal = Vector2.Normalize(normal);
        return any;
    }

    internal override Vector2 SupportLocal(Vector2 direction)
    {
        var pts = m_Points;
        var best = pts[0];
        float bestDot = Vector2.Dot(best, direction);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = Vector2.Dot(pts[i], direction);
            if (d > bestDot) { bestDot = d; best = pts[i]; }
        }
        return best + Offset;
    }
}
