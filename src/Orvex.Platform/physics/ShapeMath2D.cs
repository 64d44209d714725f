/*
 * Solves ray hits on circles, axis-aligned boxes and segments in closed form, without shared
 * state. Distances are multiples of the direction vector, not lengths. RayCircle and RayBox report
 * no hit for a ray that starts inside, while RaySegment has no inside and returns no normal, so
 * PolygonShape2D derives one from the edge it hit.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>Ray tests in the plane for rays whose direction need not be unit length.</summary>
internal static class ShapeMath2D
{
    public static bool RayCircle(Vector2 origin, Vector2 direction, Vector2 centre, float radius, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - centre;
        float a = Vector2.Dot(direction, direction);
        float b = Vector2.Dot(m, direction);
        float c = Vector2.Dot(m, m) - radius * radius;
        if (a < 1e-18f || c <= 0f) return false;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) return false;
        distance = t;
        normal = Vector2.Normalize(origin + direction * t - centre);
        return true;
    }

    /// <summary>
    /// Clips the ray to the x slab and then the y slab: it is in the box from the latest entry to
    /// the earliest exit. From (-1,0.5) along (2,0) at the box (0,0)-(1,1), x gives 0.5 to 1, so
    /// distance is 0.5 and normal (-1,0).
    /// </summary>
    public static bool RayBox(Vector2 origin, Vector2 direction, Vector2 min, Vector2 max, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 2; i++)
        {
            float o = i == 0 ? origin.X : origin.Y, d = i == 0 ? direction.X : direction.Y;
            float lo = i == 0 ? min.X : min.Y, hi = i == 0 ? max.X : max.Y;
            // A ray parallel to this slab never crosses its sides, so it must already lie between
            // them; this also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) { enter = t0; axis = i; }
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        // A negative entry means a start inside or a box behind; axis stays -1 when the direction
        // is zero.
        if (enter < 0f || axis < 0) return false;
        distance = enter;
        normal = axis == 0 ? new Vector2(direction.X > 0 ? -1f : 1f, 0f) : new Vector2(0f, direction.Y > 0 ? -1f : 1f);
        return true;
    }

    /// <summary>Distance along the ray to the segment a-b; false when parallel or missed.</summary>
    public static bool RaySegment(Vector2 origin, Vector2 direction, Vector2 a, Vector2 b, out float distance)
    {
        distance = 0f;
        var e = b - a;
        float denom = Cross(direction, e);
        if (MathF.Abs(denom) < 1e-12f) return false;
        var ao = a - origin;
        // Solves origin + t*direction = a + u*e by crossing both sides with e for t and with
        // direction for u. Both ends count as hits, so a ray through a shared corner can meet both
        // edges.
        float t = Cross(ao, e) / denom;
        float u = Cross(ao, direction) / denom;
        if (t < 0f || u < 0f || u > 1f) return false;
        distance = t;
        return true;
    }

    public static float DistanceToSegmentSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = Vector2.Dot(ab, ab);
        float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>
    /// Twice the signed area of the triangle a and b span; zero when they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
