/*
 * Intersects a ray with a box by the slab method and picks the box corner farthest in a direction.
 * PhysicsShape passes both methods local-space values, for its ray cast, its world bounds and the
 * overlap test.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>A box of <see cref="Size"/> around the centre.</summary>
public sealed class BoxShape : PhysicsShape
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var half = Size / 2f;
        var min = Center - half;
        var max = Center + half;
        distance = 0f;
        normal = default;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i], lo = min[i], hi = max[i];
            // A ray parallel to this slab would divide by zero; it misses unless its origin lies
            // between the two faces.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            // The ray is inside from the largest entry to the smallest exit. Faces at -0.5 and
            // 0.5, origin -2 and direction 1 give t0 = 1.5, t1 = 2.5.
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) { enter = t0; axis = i; }
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        if (enter < 0f || axis < 0) return false; // starts inside, or behind
        distance = enter;
        var n = Vector3.Zero;
        n[axis] = direction[axis] > 0 ? -1f : 1f;
        normal = n;
        return true;
    }

    internal override Vector3 SupportLocal(Vector3 direction)
    {
        var half = Size / 2f;
        return Center + new Vector3(direction.X >= 0 ? half.X : -half.X, direction.Y >= 0 ? half.Y : -half.Y, direction.Z >= 0 ? half.Z : -half.Z);
    }
}
