/*
 * Solves ray hits on spheres and capsules in closed form, without shared state. Distances count
 * multiples of the direction vector, so a caller with a direction of length 2 gets half the
 * geometric length. RayCapsule combines RaySphere at both ends with its own test of the side,
 * after DistanceToSegmentSquared has ruled out a start inside. A ray that starts inside or on the
 * surface reports no hit.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>Ray tests against primitives for rays whose direction need not be unit length (local rays of scaled shapes).</summary>
internal static class ShapeMath
{
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 centre, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - centre;
        float a = Vector3.Dot(direction, direction);
        float b = Vector3.Dot(m, direction);
        float c = Vector3.Dot(m, m) - radius * radius;
        if (a < 1e-18f || c <= 0f) return false; // no direction, or the ray starts inside
        // Roots of a*t² + 2*b*t + c = 0. From (0,0,-5) along (0,0,2) at a unit sphere on the
        // origin: a=4, b=-10, c=24, disc=4, t=2.
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / a;
        // With c positive both roots share a sign, so a negative near root puts the whole sphere
        // behind the ray.
        if (t < 0f) return false;
        distance = t;
        normal = Vector3.Normalize(origin + direction * t - centre);
        return true;
    }

    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        if (DistanceToSegmentSquared(origin, a, b) <= radius * radius) return false;
        bool any = false;
        if (RaySphere(origin, direction, a, radius, out float ta, out var na)) { distance = ta; normal = na; any = true; }
        if (RaySphere(origin, direction, b, radius, out float tb, out var nb) && tb < distance) { distance = tb; normal = nb; any = true; }
        // The side: the ray against the infinite cylinder, kept where the point lies between the ends.
        var axis = b - a;
        float axisLength2 = Vector3.Dot(axis, axis);
        if (axisLength2 > 1e-12f)
        {
            var m = origin - a;
            float md = Vector3.Dot(m, axis), nd = Vector3.Dot(direction, axis), dd = axisLength2;
            // Removing the parts along the axis reduces the side to a circle test in the plane
            // across it.
            var dPerp = direction - axis * (nd / dd);
            var mPerp = m - axis * (md / dd);
            float qa = Vector3.Dot(dPerp, dPerp), qb = Vector3.Dot(mPerp, dPerp), qc = Vector3.Dot(mPerp, mPerp) - radius * radius;
            float disc = qb * qb - qa * qc;
            // A ray parallel to the axis has qa near zero and can only meet the end spheres.
            if (qa > 1e-18f && disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                float along = (md + t * nd) / dd;
                if (t >= 0f && along >= 0f && along <= 1f && t < distance)
                {
                    distance = t;
                    var p = origin + direction * t;
                    normal = Vector3.Normalize(p - (a + axis * along));
                    any = true;
                }
            }
        }
        return any;
    }

    public static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        // Clamping keeps the nearest point between the ends; a segment of almost no length counts
        // as the point a.
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }
}
